using RagdollCrash.Engine;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Game.History;

/// <summary>
/// The run history of a host with a data folder: every finished run goes to <see cref="HistoryWriter"/>
/// as it ends, and is written beside the game. Without a data folder nothing is kept.
/// </summary>
public sealed class RunHistory
{
    RunHistory(HistoryWriter writer) => Writer = writer;

    public HistoryWriter Writer { get; }

    /// <summary>The host's history, made the first time; null without a data folder.</summary>
    public static RunHistory? Of(GameHost host)
    {
        if (host.GetService<RunHistory>() is { } made) return made;
        if (host.GetService<GameOptions>()?.DataDir is not { } dir) return null;
        var history = new RunHistory(new HistoryWriter(HistoryDatabase.PathIn(dir), host.Log));
        host.AddService(history);
        // The runs still queued are written before the game lets go of its data folder.
        host.ShuttingDown += history.Writer.Dispose;
        return history;
    }

    /// <summary>The run of the scene has ended in a result: the result panel shows its damage, and the
    /// history keeps it (a trial run, which keeps no progress, is not kept, nor is a draft played from
    /// the editor: it is no level yet).</summary>
    public static void RunFinished(Scene scene)
    {
        var run = Describe(scene);
        if (run is null) return;
        if (Shell.GUIManager.Instance is { } gui && EngineObject.Alive(gui.scoreEndGame) && gui.scoreEndGame.gameObject.GetComponentInChildren<Screens.RunDamagePanel>() is { } panel) panel.Show(run);
        if (!BadLogic.trying && !Level.PlayedLevel.PlayingDraft) Of(scene.Host)?.Writer.Add(run);
    }

    /// <summary>The scene's run as the history keeps it, read off the score, the rider and the vehicle.</summary>
    public static RunRecord? Describe(Scene scene)
    {
        var pcm = PlayerControlManager.Instance;
        var score = ScoreManager.Instance;
        if (pcm is null || score is null || pcm.CurrentRider is not { } rider) return null;
        var vehicle = pcm.isVehicles && pcm.vehiclesMovement is { IsDestroyed: false } v ? v : null;
        var limbs = new List<LimbDamage>(rider.Limbs.Count);
        foreach (var limb in rider.Limbs) limbs.Add(new LimbDamage(limb.gameObject.name, limb.DamagePoints, limb.BonesBroken));
        var parts = new List<string>();
        if (vehicle is not null)
            foreach (var part in vehicle.wheelScripts)
                if (part.checkVehibreak()) parts.Add(part.gameObject.name);
        var points = score.LinePoints;
        var recorder = Services.RunRecorder.Of(scene.Host);
        var level = Level.PlayedLevel.CurrentOf(scene.Host);
        return new RunRecord
        {
            PlayedAt = scene.Host.Now,
            Map = level is null ? BadLogic.nameMap : -1,
            Level = level?.Hash,
            Vehicle = vehicle is null ? Screens.GameSceneBuilder.NoVehicle : Vehicles.VehiclesManager.Names[Math.Clamp(pcm.vehiclesManager!.indexVehicles, 0, Vehicles.VehiclesManager.Names.Length - 1)],
            Pose = Screens.GameSceneBuilder.PoseName(pcm),
            PoseIndex = vehicle?.currentIndexPose ?? pcm.CurrentPoseIndex,
            Power = pcm.LaunchRatio,
            Total = score.TotalScore,
            Coins = score.CoinsEarned,
            DamagePoints = points[score.DamageScore.index],
            AirPoints = points[score.AirTimeScore.index],
            FlipPoints = points[score.FlipScore.index],
            BonePoints = points[score.BoneBreakingScore.index],
            VehiclePoints = points[score.VehicleBreakingScore.index],
            Lines = [.. score.Texts],
            Limbs = limbs,
            BrokenParts = parts,
            Bones = rider.countTimeBone,
            AirTime = rider.timerAir,
            Flips = (int)rider.angleMove,
            Duration = Math.Max(0, scene.Host.Clock.time - pcm.LaunchedAt),
            Replay = recorder.LastRunFile,
            Overwrote = recorder.LastRunWrote,
        };
    }
}
