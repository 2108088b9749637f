using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// A named object template: an object with children and components that can be copied into the
/// current scene (<see cref="Engine.Instantiate(Template, Vec3, Quat, SceneNode?)"/>). Templates live
/// in <c>assets/templates/NAME.json</c> or in a scene's own "templates" section.
/// </summary>
public class Template
{
    internal Template(string name, ObjectSpec root, SceneDocumentInfo source)
    {
        Name = name;
        Root = root;
        Source = source;
    }

    /// <summary>The template's name.</summary>
    public string Name { get; }

    internal ObjectSpec Root { get; }

    internal SceneDocumentInfo Source { get; }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
