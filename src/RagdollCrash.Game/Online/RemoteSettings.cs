using System.Collections;
using System.Text.Json;
using RagdollCrash.Engine.Data;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Online;

/// <summary>
/// The remote settings: one object fetched from the backend when the start screen opens, read key by
/// key. An absent key, or one of another kind, reads as 0, false or the empty text.
/// </summary>
[SceneSingleton]
public sealed class RemoteSettings : Component
{
    public static RemoteSettings? Instance => SceneRegistry.Get<RemoteSettings>();

    /// <summary>(updated from the server, changed, the server's response code) once the fetch has ended.</summary>
    public event Action<bool, bool, int>? Completed;

    // Looked up by key: the settings are an open set that the server may add to.
    Dictionary<string, JsonElement> values = new();
    /// <summary>The fetch has ended (either way).</summary>
    public bool IsDone { get; private set; }

    /// <summary>Whether the game can reach its backend at all (an address is set).</summary>
    public bool Reachable => OnlineServices.Of(Scene).IsOnline;

    protected override void Awake() => StartCoroutine(Fetch());

    IEnumerator Fetch()
    {
        var online = OnlineServices.Of(Scene);
        if (!online.IsOnline)
        {
            // A frame later, as any answer would come: whoever listens has attached by then.
            yield return null;
            Finish(false, 0);
            yield break;
        }
        var request = Scene.Host.Web.Get(online.Url(online.Settings.Settings), CheckMaps_Main.RequestSeconds);
        yield return request.Done;
        if (request.Error is not null)
        {
            Debug.LogWarning($"remote settings: not fetched ({request.Error})");
            Finish(false, request.Result?.StatusCode ?? 0);
            yield break;
        }
        if (DataReader.TryRead(request.Text, "remote settings", RemoteJsonContext.Default.DictionaryStringJsonElement, out var why) is not { } read)
        {
            Debug.LogWarning($"{why}; ignored");
            Finish(false, request.Result!.StatusCode);
            yield break;
        }
        values = read;
        Finish(true, request.Result!.StatusCode);
    }

    void Finish(bool updated, int status)
    {
        IsDone = true;
        Completed?.Invoke(updated, updated, status);
    }

    public bool GetBool(string key) => Get(key, JsonValueKind.True, JsonValueKind.False) is { } v && v.GetBoolean();

    public int GetInt(string key) => Get(key, JsonValueKind.Number) is { } v && v.TryGetInt32(out int n) ? n : 0;

    public string GetString(string key) => Get(key, JsonValueKind.String) is { } v ? v.GetString()! : "";

    JsonElement? Get(string key, params JsonValueKind[] kinds)
    {
        if (!values.TryGetValue(key, out var v)) return null;
        if (Array.IndexOf(kinds, v.ValueKind) >= 0) return v;
        Debug.LogWarning($"remote settings: {key} is {v.ValueKind}, not what the game reads there; taken as unset");
        return null;
    }
}
