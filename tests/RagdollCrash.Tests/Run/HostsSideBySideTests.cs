using RagdollCrash.Engine.Audio;
using RagdollCrash.Game;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Tests.Run;

/// <summary>Hosts on threads of their own share the physics library: a run played while another game
/// steps on the next thread must end exactly as when it was played alone.</summary>
public class HostsSideBySideTests
{
    /// <summary>One full-power run on a host made on the calling thread: its total and the fingerprint
    /// of every body, joint and step of its world at the end.</summary>
    static (int Total, string Full) PlayRun(string? vehicle, int map, int pose, int seed, Barrier? together = null)
    {
        var host = RagdollGame.CreateHost(new GameOptions { Seed = seed, Vehicle = vehicle, Map = map, Audio = new SilentAudio() });
        // Both games are built before either steps, so that their steps overlap from the first frame.
        together?.SignalAndWait();
        host.Step(2);
        var run = new RunDriver(host);
        run.SelectPose(pose);
        var result = run.Launch(1f);
        var played = (result.Total, RunFingerprint.Full(host.CurrentScene));
        host.Shutdown();
        return played;
    }

    public static TheoryData<string?, int, int, int, string?, int, int, int> Pairs => new()
    {
        // Two different runs: a result leaking from one world into the other would show in either.
        { null, 0, 2, 3, "TRUCK", 10, 0, 1 },
        // The same run twice: the two worlds step in the same order and would meet in any shared state.
        { null, 0, 1, 2, null, 0, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_hosts_on_two_threads_at_once_end_their_runs_exactly_as_played_one_by_one(
        string? vehicleA, int mapA, int poseA, int seedA, string? vehicleB, int mapB, int poseB, int seedB)
    {
        var runs = new[] { (vehicleA, mapA, poseA, seedA), (vehicleB, mapB, poseB, seedB) };
        var alone = runs.Select(r => PlayRun(r.Item1, r.Item2, r.Item3, r.Item4)).ToArray();

        var together = new (int Total, string Full)[2];
        var failures = new Exception?[2];
        using var start = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try
            {
                var (vehicle, map, pose, seed) = runs[i];
                together[i] = PlayRun(vehicle, map, pose, seed, start);
            }
            catch (Exception e)
            {
                failures[i] = e;
                start.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        foreach (var f in failures) Assert.Null(f);

        Assert.Equal(alone, together);
        // A run that went nowhere would agree with anything: each one scored and moved its world.
        Assert.All(alone, a => Assert.True(a.Total > 0, $"run scored {a.Total}"));
    }
}
