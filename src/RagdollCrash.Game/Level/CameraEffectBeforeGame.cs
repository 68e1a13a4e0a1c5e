using System.Numerics;
using RagdollCrash.Engine.Input;
using RagdollCrash.Engine.Logging;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Run;
using RagdollCrash.Game.Shell;

namespace RagdollCrash.Game.Level;

/// <summary>
/// The camera tour before a run: the tour button glides the camera out to show the whole level, the
/// done button glides it back to where it was. One tour per load of the game scene; the camera follow
/// stays off afterwards until the run switches it on again.
/// </summary>
[SceneSingleton]
public sealed class CameraEffectBeforeGame : Component
{
    /// <summary>This scene's tour, or null.</summary>
    public static CameraEffectBeforeGame? Instance => SceneRegistry.Get<CameraEffectBeforeGame>();

    /// <summary>The camera whose size and position the tour drives.</summary>
    public Camera2D cameraMain = null!;
    public float sizeCamOut;
    public float sizeCamIn;
    Vector3 posZoomOut;
    Vector3 posZoomIn;
    bool zoomOut;
    bool zoomIn;
    /// <summary>Share of the remaining way covered per game second (clamped to the whole way per frame).</summary>
    public float speedZoom = 100f;
    public CameraFollow followCam = null!;
    public UiButton btnZoomOut = null!;
    public UiButton btnDone = null!;
    bool fake;
    public Color32[] color = [];
    /// <summary>The power bar and its hint go with the power button while the level is shown; what was
    /// up before the tour comes back after it.</summary>
    GameObject? barHidden, hintHidden;

    /// <summary>The camera is gliding out or back.</summary>
    public bool IsGliding => zoomOut || zoomIn;
    public Vector2 FarPosition => new(posZoomOut.X, posZoomOut.Y);
    public Vector2 HomePosition => new(posZoomIn.X, posZoomIn.Y);

    protected override void Awake()
    {
        fake = BadLogic.fake;
        zoomOut = false;
        zoomIn = false;
        btnZoomOut.onClick += StartZoomOut;
        btnDone.onClick += StartZoomIn;
        btnDone.gameObject.SetActive(false);
    }

    /// <summary>Called once by <see cref="MapManager"/> when it places the map: the far end of the tour.</summary>
    public void setInfo(Vector3 posZoomOut, float size)
    {
        this.posZoomOut = new Vector3(posZoomOut.X, posZoomOut.Y, 0f);
        sizeCamOut = size;
    }

    public void StartZoomOut()
    {
        GUIManager.Instance?._PanelUIGPLStatus(false);
        PlayerControlManager.Instance?.ModeReivew(false);
        btnZoomOut.gameObject.SetActive(false);
        HideBar();
        sizeCamIn = cameraMain.orthographicSize;
        posZoomIn = new Vector3(cameraMain.position, 0f);
        followCam.enabled = false;
        zoomOut = true;
    }

    public void StartZoomIn()
    {
        btnDone.gameObject.SetActive(false);
        zoomOut = false;
        zoomIn = true;
    }

    protected override void Update()
    {
        KeyboardControls();
        // A reset (R) in the middle of the tour hands the camera back to the run: the follow is on again
        // and the rider waits in its pose with the power button up, so the tour is over.
        bool touring = zoomOut || zoomIn || btnDone.gameObject.activeSelf;
        if (touring && followCam.enabled)
        {
            zoomOut = zoomIn = false;
            btnDone.gameObject.SetActive(false);
            RestoreBar();
            return;
        }
        if (zoomOut)
        {
            if (Glide(posZoomOut, sizeCamOut))
            {
                zoomOut = false;
                btnDone.gameObject.SetActive(true);
            }
        }
        else if (zoomIn && Glide(posZoomIn, sizeCamIn))
        {
            zoomIn = false;
            btnZoomOut.gameObject.SetActive(false);
            btnDone.gameObject.SetActive(false);
            GUIManager.Instance?._PanelUIGPLStatus(true);
            PlayerControlManager.Instance?.ModeReivew(true);
            RestoreBar();
        }
    }

    void RestoreBar()
    {
        barHidden?.SetActive(true);
        hintHidden?.SetActive(true);
        barHidden = hintHidden = null;
    }

    void HideBar()
    {
        var control = PlayerControlManager.Instance;
        if (control is null) return;
        if (control.progressBar.gameObject.activeSelf) (barHidden = control.progressBar.gameObject).SetActive(false);
        if (control.btnView is { activeSelf: true } hint) (hintHidden = hint).SetActive(false);
    }

    /// <summary>One frame of the glide; true once the camera is within half a unit of the target. The
    /// size is not waited for: it stays wherever it is when the position arrives.</summary>
    bool Glide(Vector3 target, float size)
    {
        float t = Math.Clamp(Clock.deltaTime * speedZoom, 0f, 1f);
        var at = cameraMain.position;
        var goal = new Vector2(target.X, target.Y);
        cameraMain.position = Vector2.Lerp(at, goal, t);
        cameraMain.orthographicSize += (size - cameraMain.orthographicSize) * t;
        return Vector2.Distance(cameraMain.position, goal) <= 0.5f;
    }

    // T opens the tour while its button is up; Enter, Space or T end it once the level is in view. Esc
    // stays the pause key. The key that opens or ends the tour is the tour's: the rider behind it must not
    // take the same press for a throw or a charge.
    void KeyboardControls()
    {
        if (BadLogic.pause || VehicleSelectManager.Instance is { IsOpen: true }) return;
        var input = Scene.Input;
        if (btnZoomOut.gameObject.activeInHierarchy && input.TakeKeyDown(Key.T)) StartZoomOut();
        // Every key of the three that went down is the tour's (no short cut: Enter and Space together
        // must not leave one of them to the rider).
        else if (btnDone.gameObject.activeInHierarchy && (input.TakeKeyDown(Key.T) | input.TakeKeyDown(Key.Enter) | input.TakeKeyDown(Key.Space)))
            StartZoomIn();
    }
}
