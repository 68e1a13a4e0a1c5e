namespace RagdollCrash.Desktop;

/// <summary>What <c>replay FILE --gif</c> is asked to write: the files, the span in seconds after the launch, the speed.</summary>
internal sealed record ClipRequest(string? Gif, string? Png, double? From, double? To, float Speed);
