using System.Collections;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Physics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Game.Level;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Run;

/// <summary>
/// One limb's judge: on every new contact it reads the force its hinge had to exert in the last step,
/// turns it into damage points, a tint, blood, dust and perhaps a broken bone; it also owns the limb's
/// joint limit modes (normal, in flight, seated).
/// </summary>
public sealed class CollisionControl : Component
{
    /// <summary>Game seconds between the tint's full, half and cleared alpha.</summary>
    const float TintStep = 0.1f;
    static readonly WaitForSeconds allBonesTime = new(1f);

    /// <summary>Writes every judged hit to the debug log (tuning aid); set for the host running on this thread.</summary>
    public static bool LogHits { get => HostState<HitTrace>.Current.on; set => HostState<HitTrace>.Current.on = value; }

    /// <summary>The switch of the hit trace: one per host.</summary>
    public sealed class HitTrace
    {
        public bool on;
    }

    public string key = "";
    public PlayerMovement movement = null!;
    public FileSetup SETUP = null!;
    ShapeRenderer? sprMain;
    public bool HidenBody;
    HingeJoint2D hingeJoint2D = null!;
    /// <summary>Reaction force (N) that counts as a full hit.</summary>
    public float maxForce = 1000f;
    public ShapeRenderer sprStatus = null!;
    public ShapeRenderer sprHit = null!;
    Color32 colorStatus;
    public bool isSlow;
    public float[] angleNormal = new float[2];
    public float[] angleOnJump = new float[2];
    float[] angleIdleWithVehicle = new float[2];
    bool withVehicles;
    bool intro;
    Color32 colorBase;
    float totalTemp;
    bool showbone;
    bool blockdame;
    bool isShowbomeAll;
    int alpha;
    // The hit tint runs as a timer from Update rather than a delayed routine: a crash frame judges
    // several limbs at once, and a routine per hit was garbage on exactly those frames.
    // 0 = no tint, 1 = showing full alpha, 2 = showing half alpha.
    int tintStage;
    double tintNextAt;

    /// <summary>Reaction force measured at the last contact, judged or (seated) not.</summary>
    public float LastForce => totalTemp;
    public bool IsLocked => blockdame;
    public int Alpha => alpha;
    public bool IsShowingBone => sprHit.enabled;
    public HingeJoint2D Hinge => hingeJoint2D;
    /// <summary>Damage points this limb has scored in the run.</summary>
    public int DamagePoints { get; private set; }
    /// <summary>Bones this limb has broken in the run.</summary>
    public int BonesBroken { get; private set; }

    protected override void Awake()
    {
        hingeJoint2D = gameObject.GetComponent<HingeJoint2D>()!;
        movement = gameObject.GetComponentInParent<PlayerMovement>()!;
        withVehicles = movement.withVehicles;
        switch (gameObject.name)
        {
            case "spine": angleNormal[1] += 15f; break;
            case "spine (1)": angleNormal[1] += 20f; break;
            case "spine (2)": angleNormal[1] += 30f; break;
        }
        if (withVehicles)
        {
            float j = hingeJoint2D.jointAngle;
            angleIdleWithVehicle = [j - 10f, j + 10f];
            SetLimitStartWithVehicles();
        }
        else
        {
            _setAngleNormal();
        }
    }

    protected override void Start()
    {
        // The host's hit-trace switch is made on first reading: read it while the rider is built, not in
        // the frame of the first hit.
        _ = LogHits;
        sprMain = gameObject.GetComponent<ShapeRenderer>();
        colorBase = HidenBody ? SETUP.colorNormal[1] : SETUP.colorNormal[0];
        if (sprMain is not null) sprMain.color = colorBase;
        colorStatus = Settings.DamageColours.Tint(sprStatus.color, Settings.SettingsState.Of(Scene.Host).Comfort.DamagePalette).WithAlpha(0);
        alpha = 0;
        sprHit.enabled = false;
        sprStatus.color = colorStatus;
        sprStatus.enabled = true;
        if (gameObject.name == "head")
        {
            var neck = gameObject.FindDirectChild("spine")?.GetComponent<ShapeRenderer>();
            if (neck is not null) neck.color = colorBase;
        }
        intro = !Alive(GUIManager.Instance);
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (!movement.dame) return;
        totalTemp = 0f;
        var other = collision.gameObject;
        if (other.layer == Scene.Layers.NameToLayer(GameLayers.Player) || blockdame) return;
        // A limb that touches the ground while the launch yanks it would read the launch as a crash.
        if (movement.InLaunchStep)
        {
            if (LogHits) Engine.Logging.Debug.Log($"hit {gameObject.name} by {other.name} f={hingeJoint2D.reactionForce.Length():F0} t={Clock.time:F2} not judged: launch step");
            return;
        }
        // Still in the seat, the hinges carry the vehicle's own jostling (the seat and the hands hold the
        // figure to it), so their forces say nothing about a crash: a seated rider is judged only once
        // it has left the seat.
        if (SeatedOnItsVehicle())
        {
            float seatedForce = hingeJoint2D.reactionForce.Length();
            totalTemp = seatedForce;
            if (LogHits) Engine.Logging.Debug.Log($"hit {gameObject.name} by {other.name} f={seatedForce:F0} t={Clock.time:F2} not judged: seated");
            // A full hit on the level while held (the vehicle tipped or struck something) makes the rider
            // let go: nobody keeps hold of a chair that has thrown them onto the roof.
            if (seatedForce >= maxForce) holds?.LetGo();
            return;
        }
        blockdame = true;
        float f = hingeJoint2D.reactionForce.Length();
        totalTemp = f;
        if (LogHits) Engine.Logging.Debug.Log($"hit {gameObject.name} by {other.name} f={f:F0} t={Clock.time:F2}");
        int points = 0;
        if (f < maxForce)
        {
            alpha = (int)(f / maxForce * 255f);
            if (f > 200f && !intro) ScoreManager.Instance.SetScore(points = (int)(f * 0.1f));
        }
        else
        {
            alpha = 255;
            if (!intro) ScoreManager.Instance.SetScore(points = (int)(f * 0.2f));
        }
        DamagePoints += points;
        if (f > 1_000_000f) movement.showBoneALL();
        bool blood = CheckBlood.IsOn;
        var point = collision.GetContact(0);
        if (blood)
        {
            showbone = alpha > 219;
            if (alpha >= 180) DustManager.Instance?.playBlood(intro ? gameObject.position : point);
        }
        if (alpha >= 120 && other.tag == GameTags.Platform)
        {
            if (intro)
            {
                if (blood) DustManager.Instance?.playBlood(gameObject.position);
            }
            else
            {
                DustManager.Instance?.play(point);
                SoundScript.Instance?._PlayClipHitBody(alpha / 255f);
            }
        }
        if (blood) _switchColor();
        HitFeedback.Instance?.OnLimbHit(point, points, blood && showbone, movement.countTimeBone);
    }

    // Seated: on its vehicle, across the seat line and still held by the hands or hips. A rider whose
    // holds have broken is thrown, even while it still lies in a basket or across the seat.
    bool SeatedOnItsVehicle()
    {
        if (!withVehicles || PlayerControlManager.Instance?.vehiclesMovement is not { } v || !Alive(v) || v.playerMovenent != movement || v.PlayerExit) return false;
        holds ??= movement.GetComponent<RigidbodyContact>();
        if (holds is null) return true;
        foreach (var j in holds.fixedJoint2DARM)
            if (Alive(j) && j.enabled && j.connectedBody is not null) return true;
        return false;
    }

    RigidbodyContact? holds;

    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.gameObject.tag == GameTags.Platform) movement.LimbOnPlatform();
        if (collision.gameObject.layer == Scene.Layers.NameToLayer(GameLayers.Vehicles) && !intro)
            PlayerControlManager.Instance?.OutVehicle();
    }

    public void _setAngleNormal() => SetLimits(angleNormal);

    public void _setAngleOnJump() => SetLimits(angleOnJump);

    public void SetLimitStartWithVehicles() => SetLimits(angleIdleWithVehicle);

    void SetLimits(float[] limits) => hingeJoint2D.SetLimits(limits[0], limits[1]);

    public void _switchColor()
    {
        if (isShowbomeAll) return;
        Tint();
    }

    // A new tint only starts once the last one has cleared blockdame (or the all-bones show has), so
    // one timer per limb is enough.
    void Tint()
    {
        if (showbone)
        {
            _setAngleNormal();
            movement.countTimeBone += 1;
            BonesBroken++;
            if (!intro)
            {
                SlowMotionManager.Instance._SlowOnHit();
                SoundScript.Instance?._PlayClipBoneBreak();
            }
        }
        SetAlpha(alpha);
        if (showbone) sprHit.enabled = true;
        tintStage = 1;
        tintNextAt = Clock.time + TintStep;
    }

    protected override void Update()
    {
        if (tintStage == 0 || Clock.time < tintNextAt) return;
        if (tintStage == 1)
        {
            SetAlpha(alpha / 2);
            tintStage = 2;
            tintNextAt = Clock.time + TintStep;
            return;
        }
        tintStage = 0;
        SetAlpha(0);
        if (showbone)
        {
            sprHit.enabled = false;
            showbone = false;
        }
        blockdame = false;
    }

    public void showBoneAll()
    {
        isShowbomeAll = true;
        blockdame = true;
        sprHit.enabled = true;
        SetAlpha(255);
        StartCoroutine(AllBones());
    }

    IEnumerator AllBones()
    {
        yield return allBonesTime;
        blockdame = false;
        sprHit.enabled = false;
        SetAlpha(0);
        isShowbomeAll = false;
        movement.isShowBoneall = false;
    }

    public void _TakeDame()
    {
        if (!movement.dame) return;
        totalTemp = 0f;
        if (blockdame) return;
        blockdame = true;
        if (maxForce > 0f) alpha = 0;
        else
        {
            alpha = 255;
            if (!intro) ScoreManager.Instance.SetScore(0);
        }
        if (CheckBlood.IsOn)
        {
            showbone = alpha > 219;
            _switchColor();
        }
        movement._takeDameALL();
    }

    void SetAlpha(int a)
    {
        alpha = a;
        colorStatus = colorStatus.WithAlpha(a);
        sprStatus.color = colorStatus;
    }
}
