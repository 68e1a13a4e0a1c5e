using System.Globalization;

namespace RagdollCrash.Engine.Ui;

/// <summary>
/// The characters of a text element. A counter that changes every few frames (the score, a hit's
/// points, coins, a clock) writes its digits into a buffer of its own instead of making a string per
/// change; the drawing reads <see cref="Chars"/>. A string is made from the buffer only when someone
/// asks for <see cref="ToString"/> (tests, logs), and kept until the text changes again.
/// </summary>
public sealed class TextBuffer
{
    static readonly CultureInfo inv = CultureInfo.InvariantCulture;
    // Room for a counter from the start, so the first number shown (the first hit) allocates nothing either.
    char[] chars = new char[16];
    int length;
    string? text = "";

    /// <summary>Raised on every change (a cached measurement keyed to the text can be dropped).</summary>
    public int Version { get; private set; }

    /// <summary>What the element shows now.</summary>
    public ReadOnlySpan<char> Chars => text is not null ? text.AsSpan() : chars.AsSpan(0, length);

    /// <summary>The text as a string when it was given as one (so it can key a cache), else null.</summary>
    public string? AsString => text;

    public bool IsEmpty => Chars.IsEmpty;

    /// <summary>Shows a string (kept as it is, no copy).</summary>
    public void Set(string? value)
    {
        value ??= "";
        if (text is not null && string.Equals(text, value, StringComparison.Ordinal)) return;
        text = value;
        length = 0;
        Version++;
    }

    /// <summary>Shows these characters, copied into the buffer.</summary>
    public void Set(ReadOnlySpan<char> value)
    {
        if (Chars.SequenceEqual(value)) return;
        Ensure(value.Length);
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        Version++;
    }

    /// <summary>Shows <paramref name="prefix"/>, the number in decimal (invariant culture, as
    /// <c>value.ToString(CultureInfo.InvariantCulture)</c> writes it) and <paramref name="suffix"/>.</summary>
    public void SetNumber(long value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default)
    {
        // A long has at most 20 characters with its sign.
        Span<char> scratch = stackalloc char[prefix.Length + 20 + suffix.Length];
        prefix.CopyTo(scratch);
        int n = prefix.Length;
        value.TryFormat(scratch[n..], out int written, default, inv);
        n += written;
        suffix.CopyTo(scratch[n..]);
        Set(scratch[..(n + suffix.Length)]);
    }

    /// <summary>Shows minutes and seconds as "mm:ss", each with at least two digits (a countdown).</summary>
    public void SetClock(long minutes, long seconds)
    {
        Span<char> scratch = stackalloc char[42];
        minutes.TryFormat(scratch, out int n, "D2", inv);
        scratch[n++] = ':';
        seconds.TryFormat(scratch[n..], out int s, "D2", inv);
        Set(scratch[..(n + s)]);
    }

    void Ensure(int size)
    {
        if (chars.Length >= size) return;
        // Room to grow a little, so a counter gaining a digit does not reallocate each time.
        chars = new char[Math.Max(16, size * 2)];
    }

    public override string ToString() => text ??= new string(chars, 0, length);
}
