/*
 * Checks what the editor scene does with EditFile when a real game host starts in it. Each test
 * picks a path in a temporary folder, steps the host two frames, then reads the outcome from the
 * scene or from the host's EditorSession. The host shuts down in a finally block, so it is gone
 * before the folder is disposed.
 */
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Editor;
using RagdollCrash.Game.Level;

namespace RagdollCrash.Tests.Editor;

/// <summary>The editor opened on a file, as <c>ragdollcrash edit FILE</c> opens it.</summary>
public sealed class EditorStartTests
{
    [Fact]
    public void A_refused_file_opens_with_the_readers_line_on_screen_and_its_piece_selected()
    {
        using var dir = new Prefs.TempFolder();
        var path = Path.Combine(dir.Path, "bent.json");
        var map = PieceTemplates.NewLevel(12);
        // The corner at (2, 1) turns the opposite way from the others, so the outline has a notch
        // and is not convex.
        map.platforms[0].points = [[0, 0], [4, 0], [2, 1], [4, 4], [0, 4]];
        File.WriteAllText(path, LevelFiles.Serialize(map));
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = dir.Path, FirstScene = GameScenes.Editor, EditFile = path });
        try
        {
            host.Step(2);
            var shown = host.CurrentScene!.Find("txtEditorMessage")!.GetComponent<UiText>()!.text;
            Assert.Equal("bent.json: platforms[0].points: must form a convex polygon", shown);
            Assert.Equal([new PieceRef(PieceKind.Platform, 0)], EditorSession.Of(host).Model.Selected);
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void A_file_that_is_not_there_yet_is_a_new_level_saved_there()
    {
        using var dir = new Prefs.TempFolder();
        var path = Path.Combine(dir.Path, "elsewhere", "mine.json");
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = dir.Path, FirstScene = GameScenes.Editor, EditFile = path });
        try
        {
            host.Step(2);
            Assert.True(EditorSession.Of(host).Save(dir.Path));
            Assert.Equal("MY LEVEL", MapLoader.Parse(File.ReadAllText(path), "mine.json").name);
            // Save is handed the data folder, yet the path given at start wins: nothing appears in
            // the default level folder.
            Assert.False(Directory.Exists(LevelFiles.Folder(dir.Path)));
        }
        finally { host.Shutdown(); }
    }
}
