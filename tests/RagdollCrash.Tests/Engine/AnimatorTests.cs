/*
 * Drives Animator components through a bare GameHost and checks which state they are in, the pose
 * they give a UiImage and the callbacks they make. Fixture owns the host and one scene; Add builds
 * an object with an image and an animator, lets the test declare its states, then awakens it, and
 * Record logs callbacks with their clip time. Time moves only when a test steps the host or ticks
 * the animator, so expected values follow from frame counts at 60 frames a second.
 */
using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Animation;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Tests.Engine;

/// <summary>The animator on a UI element of a scene of our own, driven frame by frame.</summary>
[Collection(Isolation.ProcessWide.Name)]
public sealed class AnimatorTests
{
    const float Frame = GameHost.FrameSeconds;

    sealed class Fixture
    {
        public readonly GameHost Host = new();
        /// <summary>
        /// Null until the first Add loads the scene, when the registered builder stores it here.
        /// </summary>
        public Scene Scene = null!;
        public readonly List<(string name, float at)> Calls = new();

        public Fixture() => Host.RegisterScene("animator", s => Scene = s);

        public (Animator animator, UiImage image) Add(string name, Action<Animator> states, AnimatorUpdateMode mode = AnimatorUpdateMode.GameTime)
        {
            // Loaded only once, so animators added later share the scene and the clock with
            // earlier ones.
            if (Host.CurrentScene is null) Host.LoadScene("animator");
            var go = Scene.CreateObject(name);
            var image = go.AddComponent(new UiImage());
            var animator = go.AddComponent(new Animator { updateMode = mode });
            // States must be declared before Awaken: the first one added is entered there and its
            // pose applied, so tests can read both without stepping a frame.
            states(animator);
            Scene.Awaken(go);
            return (animator, image);
        }

        /// <summary>Records each call of the callback with the animator's clip time.</summary>
        public void Record(Animator animator, string callback) => animator.On(callback, () => Calls.Add((callback, animator.StateTime)));
    }

    /// <summary>
    /// A single key at time 0 keeps the alpha constant, so the alpha tells which state is posing
    /// the image.
    /// </summary>
    static AnimationClip Hold(string name, float alpha, float duration = 1f) =>
        new AnimationClip(name, duration).Alpha(Interpolation.Linear, (0f, alpha));

    /// <summary>
    /// Alpha climbs from 0 to 1 over the clip, so it doubles as a reading of progress: with the
    /// default second, 30 frames give 0.5.
    /// </summary>
    static AnimationClip Fade(string name, float duration = 1f, bool loop = false) =>
        new AnimationClip(name, duration, loop).Alpha(Interpolation.Linear, (0f, 0f), (duration, 1f));

    [Fact]
    public void A_trigger_moves_to_its_state_once_and_waits_while_no_transition_of_the_state_uses_it()
    {
        var f = new Fixture();
        var (animator, image) = f.Add("panel", a =>
        {
            a.AddState("a", Hold("a", 0.1f));
            a.AddState("b", Hold("b", 0.5f));
            a.AddState("c", Hold("c", 0.9f));
            a.AddTransition("a", "b", "go");
            a.AddTransition("b", "c", "go");
            a.AddAnyStateTransition("a", "back");
        });
        Assert.Equal("a", animator.CurrentStateName);
        Assert.Equal(0.1f, image.alpha);

        animator.SetTrigger("go");
        // Ten frames, not one, give a trigger that was not used up the time to carry on to c.
        f.Host.Step(10);
        // The first transition took the trigger: b → c did not fire on it too.
        Assert.Equal("b", animator.CurrentStateName);
        Assert.Equal(0.5f, image.alpha);
        Assert.False(animator.IsTriggerSet("go"));

        animator.SetTrigger("go");
        f.Host.Step();
        Assert.Equal("c", animator.CurrentStateName);

        // Nothing leaves c on "go": the trigger stays set until a state that uses it is reached.
        animator.SetTrigger("go");
        f.Host.Step(10);
        Assert.Equal("c", animator.CurrentStateName);
        Assert.True(animator.IsTriggerSet("go"));

        // Both triggers are now set, but c can only answer "back". The frame that reaches a stops
        // there, and the waiting "go" is taken on the next one, so the two moves need two steps.
        animator.SetTrigger("back");
        f.Host.Step();
        Assert.Equal("a", animator.CurrentStateName);
        f.Host.Step();
        Assert.Equal("b", animator.CurrentStateName);
        Assert.False(animator.IsTriggerSet("go"));
    }

    [Fact]
    public void Events_fire_once_at_their_time_and_a_clip_end_leads_on_within_the_frame()
    {
        var f = new Fixture();
        var (animator, image) = f.Add("panel", a =>
        {
            a.AddState("in", Fade("in", 0.5f).Event(0f, "start").Event(0.2f, "middle").Event(0.5f, "end"));
            a.AddState("idle", Hold("idle", 0.7f).Event(0f, "idle"));
            a.AddExitTransition("in", "idle");
        });
        // Callbacks are attached after Awaken and "start" at time 0 is still heard, so events at 0
        // wait for the first frame.
        foreach (var name in new[] { "start", "middle", "end", "idle" }) f.Record(animator, name);

        // Six frames are 0.1 s, past the event at 0 and short of the one at 0.2.
        f.Host.Step(6);
        Assert.Equal(["start"], f.Calls.Select(c => c.name));
        f.Host.Step(60);

        Assert.Equal(["start", "middle", "end", "idle"], f.Calls.Select(c => c.name));
        var middle = f.Calls[1].at;
        // An event fires on the first frame at or past its time, so it may be up to one frame
        // late; the extra 1e-4 allows for float rounding.
        Assert.InRange(middle, 0.2f, 0.2f + Frame + 1e-4f);
        // At the end event the clip time is exactly the clip's length, neither run past it nor
        // already restarted for idle.
        Assert.Equal(0.5f, f.Calls[2].at);
        Assert.Equal("idle", animator.CurrentStateName);
        Assert.Equal(0.7f, image.alpha);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_a_round_and_a_held_clip_keeps_its_last_pose()
    {
        var f = new Fixture();
        var (loop, _) = f.Add("loop", a => a.AddState("spin", Fade("spin", 0.5f, loop: true).Event(0.25f, "tick")));
        var (once, onceImage) = f.Add("once", a => a.AddState("fade", Fade("fade", 0.5f).Event(0.5f, "done")));
        f.Record(loop, "tick");
        f.Record(once, "done");

        // The ticks fall at 0.25, 0.75, 1.25 and 1.75 s, with the fifth not due until 2.25. Four
        // full rounds take 2 s, which leaves the loop about 0.1 s into its fifth.
        f.Host.Step(126); // 2.1 s

        Assert.Equal(4, f.Calls.Count(c => c.name == "tick"));
        Assert.Single(f.Calls, c => c.name == "done");
        Assert.Equal(1f, onceImage.alpha);
        Assert.InRange(loop.StateTime, 0.05f, 0.15f);
    }

    /// <summary>
    /// SmoothStep is 3t² - 2t³: at 0.25 that is 0.1875 - 0.03125 = 0.15625. At the middle and the
    /// end it meets the straight line.
    /// </summary>
    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 0.25f)]
    [InlineData(Interpolation.SmoothStep, 0.25f, 0.15625f)]
    [InlineData(Interpolation.SmoothStep, 0.5f, 0.5f)]
    [InlineData(Interpolation.SmoothStep, 1f, 1f)]
    public void Tracks_move_between_keys_linearly_or_smoothly(Interpolation ease, float at, float expected)
    {
        var f = new Fixture();
        var (_, image) = f.Add("panel", a => a.AddState("move", new AnimationClip("move", 1f)
            .Alpha(ease, (0f, 0f), (1f, 1f))
            .Scale(ease, (0f, 1f), (1f, 3f))
            .Position(ease, (0f, new Vector2(100, 0)), (1f, new Vector2(200, -40)))
            .Anchor(ease, (0f, Vector2.Zero), (1f, new Vector2(0.5f, 1f)))));

        // Frames of an eighth of a second add up exactly (a single frame is capped at a third).
        f.Host.Step((int)(at / 0.125f), 0.125f);

        // One eased fraction drives all four tracks, each over its own range. For 0.15625 the
        // scale is 1.3125 and the position (115.625, -6.25).
        Assert.Equal(expected, image.alpha, 4);
        Assert.Equal(1f + 2f * expected, image.scale, 4);
        Assert.Equal(100f + 100f * expected, image.anchoredPosition.X, 3);
        Assert.Equal(-40f * expected, image.anchoredPosition.Y, 3);
        Assert.Equal(new Vector2(0.5f, 1f) * expected, image.anchor);
    }

    [Fact]
    public void At_time_scale_zero_a_real_time_animator_plays_and_a_game_time_one_stands()
    {
        var f = new Fixture();
        var (real, realImage) = f.Add("real", a => a.AddState("fade", Fade("fade")), AnimatorUpdateMode.RealTime);
        var (game, gameImage) = f.Add("game", a => a.AddState("fade", Fade("fade")));

        // Thirty frames are half a second of real time, so the real-time fade reaches 0.5 while
        // the other gets no time at all.
        f.Host.Clock.timeScale = 0f;
        f.Host.Step(30);
        Assert.Equal(0.5f, realImage.alpha, 3);
        Assert.Equal(0f, gameImage.alpha);

        // At half speed the same thirty frames bring the game-time fade 0.25 s, while the
        // real-time one gets its full 0.5 s and ends at 1.
        f.Host.Clock.timeScale = 0.5f;
        f.Host.Step(30);
        Assert.Equal(1f, realImage.alpha, 3);
        Assert.Equal(0.25f, gameImage.alpha, 3);
    }

    [Fact]
    public void A_disabled_animator_stands_and_keeps_its_triggers_while_one_switched_off_drops_them()
    {
        var f = new Fixture();
        void States(Animator a)
        {
            a.AddState("fade", Fade("fade").Event(0.5f, "half"));
            a.AddState("other", Hold("other", 0.3f));
            a.AddAnyStateTransition("other", "go");
        }
        var (disabled, image) = f.Add("disabled", States);
        var (switchedOff, _) = f.Add("off", States);
        f.Record(disabled, "half");
        // Stops at 0.25 s, before the "half" event at 0.5, so the 60 frames that follow would fire
        // it if the disabled animator still ran.
        f.Host.Step(15);
        float pose = image.alpha, at = disabled.StateTime;

        // The two ways of stopping differ: here only the component is disabled, while the other
        // animator's whole object goes inactive. Both triggers are set after the stop.
        disabled.enabled = false;
        disabled.SetTrigger("go");
        switchedOff.gameObject.SetActive(false);
        switchedOff.SetTrigger("go");
        f.Host.Step(60);

        Assert.Equal(pose, image.alpha);
        Assert.Equal(at, disabled.StateTime);
        Assert.Empty(f.Calls);
        Assert.Equal("fade", switchedOff.CurrentStateName);

        disabled.enabled = true;
        switchedOff.gameObject.SetActive(true);
        // One frame is enough for a kept trigger to act, so the animator still in "fade" has lost
        // its own.
        f.Host.Step();
        Assert.Equal("other", disabled.CurrentStateName);
        Assert.Equal("fade", switchedOff.CurrentStateName);
    }

    [Fact]
    public void Rebind_returns_to_the_initial_state_with_its_pose_and_no_triggers_left()
    {
        var f = new Fixture();
        var (animator, image) = f.Add("panel", a =>
        {
            a.AddState("closed", Hold("closed", 0f));
            a.AddState("open", Fade("open").Event(0f, "opened"));
            a.AddTransition("closed", "open", "open");
        });
        f.Record(animator, "opened");
        animator.SetTrigger("open");
        f.Host.Step(40);
        // The open state has no transition on this trigger, so it would stay set; Rebind has to
        // clear it, or the panel would open again by itself.
        animator.SetTrigger("open");

        animator.Rebind();

        // No frame is stepped after Rebind, so state and pose must both be back by the time it
        // returns.
        Assert.Equal("closed", animator.CurrentStateName);
        Assert.Equal(0f, image.alpha);
        Assert.False(animator.IsTriggerSet("open"));
        animator.SetTrigger("open");
        f.Host.Step();
        // The event at time 0 fired once for each opening, so a rebound animator plays its events
        // afresh.
        Assert.Equal(2, f.Calls.Count);
    }

    [Fact]
    public void Playing_states_triggers_and_events_allocates_nothing_per_frame()
    {
        var f = new Fixture();
        int calls = 0;
        var (animator, _) = f.Add("panel", a =>
        {
            a.AddState("show", Fade("show", 0.25f).Scale(Interpolation.SmoothStep, (0f, 0.8f), (0.25f, 1f)).Event(0.1f, "e"));
            a.AddState("spin", Fade("spin", 0.2f, loop: true).Event(0.05f, "e"));
            a.AddExitTransition("show", "spin");
            a.AddAnyStateTransition("show", "show");
        });
        // The callback only bumps a captured counter, so it adds no allocation of its own to the
        // measurement.
        animator.On("e", () => calls++);
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Ninety frames are 1.5 s: "show" lasts 0.25 s and leads on to the looping "spin",
                // which the next trigger interrupts. Each round thus covers a trigger, an exit
                // transition, loops and events.
                if (i % 90 == 0) animator.SetTrigger("show");
                animator.Tick(Frame);
            }
        }
        // The warm-up goes through the same rounds, so one-time costs of first use fall before the
        // count starts.
        Run(600);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(3000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a count of zero bytes from an animator that did nothing. A round gives
        // about seven events, so the 3600 frames give far more than 100.
        Assert.True(calls > 100);
    }
}
