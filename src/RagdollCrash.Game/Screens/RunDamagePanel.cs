using System.Numerics;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;
using RagdollCrash.Engine.Ui;
using RagdollCrash.Game.History;
using static RagdollCrash.Game.Shell.Ui;

namespace RagdollCrash.Game.Screens;

/// <summary>The result panel's column of the run's injuries: the damage figure and the vehicle's parts
/// that broke off.</summary>
public sealed class RunDamagePanel : Component
{
    const int PartLines = 3;
    static readonly Color32 Muted = new(200, 206, 220);

    public DamageFigure Figure { get; private set; } = null!;
    public UiText Caption { get; private set; } = null!;
    public UiText[] Parts { get; private set; } = [];

    /// <summary>The column, <paramref name="size"/> wide and tall, its top left at <paramref name="position"/>.</summary>
    public static RunDamagePanel Build(Scene scene, GameObject panel, Vector2 position, Vector2 size, int order)
    {
        // A group, not a box: the panel's frame is the game's fullest to draw, and the figure reads without one.
        var box = scene.CreateObject("damageColumn", panel).AddComponent(Place(new Shell.UiGroup { sortingOrder = order },
            new Vector2(0f, 0f), new Vector2(0f, 0f), position, size));
        var root = box.gameObject;
        var title = Text(scene, "txtInjuries", root, "INJURIES", 18f, new Vector2(0.5f, 0f), new Vector2(0, 6), new Vector2(size.X - 16, 24));
        title.color = Muted;
        title.shadow = false;
        title.sortingOrder = order + 1;
        float figureHeight = size.Y - 34 - 26 - PartLines * 22 - 8;
        var figure = DamageFigure.Build(scene, root, "imgDamageFigure", new Vector2(0.5f, 0f), new Vector2(0, 32), new Vector2(size.X - 16, figureHeight), order + 2);
        float y = 32 + figureHeight + 2;
        var caption = Text(scene, "txtPartsCaption", root, "", 17f, new Vector2(0.5f, 0f), new Vector2(0, y), new Vector2(size.X - 16, 24));
        caption.color = Muted;
        caption.shadow = false;
        caption.sortingOrder = order + 1;
        var parts = new UiText[PartLines];
        for (int i = 0; i < parts.Length; i++)
        {
            parts[i] = Text(scene, "txtPartsLost" + i, root, "", 16f, new Vector2(0.5f, 0f), new Vector2(0, y + 24 + i * 22), new Vector2(size.X - 16, 22));
            parts[i].shadow = false;
            parts[i].sortingOrder = order + 1;
        }
        var damage = root.AddComponent(new RunDamagePanel());
        damage.Figure = figure;
        damage.Caption = caption;
        damage.Parts = parts;
        return damage;
    }

    /// <summary>Shows the run's damage: the figure, and the parts lost or the rider on foot.</summary>
    public void Show(RunRecord run)
    {
        Figure.ShowRun(run.Limbs);
        foreach (var text in Parts) text.text = "";
        if (run.Vehicle == GameSceneBuilder.NoVehicle)
        {
            Caption.text = "ON FOOT";
            return;
        }
        if (run.BrokenParts.Count == 0)
        {
            Caption.text = "NO PARTS LOST";
            return;
        }
        Caption.text = run.BrokenParts.Count == 1 ? "1 PART LOST:" : run.BrokenParts.Count + " PARTS LOST:";
        // Names fill the lines in turn; what does not fit on the last is counted.
        const int perLine = 22;
        int line = 0;
        for (int i = 0; i < run.BrokenParts.Count; i++)
        {
            string name = run.BrokenParts[i].ToUpperInvariant();
            string current = Parts[line].text;
            string joined = current.Length == 0 ? name : current + ", " + name;
            if (joined.Length <= perLine || current.Length == 0)
            {
                Parts[line].text = joined;
                continue;
            }
            if (line == Parts.Length - 1)
            {
                Parts[line].text = current + " +" + (run.BrokenParts.Count - i);
                return;
            }
            Parts[++line].text = name;
        }
    }
}
