using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;

namespace RagdollCrash.Game.Level;

/// <summary>
/// One launch played headless on a player's level before it is shared: on foot, the first start pose,
/// a full power bar. The level must let the rider come to rest within <see cref="MaxFrames"/>, and no
/// body may end with a position or speed that is not a number (a level that blows the physics up).
/// </summary>
public static class LevelTrial
{
    /// <summary>Two minutes of play at 60 frames a second: a run rests a few seconds after its crash.</summary>
    public const int MaxFrames = 60 * 120;

    /// <summary>Why the level cannot be shared, as "trial: why"; null when the run came to rest.
    /// Call on a thread that holds no other game host (making one shuts the thread's other host down).
    /// <paramref name="stop"/> is looked at once a frame: the trial then ends with <see cref="OperationCanceledException"/>.</summary>
    public static string? Problem(UserLevel level, CancellationToken stop = default)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Level = level });
        try
        {
            host.Step(2);
            var result = new RunDriver(host).Launch(1f, MaxFrames * GameHost.FrameSeconds, stop);
            stop.ThrowIfCancellationRequested();
            if (Unsound(host) is { } body) return $"trial: the physics broke down on the level ({body} is not at a number)";
            if (result.Outcome == "timeout")
                return $"trial: a launch on the level does not come to rest within {MaxFrames / 60} s of play";
            return null;
        }
        finally { host.Shutdown(); }
    }

    static string? Unsound(GameHost host)
    {
        var bodies = new List<Rigidbody2D>();
        foreach (var root in host.CurrentScene?.RootObjects ?? [])
        {
            bodies.Clear();
            root.GetComponentsInChildren(bodies);
            foreach (var b in bodies)
                if (!float.IsFinite(b.Position.X) || !float.IsFinite(b.Position.Y) || !float.IsFinite(b.velocity.X) || !float.IsFinite(b.velocity.Y))
                    return b.gameObject.name;
        }
        return null;
    }
}
