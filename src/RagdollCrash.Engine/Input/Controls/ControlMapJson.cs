using System.Text;
using System.Text.Json;

namespace RagdollCrash.Engine.Input.Controls;

/// <summary>
/// The controls as JSON: <c>{"version":1,"keys":{"Enter":"Enter",...},"buttons":{"Enter":"A",...}}</c>,
/// each action by its name, each key and button by its name ("None" for no button).
/// </summary>
public static class ControlMapJson
{
    public const int Version = 1;

    public static string ToJson(ControlMap map)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("keys");
            foreach (var a in ControlMap.Actions) w.WriteString(a.ToString(), map.KeyOf(a).ToString());
            w.WriteEndObject();
            w.WriteStartObject("buttons");
            foreach (var a in ControlMap.Actions) w.WriteString(a.ToString(), map.ButtonOf(a).ToString());
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// A map from the defaults with the text's keys and buttons put on them one by one, as a player
    /// would remap them (so two actions on one key swap rather than both keep it). Entries that name
    /// no action, key or button are passed over and described in <paramref name="notes"/>.
    /// </summary>
    /// <exception cref="FormatException">The text is no controls file at all.</exception>
    public static ControlMap FromJson(string json, List<string> notes)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json); }
        catch (JsonException e) { throw new FormatException($"it is not valid JSON ({e.Message})"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("it is not a JSON object");
            if (!root.TryGetProperty("version", out var v) || !v.TryGetInt32(out int version)) throw new FormatException("it has no version number");
            if (version != Version) throw new FormatException($"it is version {version}; this build reads version {Version}");
            var map = new ControlMap();
            Apply(root, "keys", notes, (action, name) =>
                Enum.TryParse<KeyCode>(name, out var k) && Enum.IsDefined(k) && !int.TryParse(name, out _) ? map.Bind(action, k) : (Rebinding?)null);
            Apply(root, "buttons", notes, (action, name) =>
                name == nameof(PadButton.None) ? new Rebinding(RebindOutcome.Unchanged, Key.None, null)
                : Enum.TryParse<PadButton>(name, out var b) && Enum.IsDefined(b) && !int.TryParse(name, out _) ? map.Bind(action, b) : (Rebinding?)null);
            return map;
        }
    }

    static void Apply(JsonElement root, string section, List<string> notes, Func<Key, string, Rebinding?> bind)
    {
        if (!root.TryGetProperty(section, out var entries)) return;
        if (entries.ValueKind != JsonValueKind.Object) throw new FormatException($"\"{section}\" is not an object");
        var refused = new List<(string Action, string Value, string? Why)>();
        var pending = new List<(Key Action, string Name, string Value)>();
        foreach (var entry in entries.EnumerateObject())
        {
            if (!Enum.TryParse<Key>(entry.Name, out var action) || !ControlMap.Actions.Contains(action) || int.TryParse(entry.Name, out _))
                notes.Add($"{section}: \"{entry.Name}\" is no action; passed over");
            else if (entry.Value.ValueKind != JsonValueKind.String)
                notes.Add($"{section}: {entry.Name}: {entry.Value.GetRawText()} is no {Noun(section)}; it keeps its default");
            else pending.Add((action, entry.Name, entry.Value.GetString()!));
        }
        // A button a later entry frees may be the one an earlier entry wanted: go round while that helps.
        for (bool progress = true; pending.Count > 0 && progress;)
        {
            progress = false;
            refused.Clear();
            var next = new List<(Key, string, string)>();
            foreach (var (action, name, value) in pending)
            {
                if (bind(action, value) is not { } done) notes.Add($"{section}: {name}: \"{value}\" is no {Noun(section)}; it keeps its default");
                else if (done.Outcome == RebindOutcome.Refused) { next.Add((action, name, value)); refused.Add((name, value, done.Why)); }
                else progress = true;
            }
            pending = next;
        }
        foreach (var (name, value, why) in refused) notes.Add($"{section}: {name}: {value} refused ({why}); it keeps its default");
    }

    static string Noun(string section) => section == "keys" ? "key" : "button";
}
