/*
 * Checks how focus travels between buttons by arrow and by tab order, when a button loses it, and
 * what submitting does. The constructor lays out the same four buttons for every case, so each
 * starts with nothing focused and an empty click list. A test usually places the focus with the
 * Focus helper, drives UI, then reads UI.Focused by object name. Clicks arrive through the
 * listeners that Button attaches, which add the button's name to _clicks.
 */
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

/// <summary>
/// The focus that keys and gamepads move between buttons. The window: a column of Top, Middle and Bottom,
/// and Side to the right of and a little below Middle, in that hierarchy order.
/// </summary>
public sealed class ButtonFocusTests : UIFixture
{
    private readonly CanvasGroup _window;
    private readonly Dictionary<string, UIButton> _buttons = [];
    private readonly List<string> _clicks = [];

    public ButtonFocusTests()
    {
        _window = Element("window", Vec2.Zero, new Vec2(1000, 1000)).GameObject.AddComponent<CanvasGroup>();
        // The order of these calls is the hierarchy order that tabbing follows. Positive y is up.
        Button("Top", new Vec2(0, 300));
        Button("Middle", Vec2.Zero);
        Button("Bottom", new Vec2(0, -300));
        Button("Side", new Vec2(300, -60));
    }

    /// <summary>
    /// Up from Bottom shows the preference: Side is only 240 higher but 300 to the right, while
    /// Middle is 300 higher and straight ahead, so Middle wins. With nothing that way, as up from
    /// Top, the focus stays and MoveFocus returns false.
    /// </summary>
    [Theory]
    [InlineData("Middle", 0, -1, "Bottom")]
    [InlineData("Middle", 1, 0, "Side")]
    [InlineData("Middle", 0, 1, "Top")]
    [InlineData("Side", -1, 0, "Middle")]
    [InlineData("Bottom", 0, 1, "Middle")]
    [InlineData("Bottom", 1, 0, "Side")]
    [InlineData("Top", 0, 1, "Top")]
    [InlineData("Side", 1, 0, "Side")]
    public void AnArrowGoesToTheNearestButtonThatWayPreferringOneStraightAhead(string from, float x, float y, string to)
    {
        Focus(from);

        bool moved = UI.MoveFocus(new Vec2(x, y));

        Assert.Equal(to, UI.Focused?.GameObject.Name);
        Assert.Equal(from != to, moved);
    }

    [Fact]
    public void TabGoesInHierarchyOrderAndRoundTheEndsAndAFirstMoveFocusesTheFirstButton()
    {
        // With no focus, the first step lands on Top; four more reach Middle, Bottom, Side and Top
        // again. Backwards from Top wraps to Side, and backwards with no focus also starts at
        // Side. An arrow with no focus picks Top, even when it points down.
        var seen = new List<string?>();
        UI.FocusNext();
        seen.Add(UI.Focused?.GameObject.Name);
        for (int i = 0; i < 4; i++)
        {
            UI.FocusNext();
            seen.Add(UI.Focused?.GameObject.Name);
        }

        UI.FocusNext(backwards: true);
        seen.Add(UI.Focused?.GameObject.Name);
        UI.ClearFocus();
        UI.FocusNext(backwards: true);
        seen.Add(UI.Focused?.GameObject.Name);
        UI.ClearFocus();
        UI.MoveFocus(-Vec2.UnitY);
        seen.Add(UI.Focused?.GameObject.Name);

        Assert.Equal(["Top", "Middle", "Bottom", "Side", "Top", "Side", "Side", "Top"], seen);
    }

    public static TheoryData<string> Unreachable => new() { "not interactable", "transparent", "inactive" };

    [Theory]
    [MemberData(nameof(Unreachable))]
    public void AButtonThatCannotBeClickedOrSeenIsPassedOverAndLosesTheFocus(string why)
    {
        // Focus must come before the switch below, since the helper fails on a button that cannot
        // be reached.
        Focus("Middle");
        UIButton middle = _buttons["Middle"];
        switch (why)
        {
            case "not interactable": middle.Interactable = false; break;
            case "transparent": middle.GameObject.AddComponent<CanvasGroup>().Alpha = 0f; break;
            default: middle.GameObject.SetActive(false); break;
        }

        Assert.Null(UI.Focused);
        Assert.False(UI.SubmitFocused());
        // Middle lies between Top and Bottom in tab order, so a single step has to skip it.
        Focus("Top");
        UI.FocusNext();
        Assert.Equal("Bottom", UI.Focused?.GameObject.Name);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void AWindowThatFadesOutTakesItsFocusAwayAndOneWithoutButtonsHasNoneToGive()
    {
        Focus("Side");
        // The group holds all four buttons, so this one switch leaves nothing to focus.
        _window.Interactable = false;

        Assert.Null(UI.Focused);
        Assert.False(UI.FocusFirst());
        Assert.False(UI.FocusNext());
        Assert.False(UI.MoveFocus(Vec2.UnitX));
    }

    [Fact]
    public void SubmittingClicksTheFocusedButtonOnceAndItShowsHighlighted()
    {
        Focus("Bottom");
        Engine.RunFrame(1f / 60f);

        Assert.True(UI.SubmitFocused());

        // No frame runs between submitting and this check: the click is delivered within the call.
        Assert.Equal(["Bottom"], _clicks);
        Assert.Equal(UIButtonState.Highlighted, _buttons["Bottom"].State);
        Assert.Equal(UIButtonState.Normal, _buttons["Top"].State);
    }

    private void Focus(string name)
    {
        // Walks the tab order from the first button. Tabbing wraps round, so the loop is capped at
        // the number of buttons; an unreachable name then fails the assertion instead of looping
        // for ever.
        UI.FocusFirst();
        for (int i = 0; i < _buttons.Count && UI.Focused?.GameObject.Name != name; i++)
        {
            UI.FocusNext();
        }

        Assert.Equal(name, UI.Focused?.GameObject.Name);
    }

    private void Button(string name, Vec2 at)
    {
        UIButton button = Image(name, at, new Vec2(200, 100), _window).GameObject.AddComponent<UIButton>();
        button.OnClick.AddListener(() => _clicks.Add(name));
        _buttons[name] = button;
    }
}
