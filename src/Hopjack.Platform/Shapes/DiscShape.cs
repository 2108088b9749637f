using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Shapes;

/// <summary>
/// A disc or ring lying in its object's horizontal plane (facing the object's up axis), centred on the
/// object and scaled with it: a range marker on the ground, for instance.
/// </summary>
public sealed class DiscShape : ShapeDrawer
{
    /// <summary>Filled or ring.</summary>
    public DiscType type = DiscType.Ring;

    /// <summary>The colour.</summary>
    public Rgba color = new(1f, 1f, 1f, 0.6f);

    /// <summary>Width of the ring, in world units.</summary>
    public float thickness = 0.08f;

    [SceneField]
    private float radius = 1f;

    /// <summary>Radius in world units before the object's scale; a negative value is stored as 0.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value > 0f ? value : 0f;
    }

    /// <summary>The colour (same as <see cref="color"/>).</summary>
    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    /// <inheritdoc/>
    public override void DrawShapes(Camera cam)
    {
        float r = Radius * MathF.Max(Node.LossyScale.X, Node.LossyScale.Z);
        if (r <= 0f)
        {
            return;
        }
        // A little above the object so a ring on the floor does not flicker into it.
        Vec3 centre = Node.Position + (Node.Up * 0.005f);
        if (type == DiscType.Disc)
        {
            Draw.Disc(centre, Node.Up, r, color);
        }
        else
        {
            Draw.Ring(centre, Node.Up, r, thickness, color);
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake() => Radius = radius;
}
