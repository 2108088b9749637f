namespace Hopjack.Game.Tests.Ik;

/// <summary>Comparisons of solved positions and rotations, to a tolerance.</summary>
internal static class LimbAssert
{
    public static void Near(Vec3 expected, Vec3 actual, float tolerance = 1e-4f)
        => Assert.True(Vec3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Equal rotations (q and −q are the same turn).</summary>
    public static void Near(Quat expected, Quat actual, float tolerance = 1e-4f)
        => Assert.True(1f - MathF.Abs(Quat.Dot(Quat.Normalize(expected), Quat.Normalize(actual))) <= tolerance, $"expected {expected}, got {actual}");
}
