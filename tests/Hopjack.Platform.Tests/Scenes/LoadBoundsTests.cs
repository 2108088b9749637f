/*
 * Checks two limits of scene loading: how many objects one load may build, and how long and how
 * plain an error message may be. Each test writes small JSON files into a temporary asset folder,
 * starts an engine on it and catches the SceneDataException from LoadScene. The error text is then
 * compared with SceneBuilder.MaxObjects or SceneText.MaxMessageLength, so the tests follow those
 * constants if they change.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

/// <summary>Loads that would build without bound, and messages that would not stay on one line.</summary>
public sealed class LoadBoundsTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    [Fact]
    public void TemplatesThatEachCopyTheNextSeveralTimesStopAtTheObjectBoundNamingTheChain()
    {
        // Nine small templates, each copying the next ten times: 10^9 objects if nothing stopped it.
        for (int i = 0; i < 9; i++)
        {
            string copies = string.Join(", ", Enumerable.Range(0, 10).Select(n => """{"template": "@NEXT@", "name": "@N@"}""".Replace("@NEXT@", $"T{i + 1}", StringComparison.Ordinal).Replace("@N@", $"C{n}", StringComparison.Ordinal)));
            // T0 to T7 hold the copies and T8 is a plain leaf, so each template named in a copy
            // exists and only the object bound can fail the load.
            _assets.Template($"T{i}", i == 8 ? """{"name": "T8"}""" : """{"name": "@T@", "children": [@COPIES@]}""".Replace("@T@", $"T{i}", StringComparison.Ordinal).Replace("@COPIES@", copies, StringComparison.Ordinal));
        }

        _assets.Level("Good", """{"objects": [{"name": "Keeper"}]}""")
            .Level("Huge", """{"objects": [{"template": "T0"}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        // A level is running first, so the last assertion can show that the refused load left it
        // in place.
        engine.Scenes.LoadScene("Good");

        SceneDataException error = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Huge"));

        Assert.Contains($"at most {SceneBuilder.MaxObjects} objects", error.Message, StringComparison.Ordinal);
        Assert.Contains("'T0' → 'T1' → 'T2'", error.Message, StringComparison.Ordinal);
        // One object is left, the Keeper, so nothing built before the bound was reached may stay
        // behind.
        Assert.Equal(("Good", 1), (engine.Scenes.ActiveScene.Name, engine.ObjectCount));
    }

    public static TheoryData<string, string> FileTextThatWouldBreakTheLine => new()
    {
        { "a line break in a name", """{"objects": [{"name": "Line\nbreak", "components": {"Rocket": {}}}]}""" },
        { "a NUL in a component type", """{"objects": [{"name": "A", "components": {"Roc\u0000ket": {}}}]}""" },
        { "an escape sequence in a string value", """{"objects": [{"name": "A", "components": {"Probe": {"speed": "\u001b[2J"}}}]}""" },
        { "a million-character name", """{"objects": [{"name": "@LONG@", "components": {"Rocket": {}}}]}""".Replace("@LONG@", new string('n', 1_000_000), StringComparison.Ordinal) },
        { "a million-character type name", """{"objects": [{"name": "A", "components": {"@LONG@": {}}}]}""".Replace("@LONG@", new string('R', 1_000_000), StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(FileTextThatWouldBreakTheLine))]
    public void AnErrorIsOneShortLineWhateverTheFileHolds(string what, string json)
    {
        _assets.Level("Broken", json);
        using Engine engine = TestEngine.Create(_assets.Root);

        SceneDataException error = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Broken"));

        Assert.StartsWith("levels/Broken.json: ", error.Message, StringComparison.Ordinal);
        // This covers the line break, NUL and escape characters that the JSON escapes turn into
        // once parsed.
        Assert.DoesNotContain(error.Message, char.IsControl);
        Assert.True(error.Message.Length <= SceneText.MaxMessageLength, $"{what}: {error.Message.Length} characters");
    }

    [Fact]
    public void QuotedFileTextIsShortenedWithAnEllipsisAndControlCharactersAreEscaped()
    {
        // The name is 204 characters long, well past the point where quoted text is cut.
        string name = "Long" + new string('x', 200);
        _assets.Level("Broken", """{"objects": [{"name": "A\tB", "components": {"Probe": {"title": 3}}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);

        SceneDataException first = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Broken"));
        // The JSON \t is a real tab in the name, and the message must show it as a backslash and a
        // t.
        Assert.Contains("object 'A\\tB'", first.Message, StringComparison.Ordinal);

        // The file is rewritten under the same name, so the running engine has to read it afresh
        // for the second load.
        _assets.Level("Broken", """{"objects": [{"name": "@NAME@", "components": {"Rocket": {}}}]}""".Replace("@NAME@", name, StringComparison.Ordinal));
        SceneDataException second = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Broken"));
        // The quote keeps 79 characters and adds the ellipsis, 80 in all.
        Assert.Contains($"object '{name[..79]}…'", second.Message, StringComparison.Ordinal);
    }
}
