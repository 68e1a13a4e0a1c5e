using System.Globalization;
using System.Text;

namespace RagdollCrash.Desktop;

/// <summary>
/// The console's messages carry values the player typed (and file contents); a newline in one would
/// forge a message of its own and an escape sequence would drive the terminal. Every line written
/// through this writer shows such characters escaped, so one message stays one line.
/// </summary>
internal sealed class EscapingWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => inner.Write(Escape(value.ToString()));
    public override void Write(string? value) => inner.Write(Escape(value));
    public override void WriteLine() => inner.WriteLine();
    public override void WriteLine(string? value) => inner.WriteLine(Escape(value));
    public override void Flush() => inner.Flush();

    /// <summary>The text with every control, format or line-separator character written as an escape
    /// (<c>\n</c>, <c>\r</c>, <c>\t</c>, else <c>\uXXXX</c>).</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int i = 0;
        while (i < text.Length && !Hidden(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 8).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (!Hidden(c)) b.Append(c);
            else b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("X4", CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    static bool Hidden(char c) => char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c)
        is UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
