using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Input;

/// <summary>
/// The game's one access point to the finger: gates the <see cref="Joystick"/> with an enabled flag, turns
/// its press and release into <see cref="OnBeginPress"/> and <see cref="OnEndPress"/>, hands out its axis,
/// and answers questions about the first touch of the frame (only the first touch is ever consulted).
/// Screen positions are pixels from the bottom-left, y up.
/// </summary>
public sealed class InputController : Component
{
    private static InputController? _instance;

    [SceneField]
    private bool _InputEnabled = true;

    [SceneField]
    private Joystick? _joystick;

    private bool _isHoldingJoystick;

    private readonly Action _onPointerDown;
    private readonly Action _onPointerUp;

    static InputController() => Engine.RegisterStaticReset(static () =>
    {
        _instance = null;
        OnBeginPress.Clear();
        OnEndPress.Clear();
    });

    /// <summary>Creates the component (the scene loader does).</summary>
    public InputController()
    {
        _onPointerDown = HandlePointerDown;
        _onPointerUp = HandlePointerUp;
    }

    /// <summary>A press of the stick was accepted while input is enabled.</summary>
    public static Callback OnBeginPress { get; } = new();

    /// <summary>The stick was released while input is enabled.</summary>
    public static Callback OnEndPress { get; } = new();

    /// <summary>The registered controller, or null when none is alive.</summary>
    public static InputController? Instance => _instance.IsAlive() ? _instance : null;

    /// <summary>
    /// Whether the level is in play for the player's hands: the game is playing and the stick is live. Outside
    /// it (a window shows, or the level has not let the player in yet) the keys and pads work the windows.
    /// </summary>
    public static bool InPlay => GameManager.CurrentGameState == GameStates.Playing && Instance is { InputEnabled: true };

    /// <summary>True between an accepted press and the next release.</summary>
    public bool IsHoldingJoystick => _isHoldingJoystick;

    /// <summary>Whether the stick is live.</summary>
    public bool InputEnabled => _InputEnabled;

    /// <summary>The stick, or null when the scene left it unset.</summary>
    public Joystick? Joystick => _joystick.IsAlive() ? _joystick : null;

    /// <summary>The stick's deflection in ring radii (length at most 1) while input is enabled, else zero.</summary>
    public Vec2 GetInputAxis() => _InputEnabled && Joystick is { } j ? j.input : Vec2.Zero;

    /// <summary>Enables input and activates the stick's object.</summary>
    public void EnableInput()
    {
        _InputEnabled = true;
        Joystick?.GameObject.SetActive(true);
    }

    /// <summary>Disables input and deactivates the stick's object, which freezes it as it is.</summary>
    public void DisableInput()
    {
        _InputEnabled = false;
        Joystick?.GameObject.SetActive(false);
    }

    /// <summary>The ground shape: the ring back to its size at creation (<paramref name="size"/> is not consulted).</summary>
    public void MovementJoystick(float size) => Joystick?.SetHandleRange(1f);

    /// <summary>
    /// The aim shape: the ring resized by <paramref name="size"/>, left where the press centred it. Chosen
    /// from inside a press on the creature, so the pull starts at zero under the finger wherever the
    /// creature stands on screen, and the ring drawn around the finger is the pull of a full jump.
    /// </summary>
    public void AimJoystick(float size) => Joystick?.SetHandleRange(size);

    // The questions about the first touch come in two forms: with the asking component's engine, and
    // without one, answered through the live controller's engine (no touch when none is alive).

    /// <summary>True when the first touch began this frame and (<paramref name="canBeOverUi"/> or it is not over the UI).</summary>
    public static bool OnPointerDown(Engine engine, bool canBeOverUi)
    {
        ITouchInput touches = engine.Touch;
        return touches.TouchCount > 0 && touches.GetTouch(0).Phase == TouchPhase.Began && (canBeOverUi || !IsPointerOverUI(engine));
    }

    /// <inheritdoc cref="OnPointerDown(Engine, bool)"/>
    public static bool OnPointerDown(bool canBeOverUi) => Instance is { } c && OnPointerDown(c.Engine, canBeOverUi);

    /// <summary>True when the first touch ended this frame (a touch cancelled by the system does not count).</summary>
    public static bool OnPointerUp(Engine engine)
    {
        ITouchInput touches = engine.Touch;
        return touches.TouchCount > 0 && touches.GetTouch(0).Phase == TouchPhase.Ended;
    }

    /// <inheritdoc cref="OnPointerUp(Engine)"/>
    public static bool OnPointerUp() => Instance is { } c && OnPointerUp(c.Engine);

    /// <summary>The first touch's screen position in pixels, or zero when there is no touch.</summary>
    public static Vec2 GetPointerPosition(Engine engine)
    {
        ITouchInput touches = engine.Touch;
        return touches.TouchCount > 0 ? touches.GetTouch(0).Position : Vec2.Zero;
    }

    /// <inheritdoc cref="GetPointerPosition(Engine)"/>
    public static Vec2 GetPointerPosition() => Instance is { } c ? GetPointerPosition(c.Engine) : Vec2.Zero;

    /// <summary>
    /// The device the player plays with as of this frame: the finger (or the mouse), the keys or a gamepad.
    /// Every device reaches the game as the same finger; this is for texts that name the controls.
    /// </summary>
    public static InputDevice GetInputDevice(Engine engine) => engine.Touch.Device;

    /// <summary>True when the UI event system reports the first touch's finger over a UI element that catches touches.</summary>
    public static bool IsPointerOverUI(Engine engine)
    {
        ITouchInput touches = engine.Touch;
        return touches.TouchCount > 0 && engine.GetSystem<UISystem>().IsPointerOverUI(touches.GetTouch(0).FingerId);
    }

    /// <inheritdoc cref="IsPointerOverUI(Engine)"/>
    public static bool IsPointerOverUI() => Instance is { } c && IsPointerOverUI(c.Engine);

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (_instance.IsAlive() && _instance != this)
        {
            Engine.Destroy(GameObject);
            return;
        }

        _instance = this;
        if (_joystick.IsAlive())
        {
            _joystick.OnPointerDownEvent.Subscribe(_onPointerDown);
            _joystick.OnPointerUpEvent.Subscribe(_onPointerUp);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        if (_joystick is not null)
        {
            _joystick.OnPointerDownEvent.Unsubscribe(_onPointerDown);
            _joystick.OnPointerUpEvent.Unsubscribe(_onPointerUp);
        }
    }

    private void HandlePointerDown()
    {
        if (_InputEnabled)
        {
            OnBeginPress.Invoke();
            _isHoldingJoystick = true;
        }
    }

    private void HandlePointerUp()
    {
        if (_InputEnabled)
        {
            OnEndPress.Invoke();
        }

        _isHoldingJoystick = false;
    }
}
