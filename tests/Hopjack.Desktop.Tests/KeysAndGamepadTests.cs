/*
 * Drives the game with scripted key and gamepad events and checks the walking, slingshot jumps,
 * guard riding, pause windows and device tracking that follow. Each test builds its own Yard,
 * plays steps written as "frame:action", runs some more frames so that motion and fades can
 * finish, and then reads the creature, the engine or the UI focus. The game state is the
 * exception: it is read from the static GameManager, not from the yard. Expected distances and
 * pulls follow from the frame numbers in the scripts, so changing a step means working out its
 * expected value again.
 */
using Hopjack.Desktop.Tests.Support;
using Hopjack.Game.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.UI;
using static Hopjack.Desktop.Tests.SlingshotByMouseTests;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Desktop.Tests;

/// <summary>
/// The keyboard and the gamepad in a person's hands, played through <c>--touch-script</c> steps in the same
/// yard as the mouse: they walk, aim and ride through the one finger the game knows, and they work the pause
/// and its window.
/// </summary>
public class KeysAndGamepadTests
{
    // Ground units walked in 40 frames at full speed (the creature's 5 units a second, less its start-up).
    private const float FortyFramesWalk = 3.1f;

    /// <summary>
    /// Degrees run from +X (0) toward +Z (90), so W is 90, Left 180, and S with D -45. The stick's
    /// y axis is negative when pushed up, which is why lefty -1 walks the same way as W. Every row
    /// holds its input for 40 frames, from 1 to 41.
    /// </summary>
    [Theory]
    [InlineData("1:keydown w; 41:keyup w", 90f, 1f)]
    [InlineData("1:keydown left; 41:keyup left", 180f, 1f)]
    [InlineData("1:keydown s; 1:keydown d; 41:keyup s; 41:keyup d", -45f, 1f)]
    [InlineData("1:pad lefty -1; 41:pad lefty 0", 90f, 1f)]
    [InlineData("1:pad leftx 0.5; 41:pad leftx 0", 0f, 0.5f)]
    public void TheWalkKeysAndTheLeftStickWalkTheirWayAsFarAsTheyLean(string script, float degrees, float lean)
    {
        using var yard = new Yard();
        Vec3 before = yard.Creature;

        yard.Play(script);
        // Gives the walk time to end, as the checks below expect no movement and no finger on the
        // screen.
        yard.Frames(30);

        Vec3 walked = Yard.Flat(yard.Creature - before);
        float heading = MathF.Atan2(walked.Z, walked.X) * 180f / MathF.PI;
        // Wraps the difference into -180 to 180, since Atan2 may give -179 where 180 is expected:
        // -179 - 180 + 540 = 181, less 180 is 1 degree off, not 359. Adding 540 also keeps the
        // left side of % from going negative.
        Assert.True(MathF.Abs(((heading - degrees + 540f) % 360f) - 180f) < 8f, $"walked toward {heading:0} degrees, not {degrees}");
        // At lean 0.5 the target is 1.55 units, so a walk at full speed, about 3.1, falls outside
        // the tolerance.
        Assert.True(MathF.Abs(walked.Length() - (lean * FortyFramesWalk)) < 0.5f, $"walked {walked.Length():0.00} units, not {lean * FortyFramesWalk:0.00}");
        Assert.Equal(MovementType.None, yard.Movement.CurrentMovement);
        Assert.False(yard.Engine.Touch.TouchCount > 0, "the finger stayed down after the keys and the stick came to rest");
    }

    [Fact]
    public void ALeftStickThatDriftsAtRestDoesNotWalk()
    {
        using var yard = new Yard();
        Vec3 before = yard.Creature;

        // Both axes together lie about 0.18 off centre. leftx is never brought back, so the
        // creature must stand still even with the stick resting at 0.1.
        yard.Play("1:pad lefty 0.15; 1:pad leftx 0.1; 41:pad lefty 0");

        Assert.True(Yard.Flat(yard.Creature - before).Length() < 0.01f);
        Assert.Equal(MovementType.None, yard.Movement.CurrentMovement);
    }

    /// <summary>
    /// The jump goes opposite the pull: stick down (righty 1) jumps toward 90. At 60 frames a
    /// second, 30 frames of a key pull half a ring and 78 frames stop at the full 1. Two keys
    /// together pull no faster than one, so the diagonal is 0.5 too, while A for 48 frames and D
    /// for 20 leave 28/60 = 0.4667. In the rows where the stick springs back, the pull held before
    /// the release counts, not the smaller readings after it.
    /// </summary>
    [Theory]
    // The right stick held, then let go: the stick is at rest in the next frame, or springs back over a few.
    [InlineData("1:pad righty 1; 40:pad righty 0", 90f, 1f)]
    [InlineData("1:pad righty 0.5; 40:pad righty 0", 90f, 0.5f)]
    [InlineData("1:pad rightx 0.5; 1:pad righty 0.5; 40:pad rightx 0; 40:pad righty 0", 135f, 0.7071f)]
    [InlineData("1:pad rightx -0.6; 40:pad rightx -0.3; 41:pad rightx -0.1; 42:pad rightx 0", 0f, 0.6f)]
    [InlineData("1:pad righty 1; 40:pad righty 0.6; 41:pad righty 0.25; 42:pad righty 0.1; 43:pad righty 0", 90f, 1f)]
    // Space holds the aim; the walk keys move the pull at one ring's radius a second of real time.
    [InlineData("1:keydown space; 2:keydown down; 80:keyup down; 100:keyup space", 90f, 1f)]
    [InlineData("1:keydown space; 2:keydown s; 32:keyup s; 50:keyup space", 90f, 0.5f)]
    [InlineData("1:keydown space; 2:keydown s; 2:keydown d; 32:keyup s; 32:keyup d; 50:keyup space", 135f, 0.5f)]
    // Back and forth: the pull goes where the keys take it, and where it ends counts.
    [InlineData("1:keydown space; 2:keydown a; 50:keyup a; 50:keydown d; 70:keyup d; 90:keyup space", 0f, 0.4667f)]
    public void APullByTheRightStickOrBySpaceAndTheWalkKeysJumpsOppositeItAsFarAsItWasPulled(string script, float degrees, float pull)
    {
        using var yard = new Yard();

        Flight flight = yard.Jump(script);

        // The expected length grows linearly with the pull, so half a pull must give half of
        // FullJump.
        AssertJump(flight, degrees, FullJump * pull);
    }

    /// <summary>
    /// The first string only labels failures. Six frames of S pull just 0.1 of the ring. W held
    /// from before Space adds no pull, though 40 frames of it would otherwise be enough for a jump.
    /// Easing the stick back over 30 frames calls the aim off, where a spring back within a few
    /// frames fires it.
    /// </summary>
    public static TheoryData<string, string> CancelledAims => new()
    {
        { "a tap of Space", "1:key space" },
        { "a short pull by the keys", "1:keydown space; 2:keydown s; 8:keyup s; 30:keyup space" },
        { "a walk key held from before the aim", "1:keydown w; 20:keydown space; 60:keyup space; 60:keyup w" },
        { "the right stick eased back to rest", EasedBack(from: 0.7f, frames: 30) },
    };

    [Theory]
    [MemberData(nameof(CancelledAims))]
    public void AnAimTooWeakWhenLetGoIsCalledOffAndTimeRunsAtFullSpeedAgain(string why, string script)
    {
        using var yard = new Yard();

        Flight flight = yard.Jump(script);
        yard.Frames(40);

        // Without this check, a script that never started an aim would pass the checks for no
        // flight as well.
        Assert.True(yard.SawAim, $"{why}: no aim began");
        Assert.False(flight.Flew, why);
        Assert.True(Yard.Flat(flight.Landing - flight.TakeOff).Length() < 0.3f, $"{why}: the creature moved to {flight.Landing}");
        Assert.Equal(1f, yard.Engine.Time.TimeScale, 3);
        Assert.Equal(MovementType.None, yard.Movement.CurrentMovement);
    }

    [Fact]
    public void RidingAGuardTheLeftStickAndTheWalkKeysSteerIt()
    {
        // The half pull toward +Z has to bring the creature onto the guard standing ahead.
        // Possession is asserted before any steering, as the rest of the test reads the guard's
        // position.
        using var yard = new Yard(guardAhead: 5f);
        Flight onto = yard.Jump("1:pad righty 0.5; 40:pad righty 0");
        Assert.True(onto.Flew);
        Assert.NotNull(yard.Player.PossessedNpc);
        // Lets the landing play out before the start position is taken, so that its motion is not
        // counted as steering.
        yard.Frames(60);
        Vec3 start = yard.Player.PossessedNpc!.Node.Position;

        yard.Play("1:pad leftx 1; 41:pad leftx 0");
        yard.Frames(20);
        Vec3 afterStick = yard.Player.PossessedNpc!.Node.Position;
        yard.Play("1:keydown w; 41:keyup w");
        yard.Frames(20);
        Vec3 afterKeys = yard.Player.PossessedNpc!.Node.Position;

        Assert.True(afterStick.X - start.X > 1f, $"the stick steered the guard from {start} to {afterStick}");
        // The stick was pushed along x only, so the guard must hardly drift in z.
        Assert.True(MathF.Abs(afterStick.Z - start.Z) < 0.5f);
        Assert.True(afterKeys.Z - afterStick.Z > 1f, $"the keys steered the guard from {afterStick} to {afterKeys}");
        // Steering must not throw the rider off.
        Assert.NotNull(yard.Player.PossessedNpc);
    }

    [Fact]
    public void EscAndStartPauseAndResumeAndTheGamepadsBGoesBackOutOfThePause()
    {
        using var yard = new Yard();
        var states = new List<string>();
        // The order matters, as each press starts from the state the last one left. The third
        // Start pauses again so that B has something to leave, and the second B shows that B does
        // not open the pause during play.
        foreach (string step in new[] { "key esc", "key esc", "pad button start", "pad button start", "pad button start", "pad button b", "pad button b" })
        {
            yard.Play("1:" + step);
            yard.Frames(30);
            states.Add($"{step}: {GameManager.CurrentGameState} at speed {yard.Engine.Time.TimeScale:0}");
        }

        Assert.Equal(
            [
                "key esc: Pause at speed 0",
                "key esc: Playing at speed 1",
                "pad button start: Pause at speed 0",
                "pad button start: Playing at speed 1",
                "pad button start: Pause at speed 0",
                "pad button b: Playing at speed 1",
                "pad button b: Playing at speed 1",
            ],
            states);
    }

    [Theory]
    [InlineData("key", "esc", "down", "up", "tab", "shift+tab", "enter")]
    [InlineData("pad button", "start", "down", "up", "rb", "lb", "a")]
    public void ThePauseWindowsButtonsAreChosenAndClickedFromTheKeysOrTheGamepad(string kind, string pause, string down, string up, string next, string previous, string click)
    {
        using var yard = new Yard();
        UISystem ui = yard.Engine.GetSystem<UISystem>();
        var seen = new List<string>();
        // Plays one press and logs the button focused two frames later, so the whole path is
        // compared at once at the end.
        void Press(string key)
        {
            yard.Play($"1:{kind} {key}");
            yard.Frames(2);
            seen.Add($"{key}: {ui.Focused?.GameObject.Name ?? "none"}");
        }

        yard.Play($"1:{kind} {pause}");
        // The window fades in; it takes the focus once its buttons can be clicked.
        yard.Frames(40);
        seen.Add($"{pause}: {ui.Focused?.GameObject.Name ?? "none"}");
        Press(down);
        Press(down);
        // The third press finds nothing further down and stays on Settings. Quit is reached below
        // by the next key, not by Down.
        Press(down);
        Press(up);
        if (kind == "key")
        {
            Press(next);
            Press(next);
            Press(previous);
            // Ends on Quit, so the click that follows tests quitting. The gamepad run skips these
            // steps and clicks Retry, where Up left it.
            Press(next);
        }

        Press(click);

        string[] expected = kind == "key"
            ? [$"{pause}: Resume Button", $"{down}: Retry Button", $"{down}: Settings Button", $"{down}: Settings Button", $"{up}: Retry Button",
               $"{next}: Settings Button", $"{next}: Quit Button", $"{previous}: Settings Button", $"{next}: Quit Button", $"{click}: Quit Button"]
            : [$"{pause}: Resume Button", $"{down}: Retry Button", $"{down}: Settings Button", $"{down}: Settings Button", $"{up}: Retry Button", $"{click}: Retry Button"];
        Assert.Equal(expected, seen);
        if (kind == "key")
        {
            Assert.True(yard.Engine.QuitRequested, "Enter on Quit did not quit");
        }
    }

    [Theory]
    [InlineData("key", "esc", "tab", "enter", "esc")]
    [InlineData("pad button", "start", "down", "a", "b")]
    public void TheSettingsOpenFromThePauseWindowAndBackLeavesThemForThePauseFirst(string kind, string pause, string next, string click, string back)
    {
        using var yard = new Yard();
        UISystem ui = yard.Engine.GetSystem<UISystem>();
        // Two frames are enough for the focus to move; presses that open or close a window pass 40
        // to wait for the change.
        void Press(string key, int frames = 2)
        {
            yard.Play($"1:{kind} {key}");
            yard.Frames(frames);
        }

        Press(pause, 40);
        Press(next);
        Press(next);
        Assert.Equal("Settings Button", ui.Focused?.GameObject.Name);

        // The settings come up in the pause window's place, their first button focused.
        Press(click, 40);
        Assert.Equal("Volume Down", ui.Focused?.GameObject.Name);
        Assert.NotNull(Hopjack.Game.UI.SettingsWindow.Shown);

        // Down to "Reset progress": its question focuses the answer that keeps the progress, so a second
        // press of the same button never resets.
        for (int i = 0; i < 8; i++)
        {
            // "down" is a valid name for both the key and the gamepad button, so it needs no
            // parameter. The presses have to end on the reset button, which the next assertion
            // confirms.
            Press("down");
        }

        Assert.Equal("Reset Button", ui.Focused?.GameObject.Name);
        Press(click);
        Assert.Equal("Keep Button", ui.Focused?.GameObject.Name);
        Press(click);
        Assert.NotNull(Hopjack.Game.UI.SettingsWindow.Shown);
        // Keeping the progress returns to the settings with the focus on their first button, not
        // on the reset button.
        Assert.Equal("Volume Down", ui.Focused?.GameObject.Name);

        Press(back, 40);
        Assert.Null(Hopjack.Game.UI.SettingsWindow.Shown);
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        // Closing the settings leaves the game paused and puts the focus on the first button
        // again, not on the Settings button that opened them. Only the next press of back resumes
        // play.
        Assert.Equal("Resume Button", ui.Focused?.GameObject.Name);

        Press(back, 40);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
    }

    [Fact]
    public void EnterInThePauseWindowResumesFromItsFirstButtonAndAMouseClickTakesTheFocusAway()
    {
        using var yard = new Yard();
        UISystem ui = yard.Engine.GetSystem<UISystem>();
        yard.Play("1:key esc");
        yard.Frames(40);
        Assert.Equal("Resume Button", ui.Focused?.GameObject.Name);

        // A click on the window's backdrop, beside the card: the player took the mouse.
        yard.Click(new Vec2(10f, 480f));
        Assert.Null(ui.Focused);
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);

        // Nothing is focused after the click, yet Enter still acts on the window's first button
        // and resumes.
        yard.Play("1:key enter");
        yard.Frames(2);
        Assert.Equal(GameStates.Playing, GameManager.CurrentGameState);
    }

    [Fact]
    public void AGamepadPulledOutDuringPlayPausesTheGameAndPluggedBackInLeavesThePauseToThePlayer()
    {
        using var yard = new Yard();
        Vec3 before = yard.Creature;

        // The stick is never released in the script, so only the unplugging can end the walk.
        yard.Play("1:pad lefty -1; 20:pad unplug");
        Vec3 atUnplug = yard.Creature;
        yard.Frames(30);

        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
        // Proves that the creature was walking, without which standing still afterwards would show
        // nothing.
        Assert.True(atUnplug.Z - before.Z > 0.5f, "the stick did not walk before it went");
        Assert.True(Yard.Flat(yard.Creature - atUnplug).Length() < 0.2f, "the creature walked on without the gamepad");
        Assert.Equal(0, yard.Engine.Touch.TouchCount);

        yard.Play("1:pad plug");
        yard.Frames(30);
        // Plugging the gamepad in again must not resume the game by itself.
        Assert.Equal(GameStates.Pause, GameManager.CurrentGameState);
    }

    [Fact]
    public void TheInputKnowsWhichDeviceThePlayerUsedLast()
    {
        using var yard = new Yard();
        // The list starts with the device reported before any input, which is Touch.
        var seen = new List<InputDevice> { yard.Engine.Touch.Device };

        yard.Play("1:key w");
        seen.Add(yard.Engine.Touch.Device);
        yard.Play("1:pad plug");
        seen.Add(yard.Engine.Touch.Device);
        // F12 must leave the device at Gamepad, unlike W, which switched it to Keyboard. Plugging
        // in the gamepad was enough to select it without any button or stick.
        yard.Play("1:key f12");
        seen.Add(yard.Engine.Touch.Device);
        // A mouse click is reported as Touch.
        yard.Click(new Vec2(270f, 300f));
        seen.Add(yard.Engine.Touch.Device);
        yard.Play("1:pad rightx 0.3; 2:pad rightx 0");
        seen.Add(yard.Engine.Touch.Device);

        Assert.Equal([InputDevice.Touch, InputDevice.Keyboard, InputDevice.Gamepad, InputDevice.Gamepad, InputDevice.Touch, InputDevice.Gamepad], seen);
    }

    // The right stick at `from` for 20 frames, then brought back to rest over `frames` frames by the thumb.
    private static string EasedBack(float from, int frames)
    {
        // The invariant culture keeps the decimal point, as a culture with a decimal comma would
        // write 0,7 into the script.
        var steps = new List<string> { $"1:pad righty {from.ToString(System.Globalization.CultureInfo.InvariantCulture)}" };
        for (int i = 1; i <= frames; i++)
        {
            // Starts at i = 1, so the first step is already weaker and the last is exactly 0. From
            // 0.7 over 30 frames, frame 21 gets 0.677, frame 35 gets 0.35 and frame 50 gets 0. The
            // cast matters, as integer division would hold the stick at full until the last step.
            float value = from * (1f - (i / (float)frames));
            steps.Add($"{20 + i}:pad righty {value.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)}");
        }

        return string.Join("; ", steps);
    }
}
