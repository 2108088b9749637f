using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// A soft dark disc on the ground under its object, so characters read as standing on (or flying
/// over) the floor. It lies at <see cref="groundHeight"/> below the object's position, and shrinks and
/// fades as the object rises above it.
/// </summary>
public sealed class BlobShadow : Component
{
    /// <summary>Radius in world units when the object is on the ground.</summary>
    [SceneRange(0, 1e3)]
    public float radius = 0.5f;

    /// <summary>Darkness at the centre, 0..1, when the object is on the ground.</summary>
    [SceneRange(0, 1)]
    public float opacity = 0.35f;

    /// <summary>World height of the ground the shadow lies on.</summary>
    [SceneRange(-1e5, 1e5)]
    public float groundHeight;

    /// <summary>Height above the ground, in world units, at which the shadow has faded out.</summary>
    [SceneRange(0, 1e4)]
    public float fadeHeight = 6f;

    /// <summary>Where the shadow lies now: its centre, radius (world units) and darkness (0..1); darkness 0 draws nothing.</summary>
    public (Vec3 Centre, float Radius, float Opacity) Current
    {
        get
        {
            Vec3 p = Node.Position;
            float height = MathF.Max(0f, p.Y - groundHeight);
            float k = fadeHeight > 0f ? Math.Clamp(1f - (height / fadeHeight), 0f, 1f) : 1f;
            return (new Vec3(p.X, groundHeight, p.Z), radius * (0.6f + (0.4f * k)), opacity * k);
        }
    }
}
