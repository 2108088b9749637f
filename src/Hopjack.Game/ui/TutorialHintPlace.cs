using Hopjack.Platform.Scenes;

namespace Hopjack.Game.UI;

/// <summary>
/// One place a tutorial hint's card may sit, laid out like a rectangle of the UI (canvas units, y up): its
/// pivot at <see cref="position"/> from the anchor point of the screen, at its own size.
/// </summary>
public sealed class TutorialHintPlace
{
    /// <summary>The point of the screen the card is placed from, as fractions (0..1) of the screen.</summary>
    [SceneRange(-10, 10)]
    public Vec2 anchor = new(0.5f, 1f);

    /// <summary>The point of the card that sits at <see cref="position"/>, as fractions (0..1) of its size.</summary>
    [SceneRange(-10, 10)]
    public Vec2 pivot = new(0.5f, 1f);

    /// <summary>The pivot's offset from the anchor point, canvas units.</summary>
    [SceneRange(-1e5, 1e5)]
    public Vec2 position;

    /// <summary>The card's width and height here, canvas units.</summary>
    [SceneRange(1, 1e5)]
    public Vec2 size = new(960f, 250f);

    /// <summary>The place is used only on a screen at least this many times as wide as it is high (0: any screen).</summary>
    [SceneRange(0, 100)]
    public float minAspect;
}
