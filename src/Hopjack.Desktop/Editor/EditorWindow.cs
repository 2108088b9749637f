using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Hosting;
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

/// <summary>
/// The level editor in the game's window: the level seen from above, the palette on the left, the
/// inspector and the checks on the right. The left button (or a script's finger) selects, drags and
/// places; the keys edit, undo, save and play. See docs/level-editor.md.
/// </summary>
internal sealed partial class EditorWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    private const int PaletteWidth = 190;
    private const int InspectorWidth = 270;
    private const int BarHeight = 30;
    private const int Row = 20;
    private const int FontSize = 14;
    private const float TurnStep = 15f;
    private const float HandleReach = 1.1f;

    private readonly string _assetRoot;
    private readonly HostOptions _options;
    private readonly TextWriter _output;
    private readonly TextWriter _error;
    private readonly EditorInput _input;
    private readonly EditorCamera _camera = new();
    private readonly QuitRequest _quit = QuitRequest.WithoutSignals();
    private LevelEditSession _session;
    private List<PaletteEntry> _palette;
    private float _paletteScroll;
    private int _frame;

    // What the left button is doing: nothing, dragging an object, turning it, placing a template, or a press on a panel.
    private enum Gesture { None, Move, Turn, Place, Panel, View }

    private Gesture _gesture;
    private Vec3 _grabOffset;
    private Vec3 _preview;
    private float _previewYaw;
    private bool _moved;
    private string? _placing;
    private Vec2 _pressAt;
    private string _status = "";
    private float _statusAge;
    private double _quitAskedAt = double.NegativeInfinity;

    public EditorWindow(string assetRoot, LevelEditSession session, HostOptions options, EditorInput input, TextWriter output, TextWriter error)
    {
        _assetRoot = assetRoot;
        _session = session;
        _options = options;
        _input = input;
        _output = output;
        _error = error;
        _palette = PaletteEntry.From(session.Document.Templates);
    }

    /// <summary>The frames the game ran in this window before the editor took it over.</summary>
    public int FirstFrame { get; init; }

    /// <summary>Opens the window (or takes over the game's) and edits until it is closed; the exit code of the run.</summary>
    public int Run()
    {
        bool ownWindow = !Raylib.IsWindowReady();
        if (ownWindow)
        {
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
            (int width, int height) = _options.WindowSize ?? (DefaultWidth, DefaultHeight);
            Raylib.InitWindow(width, height, $"{WindowLoop.Title} — level editor");
            if (!Raylib.IsWindowReady())
            {
                _error.WriteLine("hopjack: the window could not be opened (an OpenGL 3.3 display is needed)");
                return GameLauncher.ExitFailure;
            }
        }
        else
        {
            Raylib.SetWindowTitle($"{WindowLoop.Title} — level editor");
            // The game's portrait window is too narrow for the palette, the view and the inspector side by side.
            if (Raylib.GetScreenWidth() < DefaultWidth * 3 / 4 && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
            {
                int monitor = Raylib.GetCurrentMonitor();
                int width = Math.Min(DefaultWidth, Raylib.GetMonitorWidth(monitor) * 9 / 10), height = Math.Min(DefaultHeight, Raylib.GetMonitorHeight(monitor) * 9 / 10);
                Raylib.SetWindowSize(width, height);
                Raylib.SetWindowPosition((Raylib.GetMonitorWidth(monitor) - width) / 2, (Raylib.GetMonitorHeight(monitor) - height) / 2);
            }
        }
        _frame = FirstFrame;
        try
        {
            Raylib.SetWindowMinSize(640, 400);
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(60);
            FrameLevel();
            while (!_quit.IsRequested)
            {
                _frame++;
                if (Raylib.WindowShouldClose())
                {
                    AskToQuit();
                }
                float dt = Raylib.GetFrameTime();
                // A window that is being resized (the game's, widened) is framed again until the view is moved.
                if (!_viewMoved && (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) != _framedFor)
                {
                    FrameLevel();
                }
                _statusAge += dt;
                PollProof();
                if (!StepPlaytest(dt))
                {
                    _input.BeginFrame();
                    HandleKeys();
                    HandlePointer();
                    MoveView(dt);
                    Draw();
                    if (_input.Released)
                    {
                        _gesture = Gesture.None;
                    }
                }
                if (_options.Frames is int frames && _frame >= frames)
                {
                    break;
                }
            }
            return _screenshotFailed ? GameLauncher.ExitFailure : GameLauncher.ExitOk;
        }
        finally
        {
            Dispose();
            if (ownWindow)
            {
                Raylib.CloseWindow();
            }
        }
    }

    private bool _screenshotFailed;
    private bool _viewMoved;
    private (int, int) _framedFor;

    public void Dispose()
    {
        EndPlaytest();
        EndProof();
        _quit.Dispose();
    }

    private void Say(string status)
    {
        _status = status;
        _statusAge = 0f;
    }

    private int ViewLeft => PaletteWidth;

    private int ViewRight => Raylib.GetRenderWidth() - InspectorWidth;

    private bool InView(Vec2 p) => p.X >= ViewLeft && p.X < ViewRight && p.Y >= BarHeight && p.Y < Raylib.GetRenderHeight() - BarHeight;

    /// <summary>Looks at the whole yard (the walkable ground), or at the objects when there is none.</summary>
    private void FrameLevel()
    {
        var feet = _session.Document.Objects.Where(o => o.Kind == PieceKind.Ground).Select(o => o.Footprint).OfType<(Vec2 Min, Vec2 Max)>().ToList();
        if (feet.Count == 0)
        {
            feet = [.. _session.Document.Objects.Where(o => o.Editable).Select(o => (new Vec2(o.Position.X, o.Position.Z) - Vector2.One * 2, new Vec2(o.Position.X, o.Position.Z) + Vector2.One * 2))];
        }
        if (feet.Count == 0)
        {
            feet = [(new Vec2(-6, -10), new Vec2(6, 10))];
        }
        Vec2 min = feet.Aggregate(feet[0].Min, (m, f) => Vector2.Min(m, f.Min));
        Vec2 max = feet.Aggregate(feet[0].Max, (m, f) => Vector2.Max(m, f.Max));
        float aspect = (ViewRight - ViewLeft) / (float)Math.Max(1, Raylib.GetRenderHeight() - 2 * BarHeight);
        _camera.Frame(min, max, aspect);
        _framedFor = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void AskToQuit()
    {
        double now = Raylib.GetTime();
        if (!_session.Unsaved || now - _quitAskedAt < 4.0)
        {
            _quit.Request();
            return;
        }
        _quitAskedAt = now;
        Say("The level has unsaved edits: Ctrl+S saves them; close again (or Ctrl+Q) to leave without saving.");
    }

    // ---- edits ----

    private void Apply(string label, string text, int[]? select)
    {
        _session.Apply(label, text, select);
        Edited();
        Say(label);
    }

    private void Undo()
    {
        Say(_session.Undo() ? "Undone." : "Nothing to undo.");
        Edited();
    }

    private void Redo()
    {
        Say(_session.Redo() ? "Redone." : "Nothing to redo.");
        Edited();
    }

    // A proof is of the level as it was: an edit makes it old news.
    private void Edited() => _proofResult = null;

    private void Save()
    {
        if (_session.TrySave(out string problem))
        {
            int count = _session.Problems.Count;
            Say(count == 0 ? $"Saved levels/{_session.Name}.json." : $"Saved levels/{_session.Name}.json ({count} check{(count == 1 ? "" : "s")} to look at).");
            _output.WriteLine($"hopjack: saved levels/{_session.Name}.json");
        }
        else
        {
            Say(problem);
            _error.WriteLine("hopjack: " + problem);
        }
    }

    private void Duplicate()
    {
        if (_session.SelectedObject is not { Editable: true, Kind: not PieceKind.Start } obj)
        {
            Say(_session.SelectedObject?.Kind == PieceKind.Start ? "A level has one creature start." : "Select an object to copy.");
            return;
        }
        Vec3 at = SnapFor(obj, obj.Position + new Vec3(1f, 0, 1f), null);
        (string text, int[] path) = LevelEdits.Duplicate(_session.Document, obj, at);
        Apply($"Copied {obj.Label}.", text, path);
    }

    private void Remove()
    {
        if (_session.SelectedObject is not { Editable: true } obj)
        {
            return;
        }
        Apply($"Removed {obj.Label}.", LevelEdits.Remove(_session.Document, obj), null);
    }

    private void Turn(float by)
    {
        if (_session.SelectedObject is not { Editable: true } obj)
        {
            return;
        }
        float yaw = Snapping.SnapYaw(obj.Yaw + by, TurnStep);
        Apply($"Turned {obj.Label} to {yaw:0}°.", LevelEdits.Turn(_session.Document, obj, yaw), [.. obj.Path]);
    }

    private void Place(string template, Vec3 at)
    {
        PieceLook look = _session.Document.Templates.Look(_session.Document.Templates.Template(template)!);
        if (look.Kind == PieceKind.Start && _session.Document.Objects.FirstOrDefault(o => o.Kind == PieceKind.Start) is { } start)
        {
            // One creature per level: placing the start moves it.
            Apply("Moved the creature's start.", LevelEdits.Move(_session.Document, start, at), [.. start.Path]);
            return;
        }
        // A prop stands on the ground (its centre half its height up), a piece of ground has its top there;
        // guards face the creature's end of the yard, as the shipped levels have them.
        float y = look.BoxSize is { } size && look.Kind is PieceKind.Solid or PieceKind.Ground
            ? (look.Kind == PieceKind.Ground ? -size.Y / 2f : size.Y / 2f) - look.BoxCenter.Y
            : 0f;
        (string text, int[] path) = LevelEdits.Add(_session.Document, template, new Vec3(at.X, y, at.Z), look.Kind == PieceKind.Npc ? 180f : 0f);
        Apply($"Placed {template}.", text, path);
    }

    // ---- snapping ----

    /// <summary>Where <paramref name="obj"/> lands when wanted at <paramref name="wanted"/>: on the grid, or against a neighbour's edge.</summary>
    private Vec3 SnapFor(LevelObject obj, Vec3 wanted, float? yaw)
    {
        if (Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt))
        {
            return wanted;
        }
        LevelObject moved = obj with { LocalPosition = wanted - obj.Offset, Yaw = yaw ?? obj.Yaw };
        if (moved.Footprint is not { } f || obj.Kind is PieceKind.Npc or PieceKind.Start)
        {
            Vec2 g = Snapping.Snap(new Vec2(wanted.X, wanted.Z), Vector2.Zero, []);
            return new Vec3(g.X, wanted.Y, g.Y);
        }
        var others = _session.Document.Objects
            .Where(o => !o.Path.SequenceEqual(obj.Path) && o.Kind is PieceKind.Solid or PieceKind.Ground && o.Look.Visible)
            .Select(o => o.Footprint).OfType<(Vec2 Min, Vec2 Max)>().ToList();
        Vec2 center = (f.Min + f.Max) / 2f, half = (f.Max - f.Min) / 2f;
        Vec2 snapped = Snapping.Snap(center, half, others);
        Vec2 shift = snapped - center;
        return wanted + new Vec3(shift.X, 0, shift.Y);
    }
}
