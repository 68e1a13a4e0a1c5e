using System.Collections;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Intro;

/// <summary>The start scene's demo crash: parks the vehicle with its rider, then a moment later drives
/// it off at full power.</summary>
public sealed class Intro : Component
{
    static readonly WaitForSecondsRealtime launchDelay = new(0.8f);
    /// <summary>The physics step the game's joint strengths are tuned for (normal speed).</summary>
    const float TunedStep = 0.02f;

    public VehiclesMovement vehiclesMovement = null!;

    /// <summary>The vehicle has been sent off.</summary>
    public bool Launched { get; private set; }

    readonly List<(Joint2D Joint, float Strength)> breakable = new();
    float strengthsFor;

    protected override void Awake()
    {
        vehiclesMovement._Start();
        var joints = new List<Joint2D>();
        vehiclesMovement.gameObject.GetComponentsInChildren(joints);
        vehiclesMovement.playerMovenent.gameObject.GetComponentsInChildren(joints);
        foreach (var j in joints)
            if (float.IsFinite(j.breakForce)) breakable.Add((j, j.breakForce));
        StartCoroutine(Launch());
    }

    // A joint breaks on its reaction force, the step's impulse over the step's length. A bump's impulse
    // does not shrink with the step, so at the intro's fifty steps a frame the same bump would read
    // thirty to thousands of times stronger and the vehicle would fall apart as it sets off. Each joint
    // is judged as at the game's own step, so the intro crashes the way a run does.
    protected override void FixedUpdate()
    {
        float step = Clock.fixedDeltaTime;
        if (step == strengthsFor) return;
        strengthsFor = step;
        float k = MathF.Max(1f, TunedStep / step);
        foreach (var (joint, strength) in breakable)
            if (Alive(joint)) joint.breakForce = strength * k;
    }

    IEnumerator Launch()
    {
        yield return launchDelay;
        if (!Alive(vehiclesMovement)) yield break;
        vehiclesMovement._MoveVehicles(1f);
        Launched = true;
    }
}
