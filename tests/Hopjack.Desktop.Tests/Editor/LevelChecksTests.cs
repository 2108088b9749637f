/*
 * Checks LevelChecks.Run on small levels built from JSON text and on the shipped ones. The first
 * test starts from four constant objects, alters one by text replacement or leaves one out, and
 * parses the result into a LevelDocument with the repo's own templates. It then expects either no
 * problem or exactly one, with its message and the label of the object its path leads to. The
 * second test takes its level names from LevelDocumentTests.
 */
using Hopjack.Desktop.Editor;

namespace Hopjack.Desktop.Tests.Editor;

public sealed class LevelChecksTests
{
    // A yard 10 by 10 with a crate in the middle, a gunner near the north edge and the creature in the south.
    private const string Floor = """{ "name": "Floor", "template": "PropGround", "position": [0, -0.1, 0], "scale": [10, 0.2, 10] }""";
    /// <summary>
    /// With the floor's top at y 0, the crate stands on it and covers -1 to 1 in x and z.
    /// </summary>
    private const string Crate = """{ "name": "Crate", "template": "PropCrate", "position": [0, 0.5, 0], "scale": [2, 1, 2] }""";
    /// <summary>
    /// The replacements below look for this exact position text; if it changes here, they match
    /// nothing and silently leave the guard where it was.
    /// </summary>
    private const string Gunner = """{ "name": "Gunner", "template": "NpcGunner", "position": [0, 0, 4], "components": { "NpcController": { "_playerAttackRange": 4 } } }""";
    /// <summary>
    /// It has no name, yet the rows expect the label Creature for it.
    /// </summary>
    private const string Creature = """{ "template": "Creature", "position": [0, 0, -4] }""";

    [Theory]
    [InlineData("", null, null)]
    [InlineData("no guard", null, "the level has no enemy: there is nobody to beat")]
    [InlineData("guard beyond the floor", "Gunner", "Gunner is outside the yard")]
    [InlineData("guard in the crate", "Gunner", "Gunner is off the nav mesh (in a wall, or too near an edge to walk)")]
    [InlineData("guard at the very edge", "Gunner", "Gunner is off the nav mesh (in a wall, or too near an edge to walk)")]
    [InlineData("a crate on the crate", "Crate 2", "Crate 2 overlaps Crate")]
    [InlineData("a crate beyond the floor", "Crate 2", "Crate 2 is outside the yard")]
    [InlineData("start in sight", "Creature", "the creature starts in sight of Gunner (2 from it, it sees 3)")]
    [InlineData("start near but behind the guard", null, null)]
    [InlineData("start near but behind the crate", null, null)]
    [InlineData("start in the crate", "Creature", "the creature starts off the walkable ground")]
    [InlineData("no creature", null, "the level has no creature start")]
    public void EachCheckNamesWhatIsWrongAndWhere(string change, string? who, string? problem)
    {
        // The floor ends at 5, so x 8 is outside and 4.9 is inside but too near the edge. At z -2
        // the guard is 2 from the creature at -4: turned by 180 it sees it, unturned it has its
        // back to it.
        string gunner = change switch
        {
            "guard beyond the floor" => Gunner.Replace("[0, 0, 4]", "[8, 0, 4]", StringComparison.Ordinal),
            "guard in the crate" => Gunner.Replace("[0, 0, 4]", "[0.5, 0, 0.5]", StringComparison.Ordinal),
            "guard at the very edge" => Gunner.Replace("[0, 0, 4]", "[4.9, 0, 4]", StringComparison.Ordinal),
            "start in sight" => Gunner.Replace("[0, 0, 4]", "[0, 0, -2]", StringComparison.Ordinal).Replace("\"position\"", "\"rotation\": [0, 180, 0], \"position\"", StringComparison.Ordinal),
            "start near but behind the guard" => Gunner.Replace("[0, 0, 4]", "[0, 0, -2]", StringComparison.Ordinal),
            "start near but behind the crate" => Gunner.Replace("[0, 0, 4]", "[0, 0, 1.5]", StringComparison.Ordinal).Replace("\"position\"", "\"rotation\": [0, 180, 0], \"position\"", StringComparison.Ordinal),
            _ => Gunner,
        };
        // Behind the crate, the creature at z -1.45 and the guard at 1.5 are 2.95 apart, just
        // under the 3 the guard sees. It also faces that way, so only the crate between them hides
        // the creature.
        string creature = change switch
        {
            "start in the crate" => Creature.Replace("[0, 0, -4]", "[0, 0, 0]", StringComparison.Ordinal),
            "start near but behind the crate" => Creature.Replace("[0, 0, -4]", "[0, 0, -1.45]", StringComparison.Ordinal),
            _ => Creature,
        };
        var objects = new List<string> { Floor };
        if (change != "start in sight")
        {
            objects.Add(Crate);
        }
        if (change == "a crate on the crate")
        {
            // Moved by 0.5, the second crate covers -0.5 to 1.5 and cuts into the first. The
            // quotes in "Crate" keep the replacement away from "PropCrate", and the new name tells
            // the two apart in the message.
            objects.Add(Crate.Replace("\"Crate\"", "\"Crate 2\"", StringComparison.Ordinal).Replace("[0, 0.5, 0]", "[0.5, 0.5, 0.5]", StringComparison.Ordinal));
        }
        if (change == "a crate beyond the floor")
        {
            // Centred on 9.5 and 2 wide, it begins at 8.5, wholly past the floor's end at 5.
            objects.Add(Crate.Replace("\"Crate\"", "\"Crate 2\"", StringComparison.Ordinal).Replace("[0, 0.5, 0]", "[9.5, 0.5, 0]", StringComparison.Ordinal));
        }
        if (change != "no guard")
        {
            objects.Add(gunner);
        }
        if (change != "no creature")
        {
            objects.Add(creature);
        }
        var doc = new LevelDocument($"{{ \"objects\": [\n{string.Join(",\n", objects)}\n] }}", new TemplateCatalog(TempAssets.RepoAssets));

        List<LevelProblem> found = LevelChecks.Run(doc);

        if (problem is null)
        {
            Assert.Empty(found);
            return;
        }
        // Single also demands that one mistake sets off one check: a guard in the crate, say, must
        // not be reported as outside the yard too.
        LevelProblem only = Assert.Single(found);
        Assert.Equal(problem, only.Message);
        // A problem of the whole level, such as a missing guard, has no path, and who is null in
        // those rows.
        Assert.Equal(who, only.Path is null ? null : doc.At(only.Path)!.Label);
    }

    [Theory]
    [MemberData(nameof(LevelDocumentTests.ShippedLevels), MemberType = typeof(LevelDocumentTests))]
    public void TheShippedLevelsOfTheListPassEveryCheck(string level)
    {
        string[] list = ["Tutorial", "Level01", "Level02", "Level03", "Level04", "Level05", "Level06", "Level07", "Level08", "Level09", "Level10", "Level11"];
        // ShippedLevels yields each level file in the folder, but only the names written here are
        // checked; the rest pass without a look. A new level is covered once its name is added.
        if (!list.Contains(level))
        {
            return;
        }
        var doc = new LevelDocument(File.ReadAllText(Path.Combine(TempAssets.RepoAssets, "levels", level + ".json")), new TemplateCatalog(TempAssets.RepoAssets));

        Assert.Empty(LevelChecks.Run(doc).Select(p => p.Message));
    }
}
