namespace Hopjack.Platform.Scenes;

/// <summary>
/// One parsed file, or one template of a scene's own "templates" section: its name for messages and
/// the file's named templates. References resolve among the objects their document contributed, so
/// each own template is a document of its own that shares the file's name and templates.
/// </summary>
internal sealed class SceneDocumentInfo
{
    public SceneDocumentInfo(string file)
        : this(file, new Dictionary<string, ObjectSpec>(StringComparer.Ordinal))
    {
    }

    private SceneDocumentInfo(string file, Dictionary<string, ObjectSpec> localTemplates)
    {
        File = file;
        LocalTemplates = localTemplates;
    }

    public string File { get; }

    public Dictionary<string, ObjectSpec> LocalTemplates { get; }

    /// <summary>The scene file's music loop (its root "music"), or null for none.</summary>
    public string? Music { get; set; }

    /// <summary>The document of one of this file's own templates.</summary>
    public SceneDocumentInfo ForOwnTemplate() => new(File, LocalTemplates);
}
