/*
 * Turns the host's argument list into a HostOptions, or into the text of the first problem found.
 * TryParse walks the list once with an index that it lends by reference to TryValue and TryCount,
 * which move it past the values they take. Rules that involve several options wait until the whole
 * list is read, first those in TryParse and then those in TryCheckAutoplay, so they hold whatever
 * order the options were typed in. No state is kept between calls; results leave only through
 * return values and out or ref parameters.
 */
using System.Globalization;

namespace Hopjack.Desktop.CommandLine;

/// <summary>Parses the host's command line; every mistake comes back as one line to print.</summary>
internal static class HostOptionsParser
{
    /// <summary>
    /// The parser does not read this text, so a new option needs both a line here and a case in
    /// TryParse. The indentation of the closing quotes is cut from every line, which means the two
    /// must be shifted together.
    /// </summary>
    public const string Usage = """
        Usage: Hopjack [options]
          --level NAME           start in the level NAME (a scene of assets/levels)
          --debug-views          start with the collider outlines and navigation mesh shown
          --data-dir DIR         keep settings, analytics and screenshots in DIR
          --assets DIR           play the game data (project.json, levels, templates) in DIR
          --screenshot PATH      save a PNG of the screen after --frames frames, then exit
          --frames N             run N frames, then exit
          --window-size WxH      open the window at W by H pixels (default: fitted to the screen, at most 540x960)
          --headless             run without a window (nothing is drawn)
          --frame-cost N         run N frames headless and print frame-time percentiles and allocations
          --touch-script STEPS   play touches, keys and gamepad instead of the real ones: 'FRAME:down X,Y;
                                 FRAME:move X,Y; FRAME:up; FRAME:key esc; FRAME:keydown w; FRAME:keyup w;
                                 FRAME:pad righty 0.8; FRAME:pad button a; FRAME:pad unplug' (window pixels
                                 from the top-left, stick axes -1..1 with y down; FRAME counts from 1)
          --edit NAME            open the level NAME in the level editor (see docs/level-editor.md)
          --watch                reload the level when its file or a template it uses is saved
          --bench-render         draw each level and the stress scene at 1280x720 uncapped, print fps per scene
          --autoplay             the autoplayer plays (with --headless: the level to its end, one result line)
          --autoplay-all         with --headless: the autoplayer plays every level of the list in order and
                                 prints 'NAME result=won|lost game_s=SECONDS retries=N stars=S' for each
          --seed N               the autoplayer's hand: 0 (the default) presses exactly where it plans, any
                                 other number a few pixels off and a moment later, the same for the same N
          --record FILE          write the run's touches with their frame numbers to FILE (see docs/autoplay.md)
          --replay FILE          play the touches of a recording; headless, check that it ends as recorded
          --record-audio FILE    write what the game sends to the sound output to the WAV file FILE (16-bit mono);
                                 without a sound device a silent output takes the sound in real time instead
          --version              show the game's version and the versions of the libraries it runs on
          --console              on Windows: open a console window for these lines when not started
                                 from a terminal (accepted and ignored elsewhere)
          --help                 show this text
        Measuring and checks:
          bench [--frames N]     play each level and the stress scenes headless, print frame cost per scene
          soak --minutes N       headless: the autoplayer cycles through the levels for N minutes of game time;
                                 prints live objects, timers and the managed heap at the start and the end
        Level tools:
          init-bones TEMPLATE    measure the limb solvers' bones of assets/templates/TEMPLATE.json,
                                 lay out their handles and write the template back
        In the window: left mouse button = finger, WASD or arrows = walk, Space held = aim (the walk keys pull),
        gamepad: left stick = walk, right stick = aim, Start = pause; Esc = pause, Tab/arrows and Enter in the
        windows (Esc or B goes back), F11 = fullscreen, F12 = screenshot to the data folder, F3 = collider
        outlines and navigation mesh, M = sound off/on, - and + = volume; the pause window's Settings button
        opens the settings.
        """;

    /// <summary>
    /// Returns true with an empty error, or false with the message at the first mistake. On false,
    /// options still holds whatever was read before the mistake, so it should be used only after
    /// true. Each case replaces the record with a changed copy, and a repeated option simply
    /// overwrites the earlier value: '--frames 10 --frames 20' gives 20.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                // Help does not end the parse. Later arguments and the combination rules are still
                // checked, so '--help --nonsense' fails with the unknown option instead of
                // returning Help.
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--headless":
                    options = options with { Headless = true };
                    break;
                case "--watch":
                    options = options with { Watch = true };
                    break;
                case "--bench-render":
                    options = options with { BenchRender = true };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--autoplay-all":
                    options = options with { AutoplayAll = true };
                    break;
                case "--seed":
                    if (!TryValue(args, ref i, out string seed, out error))
                    {
                        return false;
                    }

                    // A leading sign is allowed, and TryValue lets a value with a single dash
                    // through, so '--seed -5' gives -5. A fraction, a blank inside the number or a
                    // value outside the int range ends in the error below.
                    if (!int.TryParse(seed, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int hand))
                    {
                        error = $"--seed: '{seed}' is not a whole number";
                        return false;
                    }

                    options = options with { AutoplaySeed = hand };
                    break;
                case "--record":
                    if (!TryValue(args, ref i, out string record, out error))
                    {
                        return false;
                    }
                    options = options with { RecordPath = record };
                    break;
                case "--record-audio":
                    if (!TryValue(args, ref i, out string recordAudio, out error))
                    {
                        return false;
                    }
                    options = options with { RecordAudioPath = recordAudio };
                    break;
                case "--replay":
                    if (!TryValue(args, ref i, out string replay, out error))
                    {
                        return false;
                    }
                    options = options with { ReplayPath = replay };
                    break;
                case "--debug-views":
                    options = options with { ShowDebugViews = true };
                    break;
                case "--level":
                    if (!TryValue(args, ref i, out string level, out error))
                    {
                        return false;
                    }
                    options = options with { Level = level };
                    break;
                case "--edit":
                    if (!TryValue(args, ref i, out string edit, out error))
                    {
                        return false;
                    }
                    // NameProblem gives null for a usable name and otherwise the reason, which is
                    // put behind the option's name. Checking here reports a bad name before
                    // anything is opened.
                    if (Editor.LevelEditSession.NameProblem(edit) is { } badName)
                    {
                        error = "--edit: " + badName;
                        return false;
                    }
                    options = options with { Edit = edit };
                    break;
                case "--data-dir":
                    if (!TryValue(args, ref i, out string dir, out error))
                    {
                        return false;
                    }
                    options = options with { DataDir = dir };
                    break;
                case "--assets":
                    if (!TryValue(args, ref i, out string assets, out error))
                    {
                        return false;
                    }
                    options = options with { Assets = assets };
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string path, out error))
                    {
                        return false;
                    }
                    options = options with { ScreenshotPath = path };
                    break;
                case "--frames":
                    // TryCount has already refused zero and anything that is not a plain number,
                    // so Frames is either null or at least 1 from here on.
                    if (!TryCount(args, ref i, out int frames, out error))
                    {
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--window-size":
                    if (!TryValue(args, ref i, out string size, out error))
                    {
                        return false;
                    }
                    // The tuple is filled only on success; the limits quoted in the message are
                    // the ones tested in TryWindowSize and must change with them.
                    if (!TryWindowSize(size, out (int, int) windowSize))
                    {
                        error = $"--window-size needs WIDTHxHEIGHT in pixels (100 to 8192 each), not '{size}'";
                        return false;
                    }
                    options = options with { WindowSize = windowSize };
                    break;
                case "--touch-script":
                    if (!TryValue(args, ref i, out string touches, out error))
                    {
                        return false;
                    }
                    // Parsed only to find mistakes while the command line is being read: the
                    // result is discarded and the raw text is stored. Whoever plays the script has
                    // to parse it again with a real function in place of the constant zero. The
                    // error text comes from the script parser itself.
                    if (!Input.TouchScript.TryParse(touches, static () => 0, out _, out error))
                    {
                        return false;
                    }
                    options = options with { TouchScript = touches };
                    break;
                case "--frame-cost":
                    if (!TryCount(args, ref i, out int cost, out error))
                    {
                        return false;
                    }
                    options = options with { FrameCost = cost };
                    break;
                // Also reached by a word left over after a flag that takes no value: in
                // '--headless yes' the 'yes' is an unexpected argument. The leading dash only
                // selects the wording; both cases fail.
                default:
                    error = arg.StartsWith('-')
                        ? $"unknown option '{arg}' (try --help)"
                        : $"unexpected argument '{arg}' (try --help)";
                    return false;
            }
        }

        // From here on the checks compare options with each other, which is only possible once the
        // loop has seen them all: '--screenshot a.png --frames 5' and the reverse order are both
        // accepted.
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N (the frame to capture)";
            return false;
        }
        // A frame-cost run counts as headless even when --headless was not given, so both have to
        // be tested.
        if (options.ScreenshotPath is not null && (options.Headless || options.FrameCost is not null))
        {
            error = "--screenshot needs a window; it cannot be combined with --headless or --frame-cost";
            return false;
        }
        // The editor takes the place of a normal run, so options that choose how a run is played,
        // recorded or measured are refused beside it instead of being silently ignored.
        if (options.Edit is not null && (options.Headless || options.FrameCost is not null || options.Autoplay || options.AutoplayAll || options.ReplayPath is not null || options.RecordPath is not null || options.Level is not null))
        {
            error = "--edit opens the level editor in a window; it cannot be combined with --level, --headless, --frame-cost, --autoplay, --record or --replay";
            return false;
        }
        // This assigns error anew, so it has to stay the last check; an earlier message would be
        // overwritten.
        return TryCheckAutoplay(options, out error);
    }

    /// <summary>
    /// Checks the combinations around autoplay, seed, recording, replay and sound recording. It
    /// only reads the finished options and so must run after the loop in TryParse.
    /// </summary>
    private static bool TryCheckAutoplay(HostOptions options, out string error)
    {
        // The first matching arm wins, so with several conflicts only the topmost is reported. An
        // arm whose 'when' is false falls through: '--replay a --record b' passes the first replay
        // arm and stops at the next one. Seed 0 cannot be told from no seed, so it is accepted
        // without the autoplayer. A headless recording needs --frames only when no autoplayer is
        // there to play the level to its end.
        error = options switch
        {
            { AutoplayAll: true, Headless: false } => "--autoplay-all needs --headless",
            { AutoplaySeed: not 0, Autoplay: false, AutoplayAll: false } => "--seed sets the autoplayer's hand; it needs --autoplay or --autoplay-all",
            { ReplayPath: not null } when options.Autoplay || options.AutoplayAll || options.TouchScript is not null =>
                "--replay plays recorded touches; it cannot be combined with --autoplay, --autoplay-all or --touch-script",
            { ReplayPath: not null, RecordPath: not null } => "--replay and --record cannot be combined",
            { RecordAudioPath: not null, Headless: true } or { RecordAudioPath: not null, FrameCost: not null } =>
                "--record-audio records the sound a window plays; it cannot be combined with --headless or --frame-cost",
            { Autoplay: true, TouchScript: not null } or { AutoplayAll: true, TouchScript: not null } =>
                "--autoplay plays by itself; it cannot be combined with --touch-script",
            { RecordPath: not null, Headless: true, Autoplay: false, AutoplayAll: false, Frames: null } =>
                "--record without --autoplay needs --frames N when headless (the run's length)",
            _ => "",
        };
        // The default arm's empty text stands for "no conflict", so every other arm must give a
        // text that is not empty.
        return error.Length == 0;
    }

    /// <summary>
    /// Splits at a lower-case 'x' and needs exactly two parts, each of digits only and from 100 to
    /// 8192. '540x960' gives (540, 960); '540X960', '-540x960', '99x960' and '1x2x3' are refused,
    /// with size left at its default.
    /// </summary>
    private static bool TryWindowSize(string text, out (int Width, int Height) size)
    {
        size = default;
        string[] parts = text.Split('x');
        // The order matters: the length test guards parts[1], and the range tests use w and h,
        // which are set only once both parses have run.
        if (parts.Length != 2
            || !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            || !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            || w is < 100 or > 8192 || h is < 100 or > 8192)
        {
            return false;
        }
        size = (w, h);
        return true;
    }

    /// <summary>
    /// Takes the argument after the option at i as its value. On success i ends on the value, and
    /// the loop's own step then goes on to the next option: for '--level Cave --watch' i moves from
    /// 0 to 1 and the loop continues at 2. On failure i stays where it was.
    /// </summary>
    private static bool TryValue(IReadOnlyList<string> args, ref int i, out string value, out string error)
    {
        string option = args[i];
        // A word starting with two dashes is taken for the next option, so '--level --watch'
        // reports a missing value and does not look for a level called '--watch'. A single dash is
        // let through, which negative seeds depend on.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = "";
            error = $"{option} needs a value";
            return false;
        }
        value = args[++i];
        error = "";
        return true;
    }

    /// <summary>
    /// Reads a value as TryValue does and then demands a whole number of at least 1. value is 0
    /// whenever this returns false.
    /// </summary>
    private static bool TryCount(IReadOnlyList<string> args, ref int i, out int value, out string error)
    {
        // Kept now because TryValue moves i onto the value; reading args[i] afterwards would put
        // the number into the message where the option's name belongs.
        string option = args[i];
        value = 0;
        if (!TryValue(args, ref i, out string text, out error))
        {
            return false;
        }
        // Only digits are allowed, so '+5', '1,000' and '2.5' fail, as does a number too large for
        // an int. '0' parses and is caught by the second test.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) || value < 1)
        {
            error = $"{option} needs a whole number of frames of at least 1, not '{text}'";
            return false;
        }
        return true;
    }
}
