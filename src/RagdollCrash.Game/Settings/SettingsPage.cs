namespace RagdollCrash.Game.Settings;

/// <summary>One tab of the settings panel: its rows, or the scene it opens instead (the controls).</summary>
public sealed record SettingsPage(string Title, IReadOnlyList<SettingsRow> Rows, string? OpensScene = null);
