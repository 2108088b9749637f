namespace Hopjack.Platform.Scenes;

/// <summary>
/// The values scene data may give a number field: every number read into it (each component of a
/// vector, each item of a list) must lie in [<see cref="Min"/>, <see cref="Max"/>]. Numbers read from
/// files are always finite; a field without a range takes any finite value.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneRangeAttribute(double min, double max) : Attribute
{
    /// <summary>The smallest value allowed.</summary>
    public double Min { get; } = min;

    /// <summary>The largest value allowed.</summary>
    public double Max { get; } = max;
}
