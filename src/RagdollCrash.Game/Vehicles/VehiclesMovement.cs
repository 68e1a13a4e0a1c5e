using System.Collections;
using System.Numerics;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Vehicles;

/// <summary>
/// Drives one vehicle: parks it with its rider seated, runs the wheel motors after launch, notices
/// when the rider has left the seat and switches the rider/vehicle collisions, ejects the rider on
/// request, puffs dust on platform hits, counts the parts broken off and removes everything at reset.
/// </summary>
public sealed class VehiclesMovement : Component
{
    const float MaxMotorTorque = 100000f;
    /// <summary>Game seconds after a dust puff before a platform hit may puff again.</summary>
    const float DustLatchSeconds = 2f;

    public PlayerMovement playerMovenent = null!;
    public WheelJoint2D[] wheelJonit2D = [];
    public Rigidbody2D rg2d = null!;
    /// <summary>Real seconds the motors run for a full power bar.</summary>
    public float duration = 3f;
    public float speedMotor;
    /// <summary>Exponents of the bar's ratio for the motors' speed and run time (<see cref="Run.PowerCurve"/>).</summary>
    public float speedCurve = 1f, durationCurve = 1f;
    /// <summary>Most torque a driven wheel's motor gives; 0 keeps <see cref="MaxMotorTorque"/>.</summary>
    public float motorTorque;
    /// <summary>Each seat pose's own cap on the motors' torque; 0 keeps <see cref="motorTorque"/>.</summary>
    public float[] seatMotorTorque = [];
    float Torque => currentIndexPose < seatMotorTorque.Length && seatMotorTorque[currentIndexPose] > 0f
        ? seatMotorTorque[currentIndexPose]
        : motorTorque > 0f ? motorTorque : MaxMotorTorque;
    JointMotor2D motor;
    int maskPlayer;
    int maskVehicles;
    public GameObject from_ = null!;
    public GameObject _to = null!;
    bool ignorePlayer;
    public VehiclesCreatePlayer _CreatePlayer = null!;
    public int currentIndexPose;
    public WheelScript[] wheelScripts = [];
    public GameObject?[] directionEject = new GameObject?[2];
    bool contactARM;
    public Rigidbody2D? ShopcartContact;
    public bool isChair;
    public bool intro;
    public float countBreak;
    bool ignore_;
    bool playerExit;
    RigidbodyContact? rgTemp;
    int maxIndexPose;
    bool showdust;
    // Game time at which the dust latch opens again (a timer: no routine started per hit).
    double dustOpensAt;

    /// <summary>The rider has left the seat (set once, by the seat line).</summary>
    public bool PlayerExit => playerExit;
    /// <summary>The last state given to the rider/vehicle collision switch.</summary>
    public bool IgnoringRider => ignore_;
    public bool HandsTied => contactARM;
    public int PoseCount => maxIndexPose;
    /// <summary>Dust puffs this vehicle has shown.</summary>
    public int DustPuffs { get; private set; }
    /// <summary>Whether any driven wheel's motor is on.</summary>
    public bool MotorsOn
    {
        get
        {
            foreach (var w in wheelJonit2D) if (Alive(w) && w.useMotor) return true;
            return false;
        }
    }
    /// <summary>The vehicle, its body or a part still on it, stands on or touches the level.</summary>
    public bool OnTheLevel
    {
        get
        {
            if (rg2d.IsTouchingTag(GameTags.Platform)) return true;
            partBodies ??= Array.ConvertAll(wheelScripts, w => w.gameObject.GetComponent<Rigidbody2D>());
            for (int i = 0; i < wheelScripts.Length; i++)
                if (!wheelScripts[i].checkVehibreak() && partBodies[i] is { } part && part.IsTouchingTag(GameTags.Platform)) return true;
            return false;
        }
    }
    Rigidbody2D?[]? partBodies;

    /// <summary>Parts broken off so far, counted without touching <see cref="countBreak"/>.</summary>
    public int PartsBroken
    {
        get
        {
            int n = 0;
            foreach (var w in wheelScripts) if (w.checkVehibreak()) n++;
            return n;
        }
    }

    protected override void Awake()
    {
        maskPlayer = Scene.Layers.NameToLayer(GameLayers.Player);
        maskVehicles = Scene.Layers.NameToLayer(GameLayers.Vehicles);
        ignore_Collision(true);
        currentIndexPose = 0;
        maxIndexPose = _CreatePlayer.posSpawn.Length;
    }

    public void _Start()
    {
        rg2d.isKinematic = true;
        motor = new JointMotor2D(speedMotor, Torque);
        foreach (var w in wheelJonit2D)
        {
            w.motor = motor;
            w.useMotor = false;
        }
        createPlayer();
        ignore_Collision(true);
        ignorePlayer = true;
        playerExit = false;
    }

    public void createPlayer()
    {
        var rider = _CreatePlayer._Player(currentIndexPose);
        playerMovenent = rider.GetComponent<PlayerMovement>()!;
        if (intro) Turn(playerMovenent, -86.475517f);
        if (playerMovenent.contactRg)
        {
            contactARM = true;
            _ContactToARM();
        }
        else contactARM = false;
        playerMovenent._Start();
    }

    /// <summary>Turns the whole figure about its root: every limb body is carried round with it.</summary>
    static void Turn(PlayerMovement rider, float degrees)
    {
        var pivot = rider.rg2d.Position;
        foreach (var limb in rider.rg2dchils)
        {
            limb.Position = pivot + GameObject.Rotate(limb.Position - pivot, degrees);
            limb.RotationDegrees += degrees;
        }
        rider.rg2d.RotationDegrees += degrees;
    }

    public void _ContactToARM()
    {
        rgTemp = playerMovenent.GetComponent<RigidbodyContact>();
        if (!isChair)
        {
            foreach (var j in rgTemp!.fixedJoint2DARM) j.connectedBody = currentIndexPose == 3 ? ShopcartContact : rg2d;
        }
        else if (rgTemp is not null)
        {
            foreach (var j in rgTemp.fixedJoint2DARM) j.connectedBody = ShopcartContact;
        }
    }

    public void _MoveVehicles(float ratioDuration)
    {
        GUIManager.Instance?.showButtonEject();
        rg2d.isKinematic = false;
        playerMovenent.StartWithVehicles();
        // The bar sets how fast the motors drive as well as how long: a tenth of the bar is a gentle
        // roll, where at full speed for a moment it was a sprint off the roof and down the stairs.
        var driven = new JointMotor2D(speedMotor * Run.PowerCurve.Apply(ratioDuration, speedCurve), Torque);
        foreach (var w in wheelJonit2D)
        {
            if (!Alive(w)) continue;
            w.motor = driven;
            w.useMotor = true;
        }
        StartCoroutine(delay_Move(duration * Run.PowerCurve.Apply(ratioDuration, durationCurve)));
    }

    public IEnumerator delay_Move(float time)
    {
        yield return new WaitForSecondsRealtime(time);
        foreach (var w in wheelJonit2D) if (Alive(w)) w.useMotor = false;
    }

    public void _Eject()
    {
        if (contactARM) rgTemp?.LetGo();
        var direction = directionEject[1]!.position - directionEject[0]!.position;
        playerMovenent._Eject(direction);
    }

    public void PrevPose()
    {
        Scene.Destroy(playerMovenent.gameObject);
        currentIndexPose = (currentIndexPose > 0 ? currentIndexPose : maxIndexPose) - 1;
        createPlayer();
        if (!intro) PlayerControlManager.Instance.addTargetToCamera(playerMovenent.gameObject);
    }

    public void NextPose()
    {
        Scene.Destroy(playerMovenent.gameObject);
        currentIndexPose = currentIndexPose >= maxIndexPose - 1 ? 0 : currentIndexPose + 1;
        createPlayer();
        if (!intro) PlayerControlManager.Instance.addTargetToCamera(playerMovenent.gameObject);
    }

    public void OutVehicle() => ignore_ = false;

    public float CountBreakVehicles()
    {
        foreach (var w in wheelScripts) if (w.checkVehibreak()) countBreak += 1f;
        return countBreak;
    }

    public void RemoveOb()
    {
        foreach (var w in wheelScripts) Scene.Destroy(w.gameObject);
        if (Alive(playerMovenent)) Scene.Destroy(playerMovenent.gameObject);
        Scene.Destroy(gameObject);
    }

    public void ignore_Collision(bool ignore)
    {
        Scene.Physics.IgnoreLayerCollision(maskPlayer, maskVehicles, ignore);
        ignore_ = ignore;
    }

    protected override void Update()
    {
        if (showdust && Clock.time >= dustOpensAt) showdust = false;
        if (!playerExit)
        {
            if (!Scene.Physics.LineHits(from_.position, _to.position, 1 << maskPlayer))
            {
                playerExit = true;
                ignore_ = false;
            }
            return;
        }
        if (ignorePlayer)
        {
            ignorePlayer = false;
            ignore_Collision(false);
            if (!intro) GUIManager.Instance?.hideButtonEject();
            playerMovenent.setInertia(0.05f);
            playerMovenent.setAllRgToJump();
        }
        if (!ignore_)
        {
            if (rg2d.IsTouchingLayers(1 << maskPlayer)) ignore_Collision(true);
            else ignore_Collision(false);
        }
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (showdust || collision.gameObject.tag != GameTags.Platform) return;
        DustManager.Instance?.play(collision.GetContact(0));
        DustPuffs++;
        showdust = true;
        dustOpensAt = Clock.time + DustLatchSeconds;
    }
}
