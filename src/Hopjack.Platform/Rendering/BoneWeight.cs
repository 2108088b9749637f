namespace Hopjack.Platform.Rendering;

/// <summary>How much two bones move one vertex of a skinned mesh (weights sum to 1).</summary>
/// <param name="Bone0">Index of the first bone in the renderer's bone list.</param>
/// <param name="Bone1">Index of the second bone.</param>
/// <param name="Weight0">Share of the first bone, 0..1.</param>
/// <param name="Weight1">Share of the second bone, 0..1.</param>
public readonly record struct BoneWeight(int Bone0, int Bone1, float Weight0, float Weight1);
