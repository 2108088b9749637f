namespace Hopjack.Platform.Scenes;

/// <summary>Keeps a public field out of scene data (run-time state that happens to be public).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotInSceneDataAttribute : Attribute
{
}
