/*
 * Drives fading UI windows through a simulated game world and checks their alpha, touch flags,
 * visibility and completion events. The constructor loads a canvas with three windows and runs one
 * frame, so the fades that set the starting look are over before a test acts. Tests then start
 * fades directly through Call or by telling the UI controller or game manager of a state change,
 * advance engine time and look again. Watch gathers completion events in a list owned by the test
 * instance, and xUnit makes a new instance for each test case.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Tests.Support;
using Hopjack.Game.UI;

namespace Hopjack.Game.Tests.Ui;

public sealed class UIWindowTests : IDisposable
{
    private readonly GameWorld _world = new();
    private readonly List<string> _events = [];

    public UIWindowTests()
    {
        // Load leaves the starting fades pending. The extra frame completes them, so a later Watch
        // does not hear their events and counts only what the test itself causes.
        Load(_world);
        _world.Frames(1);
    }

    public void Dispose() => _world.Dispose();

    // Scenes come in at the end of a frame, as an asynchronous load swaps them in: the windows' first
    // fade step then counts that frame's time, and a zero-length fade completes at the end of the next.
    private static void Load(GameWorld world)
    {
        world.Frames(1);
        LoadScene(world);
    }

    /// <summary>
    /// Keys and values pair up by position. Playing and Pause both name Canvas/Shown, which the
    /// shared-window test depends on.
    /// </summary>
    private static void LoadScene(GameWorld world) => world.Load(
        """{ "name": "Game", "components": { "GameManager": {} } }""",
        $$"""
        { "name": "Canvas", "components": {
            "Canvas": {},
            "UIController": { "UIWindowsDictionary": { "keyData": ["Playing", "Win", "Fail", "Pause"], "valueData": ["Canvas/Shown", "Canvas/Hidden", "Canvas/Other", "Canvas/Shown"] } } },
          "children": [ {{Window("Shown", true)}}, {{Window("Hidden", false)}}, {{Window("Other", false)}} ] }
        """);

    /// <summary>
    /// The flag is spelled out because a C# bool formats as "True", which is not valid JSON.
    /// </summary>
    private static string Window(string name, bool visible) => $$"""
        { "name": "{{name}}", "components": {
            "UIRect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
            "CanvasGroup": {},
            "UIWindow": { "_canvasGroup": ".", "startVisible": {{(visible ? "true" : "false")}} } } }
        """;

    private UIWindow Get(string name)
    {
        UIWindow window = _world.Get<UIWindow>($"Canvas/{name}");
        return window;
    }

    /// <summary>
    /// Subscribe before the fade can end, since an event raised earlier is not recorded.
    /// </summary>
    private void Watch(UIWindow window, string name)
    {
        window.OnCompletedFadeInEvent.Subscribe(() => _events.Add($"{name} in"));
        window.OnCompletedFadeOutEvent.Subscribe(() => _events.Add($"{name} out"));
    }

    /// <summary>
    /// Touches is true when both flags are on, so false means that at least one is off.
    /// </summary>
    private static (float Alpha, bool Touches) Look(UIWindow w) => (w.CanvasGroup!.Alpha, w.CanvasGroup.Interactable && w.CanvasGroup.BlocksTouches);

    [Fact]
    public void AWindowStartsFullyShownOrFullyHiddenAndReportsItAtTheEndOfItsFirstFrame()
    {
        // Uses its own world because the shared one has already run the frame in which these
        // events are raised.
        using var world = new GameWorld();
        Load(world);
        UIWindow shown = world.Get<UIWindow>("Canvas/Shown");
        UIWindow hidden = world.Get<UIWindow>("Canvas/Hidden");
        Watch(shown, "shown");
        Watch(hidden, "hidden");
        // The alphas are final straight after the load, while the events still wait for the coming
        // frame.
        Assert.Equal((1f, 0f), (shown.CanvasGroup!.Alpha, hidden.CanvasGroup!.Alpha));
        Assert.Empty(_events);

        world.Frames(1);

        Assert.Equal(["shown in", "hidden out"], _events);
        Assert.Equal((1f, true), Look(shown));
        Assert.Equal((0f, false), Look(hidden));
        Assert.Equal((true, false), (shown.IsVisible, hidden.IsVisible));
    }

    [Fact]
    public void AShowFadesInOverItsDurationOfRealTimeEvenWithTheGameStopped()
    {
        UIWindow w = Get("Hidden");
        Watch(w, "hidden");
        // With the time scale at zero, a fade that ran on game time would stay at alpha 0.
        _world.Engine.Time.TimeScale = 0f;

        w.ShowWindow();
        _world.Engine.Advance(0.35f);
        // Half the fade after 0.35 s puts the default duration near 0.7 s, so the further 0.4 s
        // below passes its end. The range leaves room for frame steps.
        Assert.InRange(w.CanvasGroup!.Alpha, 0.45f, 0.55f);
        Assert.Equal((false, false), (w.IsVisible, w.CanvasGroup.BlocksTouches));

        _world.Engine.Advance(0.4f);
        Assert.Equal((1f, true), Look(w));
        Assert.True(w.IsVisible);
        Assert.Equal(["hidden in"], _events);
    }

    // What the second call does halfway through the first one's fade.
    [Theory]
    [InlineData("Hidden", "show", "hide", true, 0.5f)]
    [InlineData("Shown", "hide", "show", false, 0.5f)]
    [InlineData("Hidden", "show", "show", true, 0f)]
    [InlineData("Shown", "hide", "hide", false, 1f)]
    [InlineData("Hidden", "show", "force hide", false, 1f)]
    [InlineData("Shown", "hide", "force show", true, 0f)]
    public void ACallDuringAFadeIsIgnoredRestartsItOrTakesOver(string window, string first, string second, bool endsVisible, float alphaRightAfter)
    {
        // With a fade at alpha 0.5, a plain opposite call is ignored and alpha stays there. A
        // repeated call starts its own fade over, so show drops to 0 and hide jumps to 1. A forced
        // opposite call also begins at its own start, so force hide goes to 1 and ends hidden.
        UIWindow w = Get(window);
        Call(w, first);
        _world.Engine.Advance(0.35f);

        Call(w, second);
        Assert.InRange(w.CanvasGroup!.Alpha, alphaRightAfter - 0.05f, alphaRightAfter + 0.05f);
        // One second covers both the rest of the first fade and a full restarted one.
        _world.Engine.Advance(1f);

        Assert.Equal(endsVisible, w.IsVisible);
        Assert.Equal(endsVisible ? 1f : 0f, w.CanvasGroup.Alpha);
    }

    [Theory]
    [InlineData("Shown", "show", false)]
    [InlineData("Hidden", "hide", false)]
    [InlineData("Shown", "force show", true)]
    [InlineData("Hidden", "force hide", true)]
    public void AShowOnAShownWindowOrAHideOnAHiddenOneRunsOnlyWhenForced(string window, string call, bool fades)
    {
        UIWindow w = Get(window);
        float before = w.CanvasGroup!.Alpha;
        Watch(w, "w");

        Call(w, call);

        Assert.Equal(fades, w.IsFading);
        // A forced fade begins from the opposite look: force show on a shown window goes from
        // alpha 1 to 1 - 1 = 0 and climbs back.
        Assert.Equal(fades ? 1f - before : before, w.CanvasGroup.Alpha, 1);
        _world.Engine.Advance(1f);
        Assert.Equal(fades ? 1 : 0, _events.Count);
    }

    [Fact]
    public void AStateChangeFadesTheOldStatesWindowOutAndTheNewOnesIn()
    {
        _world.Engine.Advance(0.1f);
        UIController ui = _world.Get<UIController>("Canvas");

        // Playing maps to Shown and Win to Hidden. Both fades start together, so both alphas are
        // near one half at 0.35 s.
        ui.GameStateChanged(GameStates.Playing, GameStates.Win);
        _world.Engine.Advance(0.35f);
        Assert.InRange(Get("Shown").CanvasGroup!.Alpha, 0.45f, 0.55f);
        Assert.InRange(Get("Hidden").CanvasGroup!.Alpha, 0.45f, 0.55f);
        _world.Engine.Advance(0.5f);

        Assert.Equal((false, true), (Get("Shown").IsVisible, Get("Hidden").IsVisible));
    }

    [Fact]
    public void TwoStatesSharingAVisibleWindowLeaveItHidden()
    {
        GameManager.Instance!.ChangeGameState(GameStates.Playing);
        _world.Engine.Advance(0.1f);

        // Both states map to Shown, so it is asked to hide and to show. With plain calls the hide
        // wins in either order: a show before it does nothing on a visible window, and a show
        // after it is ignored during the fade.
        GameManager.Instance.ChangeGameState(GameStates.Pause);
        _world.Engine.Advance(1f);

        Assert.False(Get("Shown").IsVisible);
        Assert.False(Get("Other").IsVisible);
    }

    [Fact]
    public void AStateWithoutAWindowOrWithADestroyedOneIsSkipped()
    {
        _world.Engine.DestroyImmediate(Get("Other").GameObject);
        UIController ui = _world.Get<UIController>("Canvas");

        // None has no entry and Fail's window is destroyed, so this call covers a gap on both
        // sides. The next has the destroyed window as the old one and must still show Win's.
        ui.GameStateChanged(GameStates.None, GameStates.Fail);
        ui.GameStateChanged(GameStates.Fail, GameStates.Win);
        _world.Engine.Advance(1f);

        Assert.True(Get("Hidden").IsVisible);
    }

    /// <summary>
    /// Text other than the first three names runs a forced hide, so a new call name needs its own
    /// case.
    /// </summary>
    private static void Call(UIWindow w, string call)
    {
        switch (call)
        {
            case "show": w.ShowWindow(); break;
            case "hide": w.HideWindow(); break;
            case "force show": w.ShowWindow(-1f, true); break;
            default: w.HideWindow(-1f, true); break;
        }
    }
}
