namespace Hopjack.Platform.Scenes;

/// <summary>
/// Marks a non-public field that scene data sets (designer-set values). Public instance fields are
/// set from scene data without it. A number field states the values it takes with
/// <see cref="SceneRangeAttribute"/> beside this one.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
