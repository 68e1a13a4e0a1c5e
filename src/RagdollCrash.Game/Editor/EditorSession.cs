using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Online;

namespace RagdollCrash.Game.Editor;

/// <summary>
/// The editor's state for the whole launch, kept by the host so that it outlives the editor scene: a
/// test run and a visit to the menu come back to the same level, selection, undo list and view.
/// </summary>
public sealed class EditorSession
{
    public EditorModel Model { get; private set; } = new(PieceTemplates.NewLevel(NewNumber));
    /// <summary>Where the level is saved; null until its first save picks a new file in the levels folder.</summary>
    public string? File { get; private set; }
    /// <summary>What the level was opened from, for the status line.</summary>
    public string Source { get; private set; } = "new level";
    /// <summary>The view: its centre and half-height in metres.</summary>
    public Vector2 ViewCenter { get; set; } = new(8f, 4f);
    public float ViewSize { get; set; } = 12f;
    /// <summary>Whether the file given on the command line has been opened (once per launch).</summary>
    public bool Started { get; set; }

    /// <summary>Levels of the player's get numbers after the built-in maps'.</summary>
    static int NewNumber => MapLoader.Count;

    public static EditorSession Of(GameHost host) => host.Dependencies.GetOrAdd<EditorSession>();

    public void NewLevel()
    {
        Open(PieceTemplates.NewLevel(NewNumber), null, "new level");
    }

    /// <summary>A built-in map opens as a copy that is saved as a new level, never over the map itself.</summary>
    public void OpenShipped(int number)
    {
        var map = MapLoader.Load(number);
        map.number = NewNumber;
        var name = map.name + " COPY";
        map.name = name.Length <= LevelLimits.MaxNameLength ? name : map.name;
        Open(map, null, $"a copy of map {number}");
    }

    /// <summary>Opens a level file. One the map reader refuses is opened for mending when its fields can
    /// be read, with the reader's message shown and the piece it names selected; one that cannot be read
    /// at all leaves the level as it was (and is not written over: saves go to a new file).</summary>
    public bool OpenFile(string path)
    {
        var opened = LevelFiles.Open(path);
        if (opened.Map is null)
        {
            Model.Message = opened.Problem;
            return false;
        }
        Open(opened.Map, path, path);
        Model.Message = opened.Problem;
        if (opened.Piece is { } piece) Model.SelectOnly([piece]);
        return opened.Problem is null;
    }

    /// <summary>A file that does not exist yet: a new level that is saved there.</summary>
    public void NewAt(string path)
    {
        Open(PieceTemplates.NewLevel(NewNumber), path, path);
    }

    void Open(MapData map, string? file, string source)
    {
        Model = new EditorModel(map);
        File = file;
        Source = source;
        if (map.tour is { center: { Length: 2 } c, size: > 0f } tour)
        {
            ViewCenter = new Vector2(c[0], c[1]);
            ViewSize = tour.size;
        }
    }

    /// <summary>Saves the level where it belongs (a new file in <paramref name="dataDir"/>'s levels
    /// folder the first time). False, with the reason in the model's message and the piece it names
    /// selected, when the level is not saved.</summary>
    public bool Save(string? dataDir)
    {
        string? path = File;
        if (path is null)
        {
            if (dataDir is null)
            {
                Model.Message = "Not saved: this game keeps no data folder.";
                return false;
            }
            path = LevelFiles.NewPath(dataDir, Model.Map.name);
        }
        var (problem, piece) = LevelFiles.Save(Model.Map, path);
        if (problem is not null)
        {
            Model.Message = problem;
            if (piece is { } p) Model.SelectOnly([p]);
            return false;
        }
        File = path;
        Source = path;
        Model.Unsaved = false;
        Model.Message = $"Saved {path}";
        return true;
    }

    /// <summary>The publish in hand, awaited on a worker: its answer is taken up by <see cref="TakePublished"/>.</summary>
    Task<LevelShare.Answer<string>>? publishing;

    public bool Publishing => publishing is not null;

    /// <summary>Publishes the level to the backend in the background: checked first as SAVE checks it (a
    /// level the reader refuses is not sent, its message shown with the piece it names selected). False
    /// when nothing was sent; the outcome comes later, through <see cref="TakePublished"/>.</summary>
    public bool Publish(GameHost host)
    {
        if (publishing is not null)
        {
            Model.Message = "publishing: wait for the answer";
            return false;
        }
        var file = File is null ? "level" : Path.GetFileName(File);
        var (problem, piece) = LevelFiles.Check(Model.Map, file);
        if (problem is not null)
        {
            Model.Message = problem;
            if (piece is { } p) Model.SelectOnly([p]);
            return false;
        }
        var online = OnlineServices.Of(host);
        if (!online.IsOnline)
        {
            Model.Message = "offline: no backend is set, so there is nowhere to publish to";
            return false;
        }
        // The level as it stands now: the editor goes on changing its map while the answer is awaited.
        var level = UserLevel.Of(Model.Map);
        Model.Message = $"publishing {level.Map.name}...";
        // The worker registers into a store of its own (the progress is the game thread's); a new account
        // is kept in the progress when the answer is taken up.
        var account = Engine.Prefs.PreferenceStore.InMemory();
        foreach (var key in new[] { PlayerAccount.IdKey, PlayerAccount.TokenKey }) account.SetString(key, host.Prefs.GetString(key));
        publishing = PublishAsync(online.Settings.Server, level, account);
        publishAccount = (account, host.Prefs);
        return true;
    }

    (Engine.Prefs.PreferenceStore Worker, Engine.Prefs.PreferenceStore Progress)? publishAccount;

    /// <summary>Keeps the account the publish registered, when it did.</summary>
    void KeepAccount()
    {
        if (publishAccount is not var (worker, progress)) return;
        publishAccount = null;
        string id = worker.GetString(PlayerAccount.IdKey), token = worker.GetString(PlayerAccount.TokenKey);
        if (!PlayerAccount.IsId(id) || token.Length == 0 || (id == progress.GetString(PlayerAccount.IdKey) && token == progress.GetString(PlayerAccount.TokenKey))) return;
        progress.SetString(PlayerAccount.IdKey, id);
        progress.SetString(PlayerAccount.TokenKey, token);
        progress.Save();
    }

    static async Task<LevelShare.Answer<string>> PublishAsync(string server, UserLevel level, Engine.Prefs.PreferenceStore prefs)
    {
        using var share = new LevelShare(server);
        var token = await share.TokenAsync(prefs);
        if (token.Value is not { } t) return new(null, token.Error);
        return await share.PublishAsync(level, t);
    }

    /// <summary>Shows the publish's answer in the status line once it has come: "published: HASH", or why not.</summary>
    public void TakePublished()
    {
        if (publishing is not { IsCompleted: true } done) return;
        publishing = null;
        KeepAccount();
        var answer = done.Result;
        if (answer.Value is { } hash)
        {
            Model.Message = $"published: {hash}";
            Engine.Logging.Debug.LogInformation($"editor: published {Model.Map.name} as {hash}");
        }
        else
        {
            Model.Message = answer.Error!.StartsWith(LevelShare.Offline, StringComparison.Ordinal) ? answer.Error : "not published: " + answer.Error;
            Engine.Logging.Debug.LogWarning($"editor: not published ({answer.Error})");
        }
    }

    /// <summary>Plays the level as a normal run and comes back here; a level the map reader refuses is not
    /// played, and its message is shown with the piece it names selected.</summary>
    public bool Play(GameHost host)
    {
        var file = File is null ? "level" : Path.GetFileName(File);
        try { MapLoader.Parse(LevelFiles.Serialize(Model.Map), file); }
        catch (MapFormatException e)
        {
            Model.Message = e.Message;
            if (LevelFiles.Named(e.Message, file) is { } p) Model.SelectOnly([p]);
            return false;
        }
        PlayedLevel.Of(host).Play(host, Model.Map, GameScenes.Editor);
        return true;
    }
}
