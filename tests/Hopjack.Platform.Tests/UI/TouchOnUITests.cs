/*
 * Checks what a finger or a hovering pointer meets on the canvas, and how buttons turn touches
 * into states and clicks. Tests build rectangles and images with the inherited Element and Image
 * helpers, then act through Touch, Finger.MoveTo and Lift. After a move, a frame is run before the
 * state is read or the finger lifted, so the UI sees the new position. Touch positions are window
 * pixels, while element sizes are canvas units.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.UI;

public sealed class TouchOnUITests : UIFixture
{
    // The canvas centre on the 540 × 960 window.
    private static readonly Vec2 Centre = new(270, 480);

    [Fact]
    public void NestedGroupsMultiplyAlphaAndCombineTheirSwitches()
    {
        CanvasGroup outer = Element("window", Vec2.Zero, new Vec2(800, 800)).GameObject.AddComponent<CanvasGroup>();
        outer.Alpha = 0.5f;
        UIRect panel = Element("panel", Vec2.Zero, new Vec2(400, 400), outer);
        CanvasGroup inner = panel.GameObject.AddComponent<CanvasGroup>();
        inner.Alpha = 0.5f;
        UIImage image = Image("image", Vec2.Zero, new Vec2(100, 100), panel);

        // The alphas multiply along the path to the root: 0.5 × 0.5 = 0.25.
        Assert.Equal(new CanvasGroupState(0.25f, true, true), CanvasGroup.Combine(image.Node));
        outer.Interactable = false;
        inner.BlocksTouches = false;
        // A switch is on only if it is on in both groups: the outer one turns off interaction and
        // the inner one turns off blocking.
        Assert.Equal(new CanvasGroupState(0.25f, false, false), CanvasGroup.Combine(image.Node));

        inner.IgnoreParentGroups = true;
        // Cutting off the parent leaves the inner group's own values: alpha 0.5, interactable
        // again, but still not blocking.
        Assert.Equal(new CanvasGroupState(0.5f, true, false), CanvasGroup.Combine(image.Node));

        var drawn = new List<UIDrawItem>();
        // The window and panel are bare rectangles and add no items, so the image is the only one,
        // and it carries the same combined state.
        UI.GetDrawList(drawn);
        Assert.Equal(0.5f, Assert.Single(drawn).Group.Alpha);
    }

    public static TheoryData<string, bool> OverUICases => new()
    {
        { "plain image", true },
        { "group not blocking touches", false },
        { "transparent group that still blocks", true },
        { "group not interactable", true },
        { "inactive object", false },
        { "disabled image", false },
        { "image not a touch target", false },
        { "text label", false },
        { "empty canvas area", false },
    };

    [Theory]
    [MemberData(nameof(OverUICases))]
    public void PointerOverUIFollowsTouchTargetsAndBlockingGroups(string setup, bool expected)
    {
        UIRect window = Element("window", Vec2.Zero, new Vec2(600, 600));
        CanvasGroup group = window.GameObject.AddComponent<CanvasGroup>();
        UIImage image = Image("image", Vec2.Zero, new Vec2(400, 400), window);
        switch (setup)
        {
            case "group not blocking touches": group.BlocksTouches = false; break;
            // Visibility does not decide the answer: at alpha 0 the group still blocks touches.
            case "transparent group that still blocks": group.Alpha = 0f; break;
            case "group not interactable": group.Interactable = false; break;
            case "inactive object": window.GameObject.SetActive(false); break;
            case "disabled image": image.Enabled = false; break;
            case "image not a touch target": image.TouchTarget = false; break;
            case "text label":
                // The image is turned off so that only the text lies under the finger. A text is
                // not a touch target unless told to be, hence the expected false.
                image.Enabled = false;
                image.GameObject.AddComponent<UIText>().Text = "Level 3";
                break;
            // Moves the image far to the right, out from under the finger at the centre.
            case "empty canvas area": image.UIRect.AnchoredPosition = new Vec2(2000, 0); break;
        }

        Touch(Centre);

        int finger = Engine.Touch.GetTouch(0).FingerId;
        Assert.Equal(expected, UI.IsPointerOverUI(finger));
        Assert.Equal(expected, UI.IsPointerOverUI());
        // An id that belongs to no current touch is over nothing, even while another finger is on
        // the UI.
        Assert.False(UI.IsPointerOverUI(finger + 1));
    }

    [Fact]
    public void PointerOverUIIsFalseWithoutTouchesAndTheEventSystemComponentAnswersTheSame()
    {
        Image("image", Vec2.Zero, new Vec2(400, 400));
        UIEventSystem events = new GameObject("Event System").AddComponent<UIEventSystem>();
        // Adding the component is enough to make it the one that UI reports.
        Assert.Same(events, UI.EventSystem);
        Assert.False(UI.IsPointerOverUI());

        Touch(Centre);
        Assert.True(events.IsPointerOverUI(0));

        Lift();
        Engine.RunFrame(1f / 60f);
        Assert.False(events.IsPointerOverUI(0));
    }

    [Fact]
    public void AButtonClicksWhenTheTouchGoesDownAndUpOnItAndShowsPressedInBetween()
    {
        UIImage face = Image("button", Vec2.Zero, new Vec2(300, 120));
        UIButton button = face.GameObject.AddComponent<UIButton>();
        UIText label = new GameObject("label").AddComponent<UIText>();
        // The label becomes a child of the button and is stretched over it: anchors from 0 to 1
        // with a zero size delta give it the parent's full size. As a touch target it receives the
        // press first, so the button must get it through the hierarchy.
        label.Node.SetParent(face.Node, keepWorld: false);
        label.UIRect.AnchorMin = Vec2.Zero;
        label.UIRect.AnchorMax = Vec2.One;
        label.UIRect.SizeDelta = Vec2.Zero;
        label.TouchTarget = true;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Engine.RunFrame(1f / 60f);
        Assert.Equal(UIButtonState.Normal, button.State);

        // On the label, a child of the button: the press reaches the button.
        Touch(Centre + new Vec2(50, 10));
        Assert.Equal(UIButtonState.Pressed, button.State);
        Assert.Equal(0, clicks);
        // Moving within the button does not break the press, so the release still clicks.
        Finger.MoveTo(Centre + new Vec2(-60, 0));
        Engine.RunFrame(1f / 60f);
        Assert.Equal(UIButtonState.Pressed, button.State);
        Lift();
        Assert.Equal(1, clicks);
        // Only the end of the press is checked here; which state follows is left open.
        Assert.NotEqual(UIButtonState.Pressed, button.State);

        // Dragged off before release: no click.
        Touch(Centre);
        Finger.MoveTo(Centre + new Vec2(200, 0));
        Engine.RunFrame(1f / 60f);
        // The button stops looking pressed while the finger is still down but off it.
        Assert.Equal(UIButtonState.Normal, button.State);
        Lift();
        Assert.Equal(1, clicks);

        // Went down elsewhere and slid onto the button: no click.
        Touch(Centre + new Vec2(0, 300));
        // A click needs the touch to have begun on the button; ending there is not enough.
        Finger.MoveTo(Centre);
        Engine.RunFrame(1f / 60f);
        Lift();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AButtonUnderANonInteractableGroupShowsDisabledAndDoesNotClickButStillTakesTheTouch()
    {
        UIRect window = Element("window", Vec2.Zero, new Vec2(600, 600));
        CanvasGroup group = window.GameObject.AddComponent<CanvasGroup>();
        UIButton button = Image("button", Vec2.Zero, new Vec2(300, 120), window).GameObject.AddComponent<UIButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        group.Interactable = false;

        Touch(Centre);
        // A button that cannot be clicked still covers what lies behind it, so the pointer counts
        // as over the UI.
        Assert.True(UI.IsPointerOverUI());
        Lift();
        Assert.Equal(0, clicks);
        Assert.Equal(UIButtonState.Disabled, button.State);

        // Now the group is on and the button's own switch is off: either one alone prevents the
        // click.
        group.Interactable = true;
        button.Interactable = false;
        Touch(Centre);
        Lift();
        Assert.Equal(0, clicks);

        // With both switches on the click arrives, which shows that the zeros above came from the
        // switches and not from a listener that never fires.
        button.Interactable = true;
        Touch(Centre);
        Lift();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void AHoveringPointerHighlightsAndAHigherCanvasTakesTheTouchFirst()
    {
        UIButton below = Image("below", Vec2.Zero, new Vec2(300, 300)).GameObject.AddComponent<UIButton>();
        Canvas top = new GameObject("Top").AddComponent<Canvas>();
        top.ReferenceResolution = new Vec2(1080, 1920);
        // A higher order puts this canvas in front for touches as well.
        top.SortingOrder = 5;
        UIButton above = Image("above", Vec2.Zero, new Vec2(100, 100), top).GameObject.AddComponent<UIButton>();
        int belowClicks = 0;
        int aboveClicks = 0;
        below.OnClick.AddListener(() => belowClicks++);
        above.OnClick.AddListener(() => aboveClicks++);

        // The top canvas is scaled by 540 / 1080 = 0.5, so the 100-unit image reaches 25 pixels
        // from the centre. A pointer 50 pixels out misses it and falls on the larger button below.
        UI.HoverPosition = Centre + new Vec2(50, 0);
        Engine.RunFrame(1f / 60f);
        Assert.Equal(UIButtonState.Highlighted, below.State);
        Assert.Equal(UIButtonState.Normal, above.State);

        Touch(Centre);
        Lift();
        // Both buttons lie under the centre, but the front one takes the touch and does not pass
        // it on.
        Assert.Equal((0, 1), (belowClicks, aboveClicks));
    }
}
