/*
 * Plays a game frame phase by phase and charges the bytes and time of each phase to running
 * totals, which the caller reads after as many calls of Frame as it likes. Frame takes a first
 * reading, and each Mark charges what has passed since the last one and reads again, so the phases
 * follow each other without overlapping. Contact callbacks run inside the physics step, so
 * wrappers count them apart and Frame moves their share out of that phase. RunComponents and Tick
 * also break the bytes down by component and routine, and selfBytes keeps that bookkeeping out of
 * the totals. Engine members that are not public are reached by name, so renaming one breaks the
 * probe at run time.
 */
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using SceneT = RagdollCrash.Engine.Scene.Scene;

namespace RagdollCrash.Bench;

/// <summary>
/// A copy of <see cref="GameHost.Frame"/> that counts the bytes allocated on this thread and the
/// time spent in every phase of the frame, in every component's moments and in our contact
/// callbacks inside the physics library's step. It plays the same frame in the same order, so a run
/// played through it is the run the game plays.
/// </summary>
sealed class FrameProbe
{
    // Phases of the frame, in order.
    public const int Input = 0, Starts = 1, FixedUpdate = 2, FlushPending = 3, WorldStep = 4, Callbacks = 5,
        Joints = 6, DispatchPhase = 7, Update = 8, CoroutineTick = 9, Particles = 10, EndOfFrame = 11, Destroyed = 12, Load = 13;
    /// <summary>
    /// Indexed by the phase constants, so the order must match them: entry 7 belongs to
    /// DispatchPhase. A new phase needs both a constant and a name, and the arrays below take their
    /// length from here.
    /// </summary>
    public static readonly string[] PhaseNames =
    [
        "input + canvas", "starts", "FixedUpdate (components)", "PhysicsWorld.FlushPending",
        "World.Step (Aether, less our callbacks)", "our contact callbacks inside World.Step",
        "PhysicsWorld.CheckBreakableJoints + DispatchBrokenJoints", "PhysicsWorld.Dispatch (contact messages)",
        "Update (components)", "Coroutines.Tick", "Particles.Update", "Coroutines.EndOfFrame",
        "Scene.FlushDestroyed", "scene load",
    ];

    public readonly long[] Bytes = new long[PhaseNames.Length];
    /// <summary>
    /// In Stopwatch ticks; divide by Stopwatch.Frequency for seconds.
    /// </summary>
    public readonly long[] Ticks = new long[PhaseNames.Length];
    /// <summary>Bytes allocated in each component type's FixedUpdate and Update.</summary>
    public readonly Dictionary<string, long> ByComponent = new(StringComparer.Ordinal);
    /// <summary>Sizes of the non-zero allocations seen, per phase or component: size → times.</summary>
    public readonly Dictionary<string, Dictionary<long, int>> Sizes = new(StringComparer.Ordinal);
    /// <summary>Coroutines begun during contact dispatch and during component updates.</summary>
    public long CoroutinesBegunInDispatch, CoroutinesBegunInUpdate;
    /// <summary>Sum over the steps of the contacts of the world that involve a sensor, and of all contacts.</summary>
    public long SensorContacts, AllContacts, AwakeBodies, Bodies;
    /// <summary>
    /// Counted once per physics step, not once per touch: a pair that stays in contact for 10 steps
    /// adds 10.
    /// </summary>
    public readonly Dictionary<string, long> SensorContactsByObject = new(StringComparer.Ordinal);
    public long Frames, Steps;
    /// <summary>Frames after the launch until the rider first touches a platform (set by the caller).</summary>
    public int FlightFrames;

    readonly GameHost host;
    /// <summary>
    /// The world whose callbacks already carry counters, so that WrapCallbacks wraps each world
    /// only once while it stays current.
    /// </summary>
    PhysicsWorld? wrapped;
    long callbackBytes, callbackTicks;
    /// <summary>Bytes the probe itself allocated (its tallies), left out of the phase they fall in.</summary>
    long selfBytes;

    public FrameProbe(GameHost host) => this.host = host;

    /// <summary>
    /// Counts this thread only; what other threads allocate does not show in any tally.
    /// </summary>
    static long Alloc() => GC.GetAllocatedBytesForCurrentThread();

    public void Frame(float realDelta = GameHost.FrameSeconds)
    {
        var scene = host.CurrentScene ?? throw new InvalidOperationException("no scene is loaded");
        // Done before the first reading, so the wrappers' own allocation is charged to no phase.
        WrapCallbacks(scene.Physics);
        var clock = host.Clock;
        long a = Alloc(), t = Stopwatch.GetTimestamp();
        clock.BeginFrame(realDelta);
        host.Input.BeginFrame();
        scene.Canvas.ScreenSize = host.ScreenSize;
        scene.Canvas.HandlePointer(host.Input);
        Mark(Input, ref a, ref t);
        scene.RunStarts();
        Mark(Starts, ref a, ref t);

        int steps = 0;
        // Runs as many whole fixed steps as the accumulated time holds: 0.05 s at 0.02 s a step
        // gives two steps and leaves 0.01 s for the next frame, if the cap allows. It also stops
        // once the scene is no longer loaded.
        while (clock.accumulator >= clock.fixedDeltaTime && steps < host.StepsPerFrameCap && scene.IsLoaded)
        {
            float dt = clock.fixedDeltaTime;
            RunComponents(FixedUpdaters(scene), fixedStep: true);
            Mark(FixedUpdate, ref a, ref t);
            // PhysicsWorld.Step, phase by phase.
            var physics = scene.Physics;
            SetLastStepSeconds(physics, dt);
            physics.FlushPending();
            Mark(FlushPending, ref a, ref t);
            // Cleared right before the step, so callbacks fired earlier stay in the phase where
            // they ran.
            callbackBytes = callbackTicks = 0;
            physics.StepLibrary(dt);
            long cb = callbackBytes, ct = callbackTicks;
            Mark(WorldStep, ref a, ref t);
            CountContacts(physics);
            // CountContacts builds strings and dictionary entries; reading again here keeps them
            // out of the Joints phase.
            a = Alloc();
            t = Stopwatch.GetTimestamp();
            // Mark has charged the whole step to WorldStep, so the callbacks' share is moved over:
            // with 500 bytes in the step and 120 in callbacks, WorldStep keeps 380 and Callbacks
            // gets 120.
            Bytes[WorldStep] -= cb;
            Ticks[WorldStep] -= ct;
            Bytes[Callbacks] += cb;
            Ticks[Callbacks] += ct;
            CheckBreakableJoints(physics);
            // The breaks are told to their objects (parts fly free, gears, sounds) as in PhysicsWorld.Step.
            DispatchBrokenJoints(physics);
            Mark(Joints, ref a, ref t);
            int co0 = scene.Coroutines.Count;
            Dispatch(physics);
            // The difference in the runner's count is a net figure, so a drop is taken as zero
            // instead of lowering the total.
            CoroutinesBegunInDispatch += Math.Max(0, scene.Coroutines.Count - co0);
            Mark(DispatchPhase, ref a, ref t);
            clock.accumulator -= dt;
            clock.fixedStepCount++;
            steps++;
        }
        // At the cap the time left over is dropped, so a slow frame does not leave a growing debt
        // of steps to later ones.
        if (steps == host.StepsPerFrameCap) clock.accumulator = 0f;
        Steps += steps;

        // A second round, so that objects created during the fixed steps are started before the
        // updates; both rounds add to the same phase.
        scene.RunStarts();
        Mark(Starts, ref a, ref t);
        int co1 = scene.Coroutines.Count;
        RunComponents(Updaters(scene), fixedStep: false);
        CoroutinesBegunInUpdate += Math.Max(0, scene.Coroutines.Count - co1);
        Mark(Update, ref a, ref t);
        Tick(scene.Coroutines);
        Mark(CoroutineTick, ref a, ref t);
        scene.Particles.Update(clock.deltaTime);
        Mark(Particles, ref a, ref t);
        scene.Coroutines.EndOfFrame();
        Mark(EndOfFrame, ref a, ref t);
        scene.FlushDestroyed();
        Mark(Destroyed, ref a, ref t);
        var pending = PendingLoadField.GetValue(host);
        if (pending is not null)
        {
            // Cleared before loading, so a load requested while this one runs is not wiped out
            // afterwards. When nothing is pending no Mark follows, and the cost of the reflection
            // read goes to no phase.
            PendingLoadField.SetValue(host, null);
            DoLoadMethod.Invoke(host, [pending]);
            Mark(Load, ref a, ref t);
        }
        Frames++;
    }

    void Mark(int phase, ref long a, ref long t)
    {
        // Takes the probe's own bytes off first: from a reading of 1000 to 1300 with 100 of its
        // own, 200 are charged. Only bytes are corrected this way, not time.
        long a2 = Alloc() - selfBytes, t2 = Stopwatch.GetTimestamp();
        selfBytes = 0;
        Bytes[phase] += a2 - a;
        // WorldStep is left out because its figure still includes the callbacks at this point.
        if (a2 != a && phase != WorldStep) Note(PhaseNames[phase], a2 - a);
        Ticks[phase] += t2 - t;
        // Read again at the very end, so whatever Note allocated is not charged to the next phase.
        a = Alloc();
        t = Stopwatch.GetTimestamp();
    }

    void RunComponents(List<Component> list, bool fixedStep)
    {
        // An index loop, because an update may add components to the list, which would make a
        // foreach throw; those added at the end are reached in the same pass.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.started || !c.IsActiveAndEnabled) continue;
            long a = Alloc();
            if (fixedStep) c.FixedUpdate(); else c.Update();
            long d = Alloc() - a;
            if (d != 0)
            {
                // Names and entries are built only for a component that allocated, and their cost
                // goes into selfBytes, which the next Mark subtracts.
                long s0 = Alloc();
                string key = c.GetType().Name + (fixedStep ? ".FixedUpdate" : ".Update");
                ByComponent[key] = ByComponent.GetValueOrDefault(key) + d;
                Note(key, d);
                selfBytes += Alloc() - s0;
            }
        }
    }

    /// <summary>A copy of <see cref="CoroutineRunner.Tick"/> that counts the bytes of every routine's resumption.</summary>
    void Tick(CoroutineRunner runner)
    {
        var clock = host.Clock;
        Merge(runner);
        var running = Running(runner);
        for (int i = 0; i < running.Count; i++)
        {
            var co = running[i];
            // Passes over finished routines, those waiting for the end of the frame, and those
            // already stamped with this frame's number.
            if (co.IsDone || co.atEndOfFrame || co.frame == clock.frameCount) continue;
            if (co.Owner is not null && co.Owner.IsDestroyed) { co.IsDone = true; continue; }
            // A condition takes the place of the resume time, and is cleared once it holds so that
            // it does not govern the next wait. Otherwise the routine waits for resumeAt on the
            // real or the game clock, as realTime says.
            if (co.until is not null)
            {
                if (!co.until()) continue;
                co.until = null;
            }
            else if ((co.realTime ? clock.realtimeSinceStartup : clock.time) < co.resumeAt) continue;
            // Read after the condition was called, so bytes allocated by the condition count in
            // the phase but not under the routine.
            long a = Alloc();
            Advance(runner, co);
            long d = Alloc() - a;
            if (d != 0)
            {
                long s0 = Alloc();
                string key = "routine " + (co.Owner?.GetType().Name ?? "scene") + "." + co.Routine.GetType().Name;
                ByComponent[key] = ByComponent.GetValueOrDefault(key) + d;
                Note(key, d);
                selfBytes += Alloc() - s0;
            }
        }
        Sweep(runner);
    }

    void Note(string where, long bytes)
    {
        if (!Sizes.TryGetValue(where, out var d)) Sizes[where] = d = new Dictionary<long, int>();
        // Sizes of 64, 64 and 128 bytes under one name become 64 → 2 and 128 → 1.
        d[bytes] = d.GetValueOrDefault(bytes) + 1;
    }

    void CountContacts(PhysicsWorld physics)
    {
        var bodies = physics.World.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            // Only enabled dynamic bodies count, so AwakeBodies over Bodies is the awake share of
            // bodies that can move freely.
            if (bodies[i].BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic || !bodies[i].Enabled) continue;
            Bodies++;
            if (bodies[i].Awake) AwakeBodies++;
        }
        var list = physics.World.ContactList;
        // The contact list is a ring whose head is a marker and not a contact, so the walk starts
        // after it and ends on coming back to it.
        for (var c = list.Next; c != list; c = c.Next)
        {
            AllContacts++;
            if (!Collider2D.IsTrigger(c.FixtureA) && !Collider2D.IsTrigger(c.FixtureB)) continue;
            SensorContacts++;
            // When both fixtures are sensors, A is named as the sensor and the contact still
            // counts once.
            var sensor = Collider2D.IsTrigger(c.FixtureA) ? c.FixtureA : c.FixtureB;
            var other = Collider2D.IsTrigger(c.FixtureA) ? c.FixtureB : c.FixtureA;
            string key = (sensor.Tag is Collider2D col ? col.gameObject.name : "?") + " × " + (other.Tag is Collider2D o ? o.gameObject.name : "?");
            SensorContactsByObject[key] = SensorContactsByObject.GetValueOrDefault(key) + 1;
        }
    }

    /// <summary>Puts a counter around our contact callbacks of the world, once per world.</summary>
    void WrapCallbacks(PhysicsWorld physics)
    {
        if (ReferenceEquals(wrapped, physics)) return;
        wrapped = physics;
        var cm = physics.World.ContactManager;
        // The present delegates are copied to locals because the wrappers must call these and not
        // the properties, which will hold the wrappers themselves. A callback that is null stays
        // null.
        var filter = cm.ContactFilter;
        var begin = cm.BeginContact;
        var end = cm.EndContact;
        var pre = cm.PreSolve;
        if (filter is not null)
            cm.ContactFilter = (x, y) => { long a = Alloc(), t = Stopwatch.GetTimestamp(); bool r = filter(x, y); Count(a, t); return r; };
        if (begin is not null)
            cm.BeginContact = c => { long a = Alloc(), t = Stopwatch.GetTimestamp(); bool r = begin(c); Count(a, t); return r; };
        if (end is not null)
            cm.EndContact = c => { long a = Alloc(), t = Stopwatch.GetTimestamp(); end(c); Count(a, t); };
        if (pre is not null)
            cm.PreSolve = (nkast.Aether.Physics2D.Dynamics.Contacts.Contact c, ref nkast.Aether.Physics2D.Collision.Manifold m) =>
            {
                long a = Alloc(), t = Stopwatch.GetTimestamp();
                pre(c, ref m);
                Count(a, t);
            };
    }

    void Count(long a, long t)
    {
        callbackTicks += Stopwatch.GetTimestamp() - t;
        callbackBytes += Alloc() - a;
    }

    /// <summary>
    /// Accessors reach the member directly, without the boxing and argument arrays of reflection
    /// that would show up in the measured bytes. The name and signature must match the engine's
    /// member, or the first call throws.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "updaters")]
    static extern ref List<Component> Updaters(SceneT scene);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "fixedUpdaters")]
    static extern ref List<Component> FixedUpdaters(SceneT scene);
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "running")]
    static extern ref List<Coroutine> Running(CoroutineRunner runner);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Merge")]
    static extern void Merge(CoroutineRunner runner);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Sweep")]
    static extern void Sweep(CoroutineRunner runner);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Advance")]
    static extern void Advance(CoroutineRunner runner, Coroutine co);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "CheckBreakableJoints")]
    static extern void CheckBreakableJoints(PhysicsWorld physics);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "DispatchBrokenJoints")]
    static extern void DispatchBrokenJoints(PhysicsWorld physics);
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Dispatch")]
    static extern void Dispatch(PhysicsWorld physics);
    /// <summary>
    /// The "set_" prefix is the name under which a property's setter exists as a method.
    /// </summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "set_LastStepSeconds")]
    static extern void SetLastStepSeconds(PhysicsWorld physics, float value);
    // The scene entry type is private to the host: reached by reflection, on the rare frame that loads.
    static readonly FieldInfo PendingLoadField = typeof(GameHost).GetField("pendingLoad", BindingFlags.Instance | BindingFlags.NonPublic)!;
    static readonly MethodInfo DoLoadMethod = typeof(GameHost).GetMethod("DoLoad", BindingFlags.Instance | BindingFlags.NonPublic)!;
}
