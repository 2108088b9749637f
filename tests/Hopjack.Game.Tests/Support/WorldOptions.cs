using Hopjack.Game.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Game.Tests.Support;

/// <summary>How a <see cref="GameWorld"/> is made: which assets it plays, how it is driven and what it keeps.</summary>
internal sealed record WorldOptions
{
    /// <summary>The game's flow: the shipped loader scene and sounds beside the templates, for tests that launch and move between levels.</summary>
    public static WorldOptions Flow { get; } = new() { Copy = ["sounds", $"levels/{LevelLoader.LoaderSceneName}.json"] };

    /// <summary>The shipped state machines, clips and sounds beside the templates, for the creature's and the NPCs' bodies and the sounds their events play.</summary>
    public static WorldOptions Animated { get; } = new() { Copy = ["animation", "sounds"] };

    /// <summary>The shipped assets as they are (no throw-away folder; nothing may be written into it).</summary>
    public static WorldOptions Shipped { get; } = new() { AssetRoot = TempAssets.RepoAssets, TestComponents = false };

    /// <summary>
    /// Files or folders of the repository's assets (paths relative to assets/) copied into the world's
    /// throw-away folder beside the templates, which every such world has.
    /// </summary>
    public string[] Copy { get; init; } = [];

    /// <summary>An asset folder played as it is instead of a throw-away copy (the shipped assets, or one a test made).</summary>
    public string? AssetRoot { get; init; }

    /// <summary>
    /// The tests' own components (probes) can be named in scenes. Off, the engine knows exactly the
    /// components the desktop game registers, so a shipped file naming anything else fails as it would there.
    /// </summary>
    public bool TestComponents { get; init; } = true;

    /// <summary>Where settings are kept (in memory when null), so that a second world can play on from the first.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The finger; a <see cref="ScriptedTouchSource"/> when null.</summary>
    public ITouchSource? Touches { get; init; }

    /// <summary>Where the engine's messages go (unknown sounds, hook faults caught).</summary>
    public Action<string>? Log { get; init; }

    /// <summary>A hook that throws fails the test (the host instead logs it and disables the component).</summary>
    public bool RethrowHookExceptions { get; init; } = true;

    /// <summary>
    /// Background loads take the time their worker thread takes. Only for tests about loading in the
    /// background: otherwise a load finishes in the frame that started it, so every run is the same.
    /// </summary>
    public bool LoadsInTheBackground { get; init; }
}
