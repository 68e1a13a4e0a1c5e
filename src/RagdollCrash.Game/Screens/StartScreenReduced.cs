using System.Numerics;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.Shell;
using static RagdollCrash.Game.Screens.StartScreenParts;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The reduced mode's start screen: the title and one way into the first map, nothing else.
/// Hidden until the mode switch asks for it.</summary>
public static class StartScreenReduced
{
    public sealed record Parts(GameObject Root, UiButton Play);

    public static Parts Build(Scene scene, GameObject canvas)
    {
        var root = scene.CreateObject("panelFake", canvas).AddComponent(Place(new UiGroup(), Centre, Centre, Vector2.Zero, Canvas.ReferenceSize)).gameObject;
        Label(scene, root, "txtTitleFake", "RAGDOLL CRASH", 96f, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(900, 120), 2, Yellow);
        var play = Btn(scene, root, "btnPlayFake", "PLAY", new Vector2(0.5f, 0f), new Vector2(0, 380), new Vector2(340, 120), 3, fontSize: 56f);
        root.SetActive(false);
        return new Parts(root, play);
    }
}
