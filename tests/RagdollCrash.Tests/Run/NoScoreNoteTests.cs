/*
 * Plays whole launches through RunDriver and reads the no-score panel afterwards. One test ties
 * the run's outcome to the note's text; the other checks that a new charge or elapsed time hides
 * it. Each starts with a new game, since the driver and the singletons work on that game.
 */
using RagdollCrash.Engine;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>A run that ends at rest with nothing scored says so on the HUD, with what would do better.</summary>
public sealed class NoScoreNoteTests
{
    /// <summary>
    /// Null means the panel is hidden, whatever text it last held, so one comparison covers both
    /// visibility and wording.
    /// </summary>
    static string? Note(GameHost host) =>
        host.IsShown("panelNoScore") ? host.CurrentScene!.Find("txtNoScore")!.GetComponent<UiText>()!.text : null;

    [Theory]
    [InlineData(null, 1, 0f, "NO SCORE: TOO GENTLE")]
    [InlineData("CHAIR", 0, 0.5f, "NO SCORE: STILL IN THE SEAT")]
    [InlineData(null, 1, 1f, null)]
    public void A_run_that_scores_nothing_says_why_and_a_scored_one_says_nothing(string? vehicle, int pose, float power, string? note)
    {
        var host = Play.NewGame(vehicle: vehicle);
        var run = new RunDriver(host);
        run.SelectPose(pose);

        // A run without points ends as "reset" and must carry a hint; a scored one ends as
        // "result" with no note.
        var result = run.Launch(power);

        Assert.Equal(note is null ? "result" : "reset", result.Outcome);
        Assert.Equal(note, Note(host));
        if (note is not null) Assert.False(string.IsNullOrEmpty(host.CurrentScene!.Find("txtNoScoreHint")!.GetComponent<UiText>()!.text));
    }

    [Fact]
    public void The_note_goes_when_the_player_charges_again_or_after_a_few_seconds()
    {
        var host = Play.NewGame();
        var run = new RunDriver(host);
        run.SelectPose(1);
        run.Launch(0f);
        Assert.NotNull(Note(host));

        host.Press("btnPlay");
        host.Frame();
        Assert.Null(Note(host));
        host.Release("btnPlay");
        host.Step(2);

        // Left alone, it goes by itself.
        PlayerControlManager.Instance.click_Reset(false);
        // The short press above launched a run of its own, so a reset comes first; it keeps pose 1
        // for this second empty launch.
        run.Launch(0f);
        Assert.NotNull(Note(host));
        foreach (var dt in Play.FramesOf(6)) host.Frame(dt);
        Assert.Null(Note(host));
    }
}
