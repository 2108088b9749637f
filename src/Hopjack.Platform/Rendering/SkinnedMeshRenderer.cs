using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// A soft limb or body drawn over a chain of bones: a round tube with rounded ends through the
/// positions the bones have when the component is created (its bind pose), skinned to them so it
/// bends and stretches as they move, with blend shapes whose weights code sets by index (0 = none,
/// 100 = the full shape; other values scale it, beyond 100 too). With a single bone the tube runs
/// <see cref="length"/> along that bone's up axis. Drawn in its material's colours.
/// Main thread only; the bones must exist for the component's life.
/// </summary>
public sealed class SkinnedMeshRenderer : Component
{
    /// <summary>The bones, from the root of the limb to its tip (scene data).</summary>
    public List<SceneNode> bones = [];

    /// <summary>Radius at the root, in world units.</summary>
    [SceneRange(0, 100)]
    public float radius = 0.12f;

    /// <summary>Radius at the tip in world units, or a negative value for the root's radius.</summary>
    [SceneRange(-1, 100)]
    public float tipRadius = -1f;

    /// <summary>Length in world units of a one-bone tube (along the bone's up axis).</summary>
    [SceneRange(0, 1e3)]
    public float length = 1f;

    /// <summary>Vertices around the tube.</summary>
    [SceneRange(3, 64)]
    public int sides = 10;

    /// <summary>Rings of vertices between two bones (more bend more smoothly).</summary>
    [SceneRange(1, 64)]
    public int ringsPerBone = 4;

    /// <summary>The blend shapes, by index.</summary>
    public List<BlendShapeSpec> blendShapes = [];

    /// <summary>The material; possibly shared with other renderers (scene data).</summary>
    public SurfaceMaterial material = new(new Rgba(0.85f, 0.85f, 0.85f));

    private bool _ownMaterial;
    private SceneNode[] _bones = [];
    private Matrix4x4[] _bindInverse = [];
    private Matrix4x4[] _skin = [];
    private float[] _weights = [];
    private Vec3[] _deformedPositions = [];
    private Vec3[] _deformedNormals = [];

    /// <summary>The mesh in its bind pose (world space at creation), or null before creation or without bones.</summary>
    public SkinnedMesh? Mesh { get; private set; }

    /// <summary>Number of blend shapes.</summary>
    public int BlendShapeCount => _weights.Length;

    /// <summary>The material as set, possibly shared; setting it drops any own instance.</summary>
    public SurfaceMaterial SharedMaterial
    {
        get => material;
        set
        {
            material = value ?? throw new ArgumentNullException(nameof(value));
            _ownMaterial = false;
        }
    }

    /// <summary>This renderer's own material: on first use a copy of the shared one replaces it here, so changes affect this renderer alone.</summary>
    public SurfaceMaterial Material
    {
        get
        {
            if (!_ownMaterial)
            {
                material = material.Clone();
                _ownMaterial = true;
            }
            return material;
        }
    }

    /// <summary>Vertex positions after the last <see cref="Deform"/>, in world units.</summary>
    public ReadOnlySpan<Vec3> DeformedPositions => _deformedPositions;

    /// <summary>Unit vertex normals after the last <see cref="Deform"/>.</summary>
    public ReadOnlySpan<Vec3> DeformedNormals => _deformedNormals;

    /// <summary>Sets the weight of blend shape <paramref name="index"/> (0..100 nominal); an unknown index does nothing.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if ((uint)index < (uint)_weights.Length)
        {
            _weights[index] = weight;
        }
    }

    /// <summary>The weight of blend shape <paramref name="index"/> (0 when unknown).</summary>
    public float GetBlendShapeWeight(int index) => (uint)index < (uint)_weights.Length ? _weights[index] : 0f;

    /// <summary>Index of the blend shape named <paramref name="name"/>, or −1.</summary>
    public int GetBlendShapeIndex(string name) => blendShapes.FindIndex(s => s.name == name);

    /// <summary>Rebuilds the mesh from the bones' current placement, which becomes the bind pose.</summary>
    public void Bind()
    {
        var live = new List<SceneNode>();
        foreach (SceneNode b in bones)
        {
            if (b is not null && b.GameObject.IsAlive())
            {
                live.Add(b);
            }
        }
        _bones = [.. live];
        _weights = new float[blendShapes.Count];
        if (_bones.Length == 0)
        {
            Mesh = null;
            return;
        }

        Span<Vec3> joints = stackalloc Vec3[Math.Max(2, _bones.Length)];
        for (int i = 0; i < _bones.Length; i++)
        {
            joints[i] = _bones[i].Position;
        }
        if (_bones.Length == 1)
        {
            joints[1] = joints[0] + (_bones[0].Up * MathF.Max(length, 1e-3f));
        }
        for (int i = 1; i < joints.Length; i++)
        {
            if (Vec3.DistanceSquared(joints[i], joints[i - 1]) < 1e-8f)
            {
                // Bones on top of each other give the tube no direction: nudge along up.
                joints[i] = joints[i - 1] + (Vec3.UnitY * 1e-3f);
            }
        }
        float tip = tipRadius < 0f ? radius : tipRadius;
        Mesh = LimbMeshBuilder.Build(joints, radius, tip, sides, ringsPerBone, blendShapes);
        if (_bones.Length == 1)
        {
            // The tube's far joint is made up, not a bone: its end follows the one bone there is.
            BoneWeight[] weights = Mesh.BoneWeights!;
            for (int v = 0; v < weights.Length; v++)
            {
                weights[v] = new BoneWeight(0, 0, 1f, 0f);
            }
        }

        _bindInverse = new Matrix4x4[_bones.Length];
        _skin = new Matrix4x4[_bones.Length];
        for (int i = 0; i < _bones.Length; i++)
        {
            Matrix4x4.Invert(_bones[i].LocalToWorld, out _bindInverse[i]);
        }
        _deformedPositions = (Vec3[])Mesh.Positions.Clone();
        _deformedNormals = (Vec3[])Mesh.Normals.Clone();
    }

    /// <summary>
    /// A sphere holding the posed mesh, from the bones' current positions (world units), for culling
    /// before <see cref="Deform"/>; false without a mesh.
    /// </summary>
    public bool GetBounds(out Vec3 centre, out float boundsRadius)
    {
        centre = Vec3.Zero;
        boundsRadius = 0f;
        if (Mesh is null || _bones.Length == 0)
        {
            return false;
        }
        for (int i = 0; i < _bones.Length; i++)
        {
            centre += _bones[i].Position;
        }
        centre /= _bones.Length;
        float reach = _bones.Length == 1 ? length : 0f;
        for (int i = 0; i < _bones.Length; i++)
        {
            reach = MathF.Max(reach, Vec3.Distance(centre, _bones[i].Position));
        }
        // Blend shapes may swell the limb: leave room for twice its thickness.
        boundsRadius = reach + (2f * MathF.Max(radius, tipRadius));
        return true;
    }

    /// <summary>Number of bones the mesh is skinned to (its bone weights index them), 0 without a mesh.</summary>
    public int BoneCount => Mesh is null ? 0 : _bones.Length;

    /// <summary>
    /// Writes each bone's skinning matrix for its current placement (bind pose to now, row vectors as
    /// <see cref="Deform"/> uses them) into the first <see cref="BoneCount"/> entries of
    /// <paramref name="into"/>, for a renderer that skins on the GPU. Allocates nothing.
    /// </summary>
    public void GetSkinMatrices(Span<Matrix4x4> into)
    {
        int n = BoneCount;
        for (int i = 0; i < n; i++)
        {
            into[i] = _bindInverse[i] * _bones[i].LocalToWorld;
        }
    }

    /// <summary>
    /// Poses the mesh for the bones' current placement and the blend-shape weights into
    /// <see cref="DeformedPositions"/> and <see cref="DeformedNormals"/>. Allocates nothing.
    /// </summary>
    public void Deform()
    {
        SkinnedMesh? mesh = Mesh;
        if (mesh is null)
        {
            return;
        }
        for (int i = 0; i < _bones.Length; i++)
        {
            _skin[i] = _bindInverse[i] * _bones[i].LocalToWorld;
        }
        Vec3[] bind = mesh.Positions;
        Vec3[] normals = mesh.Normals;
        BoneWeight[] boneWeights = mesh.BoneWeights!;
        BlendShape[] shapes = mesh.BlendShapes;
        for (int v = 0; v < bind.Length; v++)
        {
            Vec3 p = bind[v];
            for (int s = 0; s < shapes.Length; s++)
            {
                float w = _weights[s];
                if (w != 0f)
                {
                    p += shapes[s].Deltas[v] * (w * 0.01f);
                }
            }
            BoneWeight bw = boneWeights[v];
            ref Matrix4x4 m0 = ref _skin[bw.Bone0];
            if (bw.Weight1 <= 0f)
            {
                _deformedPositions[v] = Vec3.Transform(p, m0);
                _deformedNormals[v] = Vec3.Normalize(Vec3.TransformNormal(normals[v], m0));
            }
            else
            {
                ref Matrix4x4 m1 = ref _skin[bw.Bone1];
                _deformedPositions[v] = (Vec3.Transform(p, m0) * bw.Weight0) + (Vec3.Transform(p, m1) * bw.Weight1);
                _deformedNormals[v] = Vec3.Normalize((Vec3.TransformNormal(normals[v], m0) * bw.Weight0) + (Vec3.TransformNormal(normals[v], m1) * bw.Weight1));
            }
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        if (Mesh is null)
        {
            Bind();
        }
    }

    /// <summary>Joins the renderer's lists (<see cref="RenderLists"/>).</summary>
    internal override void JoinSystems() => Engine.GetSystem<RenderLists>().Join(this);

    /// <summary>Leaves the renderer's lists.</summary>
    internal override void LeaveSystems() => Engine.GetSystem<RenderLists>().Leave(this);
}
