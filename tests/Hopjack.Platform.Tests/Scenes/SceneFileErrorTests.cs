using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

public sealed class SceneFileErrorTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    public static TheoryData<string, string, string[]> BrokenScenes => new()
    {
        {
            "unknown component",
            """{"objects": [{"name": "A", "children": [{"name": "B", "components": {"Rocket": {}}}]}]}""",
            ["levels/Broken.json", "'A/B'", "unknown component type 'Rocket'"]
        },
        {
            "unknown field",
            """{"objects": [{"name": "A", "components": {"Probe": {"sped": 1}}}]}""",
            ["levels/Broken.json", "'A'", "'Probe.sped'", "unknown field of Probe"]
        },
        {
            "wrong type",
            """{"objects": [{"name": "A", "components": {"Probe": {"speed": "fast"}}}]}""",
            ["'A'", "'Probe.speed'", "expected a number, got the string \"fast\""]
        },
        {
            "wrong vector",
            """{"objects": [{"name": "A", "components": {"Probe": {"offset": [1, 2]}}}]}""",
            ["'Probe.offset'", "expected an array of 3 numbers"]
        },
        {
            "dangling reference",
            """{"objects": [{"name": "A", "components": {"Probe": {"target": "Nowhere/Thing"}}}]}""",
            ["'A'", "'Probe.target'", "dangling reference", "'Nowhere/Thing'"]
        },
        {
            "reference to a missing component",
            """{"objects": [{"name": "A", "components": {"Probe": {"recorder": "."}}}]}""",
            ["'Probe.recorder'", "has no Recorder"]
        },
        {
            "unknown enum value",
            """{"objects": [{"name": "A", "components": {"Probe": {"mode": "Sleepy"}}}]}""",
            ["'Probe.mode'", "one of Calm, Angry"]
        },
        {
            "unknown tag",
            """{"objects": [{"name": "A", "tag": "Goblin"}]}""",
            ["'A'", "'tag'", "unknown tag 'Goblin'"]
        },
        {
            "unknown layer",
            """{"objects": [{"name": "A", "layer": "Lava"}]}""",
            ["'A'", "'layer'", "expected a layer name"]
        },
        {
            "rotation of length zero",
            """{"objects": [{"name": "A", "rotation": [0, 0, 0, 0]}]}""",
            ["'A'", "'rotation'", "expected Euler angles in degrees [x, y, z] or a quaternion [x, y, z, w], got a quaternion of length 0"]
        },
        {
            "unknown object key",
            """{"objects": [{"name": "A", "colour": "red"}]}""",
            ["'A'", "'colour'", "unknown key"]
        },
        {
            "missing template",
            """{"objects": [{"template": "Ghost", "name": "G"}]}""",
            ["'G'", "cannot copy template 'Ghost'"]
        },
        {
            "unknown component added on a copy",
            """{"objects": [{"name": "A", "children": [{"template": "Crate", "name": "C", "components": {"Rocket": {}}}]}]}""",
            ["levels/Broken.json", "'A/C'", "unknown component type 'Rocket'"]
        },
        {
            "unknown tag set on a copy",
            """{"objects": [{"template": "Crate", "name": "C", "tag": "Goblin"}]}""",
            ["levels/Broken.json", "'C'", "unknown tag 'Goblin'"]
        },
        {
            "unknown layer set on a copy",
            """{"objects": [{"template": "Crate", "name": "C", "layer": "Lava"}]}""",
            ["levels/Broken.json", "'C'", "expected a layer name"]
        },
        {
            "unwirable call",
            """{"objects": [{"name": "A", "components": {"Probe": {"onPoke": [{"action": "Call", "target": {"ref": ".", "component": "Probe"}, "method": "NotWirable"}]}}}]}""",
            ["'Probe.onPoke[0]'", "no operation 'NotWirable' open to wiring"]
        },
        {
            "wired call to an operation that returns a value",
            """{"objects": [{"name": "A", "components": {"Probe": {"onPoke": [{"action": "Call", "target": {"ref": ".", "component": "Probe"}, "method": "PokeCount"}]}}}]}""",
            ["'Probe.onPoke[0]'", "'PokeCount' returns a value"]
        },
        {
            "broken JSON",
            """{"objects": [{"name": "A",}""",
            ["levels/Broken.json", "not valid JSON"]
        },
        {
            "non-public field without the attribute",
            """{"objects": [{"name": "A", "components": {"Probe": {"_notScene": 3}}}]}""",
            ["'Probe._notScene'", "unknown field"]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void ABrokenSceneFailsWithOneMessageNamingThePlaceAndLeavesTheRunningSceneAlone(string what, string json, string[] parts)
    {
        _assets.Level("Good", """{"objects": [{"name": "Keeper", "components": {"Recorder": {}}}]}""").Level("Broken", json)
            .Template("Crate", """{"name": "Crate", "components": {"Probe": {}}}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Good");
        int objects = engine.ObjectCount;
        Recorder.Log.Clear();

        SceneDataException error = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Broken"));

        foreach (string part in parts)
        {
            Assert.Contains(part, error.Message, StringComparison.Ordinal);
        }

        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal("Good", engine.Scenes.ActiveScene.Name);
        Assert.Equal(objects, engine.ObjectCount);
        Assert.Empty(Recorder.Log);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Theory]
    [InlineData("../project")]
    [InlineData("/etc/passwd")]
    [InlineData("levels/Good")]
    [InlineData("..")]
    [InlineData("")]
    [InlineData("Good\\..\\x")]
    [InlineData("Good\n")]
    public void UnsafeSceneNamesAreRefused(string name)
    {
        _assets.Level("Good", """{"objects": []}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        SceneDataException sync = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene(name));
        Assert.Contains("not a valid scene name", sync.Message, StringComparison.Ordinal);

        SceneLoad load = engine.Scenes.LoadSceneAsync(name);
        engine.RunFrame(0f);
        Assert.True(load.IsDone);
        Assert.NotNull(load.Error);
    }

    [Theory]
    [InlineData("""{"tags": ["Player", 7]}""", "tags", "expected tag names (strings)")]
    [InlineData("""{"layers": {"Sky": 40}}""", "layers.Sky", "expected a layer number from 0 to 31")]
    [InlineData("""{"fixedStep": 0}""", "fixedStep", "expected a positive number of seconds")]
    public void ABrokenProjectFileFailsWithOneMessage(string json, string field, string problem)
    {
        string path = Path.Combine(_assets.Root, "project.json");
        File.WriteAllText(path, json);

        SceneDataException error = Assert.Throws<SceneDataException>(() => ProjectSettings.Load(path));

        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingSceneIsNamedInTheError()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        SceneDataException e = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Nope"));
        Assert.Contains("no scene named 'Nope'", e.Message, StringComparison.Ordinal);
    }
}
