/*
 * Pairs a setting's name with delegates that parse it from text, parse it from JSON and show it.
 * The static factories build these delegates from a getter and a copying setter, and the private
 * constructor leaves them the only way to make an entry. A parse hands back a changed copy of the
 * settings passed in, so results chain: SettingsFile.Parse feeds each accepted result into the
 * next entry and keeps the previous settings on null.
 */
using System.Globalization;
using System.Text.Json;

namespace RagdollCrash.Game.Settings;

/// <summary>One setting by its file name (<c>group.key</c>, as <c>camera.shake</c>): what it takes, and
/// how a value of the file or of the command line becomes settings. A value it cannot take gives null.</summary>
public sealed class SettingEntry
{
    readonly Func<string, PlayerSettings, PlayerSettings?> fromText;
    readonly Func<JsonElement, PlayerSettings, PlayerSettings?> fromJson;
    readonly Func<PlayerSettings, string> show;

    SettingEntry(string name, string expected, Func<string, PlayerSettings, PlayerSettings?> fromText, Func<JsonElement, PlayerSettings, PlayerSettings?> fromJson, Func<PlayerSettings, string> show)
    {
        Name = name;
        Expected = expected;
        this.fromText = fromText;
        this.fromJson = fromJson;
        this.show = show;
    }

    public string Name { get; }
    /// <summary>
    /// Name needs a dot, as the slice throws when IndexOf gives -1; camera.shake splits into camera
    /// and shake.
    /// </summary>
    public string Group => Name[..Name.IndexOf('.')];
    public string Key => Name[(Name.IndexOf('.') + 1)..];
    /// <summary>What the setting takes, for a refusal ("a whole number from 0 to 100").</summary>
    public string Expected { get; }

    /// <summary>
    /// Trims here because the number and word parsers below refuse surrounding spaces.
    /// </summary>
    public PlayerSettings? FromText(string text, PlayerSettings settings) => fromText(text.Trim(), settings);
    public PlayerSettings? FromJson(JsonElement value, PlayerSettings settings) => fromJson(value, settings);
    /// <summary>The value as the command line takes it.</summary>
    public string Show(PlayerSettings settings) => show(settings);

    public static SettingEntry Whole(string name, int min, int max, Func<PlayerSettings, int> get, Func<PlayerSettings, int, PlayerSettings> with, int? alsoAllowed = null)
    {
        // A null alsoAllowed equals no int, so only the range counts then; for display.frameCap
        // (15 to 1000, or 0) 0 fits and 10 does not.
        bool Fits(int v) => (v >= min && v <= max) || v == alsoAllowed;
        string expected = $"a whole number from {min} to {max}" + (alsoAllowed is { } a ? $", or {a}" : "");
        // Text may carry a leading sign only, so 60.5 and 1,000 are refused. The kind is tested
        // before TryGetInt32, which throws on anything but a JSON number; a quoted "60" is
        // refused.
        return new(name, expected,
            (t, s) => int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && Fits(v) ? with(s, v) : null,
            (e, s) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && Fits(v) ? with(s, v) : null,
            s => get(s).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A whole number, or none (null in the file, "none" on the command line).</summary>
    public static SettingEntry WholeOrNone(string name, int min, int max, Func<PlayerSettings, int?> get, Func<PlayerSettings, int?, PlayerSettings> with)
    {
        bool Fits(int v) => v >= min && v <= max;
        // None goes through with(s, null), which gives settings with the value cleared, so a null
        // result still means only a refusal.
        return new(name, $"a whole number from {min} to {max}, or none",
            (t, s) => t.Equals("none", StringComparison.OrdinalIgnoreCase) ? with(s, null)
                : int.TryParse(t, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) && Fits(v) ? with(s, v) : null,
            (e, s) => e.ValueKind == JsonValueKind.Null ? with(s, null)
                : e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && Fits(v) ? with(s, v) : null,
            s => get(s)?.ToString(CultureInfo.InvariantCulture) ?? "none");
    }

    /// <summary>
    /// The file takes only JSON true and false, while text takes several words, among them the on
    /// and off that Show prints.
    /// </summary>
    public static SettingEntry Flag(string name, Func<PlayerSettings, bool> get, Func<PlayerSettings, bool, PlayerSettings> with) =>
        new(name, "on or off",
            (t, s) => t.ToLowerInvariant() switch
            {
                "on" or "true" or "yes" or "1" => with(s, true),
                "off" or "false" or "no" or "0" => with(s, false),
                _ => null,
            },
            (e, s) => e.ValueKind switch
            {
                JsonValueKind.True => with(s, true),
                JsonValueKind.False => with(s, false),
                _ => null,
            },
            s => get(s) ? "on" : "off");

    /// <summary>One of a few names (as the file writes them).</summary>
    public static SettingEntry Choice<T>(string name, (string Name, T Value)[] options, Func<PlayerSettings, T> get, Func<PlayerSettings, T, PlayerSettings> with)
        where T : struct, Enum
    {
        // A null text matches no option and ends as a refusal.
        PlayerSettings? Pick(string? text, PlayerSettings s)
        {
            foreach (var (n, v) in options)
                if (string.Equals(n, text, StringComparison.OrdinalIgnoreCase)) return with(s, v);
            return null;
        }
        // The options must name each value get can return, as First throws when none matches.
        return new(name, "one of " + string.Join(", ", options.Select(o => o.Name)),
            Pick,
            (e, s) => e.ValueKind == JsonValueKind.String ? Pick(e.GetString(), s) : null,
            s => options.First(o => EqualityComparer<T>.Default.Equals(o.Value, get(s))).Name);
    }
}
