using System.Globalization;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Input;

/// <summary>
/// Touches played from the command line instead of the mouse, for demos and screenshots: a list of
/// <c>FRAME:ACTION [X,Y]</c> steps separated by <c>;</c>, where ACTION is <c>down X,Y</c>, <c>move X,Y</c>,
/// <c>up</c> or <c>cancel</c> for the one finger, FRAME counts from 1 and positions are window pixels from
/// the top-left corner, like the mouse. Example: <c>5:down 270,700; 10:move 330,620; 40:up</c>.
/// </summary>
internal sealed class TouchScript : ITouchSource
{
    private readonly Step[] _steps;
    private readonly ScriptedTouchSource _fingers = new();
    private readonly Func<int> _screenHeight;
    private int _frame;
    private int _next;

    private TouchScript(Step[] steps, Func<int> screenHeight)
    {
        _steps = steps;
        _screenHeight = screenHeight;
    }

    /// <summary>The script's touches when a script was given (already checked by the command line), else the mouse.</summary>
    public static ITouchSource? Choose(string? script, ITouchSource? mouse, Func<int> screenHeight) =>
        script is not null && TryParse(script, screenHeight, out TouchScript s, out _) ? s : mouse;

    /// <summary>Reads a script; false with one line saying what is wrong when it cannot be used.</summary>
    public static bool TryParse(string text, Func<int> screenHeight, out TouchScript script, out string error)
    {
        script = new TouchScript([], screenHeight);
        var steps = new List<Step>();
        foreach (string part in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryParseStep(part, out Step step))
            {
                error = $"--touch-script: cannot read '{part}'; use FRAME:down X,Y | FRAME:move X,Y | FRAME:up | FRAME:cancel, separated by ';'";
                return false;
            }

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
    public void Read(List<RawTouch> into)
    {
        _frame++;
        for (; _next < _steps.Length && _steps[_next].Frame <= _frame; _next++)
        {
            Step s = _steps[_next];
            var at = new Vec2(s.Position.X, _screenHeight() - s.Position.Y);
            switch (s.Action)
            {
                case "down":
                    _fingers.Press(at);
                    break;
                case "move":
                    _fingers.MoveTo(at);
                    break;
                case "up":
                    _fingers.Release();
                    break;
                default:
                    _fingers.Cancel();
                    break;
            }
        }

        _fingers.Read(into);
    }

    private static bool TryParseStep(string text, out Step step)
    {
        step = default;
        int colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 1 || !int.TryParse(text.AsSpan(0, colon), NumberStyles.None, CultureInfo.InvariantCulture, out int frame) || frame < 1)
        {
            return false;
        }

        string[] words = text[(colon + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            return false;
        }

        string action = words[0];
        if (action is "up" or "cancel")
        {
            step = new Step(frame, action, Vec2.Zero);
            return words.Length == 1;
        }

        if (action is not ("down" or "move") || words.Length != 2)
        {
            return false;
        }

        string[] xy = words[1].Split(',');
        if (xy.Length != 2
            || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            return false;
        }

        step = new Step(frame, action, new Vec2(x, y));
        return true;
    }

    private readonly record struct Step(int Frame, string Action, Vec2 Position);
}
