namespace Hopjack.Platform.Rendering;

/// <summary>A named target shape of a mesh: per-vertex position offsets reached at weight 100.</summary>
/// <param name="Name">The shape's name.</param>
/// <param name="Deltas">One offset per vertex, in the mesh's bind-pose space (world units).</param>
public sealed record BlendShape(string Name, Vec3[] Deltas);
