using System.Numerics;
using RagdollCrash.Engine.Animation;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Scoring;

/// <summary>
/// Builds the mission banner under the HUD: a rounded panel at the top left, under the reset button,
/// with the mission text, the progress "(3/12)" and the reward beside a coin. Its animator (real time,
/// since the banner also shows over the frozen end of a run) has the states "hidden", "show" →
/// "shown", "hide" → "hidden" (switching the banner off at the end) and "showend", which shows the
/// banner centred at the top, above the result panel, and then stops the animator.
/// </summary>
public static class MissionBanner
{
    public static readonly Vector2 Size = new(420, 110);
    /// <summary>Where the banner rests during a run: its centre, from the top-left corner.</summary>
    public static readonly Vector2 HomeAnchor = new(0f, 0f);
    public static readonly Vector2 HomePosition = new(28 + 210, 132 + 55);
    /// <summary>Where it rests at the end of a run: its centre, from the top-left corner.</summary>
    public static readonly Vector2 EndAnchor = new(0f, 0f);
    public static readonly Vector2 EndPosition = new(28 + 210, 10 + 55);
    public const float EnterSeconds = 0.25f;
    public const int SortingOrder = 55;

    static readonly Vector2 slide = new(-48, 0);
    const float smallScale = 0.88f;

    public static MissionControl Build(Scene scene, GameObject hudCanvas)
    {
        // MissionControl keeps running while the banner is switched off, so it sits on the holder.
        var holder = scene.CreateObject("Mission", hudCanvas);
        var panel = Panel(scene, "panelMission", holder, HomeAnchor, new Vector2(0.5f, 0.5f), HomePosition, Size, SortingOrder);
        var banner = panel.gameObject;

        // Each line is pinned to the nearest edge, so nothing pokes out while the banner scales.
        var topLeft = Vector2.Zero;
        var bottomLeft = new Vector2(0f, 1f);
        var bottomRight = new Vector2(1f, 1f);
        var header = Label(scene, "txtMissionHeader", banner, "MISSION", 20f, topLeft, new Vector2(18, 8), new Vector2(200, 24));
        header.color = Yellow;
        var info = Label(scene, "txtInfoMission", banner, "", 27f, topLeft, new Vector2(18, 32), new Vector2(384, 40));
        var progress = Label(scene, "txtStatic", banner, "", 25f, bottomLeft, new Vector2(18, -8), new Vector2(200, 28));
        var reward = Label(scene, "txtCoinCompleted", banner, "", 25f, bottomRight, new Vector2(-16 - 26 - 8, -8), new Vector2(110, 28), TextAlign.Right);
        reward.color = Yellow;
        var coin = scene.CreateObject("imgCoin", banner).AddComponent(Place(new UiImage
        {
            color = Yellow,
            cornerRadius = 13f,
            outlineColor = new Color32(196, 132, 16),
            sortingOrder = SortingOrder + 1,
        }, bottomRight, bottomRight, new Vector2(-16, -9), new Vector2(26, 26)));
        scene.CreateObject("imgCoinRim", coin.gameObject).AddComponent(Place(new UiImage
        {
            color = Color32.Clear,
            cornerRadius = 8f,
            outlineColor = new Color32(196, 132, 16),
            sortingOrder = SortingOrder + 2,
        }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 16)));

        var animator = banner.AddComponent(new Animator { updateMode = AnimatorUpdateMode.RealTime });
        AddStates(animator);
        var manager = banner.AddComponent(new MissionManager
        {
            animator = animator,
            txtCoinCompleted = reward,
            txtInfoMission = info,
            txtStatic = progress,
        });
        var control = holder.AddComponent(new MissionControl { missionMan = manager });
        banner.SetActive(false);
        return control;
    }

    static UiText Label(Scene scene, string name, GameObject parent, string text, float fontSize, Vector2 corner, Vector2 position, Vector2 size, TextAlign align = TextAlign.Left)
    {
        var t = Text(scene, name, parent, text, fontSize, corner, position, size, align);
        t.sortingOrder = SortingOrder + 1;
        return t;
    }

    static void AddStates(Animator animator)
    {
        const Interpolation ease = Interpolation.SmoothStep;
        const float d = EnterSeconds;
        var away = HomePosition + slide;

        animator.AddState("hidden", new AnimationClip("hidden", 0f)
            .Alpha(ease, (0f, 0f))
            .Scale(ease, (0f, smallScale))
            .Anchor(ease, (0f, HomeAnchor))
            .Position(ease, (0f, away)));
        animator.AddState("show", new AnimationClip("show", d)
            .Alpha(ease, (0f, 0f), (d, 1f))
            .Scale(ease, (0f, smallScale), (d, 1f))
            .Anchor(ease, (0f, HomeAnchor))
            .Position(ease, (0f, away), (d, HomePosition)));
        animator.AddState("shown", new AnimationClip("shown", 0f)
            .Alpha(ease, (0f, 1f))
            .Scale(ease, (0f, 1f))
            .Anchor(ease, (0f, HomeAnchor))
            .Position(ease, (0f, HomePosition)));
        animator.AddState("hide", new AnimationClip("hide", d)
            .Alpha(ease, (0f, 1f), (d, 0f))
            .Scale(ease, (0f, 1f), (d, smallScale))
            .Anchor(ease, (0f, HomeAnchor))
            .Position(ease, (0f, HomePosition), (d, away))
            .Event(d, nameof(MissionManager.eventAimHide)));
        animator.AddState("showend", new AnimationClip("showend", d)
            .Alpha(ease, (0f, 0f), (d, 1f))
            .Scale(ease, (0f, smallScale), (d, 1f))
            .Anchor(ease, (0f, EndAnchor))
            .Position(ease, (0f, EndPosition + new Vector2(0, -24)), (d, EndPosition))
            .Event(d, nameof(MissionManager._disableAnim)));

        animator.AddAnyStateTransition("show", "show");
        animator.AddAnyStateTransition("hide", "hide");
        animator.AddAnyStateTransition("showend", "showend");
        animator.AddExitTransition("show", "shown");
        animator.AddExitTransition("hide", "hidden");
    }
}
