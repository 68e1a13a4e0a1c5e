using RagdollCrash.Engine.Prefs;

namespace RagdollCrash.Game.Services;

/// <summary>The saved progress a host opened with, before its first scene changed anything: where a
/// recording of the whole session starts from.</summary>
public sealed class OpeningProgress(PreferenceValues values)
{
    public PreferenceValues Values { get; } = values;
}
