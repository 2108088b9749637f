namespace Hopjack.Platform.Rendering;

/// <summary>
/// Triangles made in code, in the game's left-handed space, with optional skinning (two bones per
/// vertex) and blend shapes. Triangles are listed so that, seen from outside, their corners turn
/// clockwise in this space (counter-clockwise once mirrored into a right-handed renderer). Immutable
/// after construction; shared freely.
/// </summary>
public sealed class SkinnedMesh
{
    /// <summary>Builds a mesh; every per-vertex array must have one entry per position.</summary>
    public SkinnedMesh(Vec3[] positions, Vec3[] normals, ushort[] indices, BoneWeight[]? boneWeights = null, BlendShape[]? blendShapes = null)
    {
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(indices);
        if (normals.Length != positions.Length || (boneWeights is not null && boneWeights.Length != positions.Length))
        {
            throw new ArgumentException("Every vertex needs one normal (and one bone weight when skinned).", nameof(normals));
        }
        if (indices.Length % 3 != 0)
        {
            throw new ArgumentException("Indices come in triangles.", nameof(indices));
        }
        foreach (BlendShape s in blendShapes ?? [])
        {
            if (s.Deltas.Length != positions.Length)
            {
                throw new ArgumentException($"Blend shape \"{s.Name}\" needs one offset per vertex.", nameof(blendShapes));
            }
        }
        Positions = positions;
        Normals = normals;
        Indices = indices;
        BoneWeights = boneWeights;
        BlendShapes = blendShapes ?? [];
    }

    /// <summary>Vertex positions.</summary>
    public Vec3[] Positions { get; }

    /// <summary>Unit vertex normals.</summary>
    public Vec3[] Normals { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public ushort[] Indices { get; }

    /// <summary>Bone weights per vertex, or null for a rigid mesh.</summary>
    public BoneWeight[]? BoneWeights { get; }

    /// <summary>The blend shapes, by index.</summary>
    public BlendShape[] BlendShapes { get; }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Length;
}
