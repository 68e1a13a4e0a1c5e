using System.Collections;
using System.Text.Json;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Online;

/// <summary>
/// Reads the remote configuration file when the start screen opens: the full or reduced mode, the
/// announcement of a newer version, the more-games link. Every member is required; the file is
/// processed in order and stops at the first member that is missing or of the wrong kind, leaving
/// what came before it applied.
/// </summary>
[SceneSingleton]
public sealed class CheckMaps_Main : Component
{
    public static CheckMaps_Main? instance => SceneRegistry.Get<CheckMaps_Main>();

    public UiText? title;
    public UiText? content;
    /// <summary>The lines of the body text after the first (the text itself does not wrap).</summary>
    public UiText[] contentMore = [];
    public GameObject? panelupdate;
    string checkStr = "";
    public MapFakeScript? MapfakeSc;

    /// <summary>How long the probe and the file may take; the transport caps it at 5 s.</summary>
    public const float RequestSeconds = 5f;

    protected override void Awake()
    {
        if (!PlayerPrefs.HasKey(PrefKeys.SkipVs))
        {
            PlayerPrefs.SetInt(PrefKeys.SkipVs, VersionNumber.Of(VersionNumber.Installed) ?? 0);
            PlayerPrefs.Save();
        }
        StartCoroutine(Download());
    }

    /// <summary>The file has been dealt with, however it went (the update panel may still be up).</summary>
    public bool Finished { get; private set; }

    IEnumerator Download()
    {
        yield return StartCoroutine(Steps());
        Finished = true;
    }

    IEnumerator Steps()
    {
        var online = OnlineServices.Of(Scene);
        if (!online.IsOnline)
        {
            Debug.Log("k có mạng");
            MapfakeSc?.Info_Pref();
            yield break;
        }
        var probe = Scene.Host.Web.Get(online.Url(online.Settings.Probe), RequestSeconds);
        yield return probe.Done;
        if (probe.Error is not null)
        {
            Debug.Log("k có mạng");
            MapfakeSc?.Info_Pref();
            yield break;
        }
        var file = Scene.Host.Web.Get(online.Url(online.Settings.Config), RequestSeconds);
        yield return file.Done;
        if (file.Error is not null)
        {
            Debug.Log("éo tải được  - link chết ");
            MapfakeSc?.Info_Pref();
            yield break;
        }
        checkStr = file.Text ?? "";
        var show = Apply(checkStr);
        // A second of real time: the start screen's intro all but stops game time once it has crashed,
        // and a second of that would keep the panel away for a quarter of an hour.
        if (show) yield return new WaitForSecondsRealtime(1f);
        if (show) panelupdate?.SetActive(true);
    }

    /// <summary>Steps 3 to 7 of the file: true when the update panel is to be shown.</summary>
    bool Apply(string text)
    {
        JsonElement root;
        try
        {
            using var doc = JsonDocument.Parse(text);
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"remote configuration: not JSON ({e.Message}); nothing applied");
            return false;
        }
        if (root.ValueKind != JsonValueKind.Object)
        {
            Debug.LogWarning($"remote configuration: the file is {root.ValueKind}, not an object; nothing applied");
            return false;
        }

        if (!root.TryGetProperty("fake", out var fake)) return Stop("fake", "missing");
        if (TextForm(fake) == "0")
        {
            MapfakeSc?.Info(false);
            PlayerPrefs.SetInt(PrefKeys.Fake, 1);
        }
        else
        {
            Debug.Log("Check fake 1");
            MapfakeSc?.Info(true);
            PlayerPrefs.SetInt(PrefKeys.Fake, 0);
        }

        if (!root.TryGetProperty("idadmod", out var ads) || ads.ValueKind != JsonValueKind.Object) return Stop("idadmod", "missing or not an object");
        // The ad units stay those of the settings file; these are read only so a broken file stops here.
        if (String(ads, "baner") is null) return Stop("idadmod.baner", "missing or not a text");
        if (String(ads, "banerfull") is null) return Stop("idadmod.banerfull", "missing or not a text");

        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Object) return Stop("version", "missing or not an object");
        if (String(version, "name") is not { } name) return Stop("version.name", "missing or not a text");
        if (VersionNumber.Of(name) is not { } remote) return Stop("version.name", $"'{OnlineServices.Shorten(name)}' is not a version number");
        if (String(version, "title") is not { } heading) return Stop("version.title", "missing or not a text");
        if (String(version, "content") is not { } body) return Stop("version.content", "missing or not a text");
        bool offer = remote > (VersionNumber.Of(VersionNumber.Installed) ?? 0) && remote > PlayerPrefs.GetInt(PrefKeys.SkipVs);
        if (offer) SetTexts(heading, body);

        if (String(version, "link") is not { } link)
        {
            Stop("version.link", "missing or not a text");
            return offer;
        }
        if (StartManager.Instance is { } start) start.linkmoreGame = link;
        return offer;
    }

    void SetTexts(string heading, string body)
    {
        if (title is not null) title.text = heading;
        var lines = Content.UpdatePanel.Wrap(body, Content.UpdatePanel.LineChars, 1 + contentMore.Length);
        if (content is not null) content.text = contentMore.Length == 0 ? body : lines[0];
        for (int i = 0; i < contentMore.Length; i++) contentMore[i].text = lines[i + 1];
    }

    static bool Stop(string member, string why)
    {
        Debug.LogWarning($"remote configuration: {member}: {why}; the rest of the file is not applied");
        return false;
    }

    /// <summary>A text as it stands, a number in its decimal form; other kinds have a form no setting matches.</summary>
    static string TextForm(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        _ => value.ValueKind.ToString(),
    };

    static string? String(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    public void OnClicLater() => panelupdate?.SetActive(false);

    public void OnClicSkipVs()
    {
        panelupdate?.SetActive(false);
        try
        {
            using var doc = JsonDocument.Parse(checkStr);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("version", out var v) && v.ValueKind == JsonValueKind.Object
                && String(v, "name") is { } name && VersionNumber.Of(name) is { } number)
            {
                PlayerPrefs.SetInt(PrefKeys.SkipVs, number);
            }
        }
        catch (JsonException) { }
        PlayerPrefs.Save();
    }

    public void OnClicUpDate()
    {
        panelupdate?.SetActive(false);
        OnlineServices.OpenLink(Scene.Host, FBManager.linkGame, "update");
    }

    /// <summary>The version number of a version text (1.0.5 → 105), or 0 when it is not one.</summary>
    public int GetNumbleOnStringVS(string nameVs) => VersionNumber.Of(nameVs) ?? 0;
}
