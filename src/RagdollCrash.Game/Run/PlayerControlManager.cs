using System.Globalization;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Time;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Scoring;
using RagdollCrash.Game.Services;
using RagdollCrash.Game.Shell;
using RagdollCrash.Game.Vehicles;

namespace RagdollCrash.Game.Run;

/// <summary>
/// The conductor of one crash run: creates the rider in the chosen start pose, steps through the
/// poses, runs the press-and-hold power bar, launches, and rebuilds everything on reset.
/// </summary>
[SceneSingleton]
public sealed class PlayerControlManager : Component
{
    /// <summary>This scene's PlayerControlManager; null once it is destroyed or its scene unloaded.</summary>
    public static PlayerControlManager Instance => SceneRegistry.Get<PlayerControlManager>()!;

    public UiImage progressBar = null!;
    /// <summary>Seconds for the bar to sweep from empty to full.</summary>
    public float durationClick = 1f;
    bool pressing;
    float timer;
    bool isUp;
    bool isDown;
    public PlayerMovement? playerMovement;
    public VehiclesMovement? vehiclesMovement;
    public GameObject btnPlay = null!;
    public GameObject btnReset = null!;
    public GameObject? btnView;
    ObjectTemplate? curPlayerPref;
    public GameObject? transPlay;
    public CameraFollow followCamera = null!;
    int currentIndexPose;
    int maxIndexPose;
    DirectionAddForce? curDirection;
    public PoseType[] POSE = [];
    public bool isVehicles;
    public VehiclesManager? vehiclesManager;
    bool fake;
    public PoseType? posFake;
    float value;

    public int CurrentPoseIndex => currentIndexPose;
    /// <summary>The rider of the current run: the seated one on a vehicle, else the one on foot.</summary>
    public PlayerMovement? CurrentRider => OnVehicle ? vehiclesMovement!.playerMovenent : playerMovement;
    bool OnVehicle => isVehicles && Alive(vehiclesMovement);
    public bool IsCharging => pressing;
    /// <summary>The power-bar ratio of the last launch (0 before any).</summary>
    public float LaunchRatio { get; private set; }
    /// <summary>Game time of the last launch.</summary>
    public double LaunchedAt { get; private set; }
    /// <summary>The unclamped position of the power bar.</summary>
    public float BarValue => value;
    /// <summary>Raised after every new rider is created (pose change, reset, start).</summary>
    public event Action<PlayerMovement>? RiderCreated;

    protected override void Awake()
    {
        Scene.Physics.IgnoreLayerCollision(0, 0, false);
        fake = BadLogic.fake;
    }

    protected override void Start()
    {
        currentIndexPose = 0;
        maxIndexPose = POSE.Length;
        if (isVehicles && vehiclesManager is null)
        {
            Debug.Log("no vehicle catalogue in this scene; starting on foot");
            isVehicles = false;
        }
        if (isVehicles) createWithVehicles(0f);
        else createNewPlayer(POSE[0], 0f);
        offDirection();
        followCamera.Snap();
        // The reset button belongs to a run under way, as after every reset.
        btnReset.SetActive(false);
    }

    public void createNewPlayer(PoseType pose, float duration)
    {
        if (fake && posFake is not null) pose = posFake;
        curPlayerPref = pose.playerPref;
        curDirection = pose.directionAddForce;
        pressing = false;
        progressBar.fillAmount = 0f;
        var copy = Scene.Instantiate(curPlayerPref);
        playerMovement = copy.GetComponent<PlayerMovement>()!;
        playerMovement._Start();
        playerMovement.directionI = curDirection;
        copy.position = curDirection.PosStart.position;
        playerMovement.power = curDirection.power;
        followCamera.AddTarget(copy, 1f, 1f, duration);
        GUIManager.Instance._PanelUIGPLStatus(true);
        RiderCreated?.Invoke(playerMovement);
    }

    public void createWithVehicles(float duration)
    {
        pressing = false;
        progressBar.fillAmount = 0f;
        vehiclesMovement = vehiclesManager!.create_vehiclesMovement();
        vehiclesMovement._Start();
        followCamera.AddTarget(vehiclesMovement.playerMovenent.gameObject, 1f, 1f, duration);
        // What the rider sits on stays in view with it (it does not steer the camera).
        followCamera.KeepInView(vehiclesMovement.rg2d.gameObject);
        GUIManager.Instance._PanelUIGPLStatus(true);
        RiderCreated?.Invoke(vehiclesMovement.playerMovenent);
    }

    public void PrevPose()
    {
        if (OnVehicle)
        {
            vehiclesMovement!.PrevPose();
            RiderCreated?.Invoke(vehiclesMovement.playerMovenent);
            return;
        }
        currentIndexPose = currentIndexPose > 0 ? currentIndexPose - 1 : maxIndexPose - 1;
        RebuildPose();
    }

    public void NextPose()
    {
        if (OnVehicle)
        {
            vehiclesMovement!.NextPose();
            RiderCreated?.Invoke(vehiclesMovement.playerMovenent);
            return;
        }
        currentIndexPose = currentIndexPose >= maxIndexPose - 1 ? 0 : currentIndexPose + 1;
        RebuildPose();
    }

    void RebuildPose()
    {
        followCamera.RemoveAllTargets(0f);
        if (Alive(playerMovement)) Scene.Destroy(playerMovement!.gameObject);
        createNewPlayer(POSE[currentIndexPose], 0f);
        offDirection();
    }

    public void offDirection()
    {
        for (int i = 0; i < maxIndexPose; i++)
            POSE[i].directionAddForce.gameObject.SetActive(i == currentIndexPose);
    }

    public void OnStartPress()
    {
        GUIManager.Instance._PanelUIGPLStatus(false);
        if (btnView is not null && btnView.activeSelf) btnView.SetActive(false);
        isDown = false;
        timer = 0f;
        isUp = true;
        pressing = true;
        RecordingManager.Instance?.StartRecord();
    }

    public void OnFinishPress()
    {
        pressing = false;
        float ratio = Math.Clamp(progressBar.fillAmount, 0f, 1f);
        LaunchRatio = ratio;
        LaunchedAt = Clock.time;
        BadLogic.playing = true;
        btnPlay.SetActive(false);
        btnReset.SetActive(true);
        Debug.Log("ratio = " + ratio.ToString(CultureInfo.InvariantCulture));
        StartCoroutine(HidePowerBarInFlight(++launches));
        if (OnVehicle) vehiclesMovement!._MoveVehicles(ratio);
        else if (playerMovement is not null)
        {
            playerMovement.Ratio = ratio;
            playerMovement._AddForceAtPosition();
        }
        SoundScript.Instance?._PlayClipLaunch(ratio);
    }

    // The bar stays a moment after the throw, showing the power used, then leaves the flight to the
    // crash; the next reset brings it back.
    static readonly WaitForSecondsRealtime powerBarLinger = new(0.5f);
    int launches;

    System.Collections.IEnumerator HidePowerBarInFlight(int launch)
    {
        yield return powerBarLinger;
        if (launch == launches && !btnPlay.activeSelf) progressBar.gameObject.SetActive(false);
    }

    public void __OnClickEject()
    {
        if (Alive(vehiclesMovement)) vehiclesMovement!._Eject();
        GUIManager.Instance.hideButtonEject();
    }

    readonly List<IRunParticipant> participants = new();

    public void click_Reset(bool showads)
    {
        launches++;
        StatusCam(true);
        progressBar.gameObject.SetActive(true);
        // Every hazard and effect of the level ends its part in the run (meteors first, then arrows, then
        // the rest in scene order).
        RunParticipants.Reset(Scene, participants);
        // The run is over: the hazards wait for the next launch, and its slow motion ends with it.
        BadLogic.playing = false;
        SlowMotionManager.Instance?.StopSlow();
        GUIManager.Instance.disable_txtCountdown();
        ScoreManager.Instance._resetScore();
        followCamera.RemoveAllTargets(0f);
        if (Alive(vehiclesMovement)) vehiclesMovement!.RemoveOb();
        if (Alive(playerMovement)) Scene.Destroy(playerMovement!.gameObject);
        if (isVehicles && vehiclesManager is not null) createWithVehicles(0.2f);
        else createNewPlayer(POSE[currentIndexPose], 0.3f);
        btnPlay.SetActive(true);
        btnReset.SetActive(false);
        GUIManager.Instance.hideButtonEject();
    }

    public void _OnEndGame()
    {
        btnReset.SetActive(false);
        progressBar.gameObject.SetActive(false);
        RecordingManager.Instance?.StopRecord();
        History.RunHistory.RunFinished(Scene);
    }

    public void ModeReivew(bool status)
    {
        btnPlay.SetActive(status);
        btnReset.SetActive(false);
    }

    public void StatusCam(bool status) => followCamera.enabled = status;

    public void addTargetToCamera(GameObject target)
    {
        followCamera.RemoveAllTargets(0f);
        followCamera.AddTarget(target, 1f, 1f, 0f);
    }

    public void OutVehicle()
    {
        if (Alive(vehiclesMovement)) vehiclesMovement!.OutVehicle();
    }

    protected override void Update()
    {
        var input = Scene.Input;
        // The vehicle shop has the keyboard while it is open (it opens only while the rider waits, never
        // while the bar is charging).
        if (Shell.VehicleSelectManager.Instance is { IsOpen: true }) return;
        // Keyboard play: hold Enter to charge, release to launch; arrows step through the poses.
        if (input.GetKeyDown(Key.Enter) && !pressing && btnPlay.activeInHierarchy && !BadLogic.pause) OnStartPress();
        // Letting go reads the bar as it was shown, like the button's release at the start of the frame.
        // A gamepad pulled out lets go of its buttons: that is no launch, the charge waits behind the pause.
        else if (input.GetKeyUp(Key.Enter) && pressing && !input.GamepadLostThisFrame) OnFinishPress();
        if (pressing)
        {
            timer += Clock.deltaTime;
            if (isUp) value = timer / durationClick;
            if (isDown) value = (durationClick - timer) / durationClick;
            if (value > 1.15f)
            {
                timer = 0f;
                isUp = false;
                isDown = true;
            }
            if (value < -0.15f)
            {
                timer = 0f;
                isUp = true;
                isDown = false;
            }
            progressBar.fillAmount = value;
        }
        if (btnPlay.activeInHierarchy && !pressing && !BadLogic.pause)
        {
            if (input.GetKeyDown(Key.Left)) PrevPose();
            else if (input.GetKeyDown(Key.Right)) NextPose();
        }
        // Not behind a panel that holds the game frozen (pause, result): the run it covers is not the
        // player's to reset until the panel has gone.
        if (input.GetKeyDown(Key.R) && !BadLogic.pause) click_Reset(false);
    }
}
