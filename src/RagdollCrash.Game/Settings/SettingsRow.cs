namespace RagdollCrash.Game.Settings;

/// <summary>A line of the settings panel: its name, its value as shown, and a step to the value before
/// (-1) or after (+1), which wraps round for a choice and stops at the ends of a range.</summary>
public sealed record SettingsRow(string Label, Func<string> Show, Action<int> Step);
