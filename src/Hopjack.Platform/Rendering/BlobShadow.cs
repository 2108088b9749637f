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

    /// <summary>
    /// Optional node the shadow lies under instead of the object (a character's hips, so that the shadow
    /// goes with the body when it falls as a ragdoll and leaves the object's place). The object's own
    /// height still sets the fade.
    /// </summary>
    public SceneNode? follow;

    /// <summary>Where the shadow lies now: its centre, radius (world units) and darkness (0..1); darkness 0 draws nothing.</summary>
    public (Vec3 Centre, float Radius, float Opacity) Current
    {
        get
        {
            Vec3 p = Node.Position;
            Vec3 under = follow is { } f && f.GameObject.IsAlive() ? f.Position : p;
            float height = MathF.Max(0f, p.Y - groundHeight);
            float k = fadeHeight > 0f ? Math.Clamp(1f - (height / fadeHeight), 0f, 1f) : 1f;
            return (new Vec3(under.X, groundHeight, under.Z), radius * (0.6f + (0.4f * k)), opacity * k);
        }
    }

    /// <summary>Joins the renderer's lists (<see cref="RenderLists"/>).</summary>
    internal override void JoinSystems() => Engine.GetSystem<RenderLists>().Join(this);

    /// <summary>Leaves the renderer's lists.</summary>
    internal override void LeaveSystems() => Engine.GetSystem<RenderLists>().Leave(this);
}
