using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Physics;

public abstract partial class Collider
{
    /// <summary>How far from the origin a collider's volume may reach, in world units.</summary>
    internal const float MaxWorldExtent = 1e6f;

    /// <inheritdoc />
    internal override string? CheckBuilt()
    {
        // Sizes within their ranges can still multiply up through nested scales: the physics library
        // and the nav bake are only ever given a volume that fits the world.
        Bounds b = Bounds;
        return Fits(b.Min) && Fits(b.Max)
            ? null
            : $"the {GetType().Name}'s volume reaches {SceneText.Shorten(b.Min.ToString(), 40)}..{SceneText.Shorten(b.Max.ToString(), 40)}, outside the world (±{MaxWorldExtent:G0} in each axis)";
    }

    private static bool Fits(Vec3 p) => MathF.Abs(p.X) <= MaxWorldExtent && MathF.Abs(p.Y) <= MaxWorldExtent && MathF.Abs(p.Z) <= MaxWorldExtent;
}
