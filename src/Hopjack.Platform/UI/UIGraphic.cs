using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// Something drawn on a canvas inside its object's <see cref="UIRect"/> (added when missing): an image or
/// a text. Graphics draw in hierarchy order (later on top) and, when <see cref="TouchTarget"/> is on, catch
/// touches that land on their rectangle. Main thread only.
/// </summary>
public abstract class UIGraphic : Component
{
    [SceneField]
    private Rgba color = Rgba.White;

    [SceneField]
    private bool touchTarget = true;

    private UIRect? _rect;

    /// <summary>The base colour, alpha included.</summary>
    public Rgba Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether touches on this graphic count as on the UI (and may press a button above it).</summary>
    public bool TouchTarget
    {
        get => touchTarget;
        set => touchTarget = value;
    }

    /// <summary>The colour a <see cref="UIButton"/> multiplies in for its current look; white otherwise.</summary>
    public Rgba Tint { get; internal set; } = Rgba.White;

    /// <summary>The colour to draw: <see cref="Color"/> times <see cref="Tint"/>, before canvas-group alpha.</summary>
    public Rgba DisplayColor => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A);

    /// <summary>The rectangle the graphic fills.</summary>
    public UIRect UIRect => _rect.IsAlive() ? _rect : (_rect = GetComponent<UIRect>() ?? GameObject.AddComponent<UIRect>());

    /// <inheritdoc/>
    protected internal override void Awake() => _rect = UIRect;
}
