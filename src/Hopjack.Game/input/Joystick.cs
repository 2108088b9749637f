using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Input;

/// <summary>
/// The floating on-screen stick, on its own UI rectangle. Invisible until the first touch goes down away
/// from the UI; its ring is then centred under the finger, its knob follows the finger, and it reports a
/// deflection in ring radii (per axis, so a non-square ring normalises x and y by their own half sizes)
/// with a dead zone and a clamp to length 1. The ring can be resized and moved for the slingshot aim.
/// Positions are screen pixels from the bottom-left, or canvas units where stated.
/// </summary>
public class Joystick : Component
{
    /// <summary>The canvas the stick lives on; gives the scale factor.</summary>
    public Canvas? canvas;

    /// <summary>Shows and hides the whole stick.</summary>
    public CanvasGroup? canvasGroup;

    /// <summary>The knob.</summary>
    public UIRect? handle;

    /// <summary>The ring; half its size is the stick's radius on each axis.</summary>
    public UIRect? background;

    private UIRect? baseRect;

    /// <summary>Deflections whose length (in radii) is at most this read as zero.</summary>
    public float deadZone = 10f;

    /// <summary>Knob travel as a multiple of deflection × radius.</summary>
    public float handleRange = 100f;

    /// <summary>The current deflection in ring radii, after the dead zone and the clamp.</summary>
    [NotInSceneData]
    public Vec2 input;

    private float _inputMagnitude;

    /// <summary>Fired when a press begins.</summary>
    public readonly Callback OnPointerDownEvent = new();

    /// <summary>Fired when a press ends.</summary>
    public readonly Callback OnPointerUpEvent = new();

    // Overlay canvases draw without a camera; kept for the shaping hook's signature.
    private Camera? cam;

    private bool _isPressing;

    private RectArea backgroundOriginalRect;

    private Vec2 _initialPosition;

    /// <summary>A press is in progress.</summary>
    public bool IsPressing => _isPressing;

    /// <summary>The length of <see cref="input"/>.</summary>
    public float InputMagnitude => _inputMagnitude;

    /// <summary>The screen point (pixels) that counts as the stick's centre.</summary>
    public Vec2 InitialPosition => _initialPosition;

    /// <summary>Resizes the ring to <paramref name="range"/> times its size at creation, keeping its anchors.</summary>
    public void SetHandleRange(float range)
    {
        if (background.IsAlive())
        {
            background.Size = new Vec2(backgroundOriginalRect.Size.X * range, backgroundOriginalRect.Size.Y * range);
        }
    }

    /// <summary>Resizes the ring, then <see cref="ChangeInitialPosition"/> with <paramref name="pos"/> (canvas units).</summary>
    public void SetHandleRange(float range, Vec2 pos)
    {
        SetHandleRange(range);
        ChangeInitialPosition(pos);
    }

    /// <summary>Takes <paramref name="position"/> as the stick's centre and as the ring's anchored position.</summary>
    public void ChangeInitialPosition(Vec2 position)
    {
        _initialPosition = position;
        if (background.IsAlive())
        {
            background.AnchoredPosition = position;
        }
    }

    /// <summary>Opacity 1 and interactable when <paramref name="enabled"/>, opacity 0 and not interactable otherwise.</summary>
    public void SetJoystickVisible(bool enabled)
    {
        if (canvasGroup.IsAlive())
        {
            canvasGroup.Alpha = enabled ? 1f : 0f;
            canvasGroup.Interactable = enabled;
        }
    }

    /// <summary>Shows the stick.</summary>
    public void ShowJoystick() => SetJoystickVisible(true);

    /// <summary>Hides the stick.</summary>
    public void HideJoystick() => SetJoystickVisible(false);

    /// <summary>
    /// The anchored position (canvas units) that puts the ring's pivot under <paramref name="screenPosition"/>
    /// inside the stick's rectangle; zero when the point cannot be converted.
    /// </summary>
    public Vec2 ScreenPointToAnchoredPosition(Vec2 screenPosition)
    {
        if (!baseRect.IsAlive() || !background.IsAlive() || !baseRect.ScreenPointToLocalPoint(screenPosition, out Vec2 local))
        {
            return Vec2.Zero;
        }

        Vec2 size = baseRect.Size;
        return local - (background.AnchorMax * size) + (baseRect.Pivot * size);
    }

    /// <summary>The press routine: centres the ring under the finger, shows the stick and fires <see cref="OnPointerDownEvent"/>.</summary>
    public void OnPointerDown()
    {
        _isPressing = true;
        if (background.IsAlive())
        {
            background.AnchoredPosition = ScreenPointToAnchoredPosition(InputController.GetPointerPosition(Engine));
        }

        OnDrag();
        ShowJoystick();
        OnPointerDownEvent.Invoke();

        // Listeners may have switched to the aim shape, which moves the ring: take its centre afterwards.
        if (background.IsAlive())
        {
            _initialPosition = background.ScreenPosition;
        }
    }

    /// <summary>Recomputes the deflection from the finger's offset to the stick's centre and moves the knob.</summary>
    public void OnDrag()
    {
        Vec2 radius = background.IsAlive() ? background.Size * 0.5f : Vec2.Zero;
        float scale = canvas.IsAlive() ? canvas.ScaleFactor : background.IsAlive() ? background.ScaleFactor : 1f;
        Vec2 offset = InputController.GetPointerPosition(Engine) - _initialPosition;
        var raw = new Vec2(Radii(offset.X, radius.X * scale), Radii(offset.Y, radius.Y * scale));
        float magnitude = raw.Length();
        Vec2 normalised = magnitude > 0.00001f ? raw / magnitude : Vec2.Zero;
        input = raw;
        HandleInput(magnitude, normalised, radius, cam);
        _inputMagnitude = input.Length();
        if (handle.IsAlive())
        {
            handle.AnchoredPosition = new Vec2(radius.X * input.X * handleRange, radius.Y * input.Y * handleRange);
        }
    }

    /// <summary>The release routine: zero deflection, knob back to the centre, stick hidden, <see cref="OnPointerUpEvent"/> fired.</summary>
    public void OnPointerUp()
    {
        _isPressing = false;
        input = Vec2.Zero;
        _inputMagnitude = 0f;
        if (handle.IsAlive())
        {
            handle.AnchoredPosition = Vec2.Zero;
        }

        HideJoystick();
        OnPointerUpEvent.Invoke();
    }

    /// <summary>
    /// Shapes the deflection held in <see cref="input"/> (the raw value on entry): zero up to
    /// <see cref="deadZone"/>, the raw value up to length 1, the unit direction beyond.
    /// </summary>
    protected virtual void HandleInput(float magnitude, Vec2 normalised, Vec2 radius, Camera? cam)
    {
        if (magnitude <= deadZone)
        {
            input = Vec2.Zero;
        }
        else if (magnitude > 1f)
        {
            input = normalised;
        }
    }

    /// <inheritdoc/>
    protected override void Awake()
    {
        HideJoystick();

        // The stick is drawn over the game but must never count as UI under the finger, or a press where the
        // hidden ring was left would be refused.
        if (canvasGroup.IsAlive())
        {
            canvasGroup.BlocksTouches = false;
        }

        baseRect = GetComponent<UIRect>();
        if (background.IsAlive())
        {
            background.Pivot = new Vec2(0.5f, 0.5f);
            backgroundOriginalRect = background.Rect;
        }

        if (handle.IsAlive())
        {
            handle.AnchorMin = new Vec2(0.5f, 0.5f);
            handle.AnchorMax = new Vec2(0.5f, 0.5f);
            handle.Pivot = new Vec2(0.5f, 0.5f);
            handle.AnchoredPosition = Vec2.Zero;
        }

        cam = null;
        if (Engine.GetSystem<UISystem>().EventSystem is null)
        {
            Engine.CreateObject("Event System").AddComponent<UIEventSystem>();
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (InputController.OnPointerDown(Engine, false))
        {
            OnPointerDown();
        }

        if (InputController.OnPointerUp(Engine) || (_isPressing && FirstTouchGone()))
        {
            OnPointerUp();
        }

        if (_isPressing)
        {
            OnDrag();
        }
    }

    // A finger the system took away (or lifted while the stick was frozen) must not leave the stick deflected
    // toward the screen corner that an absent touch reads as.
    private bool FirstTouchGone()
    {
        ITouchInput touches = Engine.Touch;
        return touches.TouchCount == 0 || touches.GetTouch(0).Phase == TouchPhase.Canceled;
    }

    private static float Radii(float offset, float radiusPixels) => radiusPixels > 0f ? offset / radiusPixels : 0f;
}
