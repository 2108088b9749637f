using System.Reflection;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Audio;
using Hopjack.Platform.Input;

namespace Hopjack.Platform.Core;

/// <summary>What an engine is started with. Unset values fall back to headless defaults.</summary>
public sealed class EngineOptions
{
    /// <summary>The asset folder (holding project.json); found above the program's folder when null.</summary>
    public string? AssetRoot { get; init; }

    /// <summary>The assemblies whose components and data assets scene files may name.</summary>
    public IReadOnlyList<Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>The per-user data folder for settings and analytics; null keeps settings in memory.</summary>
    public string? DataFolder { get; init; }

    /// <summary>Where touches come from; a scripted source when null.</summary>
    public ITouchSource? TouchSource { get; init; }

    /// <summary>The analytics sink; an in-memory sink when null.</summary>
    public IAnalytics? Analytics { get; init; }

    /// <summary>The sound player; silent when null.</summary>
    public ISoundPlayer? Sound { get; init; }

    /// <summary>
    /// Where the engine reports, one line each, the faults it plays on through (a component hook that
    /// threw and was disabled); the desktop host prints them. Dropped when null.
    /// </summary>
    public Action<string>? Log { get; init; }

    /// <summary>
    /// When true, an exception escaping a component's hook or routine is rethrown instead of disabling
    /// the component: tests switch it on so that faults surface there.
    /// </summary>
    public bool RethrowHookExceptions { get; init; }

    /// <summary>
    /// Repeatable runs: an asynchronous scene load still parses on a worker thread, but the end of the
    /// frame in which it was started waits for the parse and swaps the scene in, so a scripted run through
    /// a loader scene is the same frame by frame. For headless runs and tests; a windowed game leaves it
    /// off so that a long parse never stalls a frame.
    /// </summary>
    public bool FinishLoadsInTheirFrame { get; init; }
}
