namespace RagdollCrash.Desktop.Export;

/// <summary>An encoded clip: its bytes, what they hold, and what was given up to fit (empty when nothing was).</summary>
internal sealed record GifResult(byte[] Bytes, int Frames, int Width, int Height, double Fps, int Colours, string Lowered);
