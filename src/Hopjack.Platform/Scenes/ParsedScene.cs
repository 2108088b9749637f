namespace Hopjack.Platform.Scenes;

/// <summary>A scene file parsed and checked for structure, ready to build on the main thread.</summary>
internal sealed record ParsedScene(string Name, SceneDocumentInfo Info, List<ObjectSpec> Roots);
