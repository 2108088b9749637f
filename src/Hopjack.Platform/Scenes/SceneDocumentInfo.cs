namespace Hopjack.Platform.Scenes;

/// <summary>One parsed file: its name for messages and its own named templates.</summary>
internal sealed class SceneDocumentInfo(string file)
{
    public string File { get; } = file;

    public Dictionary<string, ObjectSpec> LocalTemplates { get; } = new(StringComparer.Ordinal);
}
