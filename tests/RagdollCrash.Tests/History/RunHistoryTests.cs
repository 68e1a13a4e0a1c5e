/*
 * Plays whole runs in a headless game and checks that what the game scored is what the history
 * file and the result panel show. The game hands a finished run to its HistoryWriter, which writes
 * it outside the frame, so a test calls Flush before it reads the file through OpenToRead. Tests
 * that need other options dispose the rig's game first and create their own host over a
 * HistoryFolder. The last two cover a damaged file at start-up and a file locked by another
 * connection.
 */
using Dapper;
using Microsoft.Data.Sqlite;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.History;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Screens;
using RagdollCrash.Tests.Shell;

namespace RagdollCrash.Tests.History;

/// <summary>Real runs played headless to their result over a data folder: the result panel's damage
/// figure, and the run kept in the history, written beside the game.</summary>
public sealed class RunHistoryTests : IDisposable
{
    readonly GameRig rig = new();

    public void Dispose() => rig.Dispose();

    static HistoryWriter Writer(GameHost host) => RunHistory.Of(host)!.Writer;

    /// <summary>
    /// Looked up on each use, so it belongs to the result panel of the game now running, also after
    /// a test has replaced the rig's game.
    /// </summary>
    static RunDamagePanel Damage => GameRig.Result.gameObject.GetComponentInChildren<RunDamagePanel>()!;

    [Fact]
    public void A_bone_breaking_crash_lands_in_the_history_with_its_lines_limbs_and_replay_and_shows_on_the_figure()
    {
        var result = rig.Launch(pose: 1, power: 1f);
        var rider = PlayerControlManager.Instance.CurrentRider!;
        var score = ScoreManager.Instance;
        // Without a broken bone, the checks of bones and of the figure below would pass while
        // comparing nothing.
        Assert.True(result.Bones > 0, "the crash broke no bone");
        // The run may still be queued when the result shows; Flush waits until it is written and
        // returns false if it is not.
        Assert.True(Writer(rig.Host).Flush());

        var (_, run) = Assert.Single(HistoryDatabase.OpenToRead(HistoryDatabase.PathIn(rig.DataDir))!.Runs());
        Assert.Equal(score.Texts, run.Lines);
        Assert.Equal((score.TotalScore, score.CoinsEarned, 0, "NONE", "CROUCHING", 1, 1f), (run.Total, run.Coins, run.Map, run.Vehicle, run.Pose, run.PoseIndex, run.Power));
        // The five point figures have to add up to the total, so a new kind of points must be
        // stored and added here too.
        Assert.Equal(score.TotalScore, run.DamagePoints + run.AirPoints + run.FlipPoints + run.BonePoints + run.VehiclePoints);
        Assert.Equal((result.Bones, result.Flips, result.AirTime), (run.Bones, run.Flips, run.AirTime));
        Assert.True(run.Duration > 1 && run.Duration < result.GameSeconds, $"duration {run.Duration}");
        // Every limb is there, and their points and bones are the run's.
        Assert.Equal(rider.Limbs.Select(l => l.gameObject.name).Order(), run.Limbs.Select(l => l.Limb).Order());
        // The limbs are checked against the result's own sums, so a hit credited to no limb, or to
        // two, shows up here.
        Assert.Equal(result.Damage, run.Limbs.Sum(l => l.Points));
        Assert.Equal(result.Bones, run.Limbs.Sum(l => l.Bones));
        // The first run on the map is its best: the best run's file holds it.
        Assert.Equal("best-0.rec", run.Replay);
        Assert.True(File.Exists(Path.Combine(rig.DataDir, "best-0.rec")));

        // The figure: each limb that broke a bone shows it, each limb that scored is tinted, the others not.
        var figure = Damage.Figure;
        Assert.Equal(run.Limbs.Where(l => l.Bones > 0).Select(l => l.Limb).Order(), figure.BonesShown.Order());
        // Compares two yes-or-no answers: a limb has points exactly when its tint is above zero. A
        // tint without points fails as well as points without a tint.
        foreach (var limb in run.Limbs)
            Assert.True(limb.Points > 0 == figure.Shares[limb.Limb] > 0f, $"{limb.Limb}: {limb.Points} points, tint {figure.Shares[limb.Limb]}");
        Assert.Equal("ON FOOT", Damage.Caption.text);
    }

    [Fact]
    public void A_vehicle_run_lists_the_parts_that_broke_off_on_the_panel_and_in_the_history()
    {
        // Ends the rig's game before another is made, since the managers are reached through
        // static instances. Dispose runs again after the test, so the rig has to bear a second
        // call.
        rig.Dispose();
        using var folder = new HistoryFolder();
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Dir, Seed = 1, Audio = new SilentAudio(), Vehicle = "TRUCK" });
        host.Step(2);
        var result = new RunDriver(host).Launch(1f);
        Assert.Equal("result", result.Outcome);
        // Taken from the live vehicle, in the order of its wheel scripts; the history has to list
        // the same names in the same order.
        var broken = PlayerControlManager.Instance.vehiclesMovement!.wheelScripts.Where(w => w.checkVehibreak()).Select(w => w.gameObject.name).ToArray();
        // Assert.All further down passes on an empty list, so a crash that broke nothing has to
        // fail here.
        Assert.NotEmpty(broken);
        Assert.True(Writer(host).Flush());

        var (_, run) = Assert.Single(HistoryDatabase.OpenToRead(folder.File)!.Runs());
        Assert.Equal("TRUCK", run.Vehicle);
        Assert.Equal(broken, run.BrokenParts);
        Assert.Equal($"{broken.Length} PARTS LOST:", Damage.Caption.text);
        // Part labels with nothing to show are empty and are left out. The panel shows names in
        // capitals, while the history keeps them as they are.
        var listed = string.Join(", ", Damage.Parts.Select(p => p.text).Where(t => t.Length > 0));
        Assert.All(broken, name => Assert.Contains(name.ToUpperInvariant(), listed, StringComparison.Ordinal));
        // The game stops before the using deletes the folder it writes to.
        host.Shutdown();
    }

    [Fact]
    public void A_run_on_a_level_is_kept_under_its_hash_not_the_last_map_picked_and_an_editor_draft_is_not_kept()
    {
        rig.Dispose();
        using var folder = new HistoryFolder();
        var level = Game.Level.UserLevel.Read(Maps.MapFileTests.Small, "yard.json");
        var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Dir, Seed = 1, Audio = new SilentAudio(), Level = level });
        try
        {
            host.Step(2);
            // The last shipped map picked stays behind in the game's state while a level plays.
            BadLogic.nameMap = 3;
            Assert.Equal("result", new RunDriver(host).Launch(1f).Outcome);
            Assert.True(Writer(host).Flush());
            var (_, run) = Assert.Single(HistoryDatabase.OpenToRead(folder.File)!.Runs());
            // A level is known by its hash, and its map is -1 and not the 3 left in nameMap.
            Assert.Equal((level.Hash, -1), (run.Level, run.Map));

            // The same map played from the editor is a draft: its run is no level's and no map's.
            Game.Level.PlayedLevel.Of(host).Play(host, level.Map, GameScenes.Editor);
            host.Step(2);
            Assert.Equal("result", new RunDriver(host).Launch(1f).Outcome);
            // Flush comes first so that the single run below means the draft was not kept, and not
            // that it was still waiting to be written.
            Assert.True(Writer(host).Flush());
            Assert.Single(HistoryDatabase.OpenToRead(folder.File)!.Runs());
        }
        finally { host.Shutdown(); }
    }

    [Fact]
    public void A_history_damaged_past_its_first_pages_is_set_aside_as_the_game_starts()
    {
        rig.Dispose();
        using var folder = new HistoryFolder();
        // Enough runs to spread the table over many pages; the length check below makes sure there
        // is plenty to damage past the eighth.
        HistoryDatabase.Open(folder.File, folder.GameLog).AddAll(Enumerable.Range(0, 400).Select(i => HistoryFolder.Run(i % 12, "NONE", i, new DateTime(2027, 1, 1))));
        SqliteConnection.ClearAllPools();
        var bytes = File.ReadAllBytes(folder.File);
        Assert.True(bytes.Length > 16 * 4096);
        // The first eight pages of 4096 bytes stay whole, so the header reads well and the damage
        // lies only from byte 32768 on.
        for (int i = 8 * 4096; i < bytes.Length; i++) bytes[i] = 0x5A;
        File.WriteAllBytes(folder.File, bytes);

        var host = RagdollGame.CreateHost(new GameOptions { DataDir = folder.Dir, Seed = 1, Audio = new SilentAudio(), Log = folder.GameLog });
        // The file is checked beside the game, so the test waits for that to end before it shuts
        // the game down.
        Assert.True(Writer(host).Opened.WaitOne(HistoryWriter.CloseWait));
        host.Shutdown();

        var aside = Assert.Single(folder.SetAside());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Contains(folder.Log.Lines, l => l.Contains(aside, StringComparison.Ordinal));
        // The new history is empty: nothing is carried over from the damaged file.
        Assert.Equal(0, HistoryDatabase.OpenToRead(folder.File)!.Count());
    }

    [Fact]
    public void A_frame_never_waits_for_the_history_while_another_process_holds_it_locked()
    {
        var writer = Writer(rig.Host);
        // The lock is taken only once the writer has opened the file, so that it is the writing of
        // the run, not the opening, that meets it.
        Assert.True(writer.Opened.WaitOne(HistoryWriter.CloseWait));
        using var holder = new SqliteConnection($"Data Source={writer.Path};Pooling=False");
        holder.Open();
        // Until the COMMIT below, no other connection can write to the file. This same thread
        // releases it, so a frame that waited for the lock would be waiting for a line it cannot
        // reach.
        holder.Execute("BEGIN EXCLUSIVE");

        // The whole run, its result and a second of frames after it play while the file is held.
        var result = rig.Launch(pose: 1, power: 1f);
        long frame = rig.Host.Clock.frameCount;
        rig.Seconds(1);
        // One second of play is 60 frames, and all of them have to have run.
        Assert.Equal(frame + 60, rig.Host.Clock.frameCount);
        Assert.True(rig.Host.IsShown("panelResult"));
        // The finished run is held in the writer's queue while the file is locked; it is neither
        // dropped nor written.
        Assert.Equal(1, writer.Waiting);
        // Asked through the connection that holds the lock, which can still read.
        Assert.Equal(0, holder.ExecuteScalar<long>("SELECT COUNT(*) FROM runs"));

        holder.Execute("COMMIT");
        // With the lock gone the queued run goes in, and its total is then read back through the
        // other connection.
        Assert.True(writer.Flush());
        Assert.Equal(0, writer.Waiting);
        Assert.Equal(result.Total, holder.ExecuteScalar<long>("SELECT total FROM runs"));
    }
}
