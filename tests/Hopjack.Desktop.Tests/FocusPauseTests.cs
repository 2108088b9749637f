/*
 * Drives a real engine through the focus handling without a window. The nested Host plays the
 * window: it is the focus source that FocusWatch polls, it records the mute calls, and it steps
 * watch and engine together. Tests call Play first to reach a running level, then Frames with the
 * focus they want, and read the game state, the time scale and the recorded calls.
 */
using Hopjack.Desktop.Hosting;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;

namespace Hopjack.Desktop.Tests;

/// <summary>The window losing focus pauses the level and silences it, as the host's frame loop runs it.</summary>
public class FocusPauseTests
{
    private const string Level = """{ "objects": [ { "name": "Game", "components": { "GameManager": {} } } ] }""";

    [Fact]
    public void LosingFocusPausesAndMutesAndComingBackLeavesThePauseUp()
    {
        using var host = new Host();
        host.Play();

        host.Frames(focused: false, count: 5);

        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        // One entry after five unfocused frames: muting is reported when the focus changes, not on
        // each update.
        Assert.Equal([true], host.Muted);

        host.Frames(focused: true, count: 30);

        // Returning focus lifts the mute but not the pause; 30 frames leave room for an unwanted
        // resume to show.
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.Equal([true, false], host.Muted);
    }

    /// <summary>
    /// Play runs 60 frames that never had focus, so there was no focus to lose: neither the pause
    /// nor the mute may be triggered.
    /// </summary>
    [Fact]
    public void AWindowThatOpensWithoutFocusIsNotPausedForIt()
    {
        using var host = new Host();
        host.Play(focused: false);

        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
        Assert.Empty(host.Muted);
    }

    [Theory]
    [InlineData(GameStates.None)]
    [InlineData(GameStates.Win)]
    [InlineData(GameStates.Fail)]
    public void OutOfPlayLosingFocusOnlyMutes(GameStates state)
    {
        using var host = new Host();
        host.Play();
        // The state is changed after Play, when the time scale is known to be 1, so the check
        // below shows that losing focus did not stop time.
        GameManager.Instance!.ChangeGameState(state);

        host.Frames(focused: false, count: 2);

        Assert.Equal(state, GameManager.CurrentGameState);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        Assert.Equal([true], host.Muted);
    }

    /// <summary>An engine in a level with a game manager, stepped the way the window loop steps it.</summary>
    private sealed class Host : IDisposable, IFocusSource
    {
        private readonly TempFolder _temp = new();
        private readonly FocusWatch _watch;

        public Host()
        {
            Engine = new Engine(new EngineOptions
            {
                AssetRoot = _temp.AssetsWithLevel("Paused", Level),
                ComponentAssemblies = [typeof(Engine).Assembly, typeof(GameManager).Assembly],
            });
            Engine.Scenes.LoadScene("Paused");
            // Muted.Add serves as the mute callback, so the list keeps the calls in order: true
            // for muted, false for sound back on.
            _watch = new FocusWatch(this, new HostPause().RequestPause, Muted.Add);
        }

        public Engine Engine { get; }

        public List<bool> Muted { get; } = [];

        public bool IsFocused { get; private set; }

        /// <summary>Enters play and runs long enough for the level's start easing of the time scale to end.</summary>
        public void Play(bool focused = true)
        {
            GameManager.Instance!.ChangeGameState(GameStates.Playing);
            Frames(focused, 60);
            // Guards the starting point: without it, a scale still easing up could make later time
            // scale checks misleading.
            Assert.Equal(1f, Engine.Time.TimeScale);
        }

        public void Frames(bool focused, int count)
        {
            IsFocused = focused;
            for (int i = 0; i < count; i++)
            {
                // The watch runs before the engine, so a focus change takes effect ahead of that
                // same frame's step.
                _watch.Update();
                Engine.RunFrame(1f / 60f);
            }
        }

        public void Dispose()
        {
            // The engine goes before the temporary folder that holds its assets.
            Engine.Dispose();
            _temp.Dispose();
        }
    }
}
