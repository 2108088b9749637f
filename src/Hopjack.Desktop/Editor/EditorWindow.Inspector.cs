/*
 * Draws the right-hand panel and handles its clicks in the same pass: level stars first, then the
 * selected object, then the list of problems. Each helper takes y by reference and moves it down,
 * so the order of the calls is the layout. Stepper reports a click as −1 or +1, and the caller
 * turns that into new document text through LevelEdits and hands it to Apply. Clicks are read
 * while drawing, so HandlePointer has to run earlier in the frame and leave its gesture in place.
 */
using Raylib_cs;

namespace Hopjack.Desktop.Editor;

internal sealed partial class EditorWindow
{
    /// <summary>
    /// One click's change in scale for width and depth; height changes by half of it.
    /// </summary>
    private const float SizeStep = 0.5f;
    /// <summary>
    /// The lower limit of each scale component, which keeps a shrinking object from reaching zero
    /// or turning inside out.
    /// </summary>
    private const float MinSize = 0.25f;

    private void DrawInspector()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int left = w - InspectorWidth;
        // Twice BarHeight is taken off, which leaves a strip of that height free at the top and at
        // the bottom.
        Raylib.DrawRectangle(left, BarHeight, InspectorWidth, h - 2 * BarHeight, Panel);
        float y = BarHeight + 8;
        int x = left + 10;

        Heading("LEVEL", x, ref y);
        (float? seconds, float? hits) = _session.Document.Stars;
        if (_session.Document.LevelController() is null)
        {
            Line("(no LevelController: no stars)", x, ref y, Dim);
        }
        else
        {
            Stepper("3 stars within", seconds is float s ? $"{N(s)} s" : "—", x, ref y, out int secondsStep);
            Stepper("taking at most", hits is float k ? $"{N(k)} hits" : "—", x, ref y, out int hitsStep);
            if (secondsStep != 0)
            {
                // The null stands for the star value this click doesn't concern. A level with no
                // time set counts from 10, so the first + gives 11; the time can't go below 1
                // second.
                Apply("Changed the star time.", LevelEdits.SetStars(_session.Document, MathF.Max(1f, (seconds ?? 10f) + secondsStep), null), _session.Selected);
            }
            if (hitsStep != 0)
            {
                // A level with no hits set counts from 3, and 0 is allowed here: three stars only
                // without being hit.
                Apply("Changed the star hits.", LevelEdits.SetStars(_session.Document, null, MathF.Max(0f, (hits ?? 3f) + hitsStep)), _session.Selected);
            }
        }
        y += 8;

        if (_session.SelectedObject is { } o)
        {
            Heading(o.Kind switch { PieceKind.Npc => "GUARD", PieceKind.Start => "CREATURE START", PieceKind.Ground => "GROUND", PieceKind.Solid => "PROP", _ => "OBJECT" }, x, ref y);
            Line(o.Label, x, ref y, Text);
            if (o.Template is { } template && template != o.Label)
            {
                Line(template, x, ref y, Dim);
            }
            // The height is shown only when the object is off the zero plane by more than 0.001.
            Line($"at x {N(o.Position.X)}, z {N(o.Position.Z)}{(MathF.Abs(o.Position.Y) > 0.001f ? $", y {N(o.Position.Y)}" : "")}", x, ref y, Dim);
            if (o.Editable && o.Kind != PieceKind.Ground)
            {
                Stepper("facing", $"{N(o.Yaw)}°", x, ref y, out int turn);
                if (turn != 0)
                {
                    Turn(turn * TurnStep);
                }
            }
            if (o.Kind == PieceKind.Npc)
            {
                GuardValues(o, x, ref y);
            }
            else if (o.Kind is PieceKind.Solid or PieceKind.Ground)
            {
                PropSize(o, x, ref y);
            }
            y += 8;
        }
        else
        {
            Line("Click an object to select it,", x, ref y, Dim);
            Line("or pick a template on the left.", x, ref y, Dim);
            y += 8;
        }

        IReadOnlyList<LevelProblem> problems = _session.Problems;
        Heading(problems.Count == 0 ? "CHECKS: ALL GOOD" : $"CHECKS ({problems.Count})", x, ref y);
        foreach (LevelProblem p in problems)
        {
            // Once the rows reach the bottom bar, the remaining problems aren't drawn; the heading
            // still gives the full count.
            if (y > h - BarHeight - Row)
            {
                break;
            }
            foreach (string line in Wrap(p.Message, InspectorWidth - 24))
            {
                var r = new Rectangle(left + 4, y, InspectorWidth - 8, 18);
                if (p.Path is not null && Raylib.CheckCollisionPointRec(_input.Pointer, r))
                {
                    Raylib.DrawRectangleRec(r, new Color(70, 40, 40, 255));
                }
                // A click counts by where the press began, and only if that press was on a panel,
                // so a drag from the view that ends here selects nothing. Each wrapped line has
                // its own rectangle, so any line of the message works.
                if (p.Path is not null && _input.Released && _gesture == Gesture.Panel && Raylib.CheckCollisionPointRec(_pressAt, r))
                {
                    _session.Selected = p.Path;
                }
                Raylib.DrawText(line, x, (int)y + 2, FontSize - 1, Warning);
                y += 18;
            }
        }
    }

    private void GuardValues(LevelObject o, int x, ref float y)
    {
        // The kinds offered are the palette's guards without the hatted variants, because the hat
        // has its own button below.
        var kinds = _palette.Where(e => e.Section == PaletteEntry.Guards && !e.Template.EndsWith("Hat", StringComparison.Ordinal)).Select(e => e.Template).ToList();
        // The "Hat" ending is cut off only if the rest is a kind in the list; a hatted template
        // with no plain partner there is treated as a kind of its own.
        string kind = o.Template is { } t && t.EndsWith("Hat", StringComparison.Ordinal) && kinds.Contains(t[..^3]) ? t[..^3] : o.Template ?? "";
        bool hatted = o.Template != kind;
        Stepper("kind", kind, x, ref y, out int step);
        if (step != 0 && kinds.Count > 0)
        {
            // Adding the count keeps the index from going negative: with 4 kinds, stepping down
            // from 0 gives 3. A kind missing from the list has index −1, so + starts at the first.
            int at = (kinds.IndexOf(kind) + step + kinds.Count) % kinds.Count;
            string next = kinds[at];
            // The hat stays on when the new kind has a hatted one.
            string chosen = hatted && PaletteEntry.HatPair(next, _session.Document.Templates) is { } withHat ? withHat : next;
            Apply($"{o.Label} is a {chosen} now.", LevelEdits.SetTemplate(_session.Document, o, chosen), [.. o.Path]);
            // Leaves before the rest is drawn, since the rows below would still show o as it was
            // before the edit.
            return;
        }
        // The pair works both ways: for a plain guard it is the hatted template, for a hatted one
        // the plain template, so the button can simply switch to it.
        string? pair = o.Template is null ? null : PaletteEntry.HatPair(o.Template, _session.Document.Templates);
        if (Button(new Rectangle(x, y, InspectorWidth - 20, Row - 2), pair is null ? "hat: none for this kind" : hatted ? "hat: on (click to take off)" : "hat: off (click to put on)", active: hatted, enabled: pair is not null) && pair is not null)
        {
            Apply(hatted ? $"{o.Label} lost its hat." : $"{o.Label} wears a hat.", LevelEdits.SetTemplate(_session.Document, o, pair), [.. o.Path]);
            return;
        }
        y += Row;

        // The attack rhythm: the pauses between shots, the copy's own or its kind's.
        float[]? rhythm = (o.Node["components"]?["NpcController"]?["_cooldown"] ?? o.Look.NpcFields.GetValueOrDefault("_cooldown"))?.Numbers();
        if (rhythm is { Length: > 0 })
        {
            Stepper("shots every", string.Join(" ", rhythm.Select(r => N(r))) + " s", x, ref y, out int faster);
            if (faster != 0)
            {
                // Despite its name, a positive step lengthens the pauses. 1.25 and 0.8 are each
                // other's inverse, so + then − returns to the start: 2 becomes 2.5, then 2 again,
                // as long as no limit is hit.
                float k = faster > 0 ? 1.25f : 0.8f;
                // All the pauses are scaled by the same factor, which keeps the pattern of the
                // rhythm, and each is held between 0.05 and 10 before being written as a JSON
                // array.
                string values = "[" + string.Join(", ", rhythm.Select(r => JsonText.Format(Math.Clamp(r * k, 0.05f, 10f)))) + "]";
                Apply($"{o.Label} shoots {(faster > 0 ? "slower" : "faster")}.", LevelEdits.SetNpcField(_session.Document, o, "_cooldown", values), [.. o.Path]);
                return;
            }
        }
        float sees = LevelChecks.SightRange(o);
        Line($"sees the creature {N(sees)} away", x, ref y, Dim);
    }

    private void PropSize(LevelObject o, int x, ref float y)
    {
        Vec3 scale = o.Scale;
        Stepper("width", N(scale.X), x, ref y, out int wide);
        Stepper("depth", N(scale.Z), x, ref y, out int deep);
        Stepper("height", N(scale.Y), x, ref y, out int high);
        if (wide == 0 && deep == 0 && high == 0)
        {
            return;
        }
        // The clamp applies to the result, so a width of 0.5 stepped down becomes 0.25 and not 0.
        var next = new Vec3(
            MathF.Max(MinSize, scale.X + wide * SizeStep),
            MathF.Max(MinSize, scale.Y + high * SizeStep / 2f),
            MathF.Max(MinSize, scale.Z + deep * SizeStep));
        string text = LevelEdits.Resize(_session.Document, o, next);
        // Only a height change needs a move as well, and only when the size of the box is known.
        if (high != 0 && o.Look.BoxSize is { } size)
        {
            // It keeps standing where it stood: a prop on its bottom, the ground under its top.
            var resized = new LevelDocument(text, _session.Document.Templates);
            // The position shifts by half of the growth. A box 1 high going from scale 1 to 1.25
            // moves up 0.125 as a prop and down 0.125 as ground. Using the clamped next.Y means a
            // shrink stopped at the limit doesn't shift it.
            float dy = (next.Y - scale.Y) * size.Y / 2f * (o.Kind == PieceKind.Ground ? -1f : 1f);
            // The move is made on a document built from the resized text, where the object is
            // looked up again by its path. Both changes then reach Apply as one text.
            text = LevelEdits.Move(resized, resized.At(o.Path)!, o.Position + new Vec3(0, dy, 0));
        }
        Apply($"Resized {o.Label}.", text, [.. o.Path]);
    }

    private static void Heading(string text, int x, ref float y)
    {
        Raylib.DrawText(text, x, (int)y, 12, Dim);
        y += 18;
    }

    private static void Line(string text, int x, ref float y, Color color)
    {
        Raylib.DrawText(text, x, (int)y, FontSize, color);
        y += 19;
    }

    /// <summary>A value with a step down and up: <paramref name="step"/> is −1 or +1 in the frame one is clicked.</summary>
    private void Stepper(string label, string value, int x, ref float y, out int step)
    {
        step = 0;
        Raylib.DrawText(label, x, (int)y + 4, FontSize, Dim);
        // Everything is placed back from the right edge: + in the last 24 pixels, − left of it,
        // and the value ending 6 pixels before −, however long it is.
        float right = x + InspectorWidth - 20;
        if (Button(new Rectangle(right - 24, y, 24, Row - 2), "+"))
        {
            step = 1;
        }
        if (Button(new Rectangle(right - 52, y, 24, Row - 2), "-"))
        {
            step = -1;
        }
        int vw = Raylib.MeasureText(value, FontSize);
        Raylib.DrawText(value, (int)(right - 58 - vw), (int)y + 4, FontSize, Text);
        y += Row;
    }

    /// <summary>
    /// Fills each line with as many words as fit. A single word wider than the limit gets a line of
    /// its own, uncut, and an empty text gives no lines. The measured font size must match the one
    /// the messages are drawn with.
    /// </summary>
    private static IEnumerable<string> Wrap(string text, int width)
    {
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (Raylib.MeasureText(next, FontSize - 1) > width && line.Length > 0)
            {
                yield return line;
                line = word;
            }
            else
            {
                line = next;
            }
        }
        if (line.Length > 0)
        {
            yield return line;
        }
    }
}
