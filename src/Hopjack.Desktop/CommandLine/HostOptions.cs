namespace Hopjack.Desktop.CommandLine;

/// <summary>What the command line asked the host to do.</summary>
internal sealed record HostOptions
{
    /// <summary>Level (scene name) to start in instead of the loader scene.</summary>
    public string? Level { get; init; }

    /// <summary>The game's data folder (project.json, levels, templates) instead of the one beside the game.</summary>
    public string? Assets { get; init; }

    /// <summary>Folder for settings, analytics and screenshots instead of the per-user data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Where to save a screenshot after <see cref="Frames"/> frames, then exit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Number of frames to run before saving the screenshot or exiting; null runs until closed.</summary>
    public int? Frames { get; init; }

    /// <summary>Start with the debug views on: collider outlines and the navigation mesh (F3 toggles them).</summary>
    public bool ShowDebugViews { get; init; }

    /// <summary>Run the engine without a window or rendering.</summary>
    public bool Headless { get; init; }

    /// <summary>Headless measurement: run this many frames and print frame-time percentiles and allocations.</summary>
    public int? FrameCost { get; init; }

    /// <summary>The window's drawing size in pixels at start instead of the default portrait size.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>Touches played instead of the mouse (<see cref="Input.TouchScript"/>), as given on the command line.</summary>
    public string? TouchScript { get; init; }

    /// <summary>Reload the running level when its scene file or a template it uses changes on disk.</summary>
    public bool Watch { get; init; }

    /// <summary>Draw every level and the stress scene in a 1280×720 window, uncapped, and print frames per second.</summary>
    public bool BenchRender { get; init; }

    /// <summary>Let the autoplayer play (an attract mode in the window; headless, the level to its end).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Headless: the autoplayer plays every level of the list in order, one result line each.</summary>
    public bool AutoplayAll { get; init; }

    /// <summary>The autoplayer's hand (<c>--seed</c>): 0 plays exactly as planned, another seed like a person's hand.</summary>
    public int AutoplaySeed { get; init; }

    /// <summary>Write the run's touches with their frame numbers to this file.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Play the touches of this recording instead of the mouse.</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Open this level (a name of the levels folder) in the level editor instead of playing.</summary>
    public string? Edit { get; init; }

    /// <summary>Write what the game sends to the sound output to this WAV file (a null output stands in for a missing device).</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; init; }

    /// <summary>Print the game's version and its libraries' versions, and exit.</summary>
    public bool Version { get; init; }
}
