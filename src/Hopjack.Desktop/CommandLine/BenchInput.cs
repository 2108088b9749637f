using Hopjack.Autoplay;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// Where the touches of a bench run come from: the levels are played by the autoplayer, as a player
/// plays them (walking, aiming, jumps, rides and fights, a retry after a failure, no "Next" after a win); the stress scenes,
/// whose crowd fights by itself, get a fixed walk (<see cref="BenchWalk"/>). <see cref="Player"/>
/// replaces the choice for a run.
/// </summary>
internal static class BenchInput
{
    /// <summary>
    /// Makes the touch source for one measured scene from its name and its engine (given as a function
    /// because the source is made before the engine is). Null, or a null result, plays the usual choice.
    /// </summary>
    public static Func<string, Func<Engine?>, ITouchSource?>? Player { get; set; }

    /// <summary>The touch source for the scene <paramref name="scene"/>.</summary>
    public static ITouchSource For(string scene, Func<Engine?> engine)
    {
        if (Player?.Invoke(scene, engine) is { } chosen)
        {
            return chosen;
        }

        bool stress = Array.Exists(BenchCommand.StressScenes, s => s.Scene == scene);
        return stress ? new BenchWalk(engine) : new AttachedAutoplayer(engine);
    }

    /// <summary>
    /// An autoplayer that reads the engine it plays in from its first frame on. A won level stays on its
    /// win window: the frames measured under a level's name are that level's, not the next one's load.
    /// </summary>
    private sealed class AttachedAutoplayer(Func<Engine?> engine) : ITouchSource
    {
        private readonly Autoplayer _player = new() { PressNext = false };
        private bool _attached;

        public void Read(List<RawTouch> into)
        {
            if (!_attached && engine() is { } running)
            {
                _player.Attach(running);
                _attached = true;
            }

            _player.Read(into);
        }
    }
}
