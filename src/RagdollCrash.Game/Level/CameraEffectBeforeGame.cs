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
    /// <summary>The far end this tour glides to: the map's view, widened to hold the rider.</summary>
    Vector2 farGoal;
    float farSize;
    /// <summary>Free space kept between the rider and the far view's edges, as a share of its half height.</summary>
    const float RiderMargin = 0.2f;

    /// <summary>The camera is gliding out or back.</summary>
    public bool IsGliding => zoomOut || zoomIn;
    public Vector2 FarPosition => new(posZoomOut.X, posZoomOut.Y);
    /// <summary>Where the last tour glided out to, and at what size: the map's view holding the rider.</summary>
    public Vector2 FarGoal => farGoal;
    public float FarSize => farSize;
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
        (farGoal, farSize) = FramedFarView();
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
            if (Glide(new Vector3(farGoal, 0f), farSize))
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

    /// <summary>
    /// The map's view of the level, grown just enough to hold the rider (and the vehicle under it) with a
    /// margin on every side at the window's shape: a level's view is set for one screen shape, and the
    /// start of a run sits at its edge, where a wider or narrower window cuts it off.
    /// </summary>
    (Vector2 Centre, float Size) FramedFarView()
    {
        var centre = new Vector2(posZoomOut.X, posZoomOut.Y);
        float size = sizeCamOut;
        var rider = PlayerControlManager.Instance?.CurrentRider;
        if (rider is null || !ShapeRenderer.BoundsOf(rider.gameObject, out var min, out var max)) return (centre, size);
        float aspect = Camera2D.Aspect(Scene.Host.ScreenSize);
        // Grow the view box to take in the rider's box with the margin; the margin is a share of the size
        // it ends at, so solve for it: half = reach / (1 - margin) on each axis.
        var half = new Vector2(size * aspect, size);
        var lowest = Vector2.Min(centre - half, min - new Vector2(size * RiderMargin));
        var highest = Vector2.Max(centre + half, max + new Vector2(size * RiderMargin));
        for (int i = 0; i < 3; i++)
        {
            var need = (highest - lowest) * 0.5f;
            size = MathF.Max(MathF.Max(size, need.Y), need.X / aspect);
            half = new Vector2(size * aspect, size);
            lowest = Vector2.Min(lowest, min - new Vector2(size * RiderMargin));
            highest = Vector2.Max(highest, max + new Vector2(size * RiderMargin));
        }
        return ((lowest + highest) * 0.5f, size);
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
