using System.Globalization;
using System.Text;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Services;

namespace RagdollCrash.Server.Verification;

/// <summary>
/// What is checked of a recording before it is played: that it reads as one, that this game can play it
/// faithfully (its format, set-up and rules), and that nothing in it is beyond what the game produces (a
/// frame longer than the clock's longest, more frames than a run takes). Cheap, so the submit does it.
/// </summary>
public static class RecordingCheck
{
    public const string Name = "recording";

    public readonly record struct Outcome(InputRecording? Recording, int Status, string? Error);

    public static Outcome Of(byte[] bytes, VerificationSettings settings)
    {
        if (bytes.LongLength > settings.MaxBytes)
            return Refuse(StatusCodes.Status413PayloadTooLarge, $"{Name}: {bytes.LongLength} bytes, more than the {settings.MaxBytes} a run's recording takes");
        // A replay the game kept compressed is taken too, but its text is held to the same limit as a
        // plain body: a small file must not unpack into a large one.
        if (InputRecording.IsCompressed(bytes))
        {
            var text = Unpacked(bytes, settings.MaxBytes, out bool broken);
            if (broken) return Refuse(StatusCodes.Status400BadRequest, $"{Name}: its compressed data is broken");
            if (text is null)
                return Refuse(StatusCodes.Status413PayloadTooLarge, $"{Name}: unpacks to more than the {settings.MaxBytes} bytes a run's recording takes");
            bytes = text;
        }
        InputRecording rec;
        try
        {
            rec = InputRecording.Read(Name, new MemoryStream(bytes, writable: false), new UTF8Encoding(false, throwOnInvalidBytes: true));
        }
        catch (RecordingFormatException e)
        {
            return Refuse(StatusCodes.Status400BadRequest, e.Message);
        }
        catch (DecoderFallbackException)
        {
            return Refuse(StatusCodes.Status400BadRequest, $"{Name}: not UTF-8 text, not a recording");
        }
        if (RecordingSetup.Problem(rec) is { } problem) return Refuse(StatusCodes.Status422UnprocessableEntity, $"{Name}: {problem}");
        if (rec.Frames.Count > settings.MaxFrames)
            return Refuse(StatusCodes.Status422UnprocessableEntity,
                $"{Name}: frames: {rec.Frames.Count}, more than the {settings.MaxFrames} a run is verified for");
        double played = 0;
        for (int i = 0; i < rec.Frames.Count; i++)
        {
            // The game's clock cuts every frame to its longest; a longer one was written by hand, to
            // move the world in steps the game never takes.
            float dt = rec.Frames[i].Seconds;
            if (dt > GameClock.MaximumDeltaTime)
                return Refuse(StatusCodes.Status422UnprocessableEntity, string.Format(CultureInfo.InvariantCulture,
                    "{0}: frame {1}: dt: {2} s is longer than the game's longest frame ({3} s)", Name, i + 1, dt, GameClock.MaximumDeltaTime));
            played += dt;
        }
        // Frames of the longest length, as many as allowed, would be hours of physics: the time played is
        // held to what the frame cap stands for at the window's 60 frames a second.
        double most = settings.MaxFrames / 60.0;
        if (played > most)
            return Refuse(StatusCodes.Status422UnprocessableEntity, string.Format(CultureInfo.InvariantCulture,
                "{0}: frames: {1:0.#} s of play, more than the {2:0.#} s a run is verified for", Name, played, most));
        return new(rec, StatusCodes.Status202Accepted, null);
    }

    static Outcome Refuse(int status, string why) => new(null, status, why);

    /// <summary>The gzip data unpacked, or null when it would be longer than <paramref name="max"/> bytes
    /// or is broken (<paramref name="broken"/>).</summary>
    static byte[]? Unpacked(byte[] packed, long max, out bool broken)
    {
        broken = false;
        using var gzip = new System.IO.Compression.GZipStream(new MemoryStream(packed, writable: false), System.IO.Compression.CompressionMode.Decompress);
        var text = new MemoryStream();
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (text.Length + n > max) return null;
                text.Write(buffer, 0, n);
            }
        }
        catch (InvalidDataException)
        {
            broken = true;
            return null;
        }
        // A cut or damaged end can unpack without an error into a shorter run; gzip's last four bytes
        // hold the unpacked length, which must agree.
        if (packed.Length < 18 || System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(packed.AsSpan(packed.Length - 4)) != (uint)text.Length)
        {
            broken = true;
            return null;
        }
        return text.ToArray();
    }
}
