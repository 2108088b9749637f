using Hopjack.Platform.Core;

namespace Hopjack.Desktop.Hosting;

/// <summary>Runs the engine without a window: nothing is drawn and nobody touches the screen.</summary>
internal static class HeadlessLoop
{
    /// <summary>
    /// With a frame count, runs that many frames of one target-frame-rate step each, as fast as
    /// possible; without one, runs in real time until the process is interrupted. A
    /// <paramref name="watcher"/> (<c>--watch</c>) looks at the level's files between frames.
    /// </summary>
    public static int Run(Engine engine, int? frames, LevelWatcher? watcher = null)
    {
        Action? afterUpdates = watcher is null ? null : watcher.BeforeRender;
        if (frames is int n)
        {
            for (int i = 0; i < n; i++)
            {
                float dt = 1f / FrameRate(engine);
                watcher?.Poll(dt);
                engine.RunFrame(dt, afterUpdates);
            }
            return GameLauncher.ExitOk;
        }

        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            stop.Set();
        };
        var pacer = new FramePacer();
        Action poll = () => { };
        while (!stop.IsSet)
        {
            double dt = pacer.WaitForNextFrame(engine.Time.TargetFrameRate, poll);
            watcher?.Poll(dt);
            engine.RunFrame((float)dt, afterUpdates);
        }
        return GameLauncher.ExitOk;
    }

    private static int FrameRate(Engine engine)
        => engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : FramePacer.DefaultFrameRate;
}
