namespace RagdollCrash.Engine.Prefs;

/// <summary>Another store, in this process or another one, holds the folder's preferences.</summary>
public sealed class PreferencesInUseException(string folder, TimeSpan waited)
    : IOException(waited > TimeSpan.Zero
        ? $"the data folder {folder} is in use by another copy of the game (waited {waited.TotalSeconds:0.#} s for it)"
        : $"the data folder {folder} is in use by another copy of the game")
{
    public string Folder { get; } = folder;
}
