namespace Hopjack.Platform.Scenes;

/// <summary>
/// Base of designer data files (for instance the level list): a plain object whose public and
/// <see cref="SceneFieldAttribute"/> fields are read from <c>assets/levels/NAME.json</c>.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The name the asset was loaded by.</summary>
    public string Name { get; internal set; } = "";
}
