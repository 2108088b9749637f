/*
 * Feeds broken scenes, scene names and project settings to the loader and checks that each is
 * refused with a SceneDataException that names the place and the problem. The main theory loads a
 * good level, then a broken one in the same engine, and compares the running scene before and
 * after the failure. The smaller tests cover names that are refused as names, the same refusal
 * through the async load, bad project.json values and a valid name with no level behind it.
 * TempAssets supplies the asset folder for them all.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Scenes;

public sealed class SceneFileErrorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test and every theory row, so each row
    /// writes its Good and Broken levels through a TempAssets of its own.
    /// </summary>
    private readonly TempAssets _assets = new();

    /// <summary>
    /// Runs after the test method has returned, when the engine declared with using is already
    /// disposed, so no engine is still working on the folder.
    /// </summary>
    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Each row is a case name, the scene's JSON and the pieces its message must contain. Several
    /// numbers sit just past a limit: 1e39 is above the largest float (about 3.4e38) and reads as
    /// infinity, while 1e30 is finite and fails the range check instead. In the mask [31, 32] only
    /// 32 is out of range. In the nested scales each value is accepted alone, but 10000 * 100 * 100
    /// makes a collider 100,000,000 wide, far past the 100,000 limit on positions.
    /// </summary>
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
            "layer number past the last",
            """{"objects": [{"name": "A", "components": {"Probe": {"mask": [31, 32]}}}]}""",
            ["'A'", "'Probe.mask'", "a number 0..31"]
        },
        {
            "id used twice",
            """{"objects": [{"name": "A", "id": "crate"}, {"name": "B", "children": [{"name": "C", "id": "crate"}]}]}""",
            ["levels/Broken.json", "'B/C'", "'id'", "the id 'crate' is used twice"]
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
            "music that is not a name",
            """{"music": 3, "objects": []}""",
            ["levels/Broken.json", "'music'", "expected the name of a music loop"]
        },
        {
            "unknown music",
            """{"music": "disco", "objects": []}""",
            ["levels/Broken.json", "'music'", "no music named 'disco' (sounds/music/disco.wav)"]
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
            "a copy giving a component a type that does not derive from it",
            """{"objects": [{"template": "Crate", "name": "C", "components": {"Probe": {"$type": "Recorder"}}}]}""",
            ["levels/Broken.json", "'C'", "'Probe.$type'", "'Recorder' cannot replace the template's Probe: it does not derive from it"]
        },
        {
            "a copy giving a component an unknown type",
            """{"objects": [{"template": "Crate", "name": "C", "components": {"Probe": {"$type": "Rocket"}}}]}""",
            ["levels/Broken.json", "'C'", "'Probe.$type'", "unknown component type 'Rocket'"]
        },
        {
            "a type given to a component the template does not have",
            """{"objects": [{"template": "Crate", "name": "C", "components": {"Recorder": {"$type": "Recorder"}}}]}""",
            ["levels/Broken.json", "'C'", "'Recorder.$type'", "copies no template with a Recorder to replace"]
        },
        {
            "a type given on an object that copies no template",
            """{"objects": [{"name": "A", "components": {"Probe": {"$type": "Probe"}}}]}""",
            ["levels/Broken.json", "'A'", "'Probe.$type'", "copies no template with a Probe to replace"]
        },
        {
            "a type that is not a name",
            """{"objects": [{"template": "Crate", "name": "C", "components": {"Probe": {"$type": 3}}}]}""",
            ["levels/Broken.json", "'C'", "'Probe.$type'", "expected the name of a component type derived from Probe, got the number 3"]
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
            "a height that reads as infinity",
            """{"objects": [{"name": "Pole", "components": {"CapsuleCollider": {"height": 1e39}}}]}""",
            ["'Pole'", "'CapsuleCollider.height'", "expected a finite number, got the number 1e39"]
        },
        {
            "a size beyond the collider's range",
            """{"objects": [{"name": "Crate", "components": {"BoxCollider": {"size": [1, 1e30, 1]}}}]}""",
            ["'BoxCollider.size'", "expected a number from 0 to 10000, got 1E+30"]
        },
        {
            "a large negative integer as a radius",
            """{"objects": [{"name": "Ball", "components": {"SphereCollider": {"radius": -100000000000000000000}}}]}""",
            ["'SphereCollider.radius'", "expected a number from 0 to 10000"]
        },
        {
            "a position far outside the world",
            """{"objects": [{"name": "Far", "position": [0, 1e30, 0], "components": {"BoxCollider": {}}}]}""",
            ["'Far'", "'position'", "expected numbers from -100000 to 100000, got the number 1e30"]
        },
        {
            "nested scales that blow a collider up past the world",
            """{"objects": [{"name": "Big", "scale": 10000, "children": [{"name": "Bigger", "scale": 100, "components": {"BoxCollider": {"size": [100, 1, 1]}}}]}]}""",
            ["'Big/Bigger'", "outside the world"]
        },
        {
            "a nav agent radius the bake could not bound",
            """{"objects": [{"name": "Walker", "components": {"NavAgent": {"radius": 1e30}}}]}""",
            ["'NavAgent.radius'", "expected a number from 0 to 100"]
        },
        {
            "a joint anchor that reads as infinity",
            """{"objects": [{"name": "Bone", "components": {"PhysicsBody": {}, "RagdollJoint": {"anchor": [0, 1e39, 0]}}}]}""",
            ["'RagdollJoint.anchor'", "expected a finite number"]
        },
        {
            "a joint axis beyond its range",
            """{"objects": [{"name": "Bone", "components": {"PhysicsBody": {}, "RagdollJoint": {"twistAxis": [0, -1e30, 0]}}}]}""",
            ["'RagdollJoint.twistAxis'", "expected a number from -1000 to 1000"]
        },
        {
            "a null step of a timeline",
            """{"objects": [{"name": "T", "components": {"AnimParameterTimeline": {"steps": [null]}}}]}""",
            ["'AnimParameterTimeline.steps[0]'", "got null (list items cannot be null)"]
        },
        {
            "a null burst of an effect",
            """{"objects": [{"name": "Fx", "components": {"ParticleEffect": {"bursts": [{"count": 3}, null]}}}]}""",
            ["'ParticleEffect.bursts[1]'", "got null (list items cannot be null)"]
        },
        {
            "a sound name that is a path",
            """{"objects": [{"name": "A", "components": {"Probe": {"onPoke": [{"action": "PlaySound", "sound": "../../../../etc/passwd"}]}}}]}""",
            ["'Probe.onPoke[0]'", "'../../../../etc/passwd' is not a valid sound name"]
        },
        {
            "a sound that is not there",
            """{"objects": [{"name": "A", "components": {"Probe": {"onPoke": [{"action": "PlaySound", "sound": "trumpet"}]}}}]}""",
            ["'Probe.onPoke[0]'", "no sound named 'trumpet'"]
        },
        {
            "an empty array of a type that is not a component",
            """{"objects": [{"name": "A", "components": {"System.IO.File": []}}]}""",
            ["'A'", "unknown component type 'System.IO.File'"]
        },
        {
            "a negative particle size",
            """{"objects": [{"name": "A", "components": {"ParticleEffect": {"startSize": -2}}}]}""",
            ["'ParticleEffect.startSize'", "expected a number from 0 to 1000, got -2"]
        },
        {
            "a spawned template that would fail only when the game copies it",
            """{"templates": {"Spark": {"name": "Spark", "components": {"CapsuleCollider": {"height": 1e39}}}}, "objects": [{"name": "A", "components": {"Probe": {"effect": "Spark"}}}]}""",
            ["'A'", "'Probe.effect'", "template 'Spark' cannot be copied", "'CapsuleCollider.height': expected a finite number"]
        },
        {
            "non-public field without the attribute",
            """{"objects": [{"name": "A", "components": {"Probe": {"_notScene": 3}}}]}""",
            ["'Probe._notScene'", "unknown field"]
        },
    };

    /// <summary>
    /// The place in a message is the object's path from its root, then the component and field,
    /// then a zero-based index for list items: 'B/C' is the child C of B, and
    /// 'ParticleEffect.bursts[1]' is the second burst. Errors on a copied template are reported at
    /// the copy in the level. The Spark row places no Spark in the scene; Probe.effect only names
    /// it, so the load itself has to try the template and carry its inner error in the same
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void ABrokenSceneFailsWithOneMessageNamingThePlaceAndLeavesTheRunningSceneAlone(string what, string json, string[] parts)
    {
        // Crate is written for every row, though only some copy it. It has a Probe and nothing
        // else, and rows depend on that: a $type for Probe finds a component to replace, while a
        // $type for Recorder finds none. Adding a Recorder to Crate would break the second case.
        // Ghost must stay unwritten for the missing template row.
        _assets.Level("Good", """{"objects": [{"name": "Keeper", "components": {"Recorder": {}}}]}""").Level("Broken", json)
            .Template("Crate", """{"name": "Crate", "components": {"Probe": {}}}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        // Good has to be running before the failure, since it is the scene that must survive.
        engine.Scenes.LoadScene("Good");
        // Taken after Good has loaded, so it counts the Keeper object and whatever else the engine
        // holds at rest.
        int objects = engine.ObjectCount;
        // The log is static and outlives any one engine. Clearing it here, after Good has loaded,
        // drops entries from that load and from earlier tests, so whatever appears later comes
        // from the failed load.
        Recorder.Log.Clear();

        // Assert.Throws accepts this exact type only, so a raw JSON or conversion exception
        // escaping from the loader fails the test, even for the row whose file is not valid JSON.
        SceneDataException error = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Broken"));

        foreach (string part in parts)
        {
            // Checks the pieces one by one, with case and without regard to their order, so the
            // wording between them can change freely. The unknown component row, for example,
            // needs the file name, 'A/B' and the component type somewhere in the message.
            Assert.Contains(part, error.Message, StringComparison.Ordinal);
        }

        // Holds for nested errors too, where a template's message is wrapped inside the scene's.
        Assert.DoesNotContain('\n', error.Message);
        Assert.Equal("Good", engine.Scenes.ActiveScene.Name);
        // Equal counts show that no object of the broken level is left behind and that Keeper was
        // not destroyed, which the scene's name alone would not reveal.
        Assert.Equal(objects, engine.ObjectCount);
        // No frame has run since the log was cleared, so an entry here would mean the failed load
        // itself set off a Recorder.
        Assert.Empty(Recorder.Log);
        // Uses the case name, which otherwise serves only to label the row in the test output.
        Assert.False(string.IsNullOrEmpty(what));
    }

    /// <summary>
    /// Names are judged as names, before any question of whether a file exists. "levels/Good" and
    /// "Good\n" show this: both come close to a level that is there, yet the separator or the
    /// trailing newline is enough to refuse them.
    /// </summary>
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
        // Good exists so that a name cleaned up into "Good" would load and fail the test, instead
        // of passing because nothing was found.
        _assets.Level("Good", """{"objects": []}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        SceneDataException sync = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene(name));
        Assert.Contains("not a valid scene name", sync.Message, StringComparison.Ordinal);

        // The async load does not throw for a bad name; it hands back a SceneLoad that carries the
        // error, so a caller has to look at Error.
        SceneLoad load = engine.Scenes.LoadSceneAsync(name);
        // One frame of zero length must be enough to finish the load. The test waits for no
        // background work, so a refusal that took several frames would fail on IsDone.
        engine.RunFrame(0f);
        // IsDone means finished, not succeeded: it is true for a refused load as well.
        Assert.True(load.IsDone);
        Assert.NotNull(load.Error);
    }

    /// <summary>
    /// Each row is the file's JSON, the field at fault and part of the message. The field is a
    /// dotted path for a nested key, as in layers.Sky, but a bad list item is reported on the list:
    /// the 7 gives tags, with no index. A step of 0 is the boundary, since the value must be above
    /// zero.
    /// </summary>
    [Theory]
    [InlineData("""{"tags": ["Player", 7]}""", "tags", "expected tag names (strings)")]
    [InlineData("""{"layers": {"Sky": 40}}""", "layers.Sky", "expected a layer number from 0 to 31")]
    [InlineData("""{"fixedStep": 0}""", "fixedStep", "expected a positive number of seconds")]
    public void ABrokenProjectFileFailsWithOneMessage(string json, string field, string problem)
    {
        string path = Path.Combine(_assets.Root, "project.json");
        // Replaces the project.json that TempAssets provides. The settings are then loaded
        // directly, with no engine, so the exception can only come from reading this file.
        File.WriteAllText(path, json);

        SceneDataException error = Assert.Throws<SceneDataException>(() => ProjectSettings.Load(path));

        // Field is compared exactly, while the message only has to contain the problem, so code
        // that reads Field can rely on the bare path without quotes or file name.
        Assert.Equal(field, error.Field);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AMissingSceneIsNamedInTheError()
    {
        using Engine engine = TestEngine.Create(_assets.Root);
        // Nope is a well-formed name with no level written for it, so it passes the name check and
        // fails at the lookup. The two failures have different messages, and this one repeats the
        // name that was asked for.
        SceneDataException e = Assert.Throws<SceneDataException>(() => engine.Scenes.LoadScene("Nope"));
        Assert.Contains("no scene named 'Nope'", e.Message, StringComparison.Ordinal);
    }
}
