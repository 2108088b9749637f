using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// Text drawn with the game's shipped font inside its rectangle: lines split at line breaks and wrapped at
/// word boundaries to the rectangle's width, aligned as set. Text does not catch touches unless
/// <see cref="UIGraphic.TouchTarget"/> is switched on, so labels over the play area never block the game.
/// Main thread only.
/// </summary>
public sealed class UIText : UIGraphic
{
    [SceneField]
    private string text = "";

    [SceneField, SceneRange(1, 1e3)]
    private float fontSize = 48f;

    [SceneField]
    private UITextAlignment alignment = UITextAlignment.Center;

    [SceneField]
    private UITextVerticalAlignment verticalAlignment = UITextVerticalAlignment.Middle;

    /// <summary>A text is not a touch target unless scene data says so.</summary>
    public UIText() => TouchTarget = false;

    /// <summary>The text shown; null shows nothing.</summary>
    public string Text
    {
        get => text ?? "";
        set => text = value ?? "";
    }

    /// <summary>Line height of the font in canvas units.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = Math.Max(1f, value);
    }

    /// <summary>Horizontal alignment of each line.</summary>
    public UITextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Vertical alignment of the block of lines.</summary>
    public UITextVerticalAlignment VerticalAlignment
    {
        get => verticalAlignment;
        set => verticalAlignment = value;
    }
}
