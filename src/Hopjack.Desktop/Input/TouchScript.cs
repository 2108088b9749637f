/*
 * Turns a line of text into timed input that stands in for both the finger source and the key and
 * pad source. TryParse builds the ordered step list once. After that BeginFrame advances the frame
 * count and plays the steps that are due: finger steps go into the scripted finger, key and pad
 * steps into Controls. Read only hands on what the finger then holds, so BeginFrame must run
 * before Read in each frame, and exactly once, because each call counts as a frame.
 */
using System.Globalization;
using Hopjack.Platform.Input;
using Raylib_cs;

namespace Hopjack.Desktop.Input;

/// <summary>
/// Input played from the command line instead of the mouse, the keyboard and the gamepad, for demos,
/// screenshots and tests: a list of <c>FRAME:ACTION</c> steps separated by <c>;</c>. FRAME counts from 1.
/// <list type="bullet">
/// <item><c>down X,Y</c>, <c>move X,Y</c>, <c>up</c>, <c>cancel</c>: the one finger, at window pixels from
/// the top-left corner, like the mouse.</item>
/// <item><c>key NAME</c> (pressed in this frame, let go in the next), <c>keydown NAME</c>, <c>keyup NAME</c>:
/// a key by its name (<see cref="ControlNames"/>), with modifiers joined by <c>+</c>: <c>ctrl+q</c>.</item>
/// <item><c>pad AXIS VALUE</c>: a stick axis (<c>leftx</c>, <c>lefty</c>, <c>rightx</c>, <c>righty</c>) at −1..1,
/// y down positive, held until changed; <c>pad button NAME</c>: a gamepad button pressed in this frame and
/// let go in the next; <c>pad unplug</c>, <c>pad plug</c>. The first gamepad step plugs the gamepad in.</item>
/// </list>
/// Example: <c>5:down 270,700; 10:move 330,620; 40:up; 60:keydown w; 90:keyup w; 100:pad righty 0.8; 140:pad righty 0</c>.
/// </summary>
internal sealed class TouchScript : ITouchSource, IControlSource
{
    private const string Forms = "use FRAME:down X,Y | move X,Y | up | cancel | key NAME | keydown NAME | keyup NAME | pad AXIS VALUE | pad button NAME | pad unplug | pad plug, separated by ';'";

    private readonly Step[] _steps;
    private readonly ScriptedTouchSource _fingers = new();
    /// <summary>
    /// Asked again at each finger step, so the flip from window to screen coordinates uses the
    /// height at the moment of playing.
    /// </summary>
    private readonly Func<int> _screenHeight;
    // Keys and buttons tapped in the last frame: they are let go in this one.
    private readonly List<Step> _letGo = [];
    /// <summary>
    /// The current frame, 0 until the first BeginFrame makes it 1, which is why a step for frame 0
    /// is refused.
    /// </summary>
    private int _frame;
    /// <summary>
    /// Index of the first step not played yet. It only moves forward, so each step plays once.
    /// </summary>
    private int _next;
    /// <summary>
    /// The stick positions as the script last set them. A step changes one axis but SetSticks takes
    /// both sticks whole, so the other axes are kept here: "pad leftx 0.5" and then "pad lefty -1"
    /// gives a left stick of (0.5, -1).
    /// </summary>
    private Vec2 _left;
    private Vec2 _right;

    /// <summary>
    /// Expects steps in ascending order of frame. TryParse checks this, and both BeginFrame and
    /// LastFrame rely on it.
    /// </summary>
    private TouchScript(Step[] steps, Func<int> screenHeight)
    {
        _steps = steps;
        _screenHeight = screenHeight;
    }

    /// <summary>
    /// What a step does, and so which of its values count. Key and Button are taps that end by
    /// themselves in the next frame; KeyDown lasts until a KeyUp, and a button has no held form.
    /// </summary>
    private enum Action
    {
        Down,
        Move,
        Up,
        Cancel,
        Key,
        KeyDown,
        KeyUp,
        Axis,
        Button,
        Unplug,
        Plug,
    }

    /// <inheritdoc/>
    public Controls Controls { get; } = new();

    /// <summary>The frame of the script's last step.</summary>
    public int LastFrame => _steps.Length > 0 ? _steps[^1].Frame : 0;

    /// <summary>Reads a script; false with one line saying what is wrong when it cannot be used.</summary>
    public static bool TryParse(string text, Func<int> screenHeight, out TouchScript script, out string error)
    {
        // On failure the caller still gets a script that is not null: it has no steps, plays
        // nothing and has 0 as its last frame.
        script = new TouchScript([], screenHeight);
        var steps = new List<Step>();
        // Empty parts are dropped, so a trailing ';' does no harm, while a text of only blanks and
        // ';' ends at the error for having no steps.
        foreach (string part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryParseStep(part, out Step step, out string problem))
            {
                error = $"--touch-script: cannot read '{part}'{problem}; {Forms}";
                return false;
            }

            // Equal frames are allowed and play in the order written. A lower frame is refused
            // because BeginFrame stops at the first step that is not due: in "10:up; 5:key w" the
            // key would wait until frame 10.
            if (steps.Count > 0 && step.Frame < steps[^1].Frame)
            {
                error = $"--touch-script: step '{part}' comes before the frame of the step ahead of it";
                return false;
            }

            steps.Add(step);
        }

        if (steps.Count == 0)
        {
            error = "--touch-script needs at least one step, e.g. '5:down 270,700; 30:up'";
            return false;
        }

        script = new TouchScript([.. steps], screenHeight);
        error = "";
        return true;
    }

    /// <inheritdoc/>
    public void BeginFrame()
    {
        // Counted before anything plays, so the first call is frame 1 and a step "1:..." is played
        // in it.
        _frame++;
        Controls c = Controls;
        c.NextFrame();
        // Taps end before new steps play. With "5:key w; 6:key w" frame 6 lets w go and then
        // presses it again; the other way round, the second press would be undone in its own
        // frame.
        for (int i = 0; i < _letGo.Count; i++)
        {
            LetGo(c, _letGo[i]);
        }

        _letGo.Clear();
        // Plays all the steps due in this frame, not just one, so a key and a finger can act
        // together.
        for (; _next < _steps.Length && _steps[_next].Frame <= _frame; _next++)
        {
            Play(c, _steps[_next]);
        }
    }

    /// <inheritdoc/>
    public void Read(List<RawTouch> into) => _fingers.Read(into);

    private void Play(Controls c, Step s)
    {
        switch (s.Action)
        {
            case Action.Down:
                _fingers.Press(OnScreen(s.Position));
                break;
            case Action.Move:
                _fingers.MoveTo(OnScreen(s.Position));
                break;
            case Action.Up:
                _fingers.Release();
                break;
            case Action.Cancel:
                _fingers.Cancel();
                break;
            // The modifiers go down before the key, so Controls shows them held when the press
            // arrives. A tap is also remembered for the next BeginFrame to let go; a keydown is
            // not.
            case Action.Key or Action.KeyDown:
                HoldModifiers(c, s.Modifiers, true);
                c.Press(s.Key, s.Modifiers);
                if (s.Action == Action.Key)
                {
                    _letGo.Add(s);
                }

                break;
            case Action.KeyUp:
                LetGo(c, s);
                break;
            case Action.Axis:
                c.SetPadConnected(true);
                // Axis numbers are 0 for left x, 1 for left y, 2 for right x, and the remaining
                // one is right y.
                if (s.Axis < 2)
                {
                    _left = s.Axis == 0 ? _left with { X = s.Value } : _left with { Y = s.Value };
                }
                else
                {
                    _right = s.Axis == 2 ? _right with { X = s.Value } : _right with { Y = s.Value };
                }

                c.SetSticks(_left, _right);
                break;
            case Action.Button:
                c.SetPadConnected(true);
                c.Press(s.Button);
                _letGo.Add(s);
                break;
            // The sticks are forgotten as well, so a gamepad plugged in again starts with both at
            // rest instead of at the old tilt.
            case Action.Unplug:
                c.SetPadConnected(false);
                _left = Vec2.Zero;
                _right = Vec2.Zero;
                break;
            // Only Plug is left here. It sends the kept sticks, which are zero unless an axis step
            // has set them since the start or the last unplug.
            default:
                c.SetPadConnected(true);
                c.SetSticks(_left, _right);
                break;
        }
    }

    /// <summary>
    /// Ends a tap or plays a keyup. Only the modifiers named in the step itself are let go: after
    /// "keydown ctrl+w", a plain "keyup w" leaves Control down.
    /// </summary>
    private static void LetGo(Controls c, Step s)
    {
        if (s.Action == Action.Button)
        {
            c.SetDown(s.Button, false);
            return;
        }

        c.SetDown(s.Key, false);
        HoldModifiers(c, s.Modifiers, false);
    }

    /// <summary>
    /// Works the left key for each modifier, which is enough because KeyModifiersOf treats both
    /// sides alike.
    /// </summary>
    private static void HoldModifiers(Controls c, KeyModifiers modifiers, bool down)
    {
        if ((modifiers & KeyModifiers.Control) != 0)
        {
            c.SetDown(KeyboardKey.LeftControl, down);
        }

        if ((modifiers & KeyModifiers.Shift) != 0)
        {
            c.SetDown(KeyboardKey.LeftShift, down);
        }

        if ((modifiers & KeyModifiers.Alt) != 0)
        {
            c.SetDown(KeyboardKey.LeftAlt, down);
        }

        if ((modifiers & KeyModifiers.Super) != 0)
        {
            c.SetDown(KeyboardKey.LeftSuper, down);
        }
    }

    /// <summary>
    /// Window y grows downwards and screen y upwards: in a window 720 high, y 700 becomes 20.
    /// </summary>
    private Vec2 OnScreen(Vec2 windowPixels) => new(windowPixels.X, _screenHeight() - windowPixels.Y);

    private static bool TryParseStep(string text, out Step step, out string problem)
    {
        step = default;
        problem = "";
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        // A colon at index 0 means there is no frame number, and -1 means there is no colon.
        // NumberStyles.None takes digits only, so signs and spaces are refused, and a number too
        // large for an int fails to parse.
        if (colon < 1 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            return false;
        }

        // Repeated spaces count as one, but a point must be written without any: "down 270, 700"
        // makes three words and is refused.
        string[] words = text[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            return false;
        }

        switch (words[0])
        {
            // A known word with the wrong number of arguments fails its guard and reaches the
            // default case. The problem text then stays empty, and the error shows just the list
            // of forms.
            case "up" or "cancel" when words.Length == 1:
                step = new Step(frame, words[0] == "up" ? Action.Up : Action.Cancel);
                return true;
            case "down" or "move" when words.Length == 2 && TryPoint(words[1], out Vec2 at):
                step = new Step(frame, words[0] == "down" ? Action.Down : Action.Move) { Position = at };
                return true;
            case "key" or "keydown" or "keyup" when words.Length == 2:
                if (!TryChord(words[1], out KeyboardKey key, out KeyModifiers modifiers))
                {
                    problem = $": no key '{words[1]}' (keys by name, modifiers first: ctrl+q)";
                    return false;
                }

                Action action = words[0] switch { "key" => Action.Key, "keydown" => Action.KeyDown, _ => Action.KeyUp };
                step = new Step(frame, action) { Key = key, Modifiers = modifiers };
                return true;
            case "pad":
                return TryPadStep(frame, words, out step, out problem);
            default:
                return false;
        }
    }

    private static bool TryPadStep(int frame, string[] words, out Step step, out string problem)
    {
        step = default;
        problem = "";
        if (words.Length == 2 && words[1] is "unplug" or "plug")
        {
            step = new Step(frame, words[1] == "unplug" ? Action.Unplug : Action.Plug);
            return true;
        }

        if (words.Length != 3)
        {
            return false;
        }

        if (words[1] == "button")
        {
            if (!ControlNames.TryButton(words[2], out GamepadButton button))
            {
                problem = $": no gamepad button '{words[2]}'";
                return false;
            }

            step = new Step(frame, Action.Button) { Button = button };
            return true;
        }

        if (!ControlNames.TryAxis(words[1], out int axis))
        {
            problem = $": no stick axis '{words[1]}' (leftx, lefty, rightx, righty)";
            return false;
        }

        // The finite check turns away NaN, which would pass both range comparisons since each is
        // false for it. The invariant culture keeps '.' as the decimal sign on any machine.
        if (!float.TryParse(words[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value) || value < -1f || value > 1f)
        {
            problem = $": a stick axis goes from -1 to 1, not '{words[2]}'";
            return false;
        }

        step = new Step(frame, Action.Axis) { Axis = axis, Value = value };
        return true;
    }

    // A key with the modifiers held with it, "ctrl+shift+tab"; only the last part may be an ordinary key.
    private static bool TryChord(string text, out KeyboardKey key, out KeyModifiers modifiers)
    {
        key = KeyboardKey.Null;
        modifiers = KeyModifiers.None;
        string[] parts = text.Split('+');
        for (int i = 0; i < parts.Length; i++)
        {
            if (!ControlNames.TryKey(parts[i], out KeyboardKey part))
            {
                return false;
            }

            // Each part before the last must be a modifier and is added to the flags:
            // "ctrl+shift+tab" gives 1 | 2 = 3 with Tab as the key. The last part may itself be a
            // modifier, and is then pressed as an ordinary key.
            if (i < parts.Length - 1)
            {
                if (KeyModifiersOf.Key(part) is not { } modifier)
                {
                    return false;
                }

                modifiers |= modifier;
            }
            else
            {
                key = part;
            }
        }

        return key != KeyboardKey.Null;
    }

    private static bool TryPoint(string text, out Vec2 point)
    {
        point = default;
        string[] xy = text.Split(',');
        // The comma separates x from y, so it cannot be a decimal sign. Negative values and points
        // outside the window are accepted; infinity and NaN are not.
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        point = new Vec2(x, y);
        return true;
    }

    /// <summary>
    /// One parsed step. Only the values its action uses are set and the rest keep their defaults,
    /// so read them according to Action.
    /// </summary>
    private readonly record struct Step(int Frame, Action Action)
    {
        public Vec2 Position { get; init; }

        public KeyboardKey Key { get; init; }

        public KeyModifiers Modifiers { get; init; }

        public GamepadButton Button { get; init; }

        public int Axis { get; init; }

        public float Value { get; init; }
    }
}
