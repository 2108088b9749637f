using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.UI;

/// <summary>
/// A pressable UI element. A click is a first touch that goes down on one of the button's graphics (its
/// own or a child's) and comes up over the button while it is interactable (its own flag and every canvas
/// group above it); the click fires <see cref="OnClick"/>, whose listeners scene data wires. Touches on a
/// button count as over the UI, so they never also reach the game. Its target graphic is tinted with the
/// colour of its state, fading over <see cref="FadeDuration"/> seconds of real time. While the keys or a
/// gamepad focus it (<see cref="UISystem.Focused"/>) it shows its highlighted tint and a ring around it in
/// <see cref="FocusColor"/>. Main thread only.
/// </summary>
public sealed class UIButton : Component
{
    [SceneField]
    private bool interactable = true;

    [SceneField]
    private UIGraphic? targetGraphic;

    [SceneField]
    private Rgba normalColor = Rgba.White;

    [SceneField]
    private Rgba highlightedColor = new(0.95f, 0.95f, 0.95f);

    [SceneField]
    private Rgba pressedColor = new(0.78f, 0.78f, 0.78f);

    [SceneField]
    private Rgba disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);

    [SceneField, SceneRange(0, 100)]
    private float fadeDuration = 0.1f;

    [SceneField]
    private Rgba focusColor = new(0.15f, 0.2f, 0.27f);

    [SceneField, SceneRange(0, 1e4)]
    private float focusWidth = 8f;

    [SceneField, SceneRange(0, 1e4)]
    private float focusGap = 10f;

    [SceneField]
    private WiredEvent onClick = new();

    /// <summary>Whether the button takes clicks (canvas groups above can still forbid it).</summary>
    public bool Interactable
    {
        get => interactable;
        set => interactable = value;
    }

    /// <summary>The graphic that shows the button's state; its own object's graphic when not set.</summary>
    public UIGraphic? TargetGraphic
    {
        get => targetGraphic.IsAlive() ? targetGraphic : GetComponent<UIGraphic>();
        set => targetGraphic = value;
    }

    /// <summary>Tint at rest.</summary>
    public Rgba NormalColor
    {
        get => normalColor;
        set => normalColor = value;
    }

    /// <summary>Tint while hovered.</summary>
    public Rgba HighlightedColor
    {
        get => highlightedColor;
        set => highlightedColor = value;
    }

    /// <summary>Tint while pressed.</summary>
    public Rgba PressedColor
    {
        get => pressedColor;
        set => pressedColor = value;
    }

    /// <summary>Tint while not interactable.</summary>
    public Rgba DisabledColor
    {
        get => disabledColor;
        set => disabledColor = value;
    }

    /// <summary>Seconds of real time the tint takes to reach a new state's colour; 0 switches at once.</summary>
    public float FadeDuration
    {
        get => fadeDuration;
        set => fadeDuration = Math.Max(0f, value);
    }

    /// <summary>Colour of the ring drawn around the button while it has the focus.</summary>
    public Rgba FocusColor
    {
        get => focusColor;
        set => focusColor = value;
    }

    /// <summary>Width of the focus ring in canvas units (0: no ring, the tint alone shows the focus).</summary>
    public float FocusWidth
    {
        get => focusWidth;
        set => focusWidth = Math.Max(0f, value);
    }

    /// <summary>Canvas units between the button's edge and the inside of its focus ring.</summary>
    public float FocusGap
    {
        get => focusGap;
        set => focusGap = Math.Max(0f, value);
    }

    /// <summary>Fired on each click, after the touch comes up.</summary>
    public WiredEvent OnClick => onClick ??= new WiredEvent();

    /// <summary>The look shown now.</summary>
    public UIButtonState State { get; private set; }

    /// <summary>True when this button and every canvas group above it are interactable.</summary>
    public bool IsInteractable => interactable && IsActiveAndEnabled && CanvasGroup.Combine(Node).Interactable;

    /// <summary>Fires <see cref="OnClick"/> as a click would, when the button is interactable.</summary>
    public void Click()
    {
        if (IsInteractable)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Moves the look toward <paramref name="state"/>; <paramref name="realDeltaTime"/> in seconds.</summary>
    internal void ShowState(UIButtonState state, float realDeltaTime)
    {
        State = state;
        UIGraphic? graphic = TargetGraphic;
        if (!graphic.IsAlive())
        {
            return;
        }

        Rgba goal = state switch
        {
            UIButtonState.Highlighted => highlightedColor,
            UIButtonState.Pressed => pressedColor,
            UIButtonState.Disabled => disabledColor,
            _ => normalColor,
        };
        graphic.Tint = fadeDuration <= 0f ? goal : Rgba.Lerp(graphic.Tint, goal, realDeltaTime / fadeDuration);
    }

    internal override void JoinSystems() => Engine.GetSystem<UISystem>().Register(this);

    internal override void LeaveSystems() => Engine.GetSystem<UISystem>().Unregister(this);

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        UIGraphic? graphic = TargetGraphic;
        if (graphic.IsAlive())
        {
            graphic.Tint = Rgba.White;
        }
    }
}
