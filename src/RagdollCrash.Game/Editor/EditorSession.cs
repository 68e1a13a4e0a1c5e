using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Game.Level;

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
