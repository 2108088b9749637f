using Hopjack.Desktop.Rendering.Meshes;
using Hopjack.Platform.Rendering;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>
/// Draws every active <see cref="MeshRenderer"/> seen by the camera, lit by the scene's light,
/// a few draws per mesh (see <see cref="InstanceBatches"/>).
/// </summary>
internal sealed class MeshPass : IRenderPass
{
    private readonly InstanceBatches _batches = new();

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        IReadOnlyList<MeshRenderer> renderers = context.Lists.Meshes;
        _batches.Clear();
        ViewFrustum frustum = context.Frustum;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            int meshId = MeshFor(context, r, out Vec3 meshScale, out float heightFactor);
            Matrix4x4 world = Matrix4x4.CreateScale(meshScale) * Matrix4x4.CreateTranslation(r.offset) * r.Node.LocalToWorld;
            float radius = BoundingRadius(world, heightFactor);
            if (!frustum.MaySee(world.Translation, radius))
            {
                continue;
            }
            // A small round mesh shows no more of its roundness than a version of fewer segments keeps.
            int level = MeshDetail.Level(r.mesh, frustum.PixelsAcross(world.Translation, RoundWidth(world, r.mesh), context.ViewHeight));
            if (level > 0)
            {
                meshId = LowerMesh(context.Meshes, r.mesh, meshId, level, heightFactor);
            }
            _batches.Add(meshId, RenderSpace.ToColor(r.color), RenderSpace.ToRaylib(world));
        }
        _batches.Draw(context.Meshes, context.LitMaterial, context.Lit);
        // The floor and the props are most of the frame's pixels: start filling them now.
        RasterFlush.Now();
    }

    /// <summary>
    /// The mesh of a renderer and the scale that brings it to the renderer's size. The capsule's
    /// nominal height is twice its width, and its caps stay round: its mesh is chosen by proportion
    /// and scaled by the width. <paramref name="heightFactor"/> is the mesh's height over the unit box's.
    /// </summary>
    private static int MeshFor(RenderContext context, MeshRenderer r, out Vec3 scale, out float heightFactor)
    {
        scale = r.size;
        heightFactor = 1f;
        switch (r.mesh)
        {
            case MeshKind.Box:
                return context.Meshes.Box;
            case MeshKind.Sphere:
                return context.Meshes.Sphere;
            case MeshKind.Cylinder:
                return context.Meshes.Cylinder;
            case MeshKind.Cone:
                return context.Meshes.Cone;
            case MeshKind.Plane:
                return context.Meshes.Plane;
            case MeshKind.RoundedBox:
                return context.Meshes.RoundedBox;
            case MeshKind.Torus:
                return context.Meshes.Torus;
            case MeshKind.Disc:
                return context.Meshes.Disc;
            case MeshKind.Capsule:
                // A negative size mirrors; the proportion comes from the magnitudes.
                float width = MathF.Max(MathF.Abs(r.size.X), 1e-4f);
                heightFactor = MathF.Max(2f * MathF.Abs(r.size.Y) / width, 1f);
                int id = context.Meshes.Capsule(heightFactor, out float meshRatio);
                // The mesh's proportion is rounded; the last bit of height is stretched in.
                scale = new Vec3(MathF.CopySign(width, r.size.X), MathF.CopySign(width * heightFactor / meshRatio, r.size.Y), r.size.Z);
                return id;
            default:
                return context.Meshes.Box;
        }
    }

    /// <summary>The id of the lower version <paramref name="level"/> of a round mesh (see <see cref="MeshDetail"/>).</summary>
    private static int LowerMesh(MeshLibrary meshes, MeshKind kind, int fullId, int level, float heightFactor) => kind switch
    {
        MeshKind.Sphere => level >= 2 ? meshes.TinySphere : meshes.FarSphere,
        MeshKind.Cylinder => meshes.FarCylinder,
        MeshKind.Cone => meshes.FarCone,
        MeshKind.Capsule => meshes.Capsule(heightFactor, far: true, out _),
        _ => fullId,
    };

    /// <summary>The width across a round mesh's circles after the matrix's scale: its widest axis around y (any axis for a sphere).</summary>
    private static float RoundWidth(in Matrix4x4 m, MeshKind kind)
    {
        float x = new Vec3(m.M11, m.M12, m.M13).Length();
        float z = new Vec3(m.M31, m.M32, m.M33).Length();
        float width = MathF.Max(x, z);
        return kind == MeshKind.Sphere ? MathF.Max(width, new Vec3(m.M21, m.M22, m.M23).Length()) : width;
    }

    /// <summary>Half the diagonal of the mesh's box after the matrix's scale.</summary>
    private static float BoundingRadius(in Matrix4x4 m, float heightFactor)
    {
        float x = new Vec3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vec3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vec3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(x + heightFactor * heightFactor * y + z) * 0.5f;
    }

    public void Dispose()
    {
    }
}
