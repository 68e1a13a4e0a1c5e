using System.Diagnostics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Server.Store;

namespace RagdollCrash.Server.Verification;

/// <summary>
/// Plays a submitted run again with the game's own rules, headless, and scores it: the score is what the
/// replay shows, never what the player's game said. Call on the thread that owns the replay from start
/// to end (a game host stays on its thread).
/// </summary>
public sealed class RunVerifier(VerificationSettings settings, ILogger logger)
{
    /// <param name="levels">Finds a published level by its hash, for a run played on one.</param>
    /// <returns>The verdict, or null when <paramref name="abandon"/> stopped the replay before its end
    /// (the server is stopping; the run is to be handed back).</returns>
    public RunVerdict? Verify(RunJob job, Func<string, UserLevel?>? levels = null, CancellationToken abandon = default)
    {
        var check = RecordingCheck.Of(job.Recording, settings);
        if (check.Recording is not { } rec) return Refused(job, null, check.Error!);
        var level = RecordingSetup.LevelOf(rec, levels ?? (_ => null), out var missing);
        if (missing is not null) return Refused(job, rec.Map, $"{RecordingCheck.Name}: {missing}");

        var clock = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(settings.TimeoutSeconds);
        bool late = false;
        int total = 0, seen = 0;
        // The recorded calendar, web answers and starting progress stand in for the clock, the network
        // and the saves; no audio device is opened (none is given).
        var host = RagdollGame.CreateHost(RecordingSetup.ReplayOptions(rec, level));
        try
        {
            rec.PlayInto(host,
                () => host.CurrentScene is null || host.QuitRequested || abandon.IsCancellationRequested || (late = clock.Elapsed > limit),
                () =>
                {
                    // A run's total shows on the score board once it reaches its result; the last one counts.
                    if (host.CurrentScene?.Name != GameScenes.Game || !EngineObject.Alive(ScoreManager.Instance)) seen = 0;
                    else
                    {
                        int now = ScoreManager.Instance.TotalScore;
                        if (now != seen && now > 0) total = now;
                        seen = now;
                    }
                });
        }
        finally { host.Shutdown(); }
        if (abandon.IsCancellationRequested) return null;

        string rules = BoardSeason.RulesText(rec.Rules);
        if (late)
            return Refused(job, rec.Map, $"time: the replay took longer than {settings.TimeoutSeconds} s", rules);
        if (total <= 0)
            return Refused(job, rec.Map, "recording: no run in it reaches its result, so it has no score to rank", rules);
        if (job.ClaimedScore is long claimed && claimed != total)
        {
            logger.LogWarning("Refused run {RunId} of player {PlayerId}: {Claimed} claimed, {Score} when played again", job.Id, job.PlayerId, claimed, total);
            return Refused(job, rec.Map, $"score: the run scores {total} when played again, not the {claimed} claimed", rules);
        }
        logger.LogInformation("Verified run {RunId} of player {PlayerId}: {Score} on map {Map} in {Ms} ms", job.Id, job.PlayerId, total, rec.Map, clock.ElapsedMilliseconds);
        return new RunVerdict(job.Id, job.PlayerId, job.Board, rec.Map, total, null, rules);
    }

    static RunVerdict Refused(RunJob job, int? map, string reason, string? rules = null) =>
        new(job.Id, job.PlayerId, job.Board, map, null, reason, rules);
}
