using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>A loaded scene: its name and its root objects. Objects kept across loads live in a scene of their own.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name, bool kept = false)
    {
        Name = name;
        IsKeptScene = kept;
    }

    /// <summary>The scene's name (its file name in assets/levels).</summary>
    public string Name { get; }

    /// <summary>The music loop the scene plays (a name of <c>sounds/music</c>), or null for none.</summary>
    public string? Music { get; internal init; }

    /// <summary>True for the scene that holds the objects kept across loads.</summary>
    public bool IsKeptScene { get; }

    /// <summary>The scene's root objects in order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
        {
            _roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
}
