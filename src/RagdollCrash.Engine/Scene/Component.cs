using System.Collections;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Time;

namespace RagdollCrash.Engine.Scene;

/// <summary>
/// A part attached to a scene object. The engine calls its moments: on creation (<see cref="Awake"/>),
/// before the first frame (<see cref="Start"/>), every frame, every physics step, on contacts and
/// trigger overlaps. Override only what is needed: the scene registers a component for a moment only
/// when its type overrides the method.
/// </summary>
public abstract class Component : EngineObject
{
    public GameObject gameObject { get; internal set; } = null!;
    internal bool started;
    internal bool awoken;
    internal ComponentHooks hooks;
    bool enabledSelf = true;

    public Scene Scene => gameObject.Scene;
    public GameClock Clock => gameObject.Scene.Clock;

    /// <summary>A disabled component gets no frame or step moments.</summary>
    public bool enabled
    {
        get => enabledSelf;
        set
        {
            if (enabledSelf == value) return;
            enabledSelf = value;
            if (value) OnEnable(); else OnDisable();
        }
    }

    public bool IsActiveAndEnabled => enabledSelf && !IsDestroyed && gameObject.activeInHierarchy;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => Scene.Coroutines.Start(this, routine);

    public void StopAllCoroutines() => Scene.Coroutines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    /// <summary>A joint on this object broke in the last physics step.</summary>
    protected internal virtual void OnJointBreak2D(Joint2D joint) { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
}

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    CollisionEnter = 4,
    CollisionStay = 8,
    TriggerEnter = 16,
    TriggerStay = 32,
    TriggerExit = 64,
}
