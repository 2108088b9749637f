namespace Hopjack.Desktop.Rendering.Meshes;

/// <summary>
/// Triangle mesh data on the CPU, in Raylib's right-handed local space: counter-clockwise triangles
/// seen from outside, one normal per vertex.
/// </summary>
internal sealed class MeshData
{
    public MeshData(Vec3[] positions, Vec3[] normals, ushort[] indices)
    {
        if (positions.Length != normals.Length)
        {
            throw new ArgumentException("Every vertex needs one normal.", nameof(normals));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(indices));
        }
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public Vec3[] Positions { get; }

    public Vec3[] Normals { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;
}
