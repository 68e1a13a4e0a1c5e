using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace RagdollCrash.Engine.Physics;

/// <summary>
/// The scene's 2D physics over Aether: one world, a 32 × 32 layer collision matrix consulted in the
/// contact filter, contacts and trigger overlaps gathered during a step and dispatched after it
/// (never from inside the solver).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    readonly Scene.Scene scene;
    readonly bool[] matrix = new bool[32 * 32];
    readonly List<ContactEvent> events = new(64);
    readonly List<TriggerPair> overlaps = new(32);
    readonly List<Joint2D> breakableJoints = new(8);
    readonly List<Joint2D> brokenThisStep = new(4);
    short lastCollisionGroup;
    readonly Collision2D collision = new();

    internal World World { get; }

    /// <summary>Length of the last step in game seconds.</summary>
    public float LastStepSeconds { get; private set; } = 0.02f;
    public int BodyCount => World.BodyList.Count;

    /// <summary>Steps this world has taken since it was made (a scene's reload starts a new world at 0).</summary>
    public long StepCount { get; private set; }

    /// <summary>Iterations and continuous collision of this world's steps (the host's, when it was made).</summary>
    public PhysicsSettings Settings { get; }

    internal PhysicsWorld(Scene.Scene scene)
    {
        this.scene = scene;
        Settings = scene.Host.PhysicsSettings;
        Array.Fill(matrix, true);
        World = new World(new AVec(0f, -9.81f));
        World.ContactManager.ContactFilter = Filter;
        World.ContactManager.BeginContact = OnBegin;
        World.ContactManager.EndContact = OnEnd;
        if (Settings.TriggersByContacts) World.ContactManager.PreSolve = SwitchOffTriggerContact;
    }

    public Vector2 Gravity
    {
        get => World.Gravity.ToNumerics();
        set => World.Gravity = value.ToAether();
    }

    /// <summary>Switches collisions between two layers on or off. Switching off ends the pair's
    /// touching contacts at the next step (their bodies part as if never touching); switching back on
    /// lets touching pairs meet again as new contacts. Asking for the state the pair already has does nothing.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (matrix[layerA * 32 + layerB] == !ignore) return;
        matrix[layerA * 32 + layerB] = !ignore;
        matrix[layerB * 32 + layerA] = !ignore;
        // The library keeps a contact until it is told to filter it again; the filter then reads the
        // new matrix. Its own refilter runs when a fixture's group changes, so each fixture of the two
        // layers has its group changed and put back (which also makes the broad phase pair it afresh).
        // Sleeping bodies are woken: a contact that ends under one would otherwise keep holding it.
        var bodies = World.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            bool touched = false;
            var fixtures = body.FixtureList;
            for (int f = 0; f < fixtures.Count; f++)
            {
                var fixture = fixtures[f];
                if (fixture.Tag is not Collider2D c) continue;
                int layer = c.gameObject.layer;
                if (layer != layerA && layer != layerB) continue;
                short group = fixture.CollisionGroup;
                fixture.CollisionGroup = group == short.MaxValue ? (short)(group - 1) : (short)(group + 1);
                fixture.CollisionGroup = group;
                touched = true;
            }
            if (touched && body.BodyType != BodyType.Static) body.Awake = true;
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !matrix[layerA * 32 + layerB];

    bool LayersCollide(Fixture a, Fixture b)
    {
        var ca = (Collider2D)a.Tag;
        var cb = (Collider2D)b.Tag;
        return matrix[ca.gameObject.layer * 32 + cb.gameObject.layer];
    }

    bool Filter(Fixture a, Fixture b)
    {
        if (a.Tag is not Collider2D || b.Tag is not Collider2D || !LayersCollide(a, b)) return false;
        // Solid contacts need a dynamic body on one side: parked (kinematic) bodies do not touch
        // the level. Trigger areas still see them.
        if (!Collider2D.IsTrigger(a) && !Collider2D.IsTrigger(b) && a.Body.BodyType != BodyType.Dynamic && b.Body.BodyType != BodyType.Dynamic) return false;
        return true;
    }

    bool OnBegin(Contact contact)
    {
        var ev = new ContactEvent { A = (Collider2D)contact.FixtureA.Tag, B = (Collider2D)contact.FixtureB.Tag, Begin = true };
        if (!ev.A.isTrigger && !ev.B.isTrigger)
        {
            contact.GetWorldManifold(out var normal, out var points);
            ev.Normal = normal.ToNumerics();
            ev.PointCount = contact.Manifold.PointCount;
            ev.P0 = points[0].ToNumerics();
            ev.P1 = points[1].ToNumerics();
            var ba = contact.FixtureA.Body;
            var bb = contact.FixtureB.Body;
            ev.RelativeVelocity = (bb.GetLinearVelocityFromWorldPoint(points[0]) - ba.GetLinearVelocityFromWorldPoint(points[0])).ToNumerics();
        }
        events.Add(ev);
        return true;
    }

    void OnEnd(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider2D a || contact.FixtureB?.Tag is not Collider2D b) return;
        if (!a.isTrigger && !b.isTrigger) return;
        events.Add(new ContactEvent { A = a, B = b, Begin = false });
    }

    // A trigger's contact tells when the overlap begins and ends; the solver must not push on it.
    static void SwitchOffTriggerContact(Contact contact, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (Collider2D.IsTrigger(contact.FixtureA) || Collider2D.IsTrigger(contact.FixtureB)) contact.Enabled = false;
    }

    internal void RegisterBreakable(Joint2D joint)
    {
        if (!breakableJoints.Contains(joint)) breakableJoints.Add(joint);
    }

    /// <summary>The joints that broke in the last step, in the order they were checked. They are gone
    /// from the world before any of the step's callbacks runs.</summary>
    public IReadOnlyList<Joint2D> BrokenJoints => brokenThisStep;

    /// <summary>A new negative collision group of this scene: colliders that share it never touch each
    /// other (one per ragdoll, so its limbs pass through one another).</summary>
    public short NewCollisionGroup()
    {
        lastCollisionGroup = lastCollisionGroup <= short.MinValue + 1 ? (short)-1 : (short)(lastCollisionGroup - 1);
        return lastCollisionGroup;
    }

    /// <summary>One physics step of <paramref name="dt"/> game seconds, then the dispatch of its contacts.</summary>
    internal void Step(float dt)
    {
        LastStepSeconds = dt;
        StepCount++;
        FlushPending();
        StepLibrary(dt);
        CheckBreakableJoints();
        DispatchBrokenJoints();
        Dispatch();
    }

    /// <summary>The physics library's own step, with this world's iterations and sweeps.</summary>
    internal void StepLibrary(float dt)
    {
        var settings = Settings;
        // No lock: worlds on other threads step at the same time. The library's scratch state is per
        // thread; what it shares across threads serves only chain shapes, which no collider builds.
        long allocated = CountLibraryBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;
        if (settings == PhysicsSettings.Legacy)
        {
            World.Step(dt);
            if (CountLibraryBytes) LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
            return;
        }
        bool levelOnly = settings.SweepAbove is not null && settings.SweepLevelOnly;
        if (settings.SweepAbove is float reach)
        {
            if (levelOnly) ChooseLevelSweptBodies(reach / dt);
            else ChooseSweptBodies(reach / dt);
        }
        var iterations = new SolverIterations
        {
            VelocityIterations = settings.VelocityIterations,
            PositionIterations = settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        allocated = CountLibraryBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;
        World.Step(dt, ref iterations);
        if (CountLibraryBytes) LibraryBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (levelOnly) SweepAgainstLevel(dt);
    }

    /// <summary>For the bench: add up in <see cref="LibraryBytes"/> what the library's own steps allocate
    /// on this thread, apart from this world's code and the game's.</summary>
    internal bool CountLibraryBytes { get; set; }
    internal long LibraryBytes { get; private set; }

    // Most of the sweeping cost, and nearly all of the library's garbage (two distance proxies per swept
    // pair), was limbs lying still on the floor. The library sweeps a pair when one side is a bullet or
    // a non-dynamic body that does not ignore sweeps; so the level ignores them, and a dynamic body is a
    // bullet only in the steps where it, or a body jointed to it, is fast enough to cover a real
    // distance. Speeds are read before the step; a limb at rest yanked by a fast neighbour in this step
    // is swept already, since the neighbour is fast.
    void ChooseSweptBodies(float speed)
    {
        float speed2 = speed * speed;
        var bodies = World.BodyList;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            // Switched-off bodies (a hazard's pooled copies waiting for their turn) are not stepped.
            if (!b.Enabled) continue;
            if (b.BodyType != BodyType.Dynamic)
            {
                b.IgnoreCCD = true;
                continue;
            }
            var rb = b.Tag as Rigidbody2D;
            bool fast = rb is { isBullet: true };
            if (!fast && rb is not { sweptWhenFast: false })
            {
                fast = b.LinearVelocity.LengthSquared() >= speed2;
                for (var je = b.JointList; !fast && je is not null; je = je.Next)
                    fast = je.Other is { BodyType: BodyType.Dynamic } o && o.LinearVelocity.LengthSquared() >= speed2;
            }
            b.IsBullet = fast;
            // A body parked kinematic was told to ignore sweeps; once dynamic it must not.
            b.IgnoreCCD = false;
        }
    }

    // Every joint is judged on the forces of the same step before any is removed, so one joint's break
    // cannot change what its neighbours report.
    void CheckBreakableJoints()
    {
        brokenThisStep.Clear();
        int kept = 0;
        for (int i = 0; i < breakableJoints.Count; i++)
        {
            var j = breakableJoints[i];
            if (j.IsDestroyed || !j.IsAttached) continue;
            if (j.reactionForce.Length() > j.breakForce) brokenThisStep.Add(j);
            else breakableJoints[kept++] = j;
        }
        breakableJoints.RemoveRange(kept, breakableJoints.Count - kept);
        for (int i = 0; i < brokenThisStep.Count; i++) brokenThisStep[i].Detach();
    }

    void DispatchBrokenJoints()
    {
        for (int i = 0; i < brokenThisStep.Count; i++) brokenThisStep[i].Break();
    }

    void Dispatch()
    {
        int count = events.Count;
        for (int i = 0; i < count; i++)
        {
            var ev = events[i];
            if (ev.A.IsDestroyed || ev.B.IsDestroyed) continue;
            bool trigger = ev.A.isTrigger || ev.B.isTrigger;
            if (trigger)
            {
                if (ev.Begin) BeginOverlap(ev.A, ev.B);
                else EndOverlap(ev.A, ev.B);
            }
            else
            {
                SendCollision(ev.A, ev.B, in ev, false, enter: true);
                SendCollision(ev.B, ev.A, in ev, true, enter: true);
            }
        }
        events.Clear();
        DispatchStay();
    }

    void DispatchStay()
    {
        for (int i = 0; i < overlaps.Count; i++)
        {
            var p = overlaps[i];
            if (p.A.IsDestroyed || p.B.IsDestroyed || !p.A.IsAttached || !p.B.IsAttached) continue;
            SendTrigger(p.A.gameObject, p.B, TriggerMoment.Stay);
            SendTrigger(p.B.gameObject, p.A, TriggerMoment.Stay);
        }
        for (var c = World.ContactList.Next; c != World.ContactList; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled || Collider2D.IsTrigger(c.FixtureA) || Collider2D.IsTrigger(c.FixtureB)) continue;
            if (c.FixtureA.Tag is not Collider2D a || c.FixtureB.Tag is not Collider2D b) continue;
            if (!a.wantsStay && !b.wantsStay) continue;
            var ev = new ContactEvent { A = a, B = b };
            c.GetWorldManifold(out var normal, out var points);
            ev.Normal = normal.ToNumerics();
            ev.PointCount = c.Manifold.PointCount;
            ev.P0 = points[0].ToNumerics();
            ev.P1 = points[1].ToNumerics();
            if (a.wantsStay) SendCollision(a, b, in ev, false, enter: false);
            if (b.wantsStay) SendCollision(b, a, in ev, true, enter: false);
        }
    }

    void BeginOverlap(Collider2D a, Collider2D b)
    {
        for (int i = 0; i < overlaps.Count; i++)
            if (overlaps[i].Is(a, b)) return;
        overlaps.Add(new TriggerPair(a, b));
        SendTrigger(a.gameObject, b, TriggerMoment.Enter);
        SendTrigger(b.gameObject, a, TriggerMoment.Enter);
    }

    void EndOverlap(Collider2D a, Collider2D b)
    {
        for (int i = 0; i < overlaps.Count; i++)
        {
            if (!overlaps[i].Is(a, b)) continue;
            overlaps.RemoveAt(i);
            if (!a.IsDestroyed && !b.IsDestroyed)
            {
                SendTrigger(a.gameObject, b, TriggerMoment.Exit);
                SendTrigger(b.gameObject, a, TriggerMoment.Exit);
            }
            return;
        }
    }

    /// <summary>Forgets the overlaps of a collider that leaves the world (no leave moment is sent).</summary>
    internal void ForgetCollider(Collider2D c)
    {
        for (int i = overlaps.Count - 1; i >= 0; i--)
            if (overlaps[i].A == c || overlaps[i].B == c) overlaps.RemoveAt(i);
    }

    void SendCollision(Collider2D self, Collider2D other, in ContactEvent ev, bool flip, bool enter)
    {
        var go = self.gameObject;
        if (!go.activeInHierarchy) return;
        collision.Set(other, ev, flip);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !c.started) continue;
            if (enter && (c.hooks & Scene.ComponentHooks.CollisionEnter) != 0) c.OnCollisionEnter2D(collision);
            else if (!enter && (c.hooks & Scene.ComponentHooks.CollisionStay) != 0) c.OnCollisionStay2D(collision);
        }
    }

    static void SendTrigger(Scene.GameObject go, Collider2D other, TriggerMoment moment)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled || !c.started) continue;
            switch (moment)
            {
                case TriggerMoment.Enter when (c.hooks & Scene.ComponentHooks.TriggerEnter) != 0: c.OnTriggerEnter2D(other); break;
                case TriggerMoment.Stay when (c.hooks & Scene.ComponentHooks.TriggerStay) != 0: c.OnTriggerStay2D(other); break;
                case TriggerMoment.Exit when (c.hooks & Scene.ComponentHooks.TriggerExit) != 0: c.OnTriggerExit2D(other); break;
            }
        }
    }

    public void Dispose()
    {
        events.Clear();
        overlaps.Clear();
        World.Clear();
    }

    enum TriggerMoment { Enter, Stay, Exit }

    readonly record struct TriggerPair(Collider2D A, Collider2D B)
    {
        public bool Is(Collider2D a, Collider2D b) => (A == a && B == b) || (A == b && B == a);
    }
}

internal struct ContactEvent
{
    public Collider2D A, B;
    public bool Begin;
    public Vector2 Normal, P0, P1, RelativeVelocity;
    public int PointCount;
}
