using System.Globalization;

namespace Hopjack.Autoplay;

/// <summary>
/// The touches of a run with their frame numbers, and what a replay needs to start and check the same run:
/// the screen size, the level it started in, the frame it ended on and a hash of its state there. Stored as
/// text, one entry a line (<c>#</c> starts a comment):
/// <code>
/// hopjack-touches 1
/// screen 540 960
/// start Level01
/// 31 down 0 270 412.5
/// 32 move 0 233.25 380
/// 95 up 0 233.25 380
/// 2400 level 2
/// end 3600 9f2c44a1e07b5d13
/// </code>
/// A step is <c>FRAME ACTION FINGER X Y</c>: FRAME counts the engine's frames from 1, ACTION is <c>down</c>,
/// <c>move</c>, <c>up</c> or <c>cancel</c>, positions are screen pixels from the bottom-left (y up) as the
/// engine reads them, written so that they read back to the same bits. <c>FRAME level INDEX</c> is a level of
/// the list that the runner (not a touch) started before that frame, when a level ran out of time.
/// </summary>
public sealed class TouchRecording
{
    /// <summary>The first word of every recording file.</summary>
    public const string Magic = "hopjack-touches";

    /// <summary>The format's version.</summary>
    public const int Version = 1;

    /// <summary>The screen's width in pixels during the run.</summary>
    public int ScreenWidth { get; set; } = 540;

    /// <summary>The screen's height in pixels during the run.</summary>
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The level the run started in, or null for the loader's own choice.</summary>
    public string? StartLevel { get; set; }

    /// <summary>The steps, in frame order.</summary>
    public List<TouchStep> Steps { get; } = [];

    /// <summary>The number of frames the run lasted, or null when it was not finished.</summary>
    public int? EndFrame { get; set; }

    /// <summary>The hash of the run's state at its end (<see cref="RunState.Hash"/>), or null.</summary>
    public ulong? EndState { get; set; }

    /// <summary>Writes the recording as text.</summary>
    public void Write(TextWriter writer)
    {
        writer.WriteLine("# The touches of a Hopjack run: FRAME ACTION FINGER X Y, screen pixels from the bottom-left.");
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Magic} {Version}"));
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"screen {ScreenWidth} {ScreenHeight}"));
        if (StartLevel is not null)
        {
            writer.WriteLine("start " + StartLevel);
        }

        foreach (TouchStep s in Steps)
        {
            writer.WriteLine(s.Action == TouchAction.Level
                ? string.Create(CultureInfo.InvariantCulture, $"{s.Frame} level {s.Finger}")
                : string.Create(CultureInfo.InvariantCulture, $"{s.Frame} {Word(s.Action)} {s.Finger} {s.Position.X:R} {s.Position.Y:R}"));
        }

        if (EndFrame is int end)
        {
            writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"end {end} {EndState ?? 0:x16}"));
        }
    }

    /// <summary>The recording as text.</summary>
    public override string ToString()
    {
        var s = new StringWriter(CultureInfo.InvariantCulture);
        Write(s);
        return s.ToString();
    }

    /// <summary>Reads a recording; false with one line naming the line and what is wrong when it cannot be used.</summary>
    public static bool TryRead(string text, out TouchRecording recording, out string error)
    {
        recording = new TouchRecording();
        error = "";
        string[] lines = text.ReplaceLineEndings("\n").Split('\n');
        bool sawMagic = false;
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            string[] w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string where = string.Create(CultureInfo.InvariantCulture, $"line {n + 1}");
            if (!sawMagic)
            {
                if (w.Length != 2 || w[0] != Magic || w[1] != Version.ToString(CultureInfo.InvariantCulture))
                {
                    error = $"{where}: not a touch recording (it must begin with '{Magic} {Version}')";
                    return false;
                }

                sawMagic = true;
                continue;
            }

            if (!TryReadLine(w, recording, out string problem))
            {
                error = $"{where}: {problem} ('{line}')";
                return false;
            }
        }

        if (!sawMagic)
        {
            error = $"empty: a touch recording begins with '{Magic} {Version}'";
            return false;
        }

        return true;
    }

    private static bool TryReadLine(string[] w, TouchRecording r, out string problem)
    {
        problem = "";
        switch (w[0])
        {
            case "screen" when w.Length == 3 && Int(w[1], out int width) && Int(w[2], out int height) && width > 0 && height > 0:
                r.ScreenWidth = width;
                r.ScreenHeight = height;
                return true;
            case "start" when w.Length == 2:
                r.StartLevel = w[1];
                return true;
            case "end" when w.Length == 3 && Int(w[1], out int end)
                && ulong.TryParse(w[2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong hash):
                r.EndFrame = end;
                r.EndState = hash;
                return true;
        }

        if (!Int(w[0], out int frame) || frame < 1)
        {
            problem = "expected 'screen W H', 'start LEVEL', 'end FRAME HASH' or a step 'FRAME ACTION FINGER X Y'";
            return false;
        }

        if (r.Steps.Count > 0 && frame < r.Steps[^1].Frame)
        {
            problem = "a step comes before the frame of the step ahead of it";
            return false;
        }

        if (w.Length == 3 && w[1] == "level" && Int(w[2], out int index))
        {
            r.Steps.Add(new TouchStep(frame, TouchAction.Level, index, Vec2.Zero));
            return true;
        }

        if (w.Length != 5 || !TryAction(w[1], out TouchAction action) || !Int(w[2], out int finger)
            || !float.TryParse(w[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            || !float.TryParse(w[4], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)
            || !float.IsFinite(x) || !float.IsFinite(y))
        {
            problem = "a step is 'FRAME down|move|up|cancel FINGER X Y' or 'FRAME level INDEX'";
            return false;
        }

        r.Steps.Add(new TouchStep(frame, action, finger, new Vec2(x, y)));
        return true;
    }

    private static bool Int(string s, out int value) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    private static bool TryAction(string word, out TouchAction action)
    {
        action = word switch
        {
            "down" => TouchAction.Down,
            "move" => TouchAction.Move,
            "up" => TouchAction.Up,
            "cancel" => TouchAction.Cancel,
            _ => TouchAction.Level,
        };
        return action != TouchAction.Level;
    }

    private static string Word(TouchAction a) => a switch
    {
        TouchAction.Down => "down",
        TouchAction.Move => "move",
        TouchAction.Up => "up",
        _ => "cancel",
    };
}
