using System.Numerics;
using RagdollCrash.Engine.Effects;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Game.Run;

namespace RagdollCrash.Game.Level;

/// <summary>
/// Tyre smoke of one wheel: while a probe under the wheel finds the ground and the wheel spins, its
/// smoke plays; once the wheel has left the ground the smoke is let go where it was, switched off a
/// second later (real time) and never comes back. A wheel that has broken off stops smoking.
/// </summary>
public sealed class SmokeSteamManager : Component
{
    /// <summary>How far below the probe point the ground may be, metres.</summary>
    public const float ProbeLength = 0.25f;
    /// <summary>Real seconds the let-go smoke stays on.</summary>
    public const float LetGoSeconds = 1f;

    /// <summary>The wheel whose spin makes smoke; gone once the wheel has broken off.</summary>
    public WheelJoint2D? wheel2D;
    public SmokeSteam parS = null!;
    /// <summary>The ground probe point under the wheel (it moves with the chassis, not with the spin).</summary>
    public GameObject transCheck = null!;
    /// <summary>The wheel smokes above this spin, degrees per second, either way round.</summary>
    public float minSpin = 10f;
    int maskGround;
    bool enablePars;
    float offIn = float.NaN;

    /// <summary>The smoke has been let go (the wheel left the ground once).</summary>
    public bool LetGo => enablePars;

    protected override void Awake()
    {
        maskGround = 1 << Scene.Layers.NameToLayer(GameLayers.Ground);
        parS.Stop();
    }

    protected override void Update()
    {
        if (enablePars)
        {
            // Counted in real time, so it also runs while the game stands still behind a panel.
            if (offIn > 0f)
            {
                offIn -= Clock.unscaledDeltaTime;
                if (offIn <= 0f && Alive(parS)) parS.gameObject.SetActive(false);
            }
            return;
        }
        var from = transCheck.position;
        if (Scene.Physics.LineHits(from, from - new Vector2(0f, ProbeLength), maskGround))
        {
            if (Alive(wheel2D))
            {
                // Vehicles drive forwards with their wheels turning clockwise, a negative joint speed:
                // the spin counts either way round.
                if (MathF.Abs(wheel2D!.jointSpeed) > minSpin && !parS.isPlaying)
                {
                    parS.Clear();
                    parS.Play();
                }
            }
            else if (parS.isPlaying) parS.Stop();
            return;
        }
        enablePars = true;
        // Loose from the vehicle, so the smoke stays where it was made.
        parS.gameObject.SetParent(null);
        offIn = LetGoSeconds;
    }

    protected override void OnDestroy()
    {
        // Let go, the smoke no longer belongs to the vehicle's tree: it goes with the vehicle all the same.
        if (Alive(parS) && parS.gameObject.Parent is null) Scene.Destroy(parS.gameObject);
    }

    /// <summary>One smoking wheel per wheel joint of a freshly made vehicle (nothing for anything else):
    /// the probe sits just inside the bottom of the tyre, so a wheel resting on the ground finds it.</summary>
    public static void AttachTo(GameObject vehicle)
    {
        var scene = vehicle.Scene;
        SmokeSteamPool? pool = null;
        var joints = vehicle.Components;
        for (int i = 0; i < joints.Count; i++)
        {
            if (joints[i] is not WheelJoint2D joint || joint.connectedBody is not { } wheelBody) continue;
            var wheel = wheelBody.gameObject;
            float radius = wheel.GetComponent<CircleCollider2D>()?.radius ?? 0f;
            pool ??= SmokeSteamPool.Of(scene);
            var probe = scene.CreateObject("smoke " + wheel.name, vehicle);
            probe.position = wheel.position + GameObject.Rotate(new Vector2(0f, -radius + 0.05f), vehicle.rotation);
            var steam = scene.CreateObject("steam", probe).AddComponent(new SmokeSteam { pool = pool.Puffs });
            probe.AddComponent(new SmokeSteamManager { wheel2D = joint, parS = steam, transCheck = probe });
            scene.Awaken(probe);
        }
    }
}
