namespace Hopjack.Platform.Scenes;

/// <summary>
/// Marks a non-public field that scene data sets (designer-set values). Public instance fields are
/// set from scene data without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute
{
}
