using System.Numerics;
using RagdollCrash.Engine;
using RagdollCrash.Engine.Rendering;
using RagdollCrash.Engine.Scene;

namespace RagdollCrash.Game.Screens;

/// <summary>The best score over time as a picture of the game's own shapes: a step line that rises at
/// every run that beat the best, a dot on each, on a faint box the size of the chart.</summary>
public static class BestScoreChart
{
    static readonly Color32 Line = Shell.Ui.Yellow;
    static readonly Color32 Back = new(255, 255, 255, 8);
    const float Thick = 0.022f;

    /// <param name="size">The chart's box in reference pixels: the picture has its shape (a metre a
    /// hundred pixels), so that it fills that box exactly.</param>
    /// <param name="runs">How many runs there are: a calendar that went back (a clock set by hand) puts
    /// the records at their run's place among them instead of at their time.</param>
    public static TemplatePicture Build(GameHost host, IReadOnlyList<(DateTime At, int Best, int Run)> records, DateTime last, int runs, Vector2 size)
    {
        float w = size.X / 100f, h = size.Y / 100f;
        return host.Picture(new DelegateTemplate("best score chart", scene =>
        {
            var root = scene.CreateObject("chart");
            root.position = new Vector2(w / 2f, h / 2f);
            root.AddComponent(new ShapeRenderer { shape = ShapeKind.Box, size = new Vector2(w, h), color = Back, sortingOrder = 0 });
            if (records.Count == 0) return root;
            int top = Math.Max(1, records[^1].Best);
            long from = records[0].At.Ticks, to = last.Ticks;
            bool byTime = to > from && last >= records[^1].At;
            for (int i = 1; i < records.Count && byTime; i++) byTime = records[i].At >= records[i - 1].At;
            float X(int i) => w * (0.03f + 0.94f * (byTime ? (records[i].At.Ticks - from) / (float)(to - from) : runs <= 1 ? 1f : (records[i].Run - 1) / (float)(runs - 1)));
            float Y(int best) => h * (0.06f + 0.86f * Math.Max(0, best) / top);
            var points = new Vector2[records.Count];
            for (int i = 0; i < points.Length; i++) points[i] = new Vector2(X(i), Y(records[i].Best));
            for (int i = 0; i < points.Length; i++)
            {
                var end = i + 1 < points.Length ? new Vector2(points[i + 1].X, points[i].Y) : new Vector2(w * 0.97f, points[i].Y);
                Segment(scene, root, points[i], end);
                if (i + 1 < points.Length) Segment(scene, root, end, points[i + 1]);
            }
            foreach (var pt in points)
            {
                var dot = scene.CreateObject("record", root);
                dot.position = pt;
                dot.AddComponent(new ShapeRenderer { shape = ShapeKind.Circle, radius = Thick * 2.6f, color = Line, outlineColor = new Color32(30, 36, 48), outlineWidth = 2f, sortingOrder = 2 });
            }
            return root;
        }));
    }

    static void Segment(Scene scene, GameObject root, Vector2 a, Vector2 b)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-8f) return;
        var seg = scene.CreateObject("step", root);
        seg.position = (a + b) / 2f;
        seg.AddComponent(new ShapeRenderer { shape = ShapeKind.Capsule, length = d.Length(), radius = Thick, angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI, color = Line, sortingOrder = 1 });
    }
}
