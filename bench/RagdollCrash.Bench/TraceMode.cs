/*
 * Plays a single run and prints log lines at the moment the game writes them, stamped with the
 * time since the game started. The printing hangs on a handler for the engine's debug lines, which
 * is attached before the launch and fires while frames are played. Once the session stops running,
 * the handler and the hit logging are taken off again, the final figures are printed, and only
 * then is the host shut down.
 */
using System.Globalization;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Scoring;

namespace RagdollCrash.Bench;

/// <summary>
/// One run told frame by frame for tuning: every judged hit (limb, other object, force, points) and,
/// with --frames, the root's position, speed and whether it counts as in the air.
/// </summary>
static class TraceMode
{
    public static int Execute(string[] args)
    {
        int pose = 0, seed = 1;
        float ratio = 1f;
        bool frames = false;
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < args.Length; i++)
        {
            // Each value is consumed while it is tested, so a value that does not parse is the one
            // named in the usage message.
            if (args[i] == "--pose" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, c, out int p)) pose = p;
            else if (args[i] == "--power" && i + 1 < args.Length && float.TryParse(args[++i], NumberStyles.Float, c, out float r)) ratio = r;
            else if (args[i] == "--seed" && i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.Integer, c, out int s)) seed = s;
            else if (args[i] == "--frames") frames = true;
            else { Console.Error.WriteLine($"usage: trace [--pose P] [--power R] [--seed S] [--frames]; bad argument '{args[i]}'"); return 2; }
        }

        var session = RunSession.Start(pose, seed);
        var host = session.Host;
        void OnLine(Microsoft.Extensions.Logging.LogLevel level, string text)
        {
            // Judged hits and the switches of the joint-limit modes.
            if (!text.StartsWith("hit ", StringComparison.Ordinal) && !text.StartsWith("To ", StringComparison.Ordinal)) return;
            Console.WriteLine(string.Create(c, $"  t={host.Clock.time - session.GameStart:0.000} score={ScoreManager.Instance.curScore} {text}"));
        }
        CollisionControl.LogHits = true;
        // Attached before Launch, so that a line logged during the release itself is printed too.
        RagdollCrash.Engine.Logging.Debug.Line += OnLine;
        session.Launch(ratio);
        Console.WriteLine($"{session.PoseName} ratio {ratio.ToString(c)} seed {seed}: released");
        var rider = session.Rider;
        // The session decides when the run is over; this loop only plays one frame at a time and,
        // with --frames, prints the state as that frame left it.
        while (session.Running(60f))
        {
            host.Frame();
            if (frames)
                Console.WriteLine(string.Create(c,
                    $"f t={host.Clock.time - session.GameStart:0.000} root=({rider.rg2d.Position.X:0.00},{rider.rg2d.Position.Y:0.00}) v={rider.rg2d.velocity.Length():0.0} rot={rider.gameObject.rotation:0} air={rider.isAir} airT={rider.timerAir:0.00} flips={rider.angleMove} score={ScoreManager.Instance.curScore} bones={rider.countTimeBone} scale={host.Clock.timeScale:0.00}"));
        }
        // The event and the flag are static and would outlive this session. Left on, they would go
        // on printing hits for a later run in the same process, with this session's clock.
        RagdollCrash.Engine.Logging.Debug.Line -= OnLine;
        CollisionControl.LogHits = false;
        // Score and rider are read here, ahead of Shutdown, while the session is still up.
        Console.WriteLine(string.Create(c, $"end: score {ScoreManager.Instance.curScore}, total {ScoreManager.Instance.TotalScore}, bones {rider.countTimeBone}, air {rider.timerAir:0.00}, flips {rider.angleMove}, rest at ({rider.rg2d.Position.X:0.00},{rider.rg2d.Position.Y:0.00})"));
        host.Shutdown();
        return 0;
    }
}
