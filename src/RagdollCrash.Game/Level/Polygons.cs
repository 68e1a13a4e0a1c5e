namespace RagdollCrash.Game.Level;

/// <summary>Checks on the polygons of the data files (map platforms, vehicle shapes), given as [x, y] points.</summary>
public static class Polygons
{
    /// <summary>True when the points turn one way all round (straight runs allowed) and are not all on a line.</summary>
    public static bool IsConvex(List<float[]> pts)
    {
        int sign = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            float cross = (b[0] - a[0]) * (c[1] - b[1]) - (b[1] - a[1]) * (c[0] - b[0]);
            if (MathF.Abs(cross) < 1e-6f) continue;
            int s = Math.Sign(cross);
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return sign != 0;
    }
}
