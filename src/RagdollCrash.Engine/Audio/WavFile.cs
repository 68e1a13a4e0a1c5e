/*
 * Builds a WAV in memory: Encode fills a 44-byte little-endian header, then has ToPcm turn each
 * sample into two bytes, so three samples give 50 bytes.
 */
using System.Buffers.Binary;

namespace RagdollCrash.Engine.Audio;

/// <summary>Mono 16-bit PCM WAV: the device takes the music in this form, and tests listen to the clips through it.</summary>
public static class WavFile
{
    public static byte[] Encode(float[] samples, int sampleRate = ClipSynth.SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var b = new byte[44 + dataBytes];
        "RIFF"u8.CopyTo(b);
        // Counts what follows this field, so the first 8 of the 44 header bytes are left out.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(b.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), sampleRate);
        // Bytes per second, at two bytes a sample: 44100 gives 88200.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), 16);
        "data"u8.CopyTo(b.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44 + 2 * i), ToPcm(samples[i]));
        return b;
    }

    /// <summary>
    /// Clamping first keeps a loud sample from overflowing the cast; 1 becomes 32767 and -1 becomes
    /// -32767.
    /// </summary>
    public static short ToPcm(float v) => (short)MathF.Round(Math.Clamp(v, -1f, 1f) * short.MaxValue);
}
