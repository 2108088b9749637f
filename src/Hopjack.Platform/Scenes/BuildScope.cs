using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// The objects one file contributed to a build (a scene, or one copy of a template): references
/// written in that file resolve here, by id first and then by path from the file's top objects.
/// </summary>
internal sealed class BuildScope(SceneDocumentInfo document, BuildScope? parent)
{
    public SceneDocumentInfo Document { get; } = document;

    public BuildScope? Parent { get; } = parent;

    public Dictionary<string, GameObject> Ids { get; } = new(StringComparer.Ordinal);

    /// <summary>The file's top objects under the names the file knows them by (a copy's root keeps its template name).</summary>
    public List<(string Name, GameObject Object)> Tops { get; } = [];

    /// <summary>The innermost scope (this one or an ancestor) that belongs to <paramref name="document"/>.</summary>
    public BuildScope? For(SceneDocumentInfo document)
    {
        for (BuildScope? s = this; s is not null; s = s.Parent)
        {
            if (s.Document == document)
            {
                return s;
            }
        }

        return null;
    }

    public GameObject? Resolve(string reference)
    {
        if (Ids.TryGetValue(reference, out GameObject? byId))
        {
            return byId;
        }

        int slash = reference.IndexOf('/', StringComparison.Ordinal);
        string first = slash < 0 ? reference : reference[..slash];
        foreach ((string name, GameObject top) in Tops)
        {
            if (name != first)
            {
                continue;
            }

            if (slash < 0)
            {
                return top;
            }

            SceneNode? found = top.Node.Find(reference[(slash + 1)..]);
            if (found is not null)
            {
                return found.GameObject;
            }
        }

        return null;
    }
}
