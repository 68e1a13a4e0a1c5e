using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;

namespace RagdollCrash.Game.Shell;

/// <summary>A gentle beat on a button that has something to give, in real time (the menu may stand frozen).</summary>
public sealed class ButtonPulse : Component
{
    public UiElement target = null!;
    public float period = 0.8f;
    double t;

    protected override void Update()
    {
        t += Clock.unscaledDeltaTime;
        target.scale = 1f + 0.07f * MathF.Sin((float)(t / period * 2.0 * Math.PI));
    }

    protected override void OnDisable()
    {
        if (target is not null) target.scale = 1f;
        t = 0;
    }
}
