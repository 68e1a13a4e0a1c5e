using System.Collections;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using RagdollCrash.Engine.Data;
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
        if (DataReader.TryRead(text, Source, RemoteJsonContext.Default.DictionaryStringJsonElement, out var why) is not { } root)
        {
            Debug.LogWarning($"{why}; nothing applied");
            return false;
        }

        if (!root.TryGetValue("fake", out var fake)) return Stop("fake", "missing");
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

        // The ad units stay those of the settings file; these are read only so a broken file stops here.
        if (Member(root, "idadmod", RemoteJsonContext.Default.RemoteAdUnits) is null) return false;

        if (Member(root, "version", RemoteJsonContext.Default.RemoteVersion) is not { } version) return false;
        if (VersionNumber.Of(version.name) is not { } remote) return Stop("version.name", $"'{OnlineServices.Shorten(version.name)}' is not a version number");
        bool offer = remote > (VersionNumber.Of(VersionNumber.Installed) ?? 0) && remote > PlayerPrefs.GetInt(PrefKeys.SkipVs);
        if (offer) SetTexts(version.title, version.content);

        if (version.link is not { ValueKind: JsonValueKind.String } link)
        {
            Stop("version.link", "missing or not a text");
            return offer;
        }
        if (StartManager.Instance is { } start) start.linkmoreGame = link.GetString()!;
        return offer;
    }

    const string Source = "remote configuration";

    /// <summary>One member of the file as its record; null (with the line logged) when it is missing or broken.</summary>
    static T? Member<T>(Dictionary<string, JsonElement> root, string name, JsonTypeInfo<T> info) where T : class
    {
        if (!root.TryGetValue(name, out var element))
        {
            Stop(name, "missing");
            return null;
        }
        var value = DataReader.TryReadElement(element, Source, name, info, out var why);
        if (value is null) Debug.LogWarning($"{why}; the rest of the file is not applied");
        return value;
    }

    void SetTexts(string heading, string body)
    {
        if (title is not null) title.text = heading;
        var lines = Screens.UpdatePanel.Wrap(body, Screens.UpdatePanel.LineChars, 1 + contentMore.Length);
        if (content is not null) content.text = contentMore.Length == 0 ? body : lines[0];
        for (int i = 0; i < contentMore.Length; i++) contentMore[i].text = lines[i + 1];
    }

    static bool Stop(string member, string why)
    {
        Debug.LogWarning($"{Source}: {member}: {why}; the rest of the file is not applied");
        return false;
    }

    /// <summary>A text as it stands, a number in its decimal form; other kinds have a form no setting matches.</summary>
    static string TextForm(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString()!,
        JsonValueKind.Number => value.GetRawText(),
        _ => value.ValueKind.ToString(),
    };

    public void OnClicLater() => panelupdate?.SetActive(false);

    public void OnClicSkipVs()
    {
        panelupdate?.SetActive(false);
        // Only the name is needed here, so a file whose announcement is broken elsewhere can still be skipped.
        if (DataReader.TryRead(checkStr, Source, RemoteJsonContext.Default.DictionaryStringJsonElement, out _) is { } root
            && root.TryGetValue("version", out var v)
            && DataReader.TryReadElement(v, Source, "version", RemoteJsonContext.Default.RemoteVersionName, out _) is { } version
            && VersionNumber.Of(version.name) is { } number)
        {
            PlayerPrefs.SetInt(PrefKeys.SkipVs, number);
        }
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
