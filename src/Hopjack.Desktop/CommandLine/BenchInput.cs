using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.CommandLine;

/// <summary>
/// Where the touches of a bench run come from. By default a fixed walk (<see cref="BenchWalk"/>); an
/// autoplayer that plays a level like a player hooks in through <see cref="Player"/>.
/// </summary>
internal static class BenchInput
{
    /// <summary>
    /// Makes the touch source for one measured scene from its name and its engine (given as a function
    /// because the source is made before the engine is). Null, or a null result, plays the fixed walk.
    /// </summary>
    /// <remarks>The autoplayer sets this once at start-up; the bench then plays every level with it.</remarks>
    public static Func<string, Func<Engine?>, ITouchSource?>? Player { get; set; }

    /// <summary>The touch source for the scene <paramref name="scene"/>.</summary>
    public static ITouchSource For(string scene, Func<Engine?> engine)
        => Player?.Invoke(scene, engine) ?? new BenchWalk(engine);
}
