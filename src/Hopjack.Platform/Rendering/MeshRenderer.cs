using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// Draws one mesh made in code at its object's placement, scaled by <see cref="size"/> and the
/// object's world scale, in one colour lit by the scene's light.
/// </summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The mesh to draw.</summary>
    public MeshKind mesh = MeshKind.Box;

    /// <summary>The mesh's size in world units at scale 1 (x, y, z).</summary>
    [SceneRange(0, 1e4)]
    public Vec3 size = Vec3.One;

    /// <summary>Offset of the mesh's centre from the object, in local units.</summary>
    [SceneRange(-1e5, 1e5)]
    public Vec3 offset = Vec3.Zero;

    /// <summary>The base colour.</summary>
    public Rgba color = new(0.8f, 0.8f, 0.8f);

    /// <summary>True for level geometry that never moves (the desktop may merge it).</summary>
    public bool isStatic;

    /// <summary>Local-to-world matrix of the drawn mesh (row-vector convention).</summary>
    public Matrix4x4 MeshToWorld => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset) * Node.LocalToWorld;

    /// <summary>Joins the renderer's lists (<see cref="RenderLists"/>).</summary>
    internal override void JoinSystems() => Engine.GetSystem<RenderLists>().Join(this);

    /// <summary>Leaves the renderer's lists.</summary>
    internal override void LeaveSystems() => Engine.GetSystem<RenderLists>().Leave(this);
}
