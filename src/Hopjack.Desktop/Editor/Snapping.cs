namespace Hopjack.Desktop.Editor;

/// <summary>
/// Where a dragged object lands: on the grid, unless one of its edges comes near an edge of another
/// solid, in which case the two edges meet (side by side) or line up (flush), whichever is nearer.
/// Each axis snaps on its own.
/// </summary>
internal static class Snapping
{
    /// <summary>The grid's step, in world units.</summary>
    public const float Grid = 0.5f;

    /// <summary>How near an edge has to come to another's to meet it, in world units.</summary>
    public const float EdgeReach = 0.3f;

    /// <summary>
    /// The snapped centre for a footprint of half size <paramref name="half"/> wanted at
    /// <paramref name="wanted"/> (x, z), among the footprints <paramref name="others"/>.
    /// </summary>
    public static Vec2 Snap(Vec2 wanted, Vec2 half, IReadOnlyList<(Vec2 Min, Vec2 Max)> others, float grid = Grid, float reach = EdgeReach)
    {
        float x = SnapAxis(wanted.X, half.X, wanted.Y, half.Y, others, grid, reach, alongX: true);
        float z = SnapAxis(wanted.Y, half.Y, wanted.X, half.X, others, grid, reach, alongX: false);
        return new Vec2(x, z);
    }

    private static float SnapAxis(float at, float half, float across, float halfAcross, IReadOnlyList<(Vec2 Min, Vec2 Max)> others, float grid, float reach, bool alongX)
    {
        float best = float.PositiveInfinity;
        float snapped = grid > 0 ? MathF.Round(at / grid) * grid : at;
        for (int i = 0; i < others.Count; i++)
        {
            (Vec2 min, Vec2 max) = others[i];
            float oMin = alongX ? min.X : min.Y, oMax = alongX ? max.X : max.Y;
            float aMin = alongX ? min.Y : min.X, aMax = alongX ? max.Y : max.X;
            // Only a neighbour beside it counts: their spans across this axis overlap (or nearly).
            if (across + halfAcross < aMin - reach || across - halfAcross > aMax + reach)
            {
                continue;
            }
            // My low edge to its high (side by side) or low (flush); my high edge likewise.
            Consider(oMax + half, at, reach, ref best, ref snapped);
            Consider(oMin + half, at, reach, ref best, ref snapped);
            Consider(oMin - half, at, reach, ref best, ref snapped);
            Consider(oMax - half, at, reach, ref best, ref snapped);
        }
        return snapped;
    }

    private static void Consider(float candidate, float at, float reach, ref float best, ref float snapped)
    {
        float d = MathF.Abs(candidate - at);
        if (d <= reach && d < best)
        {
            best = d;
            snapped = candidate;
        }
    }

    /// <summary>Degrees snapped to steps of <paramref name="step"/>, in 0..360.</summary>
    public static float SnapYaw(float yaw, float step = 15f)
    {
        float s = MathF.Round(yaw / step) * step % 360f;
        return s < 0 ? s + 360f : s;
    }
}
