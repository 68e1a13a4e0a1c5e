using System.Collections;
using System.Numerics;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Run;

/// <summary>
/// Drives one rider's ragdoll: parks it, throws it, switches its limbs' joint-limit modes, measures
/// air time and flips, watches for rest and ends the run.
/// </summary>
public sealed class PlayerMovement : Component
{
    static readonly string[] countdownDigits = ["0", "1", "2", "3", "4", "5"];

    public Rigidbody2D rg2d = null!;
    public float power;
    /// <summary>The exponent that turns the bar's ratio into the launch's share of <see cref="power"/>.</summary>
    public float launchCurve = 1f;
    public DirectionAddForce? directionI;
    public Rigidbody2D[] rg2dchils = [];
    float ratio;
    bool checking;
    public bool changeLimit;
    public bool I_II;
    public GameObject? pointStart;
    bool setOnSidedown;
    bool jump;
    public bool withVehicles;
    public bool contactRg;
    CollisionControl[] collisionControl = [];
    public bool localEject;
    public float powerLocalEject;
    float powerEject;
    public bool dame = true;
    bool intro;
    public float angleMove;
    public float timerAir;
    public bool isAir = true;
    float timer = 3f;
    public bool isShowBoneall;
    public int countTimeBone;
    readonly WaitForEndOfFrame endOfFrame = WaitForEndOfFrame.Instance;
    long launchStep = -1;
    bool stepped;
    bool touchedPlatform;
    // Air time and flips belong to the flight: nothing counts while the rider waits in its pose.
    bool launched;
    // Degrees turned in the air since the launch, the last ground contact or the last flip counted.
    float turned;
    float lastAngle;

    public float Ratio
    {
        get => ratio;
        set => ratio = value;
    }

    public bool IsChecking => checking;
    /// <summary>True while the physics step that carried the launch force is being reported: the
    /// hinges' reaction forces of that step are the launch pulling the limbs along, not an impact.</summary>
    public bool InLaunchStep => launchStep >= 0 && Clock.fixedStepCount == launchStep;
    public bool IsIntro => intro;
    public float PowerEject => powerEject;
    public IReadOnlyList<CollisionControl> Limbs => collisionControl;
    /// <summary>Raised when the run ends at rest (scored or reset).</summary>
    public event Action<PlayerMovement>? RunOver;

    protected override void Awake()
    {
        // Entry i belongs to rg2dchils[i]. Each of those bodies needs a CollisionControl, because
        // the loops over this array do not check for null.
        collisionControl = new CollisionControl[rg2dchils.Length];
        for (int i = 0; i < rg2dchils.Length; i++)
            collisionControl[i] = rg2dchils[i].gameObject.GetComponent<CollisionControl>()!;
        powerEject = localEject ? powerLocalEject : BadLogic.powerEject;
        var contact = gameObject.GetComponent<RigidbodyContact>();
        if (contact is not null)
            foreach (var j in contact.fixedJoint2DARM) j.breakForce = contact.breakForceARM;
    }

    public void _Start()
    {
        if (pointStart is not null) gameObject.position = pointStart.position;
        rg2d.isKinematic = true;
        foreach (var rb in rg2dchils) rb.isKinematic = true;
        setInertia(0.34f);
        checking = false;
        changeLimit = false;
        setOnSidedown = false;
        jump = false;
        dame = true;
        intro = !Alive(GUIManager.Instance);
        angleMove = 0f;
        launched = false;
    }

    // The clock of the flight starts here, on foot and seated alike.
    void Launched()
    {
        launched = true;
        timerAir = 0f;
        turned = 0f;
        lastAngle = gameObject.rotation;
    }

    public void StartWithVehicles()
    {
        checking = true;
        changeLimit = false;
        rg2d.isKinematic = false;
        foreach (var rb in rg2dchils) rb.isKinematic = false;
        setInertia(0.34f);
        Launched();
    }

    public void _AddForceAtPosition()
    {
        checking = true;
        if (rg2d.isKinematic) rg2d.isKinematic = false;
        foreach (var rb in rg2dchils) rb.isKinematic = false;
        StartCoroutine(ThrowAtEndOfFrame());
    }

    IEnumerator ThrowAtEndOfFrame()
    {
        yield return endOfFrame;
        var d = directionI!.Direction * power * PowerCurve.Apply(ratio, launchCurve);
        rg2d.AddForceAtPosition(new Vector2(d.X, d.Y), gameObject.position);
        // The force acts in the next physics step, which is the one counted next.
        launchStep = Clock.fixedStepCount;
        Launched();
        setOnSidedown = false;
        jump = true;
    }

    public void _ADDFORCE(float ratioTemp)
    {
        ratio = ratioTemp;
        _AddForceAtPosition();
    }

    public void setInertia(float value)
    {
        foreach (var rb in rg2dchils) rb.inertia = value;
    }

    public void setAllRgToJump()
    {
        Debug.Log("To Jump");
        foreach (var c in collisionControl) c._setAngleOnJump();
        // Lets the next CheckEnd trigger put the normal limits back.
        changeLimit = false;
    }

    public void setAllToNormal()
    {
        Debug.Log("To normal");
        foreach (var c in collisionControl) c._setAngleNormal();
    }

    public void _Eject(Vector2 direction)
    {
        setAllRgToJump();
        rg2d.AddForce(direction * powerEject);
    }

    public void showBoneALL()
    {
        if (isShowBoneall) return;
        isShowBoneall = true;
        foreach (var c in collisionControl) c.showBoneAll();
    }

    public void _takeDameALL()
    {
        // Each _TakeDame calls back into this method. The recursion ends because a limb locks
        // itself before calling back, and a locked limb returns at once.
        foreach (var c in collisionControl) c._TakeDame();
    }

    protected override void Update()
    {
        // Never behind a frozen panel: a throw there would end and score the run a second time. And only
        // again: before the power bar has launched the rider, Space would start a run with no launch.
        if (launched && Scene.Input.GetKeyDown(Key.Space) && !BadLogic.pause && directionI is not null && !withVehicles) _AddForceAtPosition();
        float dt = Clock.deltaTime;
        if (checking) WatchRest(dt);
        if (!withVehicles && jump && !setOnSidedown && rg2d.velocity.Length() > 10f)
        {
            setOnSidedown = true;
            setInertia(0.05f);
            setAllRgToJump();
        }
        if (stepped)
        {
            // The last physics step decides: a frame without one (slow motion) keeps what it had.
            isAir = !touchedPlatform && !RiddenOnTheLevel();
            stepped = false;
        }
        if (!launched) return;
        CountFlips();
        if (isAir) timerAir += dt;
    }

    // Seated, the rider flies only when what it rides does: a figure sitting on a vehicle that rolls
    // along the roof touches nothing of the level itself.
    bool RiddenOnTheLevel() =>
        withVehicles && PlayerControlManager.Instance?.vehiclesMovement is { } v && Alive(v) && v.playerMovenent == this && !v.PlayerExit && v.OnTheLevel;

    protected override void FixedUpdate()
    {
        stepped = true;
        touchedPlatform = false;
    }

    /// <summary>A limb touched a platform in this physics step: the rider is not in the air, even when
    /// its root is held above the ground by its own limbs.</summary>
    public void LimbOnPlatform() => touchedPlatform = true;

    void WatchRest(float dt)
    {
        float speed = rg2d.velocity.Length();
        if (speed < 1f)
        {
            timer -= dt;
            // Half a second below speed 1 starts the countdown. It shows 3 until timer reaches
            // 1.5, 2 until it drops below 0.5, then 1; the run ends below -0.4, about 3.4 seconds
            // after slowing down.
            if (timer < 2.5f)
            {
                if (!intro)
                {
                    GUIManager.Instance._Countdown(Digit(Math.Round(timer + 1f, MidpointRounding.ToEven)));
                    PlayerControlManager.Instance.StatusCam(false);
                }
                dame = false;
            }
            if (timer < -0.4f)
            {
                if (!intro)
                {
                    if (ScoreManager.Instance.checkScore())
                    {
                        float v = withVehicles && PlayerControlManager.Instance.vehiclesMovement is { } vehicle ? vehicle.CountBreakVehicles() : 0f;
                        ScoreManager.Instance.SetScoreALL(timerAir, countTimeBone, angleMove, v);
                        BadLogic.playing = false;
                        RunOver?.Invoke(this);
                        GUIManager.Instance.OnEndGame();
                        GUIManager.Instance.disable_txtCountdown();
                    }
                    else
                    {
                        RunOver?.Invoke(this);
                        GUIManager.Instance._reset();
                    }
                }
                dame = false;
                // Stops WatchRest, so the same rest is not scored again on the next frame.
                checking = false;
            }
        }
        else
        {
            // Any frame at speed 1 or more restarts the whole wait.
            timer = 3f;
            dame = true;
            if (!intro)
            {
                GUIManager.Instance.disable_txtCountdown();
                PlayerControlManager.Instance.StatusCam(true);
            }
        }
    }

    static string Digit(double value)
    {
        int n = (int)value;
        return n >= 0 && n < countdownDigits.Length ? countdownDigits[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // A flip is a whole turn in the air, either way round. A turn on the ground counts nothing, and the
    // next flip must then be a whole one from there.
    void CountFlips()
    {
        float z = gameObject.rotation;
        float step = (z - lastAngle) % 360f;
        if (step > 180f) step -= 360f;
        else if (step < -180f) step += 360f;
        lastAngle = z;
        if (!isAir)
        {
            turned = 0f;
            return;
        }
        turned += step;
        if (Math.Abs(turned) >= 360f)
        {
            angleMove += 1f;
            turned -= MathF.CopySign(360f, turned);
        }
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        // Stay events repeat while contact lasts, which renews the flag after each FixedUpdate
        // clears it.
        if (other.gameObject.tag == GameTags.Platform) touchedPlatform = true;
        else if (other.gameObject.tag == GameTags.CheckEnd && !changeLimit)
        {
            setAllToNormal();
            changeLimit = true;
        }
    }

}
