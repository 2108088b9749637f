/*
 * Drives the on-screen joystick and its input controller with simulated touches and checks the
 * axis, the press events and the look of the ring. The constructor loads a stick and a controller,
 * and the event handlers append to a shared log whose order the tests compare. Press, Drag and
 * Release each change the touch and then run one frame, so results can be read straight
 * afterwards. Tests that need another ring or dead zone load again before they press.
 */
using Hopjack.Game.Input;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Input;

public sealed class JoystickTests : IDisposable
{
    private static readonly Vec2 Centre = new(270, 480);

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the world and the log start
    /// fresh every time.
    /// </summary>
    private readonly GameWorld _world = new();
    private readonly List<string> _log = [];
    private InputController _input = null!;
    private Joystick _stick = null!;

    public JoystickTests() => Load(Objects.Stick());

    public void Dispose() => _world.Dispose();

    private void Load(string stick)
    {
        _world.Load(stick, Objects.Input);
        // Read after the load, because the controller comes from the loaded objects. Both fields
        // are replaced on every call, so a test that reloads does not keep using the earlier
        // stick.
        _input = InputController.Instance!;
        _stick = _world.Get<Joystick>("UI/Stick");
        InputController.OnBeginPress.Subscribe(() => _log.Add("begin"));
        InputController.OnEndPress.Subscribe(() => _log.Add("end"));
        _world.Frames(1);
    }

    /// <summary>
    /// Looked up on each use, so it still finds the right ring after a reload.
    /// </summary>
    private UIRect Ring => _world.Get<UIRect>("UI/Stick/Ring");

    private UIRect Knob => _world.Get<UIRect>("UI/Stick/Ring/Knob");

    private float Alpha => _world.Get<CanvasGroup>("UI/Stick").Alpha;

    private void Press(Vec2 at, int finger = 0)
    {
        _world.Touch.Press(at, finger);
        _world.Frames(1);
    }

    private void Drag(Vec2 to)
    {
        _world.Touch.MoveTo(to);
        _world.Frames(1);
    }

    private void Release(int finger = 0)
    {
        _world.Touch.Release(finger);
        _world.Frames(1);
    }

    [Fact]
    public void APressCentresTheShownRingUnderTheFingerAndAReleaseHidesIt()
    {
        Assert.Equal(0f, Alpha);

        Press(new Vec2(100, 200));

        Assert.Equal(["begin"], _log);
        Assert.True(_input.IsHoldingJoystick);
        Assert.Equal(1f, Alpha);
        Assert.Equal(new Vec2(100, 200), Ring.ScreenPosition);
        // The ring was moved to the finger, so the pull starts at zero wherever the press lands.
        Assert.Equal(Vec2.Zero, _input.GetInputAxis());

        Release();

        Assert.Equal(["begin", "end"], _log);
        Assert.False(_input.IsHoldingJoystick);
        Assert.Equal(0f, Alpha);

        // The hidden ring left under the finger does not count as UI: the next press there works.
        Press(new Vec2(100, 200));
        Assert.Equal(["begin", "end", "begin"], _log);
    }

    [Theory]
    [InlineData(12.5f, 0f, 0f, 0f)]
    [InlineData(25f, 0f, 0.5f, 0f)]
    [InlineData(0f, -125f, 0f, -1f)]
    [InlineData(30f, 40f, 0.6f, 0.8f)]
    [InlineData(-90f, 120f, -0.6f, 0.8f)]
    public void TheDeflectionHasADeadZoneAndIsClampedToOneRadius(float dx, float dy, float x, float y)
    {
        // Ring 200 units = 100 pixels wide: one radius is 50 pixels.
        Press(Centre);

        Drag(Centre + new Vec2(dx, dy));

        // Offsets are divided by the 50-pixel radius. 12.5 pixels give 0.25, which falls in the
        // dead zone and reads 0, while 25 give 0.5 unchanged. (-90, 120) is three radii long and
        // is cut to length 1 with its direction kept: (-0.6, 0.8).
        Vec2 axis = _input.GetInputAxis();
        Assert.Equal(x, axis.X, 1e-5f);
        Assert.Equal(y, axis.Y, 1e-5f);
        // The knob moves in canvas units, where the radius is 100, so an axis of 0.6 puts it at
        // 60.
        Assert.Equal(100 * x, Knob.AnchoredPosition.X, 1e-3f);
        Assert.Equal(100 * y, Knob.AnchoredPosition.Y, 1e-3f);
    }

    [Fact]
    public void ANonSquareRingNormalisesEachAxisByItsOwnHalfSize()
    {
        Load(Objects.Stick(ringSize: "[200, 100]"));
        Press(Centre);

        // Half sizes are 50 and 25 pixels, so 25 across and 12.5 up both come to 0.5.
        Drag(Centre + new Vec2(25, 12.5f));

        Assert.Equal(new Vec2(0.5f, 0.5f), _input.GetInputAxis());
    }

    [Fact]
    public void TheDefaultShapingReadsTenRadiiAsNothing()
    {
        Load(Objects.Stick(deadZone: 10f, handleRange: 100f));
        Press(Centre);

        // 400 pixels are eight radii of 50, still below the dead zone of 10.
        Drag(Centre + new Vec2(400, 0));

        Assert.Equal(Vec2.Zero, _input.GetInputAxis());
        Assert.Equal(10f, _stick.deadZone);
    }

    [Fact]
    public void APressOverTheUIDoesNotPressTheStickButItsEndStillReleases()
    {
        Press(new Vec2(50, 50));

        Assert.True(InputController.IsPointerOverUI());
        Assert.Empty(_log);
        Assert.Equal(0f, Alpha);

        Release();

        // The end event does not depend on a begin having been raised, so subscribers must cope
        // with an end on its own.
        Assert.Equal(["end"], _log);
    }

    [Fact]
    public void ASecondFingerIsIgnoredAndDoesNotPressWhenTheFirstLifts()
    {
        Press(Centre);
        Press(new Vec2(400, 800), finger: 1);
        Drag(Centre + new Vec2(25, 0));
        Assert.Equal(new Vec2(0.5f, 0), _input.GetInputAxis());

        // The second finger is still down here. The extra frames show that it does not take over
        // as a new press.
        Release(finger: 0);
        _world.Frames(2);

        Assert.Equal(["begin", "end"], _log);
        Assert.False(_stick.IsPressing);
        Assert.Equal(Vec2.Zero, _input.GetInputAxis());
    }

    [Fact]
    public void ACancelledTouchIsNoEndOfPressButReleasesTheStick()
    {
        Press(Centre);
        Drag(Centre + new Vec2(25, 0));

        _world.Touch.Cancel();
        _world.Frames(1);

        Assert.Equal(TouchPhase.Canceled, _world.Engine.Touch.GetTouch(0).Phase);
        // A cancelled touch does not count as a pointer going up, yet the end event was raised and
        // the stick let go.
        Assert.False(InputController.OnPointerUp());
        Assert.Equal(["begin", "end"], _log);
        Assert.False(_stick.IsPressing);
        Assert.Equal(Vec2.Zero, _input.GetInputAxis());
    }

    [Fact]
    public void DisabledInputReadsNothingAndFreezesTheStickUntilItIsBack()
    {
        Press(Centre);
        Drag(Centre + new Vec2(25, 0));

        _input.DisableInput();
        Drag(Centre + new Vec2(-25, 0));

        Assert.Equal(Vec2.Zero, _input.GetInputAxis());
        Assert.False(_stick.GameObject.ActiveSelf);
        // The stick keeps its last value while it is inactive; the zero above comes from the
        // controller. Code that reads the stick directly would still see the old pull.
        Assert.Equal(new Vec2(0.5f, 0), _stick.input);

        _input.EnableInput();
        _world.Frames(1);
        // The finger moved to -25 pixels while input was off, and one frame after enabling the
        // stick has picked that up: -25 / 50 = -0.5.
        Assert.Equal(new Vec2(-0.5f, 0), _input.GetInputAxis());

        // A finger lifted while the stick was frozen releases it once input is back.
        _input.DisableInput();
        Release();
        _input.EnableInput();
        _world.Frames(1);
        Assert.False(_stick.IsPressing);
        Assert.Equal(Vec2.Zero, _input.GetInputAxis());
        Assert.Equal(["begin", "end"], _log);
    }

    [Fact]
    public void ThePressHandlerDoesNothingWhileInputIsDisabledButTheReleaseStillClearsTheHold()
    {
        Press(Centre);
        _input.DisableInput();
        // Disabling input also deactivates the stick. Turning it back on by hand lets the stick
        // follow touches while the controller is still disabled, so the controller's own check is
        // what gets tested.
        _stick.GameObject.SetActive(true);

        Release();
        Press(Centre);

        // Neither the release nor the second press is logged while input is disabled, though the
        // hold is cleared and the stick itself counts as pressed.
        Assert.Equal(["begin"], _log);
        Assert.False(_input.IsHoldingJoystick);
        Assert.True(_stick.IsPressing);
    }

    [Fact]
    public void TheAimShapeChosenDuringAPressResizesTheRingAndLeavesItsCentreUnderTheFinger()
    {
        // Subscribed to the begin event, so the ring changes size in the middle of handling the
        // press.
        InputController.OnBeginPress.Subscribe(() => _input.AimJoystick(2f));

        Press(new Vec2(100, 200));

        // The pull starts at zero where the finger went down; the larger ring means more travel per radius.
        Assert.Equal(new Vec2(400, 400), Ring.Size);
        Assert.Equal(new Vec2(100, 200), Ring.ScreenPosition);
        Assert.Equal(Vec2.Zero, _input.GetInputAxis());

        // The ring is now 400 units or 200 pixels wide, so one radius is 100 pixels: 50 pixels
        // right read 0.5 and 100 down read -1.
        Drag(new Vec2(150, 200));
        Assert.Equal(new Vec2(0.5f, 0), _input.GetInputAxis());
        Drag(new Vec2(100, 100));
        Assert.Equal(new Vec2(0, -1), _input.GetInputAxis());

        _input.MovementJoystick(3f);
        Assert.Equal(new Vec2(200, 200), Ring.Size);
    }

    [Fact]
    public void AKeptControllerOutlivesALoadAndALevelsOwnControllerRemovesItself()
    {
        InputController kept = _input;
        _world.Find("UI").KeepAcrossLoads();
        _world.Find("Input").KeepAcrossLoads();

        // Calls the world directly and not the Load helper, which would subscribe the log handlers
        // a second time and replace the kept controller's reference.
        _world.Load(Objects.Stick(), Objects.Input);
        // Taken before the press runs a frame, so that its destruction can be checked afterwards.
        GameObject duplicate = _world.Find("Input");
        Press(Centre);

        Assert.Same(kept, InputController.Instance);
        Assert.True(duplicate.IsDestroyed);
        Assert.Equal(["begin"], _log);
    }

    [Fact]
    public void WithoutAnyTouchThePointerIsAtTheOrigin()
    {
        // Only the constructor's frame has run, with no finger ever down, so the queries must cope
        // with an empty touch list.
        Assert.Equal(Vec2.Zero, InputController.GetPointerPosition());
        Assert.False(InputController.OnPointerDown(true));
        Assert.False(InputController.OnPointerUp());
        Assert.False(InputController.IsPointerOverUI());
        Assert.Empty(_log);
    }
}
