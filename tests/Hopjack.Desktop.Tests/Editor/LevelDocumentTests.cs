/*
 * Tests how the level editor changes a level file: as small cuts in its text, so that comments,
 * order and unknown members stay. Most tests copy assets to a temporary folder, open a
 * LevelEditSession, let LevelEdits work out new text from the current document, and hand that text
 * to Apply. TrySave then writes it, and the result is compared as bytes, as text, as parsed data
 * or by loading it in the game's Engine. Objects are found again by path after an edit, since
 * those read earlier describe the older text. Helpers at the end turn JSON into a comparable
 * string.
 */
using System.Text.Json;
using Hopjack.Desktop.Editor;
using Hopjack.Desktop.Hosting;
using Hopjack.Platform.Core;

namespace Hopjack.Desktop.Tests.Editor;

public sealed class LevelDocumentTests
{
    /// <summary>
    /// Names the shipped levels for the theories here and in LevelChecksTests. Ordinal order keeps
    /// the cases in the same order whatever the machine's culture.
    /// </summary>
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(TempAssets.RepoAssets, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            // LevelsHolder.json lies in the same folder but holds the list of level names, not a
            // level.
            if (name != "LevelsHolder")
            {
                data.Add(name);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void AShippedLevelSavedWithoutEditsIsTheSameFileByteForByte(string level)
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo($"levels/{level}.json");
        // Bytes rather than text, because ReadAllText drops a byte order mark and would hide its
        // loss.
        byte[] before = File.ReadAllBytes(Path.Combine(assets.Root, "levels", level + ".json"));
        Assert.True(LevelEditSession.TryOpen(assets.Root, level, out LevelEditSession? session, out string problem), problem);

        Assert.True(session!.TrySave(out problem), problem);

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(assets.Root, "levels", level + ".json")));
        Assert.False(session.Unsaved);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void MovingAnObjectOfAShippedLevelChangesItsPositionAndNothingElseInTheData(string level)
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo($"levels/{level}.json");
        Assert.True(LevelEditSession.TryOpen(assets.Root, level, out LevelEditSession? session, out string problem), problem);
        // The first object that can be edited is enough; a level with none passes without an edit.
        LevelObject? target = session!.Document.Objects.FirstOrDefault(o => o.Editable);
        if (target is null)
        {
            return;
        }
        string before = session.Document.Text;

        session.Apply("move", LevelEdits.Move(session.Document, target, target.Position + new Vec3(1.5f, 0, -2)), [.. target.Path]);

        // target still has the position it was read with, which is why the moved object is looked
        // up anew and compared with target's position plus the offset.
        LevelObject moved = session.Document.At(target.Path)!;
        Assert.Equal(target.Position + new Vec3(1.5f, 0, -2), moved.Position);
        // As data, the edited file is the old one with the object's position set.
        using var expected = JsonDocument.Parse(before, ReadOptions);
        using var actual = JsonDocument.Parse(session.Document.Text, ReadOptions);
        // The old data gets the new position put in at the object's path; the new data is
        // described as it stands, hence the null path. The file stores LocalPosition, which can
        // differ from Position for a child of another object.
        Assert.Equal(Describe(expected.RootElement, target.Path, moved.LocalPosition), Describe(actual.RootElement, null, default));
        // Every comment of the file is still there.
        Assert.Equal(Comments(before), Comments(session.Document.Text));
    }

    [Fact]
    public void AnEditedLevelLoadsInTheGameWithTheGuardsAndTheStartTheEditorShows()
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("levels/Level01.json").CopyFromRepo("animation").CopyFromRepo("fonts").CopyFromRepo("sounds");
        Assert.True(LevelEditSession.TryOpen(assets.Root, "Level01", out LevelEditSession? session, out string problem), problem);
        LevelObject gunner = session!.Document.Objects.First(o => o.Kind == PieceKind.Npc);
        session.Apply("move", LevelEdits.Move(session.Document, gunner, new Vec3(1, 0, 8)), [.. gunner.Path]);
        // The move gave the session a new text, so the guard is fetched again by its path before
        // it is turned.
        session.Apply("turn", LevelEdits.Turn(session.Document, session.Document.At(gunner.Path)!, 90), [.. gunner.Path]);
        (string added, int[] path) = LevelEdits.Add(session.Document, "NpcGrenadier", new Vec3(-3, 0, 15), 180);
        session.Apply("add", added, path);
        // A path of one index means an object at the top level, not a child of another.
        LevelObject copyOf = session.Document.Objects.Last(o => o.Kind == PieceKind.Npc && o.Path.Count == 1 && o.Template == "NpcGunner");
        (string copied, int[] copyPath) = LevelEdits.Duplicate(session.Document, copyOf, copyOf.Position + new Vec3(2, 0, 0));
        session.Apply("copy", copied, copyPath);
        // The engine below reads the level from the asset folder, so the edits have to be on disk
        // first.
        Assert.True(session.TrySave(out problem), problem);

        using var engine = new Engine(new EngineOptions { AssetRoot = assets.Root, ComponentAssemblies = GameLauncher.GameAssemblies });
        engine.Scenes.LoadScene("Level01");
        var npcs = new List<GameObject>();
        engine.FindAllWithTag("Npc", npcs);

        // Sorted on both sides, because the order in which the engine finds guards need not be the
        // file's.
        var shown = session.Document.Objects.Where(o => o.Kind == PieceKind.Npc).Select(o => Rounded(o.Position)).Order().ToList();
        // Three guards of Level01, the added grenadier and the copied gunner.
        Assert.Equal(5, shown.Count);
        Assert.Equal(shown, npcs.Select(n => Rounded(n.Node.Position)).Order().ToList());
        Assert.Contains(npcs, n => n.Name == "Grenadier");
        Assert.Equal(Rounded(session.Document.Objects.Single(o => o.Kind == PieceKind.Start).Position), Rounded(engine.FindWithTag("Player")!.Node.Position));
    }

    [Fact]
    public void EveryTemplateOfThePalettePlacedInAYardLoadsInTheGameWhereTheEditorShowsIt()
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("levels/Level01.json").CopyFromRepo("animation").CopyFromRepo("fonts").CopyFromRepo("sounds");
        Assert.True(LevelEditSession.TryOpen(assets.Root, "Level01", out LevelEditSession? session, out string problem), problem);
        List<PaletteEntry> palette = PaletteEntry.From(session!.Document.Templates);
        Assert.Contains(palette, e => e.Template == "NpcGrenadierHat" && e.Section == PaletteEntry.Guards);
        Assert.Contains(palette, e => e.Template == "PropCrate" && e.Section == PaletteEntry.Props);
        Assert.DoesNotContain(palette, e => e.Template == "NpcBase");
        // Entries are set 0.25 apart along x from -4, so each has a place of its own. The step is
        // exact in binary, so no rounding builds up over the additions.
        float x = -4;
        // The creature's start is left out, as Level01 has one already.
        foreach (PaletteEntry entry in palette.Where(e => e.Section != PaletteEntry.Start))
        {
            (string text, int[] path) = LevelEdits.Add(session.Document, entry.Template, new Vec3(x, 0, 18), 180);
            session.Apply("add", text, path);
            x += 0.25f;
        }
        Assert.True(session.TrySave(out problem), problem);

        using var engine = new Engine(new EngineOptions { AssetRoot = assets.Root, ComponentAssemblies = GameLauncher.GameAssemblies });
        engine.Scenes.LoadScene("Level01");
        var npcs = new List<GameObject>();
        engine.FindAllWithTag("Npc", npcs);

        Assert.Equal(session.Document.Objects.Count(o => o.Kind == PieceKind.Npc), npcs.Count);
        // Level01 brings 3 guards and each entry of the Guards section adds one. A prop that
        // turned up with the Npc tag would break the count.
        Assert.Equal(3 + palette.Count(e => e.Section == PaletteEntry.Guards), npcs.Count);
    }

    [Fact]
    public void EditsUndoneGiveBackTheFileAsOpenedAndRedoneTheFileAsEdited()
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("templates").CopyFromRepo("levels/Level03.json");
        Assert.True(LevelEditSession.TryOpen(assets.Root, "Level03", out LevelEditSession? session, out string problem), problem);
        string opened = session!.Document.Text;
        LevelObject npc = session.Document.Objects.First(o => o.Kind == PieceKind.Npc);
        LevelObject solid = session.Document.Objects.First(o => o.Kind == PieceKind.Solid);

        session.Apply("move", LevelEdits.Move(session.Document, npc, npc.Position + Vector3.UnitX), [.. npc.Path]);
        session.Apply("turn", LevelEdits.Turn(session.Document, session.Document.At(npc.Path)!, 45), [.. npc.Path]);
        session.Apply("rhythm", LevelEdits.SetNpcField(session.Document, session.Document.At(npc.Path)!, "_cooldown", "[0.5, 0.5]"), [.. npc.Path]);
        // Paths read before the edits still hold here, because moving, turning and setting fields
        // leave the order of objects alone. The removal, which can shift the objects after it,
        // comes last.
        session.Apply("size", LevelEdits.Resize(session.Document, session.Document.At(solid.Path)!, new Vec3(2, 1, 2)), [.. solid.Path]);
        session.Apply("stars", LevelEdits.SetStars(session.Document, 14, 2), null);
        session.Apply("remove", LevelEdits.Remove(session.Document, session.Document.At(npc.Path)!), null);
        string edited = session.Document.Text;
        Assert.Equal(6, session.History.Count);

        // Undo returns false once nothing is left to undo, so the loop needs no body; the redo
        // loop works the same way.
        while (session.Undo())
        {
        }
        Assert.Equal(opened, session.Document.Text);
        // Nothing was saved in this test: being back at the text that was opened is enough to
        // count as saved.
        Assert.False(session.Unsaved);
        while (session.Redo())
        {
        }
        Assert.Equal(edited, session.Document.Text);
        // After the removal the path may lead nowhere or to the object that moved up into its
        // place. The expression gives null in both cases, and the object itself only if one of the
        // removed guard's name is still there.
        Assert.Null(session.Document.At(npc.Path) is { } gone && gone.Name == npc.Name ? gone : null);
        Assert.Equal(((float?)14f, (float?)2f), session.Document.Stars);

        // A new edit after an undo forgets what was undone.
        session.Undo();
        // The undo took back the removal, the last of the six edits, so the guard is at its path
        // again.
        session.Apply("move", LevelEdits.Move(session.Document, session.Document.At(npc.Path)!, Vector3.Zero), [.. npc.Path]);
        Assert.False(session.Redo());
    }

    [Fact]
    public void CommentsOrderAndMembersTheEditorDoesNotKnowSurviveAnEdit()
    {
        // Holds what a parse and rewrite would lose: both kinds of comment, trailing commas, the
        // unknown member zzz and the number 2.50.
        const string level = """
            // A yard.
            {
              "music": "calm", /* kept */
              "objects": [
                { "template": "Floor", "position": [0, -0.1, 0], "scale": [10, 0.2, 10] },
                // The guard.
                { "name": "G", "zzz": { "a": [1, 2] }, "template": "Guard", "position": [1, 0, 2.50], }, // trailing
              ],
            }
            """;
        using TempAssets assets = new TempAssets().Template("Guard", """{ "tag": "Npc" }""").Template("Floor", """{ "layer": "Ground", "components": { "BoxCollider": {} } }""").Level("Yard", level);
        // The templates are made for this test, with just what it needs: the Npc tag is what lets
        // the guard be found by its kind below.
        Assert.True(LevelEditSession.TryOpen(assets.Root, "Yard", out LevelEditSession? session, out string problem), problem);
        LevelObject guard = session!.Document.Objects.Single(o => o.Kind == PieceKind.Npc);

        session.Apply("move", LevelEdits.Move(session.Document, guard, new Vec3(3, 0, -1.25f)), [.. guard.Path]);

        // Comparing the whole text shows that only the three numbers in the brackets changed.
        Assert.Equal(level.Replace("[1, 0, 2.50]", "[3, 0, -1.25]", StringComparison.Ordinal), session.Document.Text);
    }

    [Theory]
    [InlineData("""{ "objects": [{ "template": "A" }] }""", "position", """{ "objects": [{ "template": "A", "position": [1, 2, 3] }] }""")]
    [InlineData("""{ "objects": [{}] }""", "position", """{ "objects": [{ "position": [1, 2, 3] }] }""")]
    [InlineData("""{ "objects": [{ "name": "n", "position": [0, 0, 0], "template": "A" }] }""", "position", """{ "objects": [{ "name": "n", "position": [1, 2, 3], "template": "A" }] }""")]
    [InlineData("""{ "objects": [{ "template": "A", "components": { "X": {} } }] }""", "components/NpcController/_cooldown", """{ "objects": [{ "template": "A", "components": { "X": {}, "NpcController": { "_cooldown": [1, 2, 3] } } }] }""")]
    [InlineData("""{ "objects": [{ "template": "A" }] }""", "components/NpcController/_cooldown", """{ "objects": [{ "template": "A", "components": { "NpcController": { "_cooldown": [1, 2, 3] } } }] }""")]
    public void AMemberIsSetWhereItIsOrMadeAfterTheObjectsNameAndTemplate(string text, string path, string expected)
    {
        JsonNode obj = JsonText.Parse(text)["objects"]!.Items[0];
        // The last two arguments name the members a new one goes after. A member that exists is
        // replaced in place, as in the third row, and missing levels of the path are made: with
        // "X" already in components, NpcController is added behind it; with no components, the
        // whole chain is created.
        Assert.Equal(expected, TextSurgery.SetMember(text, obj, path.Split('/'), "[1, 2, 3]", "name", "template"));
    }

    [Theory]
    [InlineData("[\n  { \"a\": 1 },\n  // b\n  { \"b\": 2 },\n  { \"c\": 3 }\n]", 1, "[\n  { \"a\": 1 },\n  // b\n  { \"c\": 3 }\n]")]
    [InlineData("[\n  { \"a\": 1 },\n  { \"b\": 2 }\n]", 1, "[\n  { \"a\": 1 }\n]")]
    [InlineData("[\n  { \"a\": 1 },\n  { \"b\": 2 },\n]", 1, "[\n  { \"a\": 1 },\n]")]
    [InlineData("[{ \"a\": 1 }, { \"b\": 2 }]", 0, "[{ \"b\": 2 }]")]
    [InlineData("[{ \"a\": 1 }]", 0, "[]")]
    public void AnItemIsRemovedWithItsCommaAndItsOwnLine(string text, int index, string expected)
    {
        // Which comma goes depends on the place. Taking the middle item removes its line and its
        // own comma, and the comment above it stays. Taking the last one removes the comma before
        // it, unless a trailing comma follows, which then serves the item before.
        Assert.Equal(expected, TextSurgery.RemoveItem(text, JsonText.Parse(text), index));
        // Throws if the editor's own parser cannot read the expected text, so a mistyped row fails
        // too.
        JsonText.Parse(expected);
    }

    [Theory]
    [InlineData("\uFEFF{ \"objects\": [\r\n  { \"template\": \"Guard\", \"position\": [1, 0, 2] }\r\n] }\r\n")]
    [InlineData("{ \"objects\": [\r\n  { \"template\": \"Guard\", \"position\": [1, 0, 2] }\r\n] }\r\n")]
    public void AFileFromAWindowsEditorKeepsItsByteOrderMarkAndItsLineEndings(string level)
    {
        using TempAssets assets = new TempAssets().Template("Guard", """{ "tag": "Npc" }""");
        string path = Path.Combine(assets.Root, "levels", "Yard.json");
        // The mark is taken off the text and written by the encoding instead, so the file gets it
        // once or not at all.
        File.WriteAllText(path, level.TrimStart('\uFEFF'), new System.Text.UTF8Encoding(level.StartsWith('\uFEFF')));
        byte[] before = File.ReadAllBytes(path);
        Assert.True(LevelEditSession.TryOpen(assets.Root, "Yard", out LevelEditSession? session, out string problem), problem);

        Assert.True(session!.TrySave(out problem), problem);
        Assert.Equal(before, File.ReadAllBytes(path));

        (string added, int[] at) = LevelEdits.Add(session.Document, "Guard", new Vec3(3, 0, 4), 180);
        session.Apply("add", added, at);
        Assert.True(session.TrySave(out problem), problem);
        string after = System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(path));
        // GetString keeps the mark as a first character, so it can be looked for. StartsWith with
        // a char compares plain values; with a string it would follow the culture, which ignores
        // this character and can match any text.
        Assert.Equal(level.StartsWith('\uFEFF'), after.StartsWith('\uFEFF'));
        // Once the \r\n pairs are gone, a '\n' left over could only come from a line the edit
        // ended the wrong way.
        Assert.DoesNotContain('\n', after.Replace("\r\n", "", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Level01", null)]
    [InlineData("My-level_2", null)]
    [InlineData("..", "not a level name")]
    [InlineData("../Level01", "not a level name")]
    [InlineData("a/b", "not a level name")]
    [InlineData("a\\b", "not a level name")]
    [InlineData("/etc/passwd", "not a level name")]
    [InlineData("", "not a level name")]
    public void ALevelIsNamedNeverPathed(string name, string? problem)
    {
        // Null means the name is fine. A separator of either system, "..", and an empty name are
        // refused, so a name cannot lead out of the levels folder.
        string? found = LevelEditSession.NameProblem(name);
        if (problem is null)
        {
            Assert.Null(found);
        }
        else
        {
            Assert.Contains(problem, found, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void OpeningAMissingOrBrokenLevelSaysSoInOneLine()
    {
        using TempAssets assets = new TempAssets().Level("Broken", "{ \"objects\": [ { \"a\": } ] }");
        Assert.False(LevelEditSession.TryOpen(assets.Root, "Nowhere", out _, out string missing));
        // The path in the message is relative to the asset folder, so the temporary folder's own
        // path does not show.
        Assert.Equal("no level named 'Nowhere' (levels/Nowhere.json does not exist)", missing);
        Assert.False(LevelEditSession.TryOpen(assets.Root, "Broken", out _, out string broken));
        Assert.Equal("levels/Broken.json: line 1: unexpected '}'", broken);
    }

    [Fact]
    public void ANewLevelIsTheStarterYardAtTheEndOfTheLevelList()
    {
        using TempAssets assets = new TempAssets().CopyFromRepo("levels/LevelsHolder.json").CopyFromRepo($"levels/{LevelEditSession.StarterYard}.json");
        string holder = Path.Combine(assets.Root, "levels", "LevelsHolder.json");
        string listed = File.ReadAllText(holder);

        Assert.True(LevelEditSession.TryCreate(assets.Root, "MyYard", out string problem), problem);
        // The second call finds the file the first one made and is refused. The list is compared
        // only after both calls, so this also shows that a refusal adds no second entry.
        Assert.False(LevelEditSession.TryCreate(assets.Root, "MyYard", out problem));

        Assert.Equal("there is a level named 'MyYard' already", problem);
        Assert.Equal(File.ReadAllText(Path.Combine(assets.Root, "levels", LevelEditSession.StarterYard + ".json")), File.ReadAllText(Path.Combine(assets.Root, "levels", "MyYard.json")));
        using var list = JsonDocument.Parse(File.ReadAllText(holder), ReadOptions);
        Assert.Equal("MyYard", list.RootElement.GetProperty("fields").GetProperty("Levels").EnumerateArray().Last().GetString());
        // The list keeps its comments and stays on its one line.
        string last = JsonText.Parse(listed)["fields"]!["Levels"]!.Items[^1].Text!;
        // Looking for the last name together with the closing bracket puts the new name at the end
        // of the list, even if the same name stands elsewhere in the file.
        Assert.Equal(listed.Replace($"\"{last}\"]", $"\"{last}\", \"MyYard\"]", StringComparison.Ordinal), File.ReadAllText(holder));
    }

    /// <summary>
    /// Level files carry comments and trailing commas, which JsonDocument rejects by default.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// Two decimals absorb float differences between editor and engine, and a tuple, unlike a bare
    /// vector, can be put in order.
    /// </summary>
    private static (float, float, float) Rounded(Vec3 v) => (MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    private static List<string> Comments(string text) =>
        [.. text.Split('\n').Select(l => l.IndexOf("//", StringComparison.Ordinal) is int at and >= 0 ? l[at..].Trim() : null).OfType<string>()];

    // The data of the file as one string, with the position of the object at path replaced.
    private static string Describe(JsonElement root, IReadOnlyList<int>? path, Vec3 position)
    {
        var writer = new System.Text.StringBuilder();
        Write(root, [], path, position, writer);
        return writer.ToString();
    }

    /// <summary>
    /// Writes one JSON value to s in a form that ignores member order; at is the path of the object
    /// being written. With path [0] and position (1, 0, 2), { "objects": [{ "template": "A" }] }
    /// becomes {objects:[{position:[1,0,2],template:"A"},]}.
    /// </summary>
    private static void Write(JsonElement e, List<int> at, IReadOnlyList<int>? path, Vec3 position, System.Text.StringBuilder s)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                // Members as data: in name order, the object at path with its new position.
                bool target = path is not null && at.SequenceEqual(path);
                // Sorted by name, so a position the editor added after the template equals one put
                // in here, wherever it stands in the file.
                var members = new SortedDictionary<string, string>(StringComparer.Ordinal);
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    var value = new System.Text.StringBuilder();
                    if (p.Name is "objects" or "children")
                    {
                        int i = 0;
                        value.Append('[');
                        foreach (JsonElement item in p.Value.EnumerateArray())
                        {
                            // An item of objects starts a new path with its index, an item of
                            // children extends its parent's: [2, 0] is the first child of the
                            // third object.
                            Write(item, p.Name == "objects" ? [i] : [.. at, i], path, position, value);
                            value.Append(',');
                            i++;
                        }
                        value.Append(']');
                    }
                    else if (p.Name == "position" && p.Value.ValueKind == JsonValueKind.Array)
                    {
                        // Read as floats and written anew, so 2.50 and 2.5 count as the same
                        // position.
                        value.Append('[').AppendJoin(',', p.Value.EnumerateArray().Select(x => x.GetSingle().ToString(System.Globalization.CultureInfo.InvariantCulture))).Append(']');
                    }
                    else
                    {
                        // A null path, so an object inside a component or other member is not
                        // mistaken for the target, which shares its value of at.
                        Write(p.Value, at, null, position, value);
                    }
                    members[p.Name] = value.ToString();
                }
                if (target)
                {
                    // Replaces the old position or adds one if the object had none, in the same
                    // form as the array branch above, since the two are compared as strings.
                    members["position"] = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{position.X},{position.Y},{position.Z}]");
                }
                s.Append('{').AppendJoin(',', members.Select(m => m.Key + ":" + m.Value)).Append('}');
                break;
            default:
                // Other values are taken as written, so a number elsewhere changed from 2.50 to
                // 2.5, or an array merely spaced differently, shows up as a difference.
                s.Append(e.GetRawText());
                break;
        }
    }
}
