using System.Globalization;

namespace RagdollCrash.Game.Online;

/// <summary>The version of this build and how version texts compare.</summary>
public static class VersionNumber
{
    /// <summary>The installed application's version text.</summary>
    public const string Installed = "1.0.0";

    /// <summary>
    /// A version text with every "." removed, read as a decimal integer: 1.0.5 gives 105, 1.1 gives 11
    /// (so 1.1 reads lower than 1.0.5, as the released versions have always been numbered). Null when
    /// what is left is not a whole number.
    /// </summary>
    public static int? Of(string? text)
    {
        if (text is null) return null;
        string digits = text.Replace(".", "", StringComparison.Ordinal);
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
