using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// Scene data for a blend shape of a limb mesh: the factor by which the limb's radius changes, in the
/// middle of its length and at its ends, when the shape's weight is 100 (for instance a stretched limb
/// that thins out: middle 0.5, ends 0.85).
/// </summary>
public sealed class BlendShapeSpec
{
    /// <summary>The shape's name.</summary>
    public string name = "Shape";

    /// <summary>Radius factor half-way along the limb at full weight.</summary>
    [SceneRange(0, 100)]
    public float middleScale = 1f;

    /// <summary>Radius factor at both ends at full weight.</summary>
    [SceneRange(0, 100)]
    public float endScale = 1f;
}
