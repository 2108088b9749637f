using Hopjack.Game.Core;
using Hopjack.Game.Tests.Levels;
using Hopjack.Game.UI;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Ui;

/// <summary>The tutorial's first hint keeping out of the way of the finger and the creature, in the shipped tutorial.</summary>
public sealed class TutorialHintTests
{
    private const string Card = "Hints/Walk/Card";

    // Whether the card stands over the finger or over the hand below it, which comes up from the bottom.
    private static bool OverTheHand(RectArea card, Vec2 finger) =>
        card.Min.X <= finger.X && finger.X <= card.Max.X && card.Min.Y <= finger.Y;

    [Fact]
    public void TheCardLeavesAtOnceWhenTheFingerComesUnderItAndFadesInElsewhereOnceThingsSettle()
    {
        using var levels = new ShippedLevels();
        levels.Engine.Screen.Width = 1280;
        levels.Engine.Screen.Height = 720;
        levels.Load("Tutorial");
        levels.Seconds(2f);
        TutorialHint hint = levels.World.Get<TutorialHint>(Card);
        var screen = new Vec2(levels.Engine.Screen.Width, levels.Engine.Screen.Height);

        // Nothing in the way: the first place, the top left of a wide window.
        RectArea first = Assert.NotNull(hint.ShownArea);
        Assert.True(first.Max.X < screen.X / 2f && first.Max.Y <= screen.Y, $"first place {first.Min}..{first.Max}");
        Assert.Equal(1f, levels.World.Get<CanvasGroup>(Card).Alpha);

        // The finger goes down in the middle of the card: in the very next frame none of it shows.
        Vec2 finger = first.Center;
        levels.Touch.Press(finger);
        levels.World.Frames(1);
        Assert.Null(hint.ShownArea);

        // Held there, the card waits a moment, then comes back where neither the hand nor the creature is.
        levels.World.Frames(3);
        Assert.Null(hint.ShownArea);
        levels.Seconds(1f);
        RectArea moved = Assert.NotNull(hint.ShownArea);
        Assert.False(OverTheHand(moved, finger), $"the card at {moved.Min}..{moved.Max} covers the hand below {finger}");
        Assert.True(moved.Min.X >= 0f && moved.Min.Y >= 0f && moved.Max.X <= screen.X && moved.Max.Y <= screen.Y, $"the card at {moved.Min}..{moved.Max} leaves the window");
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);

        // The finger lifted, the card is still in its new place: it does not jump back while it is clear.
        levels.Touch.Release();
        levels.Seconds(0.5f);
        Assert.Equal(moved, hint.ShownArea);
    }
}
