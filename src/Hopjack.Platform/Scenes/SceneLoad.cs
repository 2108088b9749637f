using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// An asynchronous scene load: the file is read and parsed off the main thread, then the scene is
/// built and swapped in at the end of a frame. A bad file leaves the running scene as it was and
/// sets <see cref="Error"/>. Either way <see cref="Finished"/> runs once the load is done, on the main
/// thread; failures are also announced by <see cref="SceneManager.LoadFailed"/>.
/// </summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, Task<ParsedScene> parse)
    {
        Name = name;
        Parse = parse;
    }

    /// <summary>The requested scene's name.</summary>
    public string Name { get; }

    /// <summary>True once the scene is active or the load failed.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Why the load failed, or null.</summary>
    public SceneDataException? Error { get; internal set; }

    /// <summary>The loaded scene once done without error.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Runs once when the load is done (the scene active, or <see cref="Error"/> set), at the end of that frame.</summary>
    public Callback<SceneLoad> Finished { get; } = new();

    internal Task<ParsedScene> Parse { get; }
}
