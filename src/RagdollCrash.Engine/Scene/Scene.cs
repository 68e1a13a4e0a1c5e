using System.Collections;
using RagdollCrash.Engine.Audio;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Engine.Scene;

/// <summary>
/// One loaded scene: its objects, its physics world, its UI canvas, camera, particles and routines.
/// Unloading destroys every object, the physics world included.
/// </summary>
public sealed class Scene
{
    // Room for the level, its pools and what a crash lets go (smoke, wheels, parts) without growing mid-run.
    readonly List<GameObject> roots = new(256);
    readonly List<Component> updaters = new(64);
    readonly List<Component> fixedUpdaters = new(32);
    readonly List<Component> pendingStart = new(32);
    readonly List<Component> startBuffer = new(32);
    readonly List<GameObject> destroyQueue = new(16);
    readonly List<Component> componentDestroyQueue = new(8);
    // The scene's share of its host's container: the managers, gone with the scene.
    readonly DependencyContainer registry = new();

    internal Scene(string name, int buildIndex, GameHost host, int seed)
    {
        Name = name;
        BuildIndex = buildIndex;
        // Must be set before the CoroutineRunner is made, because Clock reads through Host.
        // PhysicsWorld and Canvas receive this scene while the properties assigned below them are
        // still null.
        Host = host;
        Random = new Random(seed);
        Physics = new PhysicsWorld(this);
        Coroutines = new CoroutineRunner(Clock);
        Canvas = new Canvas(this);
        Camera = new Camera2D();
        Renderers = new RendererList();
        Particles = new ParticleSystem2D();
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public GameHost Host { get; }
    public GameClock Clock => Host.Clock;
    public InputState Input => Host.Input;
    public IAudioPlayer Audio => Host.Audio;
    public Layers Layers => Host.Layers;
    public Random Random { get; }
    public PhysicsWorld Physics { get; }
    public CoroutineRunner Coroutines { get; }
    public Canvas Canvas { get; }
    public Camera2D Camera { get; }
    public RendererList Renderers { get; }
    public ParticleSystem2D Particles { get; }
    public IReadOnlyList<GameObject> RootObjects => roots;
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>Creates an empty object. Components added to it get their on-creation moment when
    /// <see cref="Awaken"/> runs (templates and scene builders do that for whole trees).</summary>
    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name);
        if (parent is null) roots.Add(go);
        else
        {
            // A new child starts on its parent's origin and turned with it (keeping its world place
            // would give it the inverse of the parent's pose, and draw it off a moved or turned parent).
            go.SetParent(parent);
            go.LocalPosition = System.Numerics.Vector2.Zero;
            go.LocalRotation = 0f;
        }
        return go;
    }

    internal void AddRoot(GameObject go)
    {
        // Refusing destroyed objects keeps one that is being torn down from coming back as a root;
        // the Contains test keeps a root from being listed twice.
        if (!go.IsDestroyed && !roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    /// <summary>Copies a template into the scene and runs the copy's on-creation moments.</summary>
    public GameObject Instantiate(ObjectTemplate template)
    {
        var root = template.Build(this);
        Awaken(root);
        return root;
    }

    /// <summary>Runs the on-creation moment of every component of the tree that has not had it.</summary>
    public void Awaken(GameObject root)
    {
        // The list is collected before any Awake runs, so a component that an Awake adds is not
        // part of this pass; RunStarts wakes it if nothing else has.
        var list = new List<Component>();
        root.GetComponentsInChildren(list);
        if (Host.Options.ReverseStartOrder) list.Reverse();
        foreach (var c in list)
        {
            if (c.awoken) continue;
            // Set before the call, so a nested Awaken on the same tree cannot wake this component
            // twice.
            c.awoken = true;
            c.Awake();
        }
        Physics.FlushPending();
    }

    /// <summary>The live registered component of type <typeparamref name="T"/> (see
    /// <see cref="SceneSingletonAttribute"/>), or null.</summary>
    public T? GetRegistered<T>() where T : Component =>
        IsLoaded && registry.TryGet<T>() is { IsDestroyed: false } c ? c : null;

    internal void OnComponentAdded(Component c)
    {
        if (HookCache.IsSingleton(c.GetType()))
        {
            registry.Cache(c.GetType(), c);
        }
        if (c is Rigidbody2D rb) rb.Attach();
        if (c is Collider2D col) col.Attach();
        if (c is Joint2D joint) joint.Attach();
        if (c is RenderComponent r) Renderers.Add(r);
        if (c is UiElement ui) Canvas.Add(ui);
        if ((c.hooks & ComponentHooks.Update) != 0) updaters.Add(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdaters.Add(c);
        pendingStart.Add(c);
    }

    /// <summary>Destroys an object and its children at the end of the frame; it tests absent at once.</summary>
    public void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        // Flags the whole subtree now, but only the top object is queued, since TearDown reaches
        // the children through it.
        MarkDestroyed(go);
        destroyQueue.Add(go);
    }

    public void Destroy(Component? c)
    {
        if (c is null || c.IsDestroyed) return;
        c.IsDestroyed = true;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Counts the changes of which objects are active, destroyed or under which parent: an
    /// object's kept <see cref="GameObject.activeInHierarchy"/> holds while it stays the same.</summary>
    internal int HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion = unchecked(HierarchyVersion + 1) & int.MaxValue;

    void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        HierarchyChanged();
        foreach (var c in go.Components) c.IsDestroyed = true;
        foreach (var child in go.Children) MarkDestroyed(child);
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var r in roots)
        {
            var f = FindWithTag(r, tag);
            if (f is not null) return f;
        }
        return null;
    }

    static GameObject? FindWithTag(GameObject o, string tag)
    {
        if (!o.IsDestroyed && o.tag == tag) return o;
        foreach (var c in o.Children)
        {
            var f = FindWithTag(c, tag);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Searches one root's whole tree before the next, so root order decides between objects of the
    /// same name.
    /// </summary>
    public GameObject? Find(string name)
    {
        foreach (var r in roots)
        {
            if (!r.IsDestroyed && r.name == name) return r;
            var f = r.FindChild(name);
            if (f is not null && !f.IsDestroyed) return f;
        }
        return null;
    }

    // ---- frame phases, driven by GameHost ----

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // Works on a copy because a Start may add components; those land in pendingStart and wait
        // for the next call.
        startBuffer.Clear();
        startBuffer.AddRange(pendingStart);
        pendingStart.Clear();
        if (Host.Options.ReverseStartOrder) startBuffer.Reverse();
        foreach (var c in startBuffer)
        {
            if (c.IsDestroyed || c.started) continue;
            // Covers components added without an Awaken call: they are woken here, directly before
            // their Start.
            if (!c.awoken) { c.awoken = true; c.Awake(); }
            c.started = true;
            c.Start();
        }
        startBuffer.Clear();
    }

    internal void RunFixedUpdate()
    {
        for (int i = 0; i < fixedUpdaters.Count; i++)
        {
            var c = fixedUpdaters[i];
            if (c.started && c.IsActiveAndEnabled) c.FixedUpdate();
        }
    }

    internal void RunUpdate()
    {
        // Indexing tolerates additions during the loop. If the last of five updaters adds a sixth,
        // the loop reaches it but skips it, as it has not started yet.
        for (int i = 0; i < updaters.Count; i++)
        {
            var c = updaters[i];
            if (c.started && c.IsActiveAndEnabled) c.Update();
        }
    }

    internal void FlushDestroyed()
    {
        if (destroyQueue.Count == 0 && componentDestroyQueue.Count == 0) return;
        // Single components go first, so one whose object is also queued has already left that
        // object and gets OnDestroy once.
        foreach (var c in componentDestroyQueue) RemoveComponent(c);
        componentDestroyQueue.Clear();
        // The count is read again on each turn, so objects destroyed by an OnDestroy during
        // teardown are handled in this same flush.
        for (int i = 0; i < destroyQueue.Count; i++) TearDown(destroyQueue[i]);
        destroyQueue.Clear();
        updaters.RemoveAll(static c => c.IsDestroyed);
        fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        Renderers.RemoveDestroyed();
        Canvas.RemoveDestroyed();
    }

    void TearDown(GameObject go)
    {
        // Children go before the object's own components: for A holding B holding C, the order is
        // C, B, A. The copies are needed because teardown removes entries from both lists.
        foreach (var child in go.Children.ToArray()) TearDown(child);
        foreach (var c in go.Components.ToArray()) RemoveComponent(c);
        if (go.Parent is null) roots.Remove(go);
        else go.Parent.DetachChild(go);
        go.ClearParent();
    }

    void RemoveComponent(Component c)
    {
        Coroutines.StopAll(c);
        // Runs while the component is still attached to its object and to physics. A failure is
        // logged so that the rest of the teardown continues.
        try { c.OnDestroy(); }
        catch (Exception e) { Logging.Debug.LogError($"OnDestroy of {c.GetType().Name} failed: {e.Message}"); }
        if (c is Rigidbody2D rb) rb.Detach();
        else if (c is Collider2D col) col.Detach();
        else if (c is Joint2D j) j.Detach();
        c.gameObject.RemoveComponent(c);
    }

    /// <summary>Destroys everything: objects, routines and the physics world.</summary>
    internal void Unload()
    {
        // Everything is flagged before the first OnDestroy, so no handler finds another object of
        // the tree still alive.
        foreach (var r in roots) MarkDestroyed(r);
        Coroutines.Clear();
        foreach (var r in roots.ToArray())
            foreach (var c in AllComponents(r))
            {
                try { c.OnDestroy(); } catch (Exception e) { Logging.Debug.LogError($"OnDestroy failed: {e.Message}"); }
            }
        roots.Clear();
        registry.Clear();
        updaters.Clear();
        fixedUpdaters.Clear();
        pendingStart.Clear();
        Physics.Dispose();
        IsLoaded = false;
    }

    /// <summary>
    /// Yields a parent's components before its children's, the opposite of the order in TearDown.
    /// </summary>
    static IEnumerable<Component> AllComponents(GameObject go)
    {
        foreach (var c in go.Components) yield return c;
        foreach (var child in go.Children)
            foreach (var c in AllComponents(child)) yield return c;
    }

    /// <summary>
    /// With no owner, the routine is not stopped by any component's destruction; it lasts until it
    /// finishes, is stopped or the scene unloads.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(null, routine);
}
