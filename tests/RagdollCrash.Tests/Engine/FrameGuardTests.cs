using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Tests.Engine;

/// <summary>The guards of the frame that nothing in a normal run trips: the cap on a long frame, the cap
/// on steps per frame, joints that break, and events of objects destroyed within the step's events.</summary>
public sealed class FrameGuardTests
{
    static GameObject Body(Scene scene, string name, Vector2 at, Vector2 size, RigidbodyType2D type, bool trigger = false) =>
        BareScene.Box(scene, name, at, size, type, trigger);

    sealed class Counter : Component
    {
        public int Enters, TriggerEnters;
        public bool DestroySelfOnFirst;

        protected internal override void OnCollisionEnter2D(Collision2D collision) => Hit(ref Enters);
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hit(ref TriggerEnters);

        void Hit(ref int count)
        {
            count++;
            if (DestroySelfOnFirst) Scene.Destroy(gameObject);
        }
    }

    [Fact]
    public void A_stalled_frame_counts_a_third_of_a_second_and_a_tiny_step_at_most_the_step_cap()
    {
        var (host, scene) = BareScene.New("guards");
        var ball = Body(scene, "ball", new Vector2(0, 100), new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        scene.Awaken(ball);

        host.Frame(5f);
        Assert.Equal(1.0 / 3.0, host.Clock.time, 5);
        Assert.InRange(host.Clock.fixedStepCount, 16, 17);
        // Free fall for at most a third of a second, not five.
        Assert.True(ball.position.Y > 99f, $"the ball fell to {ball.position.Y}");

        host.Clock.fixedDeltaTime = 0.0001f;
        long before = host.Clock.fixedStepCount;
        host.Frame(1f / 60f);
        Assert.Equal(GameHost.MaxStepsPerFrame, host.Clock.fixedStepCount - before);
        // What the cap cut is dropped, not carried into the next frame.
        before = host.Clock.fixedStepCount;
        host.Clock.fixedDeltaTime = 0.02f;
        host.Frame(0f);
        Assert.Equal(0, host.Clock.fixedStepCount - before);
    }

    [Theory]
    [InlineData(1000f, false)]
    [InlineData(20f, true)]
    public void A_fixed_joint_breaks_once_when_pulled_past_its_force_and_lets_go(float breakForce, bool breaks)
    {
        var (host, scene) = BareScene.New("guards");
        var anchor = Body(scene, "anchor", new Vector2(0, 5), new Vector2(0.2f, 0.2f), RigidbodyType2D.Kinematic);
        var weight = Body(scene, "weight", new Vector2(0, 4), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var joint = weight.AddComponent(new FixedJoint2D { connectedBody = anchor.body, breakForce = breakForce });
        int broken = 0;
        joint.Broken += _ => broken++;
        scene.Awaken(anchor);
        scene.Awaken(weight);

        host.Step(60);

        // The weight (density 1, a quarter of a square metre: about 2.5 N) hangs; twenty newtons hold
        // it still, so the smaller force needs a shake first.
        if (breaks)
        {
            Assert.Equal(0, broken);
            weight.body!.AddForce(new Vector2(0, -2000f));
            host.Step(60);
        }
        Assert.Equal(breaks ? 1 : 0, broken);
        Assert.Equal(breaks, joint.IsDestroyed);
        if (breaks) Assert.True(weight.position.Y < 3f, $"the broken joint still holds the weight at {weight.position.Y}");
        else Assert.InRange(weight.position.Y, 3.9f, 4.1f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_object_destroyed_by_its_first_event_of_a_step_gets_no_more_events_of_that_step(bool sensors)
    {
        var (host, scene) = BareScene.New("guards");
        // Two ground pieces meeting under the ball: it touches both in the same step.
        var left = Body(scene, "left", new Vector2(-1f, 0f), new Vector2(2f, 1f), RigidbodyType2D.Static, sensors);
        var right = Body(scene, "right", new Vector2(1f, 0f), new Vector2(2f, 1f), RigidbodyType2D.Static, sensors);
        var ball = Body(scene, "ball", new Vector2(0f, 1.5f), new Vector2(0.4f, 0.4f), RigidbodyType2D.Dynamic);
        var counter = ball.AddComponent(new Counter { DestroySelfOnFirst = true });
        var leftCount = left.AddComponent(new Counter());
        var rightCount = right.AddComponent(new Counter());
        foreach (var o in new[] { left, right, ball }) scene.Awaken(o);

        Assert.True(host.RunUntil(() => ball.IsDestroyed, 3f), "the ball never reached the ground");
        host.Step(5);

        int ballEvents = counter.Enters + counter.TriggerEnters;
        int groundEvents = leftCount.Enters + leftCount.TriggerEnters + rightCount.Enters + rightCount.TriggerEnters;
        Assert.Equal(1, ballEvents);
        Assert.Equal(1, groundEvents);
    }
}
