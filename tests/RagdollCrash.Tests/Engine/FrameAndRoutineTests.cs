/*
 * Plays frames of a scene that holds only what each test puts in it, and checks when routines
 * resume, when destruction takes hold, and which contacts and sensor events arrive. A test takes a
 * host and scene from NewScene, adds probes or boxes, awakens them, moves time on with Step, and
 * then reads what was logged or where a body ended. Probe is the witness: it writes its callbacks
 * to a list in the order they come, and its hook lets a test act in the middle of a frame. The
 * layer tests share one setup, BoxOnGround. Components go on before Awaken, and the order in which
 * probes are added matters where a test compares updates within one frame.
 */
using System.Collections;
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;

namespace RagdollCrash.Tests.Engine;

/// <summary>The frame of the engine in a scene of our own: delayed routines, destruction, layers, sensors.</summary>
public sealed class FrameAndRoutineTests
{
    /// <summary>
    /// The build callback runs as the body of the registered scene. CurrentScene is read straight
    /// after LoadScene, with no frame between, so the helper relies on the load being complete when
    /// that call returns.
    /// </summary>
    static (GameHost host, Scene scene) NewScene(Action<Scene>? build = null, PhysicsSettings? physics = null)
    {
        var host = new GameHost(new GameHostOptions { Physics = physics });
        host.RegisterScene("probe", s => build?.Invoke(s));
        host.LoadScene("probe");
        return (host, host.CurrentScene!);
    }

    /// <summary>
    /// Collision entries begin with "enter" and sensor entries with "trigger", so a test can tell
    /// the two kinds apart by prefix alone.
    /// </summary>
    sealed class Probe : Component
    {
        public readonly List<string> Events = new();
        public Action<Probe>? OnUpdate;
        public int Updates;

        protected internal override void Update()
        {
            // Counted before the hook runs, so a hook that checks for Updates == 2 acts during the
            // second update, not after it.
            Updates++;
            Events.Add($"update {gameObject.name} {Clock.frameCount}");
            OnUpdate?.Invoke(this);
        }

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Events.Add("enter " + collision.gameObject.name);
        protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger enter " + other.gameObject.name);
        protected internal override void OnTriggerStay2D(Collider2D other) => Events.Add("trigger stay " + other.gameObject.name);
        protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("trigger exit " + other.gameObject.name);
    }

    /// <summary>
    /// Awakens the object before returning, so a component added later needs another Awaken call.
    /// Probes added first are expected to update first.
    /// </summary>
    static Probe AddProbe(Scene scene, string name)
    {
        var go = scene.CreateObject(name);
        var p = go.AddComponent(new Probe());
        scene.Awaken(go);
        return p;
    }

    [Fact]
    public void At_time_scale_zero_a_routine_waiting_game_time_stands_and_one_waiting_real_time_runs()
    {
        var (host, scene) = NewScene();
        bool game = false, real = false;
        IEnumerator WaitGame() { yield return new WaitForSeconds(0.5f); game = true; }
        IEnumerator WaitReal() { yield return new WaitForSecondsRealtime(0.5f); real = true; }
        scene.StartCoroutine(WaitGame());
        scene.StartCoroutine(WaitReal());
        host.Clock.timeScale = 0f;

        host.Step(60);

        Assert.True(real, "the real-time wait did not end in a real second");
        Assert.False(game, "the game-time wait ended while time stood");
        // An exact comparison holds here: a scale of zero adds exactly nothing to game time, so no
        // rounding can creep in.
        Assert.Equal(0.0, host.Clock.time);

        host.Clock.timeScale = 1f;
        // Sixty frames make a second, so 31 frames are about 0.517 s, just past the 0.5 s wait.
        // Thirty would land on the edge, where rounding could decide.
        host.Step(31);
        Assert.True(game);
    }

    [Fact]
    public void A_routine_that_yields_null_resumes_in_the_next_frame_not_the_same()
    {
        var (host, scene) = NewScene();
        var frames = new List<long>();
        IEnumerator Routine()
        {
            frames.Add(host.Clock.frameCount);
            yield return null;
            frames.Add(host.Clock.frameCount);
            yield return null;
            frames.Add(host.Clock.frameCount);
        }
        // Started from inside a frame's updates, where the same frame's routine pass is still to come.
        var probe = AddProbe(scene, "starter");
        probe.OnUpdate = p => { if (p.Updates == 2) p.StartCoroutine(Routine()); };

        host.Step(5);

        // One entry is logged before each yield and one after the last. Started in frame n, the
        // list must read n, n + 1, n + 2; resuming in the same frame would give n twice.
        Assert.Equal(3, frames.Count);
        Assert.Equal(frames[0] + 1, frames[1]);
        Assert.Equal(frames[1] + 1, frames[2]);
    }

    [Fact]
    public void End_of_frame_routines_run_after_every_update_of_the_frame()
    {
        var (host, scene) = NewScene();
        var log = new List<string>();
        IEnumerator AtEnd()
        {
            yield return WaitForEndOfFrame.Instance;
            log.Add($"end {host.Clock.frameCount}");
        }
        var first = AddProbe(scene, "first");
        var second = AddProbe(scene, "second");
        first.OnUpdate = p => { log.Add($"first {p.Clock.frameCount}"); if (p.Updates == 2) p.StartCoroutine(AtEnd()); };
        second.OnUpdate = p => log.Add($"second {p.Clock.frameCount}");

        host.Step(3);

        // The routine starts in the second of three frames, so its frame is one below the present
        // count: with the count at 3, f is 2.
        long f = host.Clock.frameCount - 1;
        int end = log.IndexOf($"end {f}");
        Assert.True(end >= 0, "the end-of-frame routine did not run in the frame it was started in: " + string.Join(", ", log));
        Assert.True(end > log.IndexOf($"second {f}") && end > log.IndexOf($"first {f}"));
        // IndexOf gives -1 for a missing entry, so this also fails if no later frame was logged.
        Assert.True(end < log.IndexOf($"first {f + 1}"));
    }

    [Fact]
    public void A_destroyed_object_tests_absent_at_once_and_gets_no_more_updates_not_even_in_that_frame()
    {
        var (host, scene) = NewScene();
        var killer = AddProbe(scene, "killer");
        var victim = AddProbe(scene, "victim");
        var child = scene.CreateObject("child", victim.gameObject).AddComponent(new Probe());
        // AddProbe has already awakened the victim, but the child joined it afterwards, so the
        // call is repeated for the child's sake.
        scene.Awaken(victim.gameObject);
        host.Step(2);
        int before = victim.Updates, childBefore = child.Updates;
        bool absentAtOnce = false;
        // The killer updates first: the victim must not update in the frame it was destroyed in.
        killer.OnUpdate = p =>
        {
            // The third update falls in the first frame of the Step(4) below, right after the
            // counts were taken.
            if (p.Updates != 3) return;
            scene.Destroy(victim.gameObject);
            // Must be read inside the same update as the Destroy call. Read after the frame, it
            // would also pass if removal were put off to the frame's end.
            absentAtOnce = !EngineObject.Alive(victim.gameObject) && !EngineObject.Alive(victim) && !EngineObject.Alive(child) && scene.Find("victim") is null;
        };

        host.Step(4);

        Assert.True(absentAtOnce, "the destroyed object still tested present in the frame it was destroyed");
        Assert.Equal(before, victim.Updates);
        Assert.Equal(childBefore, child.Updates);
        Assert.DoesNotContain(scene.RootObjects, o => o.name == "victim");
    }

    /// <summary>
    /// Without a Rigidbody2D the collider stays where it is put. The object is returned before
    /// Awaken, so callers can still add a Probe.
    /// </summary>
    static GameObject Box(Scene scene, string name, Vector2 at, Vector2 size, int layer, bool dynamic, bool trigger = false)
    {
        var go = scene.CreateObject(name);
        go.layer = layer;
        go.position = at;
        if (dynamic) go.AddComponent(new Rigidbody2D());
        go.AddComponent(new BoxCollider2D { size = size, isTrigger = trigger });
        return go;
    }

    /// <summary>
    /// The ground is 1 high and centred on 0, so its top is at 0.5, and a box 0.5 high rests with
    /// its centre at 0.75. It starts at 0.8, a gap of 0.05, so that it lands and reports a real
    /// enter event.
    /// </summary>
    static (GameObject ground, GameObject resting, Probe probe) BoxOnGround(Scene scene)
    {
        var ground = Box(scene, "ground", Vector2.Zero, new Vector2(10f, 1f), 9, dynamic: false);
        var resting = Box(scene, "resting", new Vector2(-2f, 0.8f), new Vector2(0.5f, 0.5f), 8, dynamic: true);
        var probe = resting.AddComponent(new Probe());
        scene.Awaken(ground);
        scene.Awaken(resting);
        return (ground, resting, probe);
    }

    [Fact]
    public void Switching_a_layer_pair_off_stops_their_collisions_and_a_touching_contact()
    {
        var (host, scene) = NewScene();
        var (_, resting, probe) = BoxOnGround(scene);
        host.Step(20);
        Assert.Contains("enter ground", probe.Events);
        Assert.InRange(resting.position.Y, 0.7f, 0.8f);
        Assert.True(resting.body!.IsAwake, "the box already sleeps: this case is about a contact between awake bodies");

        scene.Physics.IgnoreLayerCollision(8, 9);
        // Made after the pair was switched off, so it stands for a pair that never touched, beside
        // the resting box whose contact already exists.
        var falling = Box(scene, "falling", new Vector2(2f, 2f), new Vector2(0.5f, 0.5f), 8, dynamic: true);
        var fallingProbe = falling.AddComponent(new Probe());
        scene.Awaken(falling);
        host.Step(60);

        // The ground's underside is at -0.5, so a centre below -1 means the box went right
        // through.
        Assert.True(resting.position.Y < -1f, $"the resting box still stands on the ground at y = {resting.position.Y}");
        Assert.True(falling.position.Y < -1f, $"the falling box stopped at y = {falling.position.Y}");
        Assert.DoesNotContain("enter ground", fallingProbe.Events);
        // Set as (8, 9) and read as (9, 8): the order of the two layers must not matter.
        Assert.True(scene.Physics.GetIgnoreLayerCollision(9, 8));
    }

    [Fact]
    public void Switching_a_layer_pair_back_on_meets_the_touching_pair_again_as_a_new_contact()
    {
        var (host, scene) = NewScene();
        var (_, resting, probe) = BoxOnGround(scene);
        host.Step(20);

        scene.Physics.IgnoreLayerCollision(8, 9);
        // The repeat is deliberate: switching off a pair that is already off must not toggle it
        // back on.
        scene.Physics.IgnoreLayerCollision(8, 9);
        host.Step(4);
        // Below 0.745 the box has begun to sink from its rest at 0.75; above 0.5 it still overlaps
        // the ground, so switching back on finds the pair touching.
        Assert.InRange(resting.position.Y, 0.5f, 0.745f);
        scene.Physics.IgnoreLayerCollision(8, 9, false);
        host.Step(60);

        Assert.InRange(resting.position.Y, 0.7f, 0.8f);
        // One enter from the first landing and one from the renewed contact.
        Assert.Equal(2, probe.Events.Count(e => e == "enter ground"));
    }

    [Fact]
    public void Switching_a_layer_pair_off_also_drops_a_body_that_had_fallen_asleep_on_it()
    {
        var (host, scene) = NewScene();
        var (_, resting, _) = BoxOnGround(scene);
        // A second and a half is long enough for the box to fall asleep. A sleeping body does not
        // move by itself, so it falls only if the switch wakes it.
        host.Step(90);
        Assert.False(resting.body!.IsAwake);

        scene.Physics.IgnoreLayerCollision(8, 9);
        host.Step(60);

        Assert.True(resting.position.Y < -1f, $"the resting box still stands on the ground at y = {resting.position.Y}");
    }

    // The library's sensors, and triggers as switched-off contacts (what new runs use): the same moments.
    [Theory]
    [InlineData("default")]
    [InlineData("contact-triggers")]
    public void A_sensor_reports_enter_then_stay_then_leave_and_stops_nothing(string physics)
    {
        var (host, scene) = NewScene(physics: PhysicsSettings.Parse(physics));
        var sensor = Box(scene, "sensor", Vector2.Zero, new Vector2(4f, 1f), 0, dynamic: false, trigger: true);
        var sensorProbe = sensor.AddComponent(new Probe());
        var ball = Box(scene, "ball", new Vector2(0f, 1.5f), new Vector2(0.2f, 0.2f), 0, dynamic: true);
        var ballProbe = ball.AddComponent(new Probe());
        scene.Awaken(sensor);
        scene.Awaken(ball);

        host.Step(90);

        // Drops the update lines that the probe also logs, which would otherwise take the first
        // and last places.
        var moments = sensorProbe.Events.Where(e => e.StartsWith("trigger", StringComparison.Ordinal)).ToList();
        Assert.Equal("trigger enter ball", moments[0]);
        Assert.Equal("trigger exit ball", moments[^1]);
        Assert.Single(moments, "trigger enter ball");
        Assert.Single(moments, "trigger exit ball");
        Assert.Contains("trigger stay ball", moments);
        Assert.Contains("trigger enter sensor", ballProbe.Events);
        Assert.Contains("trigger exit sensor", ballProbe.Events);
        Assert.DoesNotContain(sensorProbe.Events, e => e.StartsWith("enter", StringComparison.Ordinal));
        // The sensor reaches down to -0.5 and the ball is 0.1 from centre to edge, so below -0.6
        // it has left the sensor entirely.
        Assert.True(ball.position.Y < -0.6f, "the sensor stopped the ball");
    }
}
