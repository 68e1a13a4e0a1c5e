using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Engine.Animation;

/// <summary>
/// An animation state machine on a scene object. Each state plays a clip over the object's UI element
/// (or <see cref="target"/>); transitions fire on named triggers (<see cref="SetTrigger"/>) or when a
/// state's clip ends; clip events call the callbacks registered with <see cref="On"/>. The first state
/// added is the initial one. A disabled animator stands still and keeps its triggers; an animator
/// whose object is switched off is not playing and ignores triggers set meanwhile, so that a request
/// made while a panel was gone cannot fire later over a newer one.
/// </summary>
public sealed class Animator : Component
{
    // Guards against clips of zero length that lead into each other within one frame.
    const int MaxStatesPerFrame = 16;

    readonly List<AnimatorState> states = new(4);
    readonly Dictionary<string, AnimatorState> byName = new(StringComparer.Ordinal);
    readonly List<AnimatorTransition> anyState = new(4);
    readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    readonly Dictionary<string, Action> callbacks = new(StringComparer.Ordinal);
    AnimatorState? current;
    AnimatorState? initial;
    float time;
    int nextEvent;
    // Bumped on every state change, so a callback that switches state stops the old clip's events.
    int entries;

    /// <summary>Game time (default) or real time; UI over a frozen game wants real time.</summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.GameTime;

    /// <summary>The element the tracks drive; the UI element of this object unless set.</summary>
    public UiElement? target { get; set; }

    public AnimatorState? CurrentState => current;
    public string CurrentStateName => current?.Name ?? "";
    /// <summary>Seconds into the current state's clip.</summary>
    public float StateTime => time;
    /// <summary>0 at the start of the current clip, 1 at its end.</summary>
    public float NormalizedTime => current is null || current.Clip.Duration <= 0f ? 1f : time / current.Clip.Duration;
    public IReadOnlyList<AnimatorState> States => states;

    public bool IsInState(string name) => current is not null && current.Name == name;

    public AnimatorState AddState(string name, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!byName.TryAdd(name, new AnimatorState(name, clip))) throw new ArgumentException($"the animator already has a state named '{name}'", nameof(name));
        var state = byName[name];
        states.Add(state);
        initial ??= state;
        return state;
    }

    public AnimatorState GetState(string name) =>
        byName.TryGetValue(name, out var s) ? s : throw new ArgumentException($"the animator has no state named '{name}'", nameof(name));

    /// <summary>The state <see cref="Rebind"/> returns to; the first one added unless set.</summary>
    public string InitialState
    {
        get => initial?.Name ?? "";
        set => initial = GetState(value);
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when <paramref name="trigger"/> is set.</summary>
    public AnimatorTransition AddTransition(string from, string to, string trigger)
    {
        var source = GetState(from);
        var t = new AnimatorTransition(source, GetState(to), trigger);
        source.transitions.Add(t);
        return t;
    }

    /// <summary>From whatever state is playing (itself included, which restarts it) on the trigger.
    /// These are checked before the playing state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, string trigger)
    {
        var t = new AnimatorTransition(null, GetState(to), trigger);
        anyState.Add(t);
        return t;
    }

    /// <summary>From <paramref name="from"/> to <paramref name="to"/> when the clip of <paramref name="from"/>
    /// ends (for a looping clip, at the end of its first round).</summary>
    public AnimatorTransition AddExitTransition(string from, string to)
    {
        var source = GetState(from);
        var t = new AnimatorTransition(source, GetState(to), null);
        source.transitions.Add(t);
        return t;
    }

    /// <summary>Registers a callback for clip events of that name (several add up).</summary>
    public void On(string callback, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        callbacks[callback] = callbacks.TryGetValue(callback, out var existing) ? existing + handler : handler;
    }

    /// <summary>Sets a trigger; it stays set until a transition uses it (the first one that does takes
    /// it) or <see cref="ResetTrigger"/>. Ignored while the object is switched off.</summary>
    public void SetTrigger(string name)
    {
        if (gameObject is not null && !gameObject.activeInHierarchy) return;
        triggers.Add(name);
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public bool IsTriggerSet(string name) => triggers.Contains(name);

    /// <summary>Jumps to a state's start, bypassing transitions.</summary>
    public void Play(string state)
    {
        Enter(GetState(state));
        Apply();
    }

    /// <summary>Back to the initial state at its start, triggers cleared, its first pose applied.</summary>
    public void Rebind()
    {
        triggers.Clear();
        if (initial is null) { current = null; return; }
        Enter(initial);
        Apply();
    }

    protected internal override void Awake()
    {
        if (current is null && initial is not null)
        {
            Enter(initial);
            Apply();
        }
    }

    protected internal override void Update() =>
        Tick(updateMode == AnimatorUpdateMode.RealTime ? Clock.unscaledDeltaTime : Clock.deltaTime);

    /// <summary>Advances the machine by <paramref name="dt"/> seconds of its clock and applies the pose.</summary>
    internal void Tick(float dt)
    {
        if (current is null)
        {
            if (initial is null) return;
            Enter(initial);
        }
        if (!(dt > 0f)) dt = 0f;
        if (triggers.Count > 0) TakeTriggeredTransition();

        float remaining = dt;
        for (int hop = 0; hop < MaxStatesPerFrame; hop++)
        {
            var state = current!;
            var clip = state.Clip;
            float speed = state.speed > 0f ? state.speed : 0f;
            float t = time + remaining * speed;
            if (t < clip.Duration || (speed == 0f && clip.Duration > 0f))
            {
                time = t;
                FireEvents(t);
                break;
            }
            time = clip.Duration;
            if (!FireEvents(time)) break;
            remaining = speed > 0f ? (t - clip.Duration) / speed : 0f;
            var exit = ExitOf(state);
            if (exit is not null) Enter(exit.To);
            else if (clip.Loop && clip.Duration > 0f) { time = 0f; nextEvent = 0; }
            else break;
        }
        Apply();
    }

    void TakeTriggeredTransition()
    {
        for (int i = 0; i < anyState.Count; i++)
        {
            var tr = anyState[i];
            if (triggers.Remove(tr.Trigger!)) { Enter(tr.To); return; }
        }
        var own = current!.transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var tr = own[i];
            if (tr.Trigger is not null && triggers.Remove(tr.Trigger)) { Enter(tr.To); return; }
        }
    }

    static AnimatorTransition? ExitOf(AnimatorState state)
    {
        var own = state.transitions;
        for (int i = 0; i < own.Count; i++)
            if (own[i].Trigger is null) return own[i];
        return null;
    }

    void Enter(AnimatorState state)
    {
        current = state;
        time = 0f;
        nextEvent = 0;
        entries++;
    }

    /// <summary>Calls the events up to <paramref name="upTo"/> not yet called; false when a callback
    /// stopped this animator or moved it to another state.</summary>
    bool FireEvents(float upTo)
    {
        var events = current!.Clip.Events;
        int entry = entries;
        while (nextEvent < events.Count && events[nextEvent].Time <= upTo)
        {
            var e = events[nextEvent++];
            if (callbacks.TryGetValue(e.Callback, out var handler)) handler();
            else Logging.Debug.LogWarning($"Animator on {gameObject?.name}: no callback named '{e.Callback}' for the event of clip '{current.Clip.Name}'");
            if (entry != entries || !IsPlaying) return false;
        }
        return true;
    }

    bool IsPlaying => enabled && !IsDestroyed && (gameObject is null || gameObject.activeInHierarchy);

    void Apply()
    {
        if (current is null) return;
        var el = target ??= gameObject?.GetComponent<UiElement>();
        if (el is null) return;
        var tracks = current.Clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            var v = track.Evaluate(time);
            switch (track.Property)
            {
                case AnimatedProperty.Scale: el.scale = v.X; break;
                case AnimatedProperty.Alpha: el.alpha = v.X; break;
                case AnimatedProperty.Position: el.anchoredPosition = v; break;
                case AnimatedProperty.Anchor: el.anchor = v; break;
            }
        }
    }
}
