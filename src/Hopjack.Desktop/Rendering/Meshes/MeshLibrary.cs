using Raylib_cs;

namespace Hopjack.Desktop.Rendering.Meshes;

/// <summary>
/// The primitive meshes on the GPU, made once per window and addressed by a small integer id so
/// that draw batches can key on it. Capsules are cached per radius-to-height ratio (rounded to a
/// twentieth) because their caps must not stretch. Each mesh also has its numbered copies for
/// drawing many placements at once (<see cref="MeshCopies"/>), made when first asked for.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    private readonly List<Mesh> _meshes = [];
    private readonly List<MeshData> _data = [];
    private readonly List<MeshCopies?> _copies = [];
    private readonly Dictionary<int, int> _capsules = [];

    public MeshLibrary()
    {
        Box = Add(MeshBuilder.Box());
        Plane = Add(MeshBuilder.Plane());
        Sphere = Add(MeshBuilder.Sphere());
        Cylinder = Add(MeshBuilder.Cylinder());
        Cone = Add(MeshBuilder.Cone());
        RoundedBox = Add(MeshBuilder.RoundedBox());
        Torus = Add(MeshBuilder.Torus());
        Disc = Add(MeshBuilder.Disc());
        FarSphere = Add(MeshBuilder.Sphere(rings: 5, segments: 8));
        TinySphere = Add(MeshBuilder.Sphere(rings: 4, segments: 6));
        FarCylinder = Add(MeshBuilder.Cylinder(FarSegments));
        FarCone = Add(MeshBuilder.Cone(FarSegments));
    }

    /// <summary>Segments around the far versions of the cylinder, the cone and the capsule.</summary>
    public const int FarSegments = 6;

    public int Box { get; }

    public int Plane { get; }

    public int Sphere { get; }

    public int Cylinder { get; }

    public int Cone { get; }

    public int RoundedBox { get; }

    public int Torus { get; }

    public int Disc { get; }

    /// <summary>A sphere of about a third of the triangles, for spheres a few pixels across.</summary>
    public int FarSphere { get; }

    /// <summary>A sphere of about a fifth of the triangles, for spheres even smaller.</summary>
    public int TinySphere { get; }

    /// <summary>A cylinder of half the segments, for thin ones.</summary>
    public int FarCylinder { get; }

    /// <summary>A cone of half the segments, for small ones.</summary>
    public int FarCone { get; }

    /// <summary>The uploaded mesh of an id.</summary>
    public Mesh this[int id] => _meshes[id];

    /// <summary>
    /// The numbered copies of mesh <paramref name="id"/>, as many as <paramref name="wanted"/> or as
    /// fit 16-bit indices.
    /// </summary>
    public MeshCopies Copies(int id, int wanted)
    {
        if (_copies[id] is not { } copies)
        {
            MeshData d = _data[id];
            copies = MeshCopies.Upload(d.Positions, d.Normals, null, d.Indices, MeshCopies.Fitting(d.Positions.Length, wanted));
            _copies[id] = copies;
        }
        return copies;
    }

    /// <summary>
    /// The capsule mesh whose width is 1 and whose height is <paramref name="heightOverDiameter"/>
    /// (at least 1), to the nearest step; <paramref name="meshRatio"/> is the height of the mesh returned.
    /// </summary>
    public int Capsule(float heightOverDiameter, out float meshRatio) => Capsule(heightOverDiameter, far: false, out meshRatio);

    /// <summary>
    /// The capsule mesh of <see cref="Capsule(float, out float)"/>, or its far version (fewer
    /// segments around, two rings per cap) for thin ones.
    /// </summary>
    public int Capsule(float heightOverDiameter, bool far, out float meshRatio)
    {
        int key = (int)MathF.Round(MathF.Max(heightOverDiameter, 1f) * 20f);
        meshRatio = key / 20f;
        int slot = (2 * key) + (far ? 1 : 0);
        if (!_capsules.TryGetValue(slot, out int id))
        {
            id = Add(far ? MeshBuilder.Capsule(0.5f, meshRatio, capRings: 2, segments: FarSegments + 2) : MeshBuilder.Capsule(0.5f, meshRatio));
            _capsules.Add(slot, id);
        }
        return id;
    }

    private unsafe int Add(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.CopyTo(mesh.VerticesAs<Vec3>());
        data.Normals.CopyTo(mesh.NormalsAs<Vec3>());
        data.Indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        _meshes.Add(mesh);
        _data.Add(data);
        _copies.Add(null);
        return _meshes.Count - 1;
    }

    public void Dispose()
    {
        foreach (Mesh mesh in _meshes)
        {
            Raylib.UnloadMesh(mesh);
        }
        foreach (MeshCopies? copies in _copies)
        {
            if (copies is { } c)
            {
                Raylib.UnloadMesh(c.Mesh);
            }
        }
        _meshes.Clear();
        _data.Clear();
        _copies.Clear();
        _capsules.Clear();
    }
}
