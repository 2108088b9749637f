/*
 * Pins down which camera Camera.MainOf picks: the first in scene file order that is enabled and
 * whose object and parents are active, whatever its tag. Each test writes a level called Cams
 * through TempAssets, creates an engine on that folder, loads the level and compares the name of
 * the chosen camera's object.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Tests.Support;

namespace Hopjack.Platform.Tests.Rendering;

public sealed class MainCameraTests : IDisposable
{
    private readonly TempAssets _assets = new();

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Each row is a case name, a JSON array of objects and the name of the object whose camera
    /// should win, or null for none. Order is depth first: Inner, a child of the first root, comes
    /// before After, the second root.
    /// </summary>
    public static TheoryData<string, string, string?> Scenes => new()
    {
        {
            "a tag does not win over an earlier camera",
            """[{"name": "Plain", "components": {"Camera": {}}}, {"name": "Tagged", "tag": "MainCamera", "components": {"Camera": {}}}]""",
            "Plain"
        },
        {
            "an inactive object's camera is passed over",
            """[{"name": "Off", "active": false, "components": {"Camera": {}}}, {"name": "On", "components": {"Camera": {}}}]""",
            "On"
        },
        {
            "a camera below an inactive parent is passed over",
            """[{"name": "Rig", "active": false, "children": [{"name": "Inner", "components": {"Camera": {}}}]}, {"name": "On", "components": {"Camera": {}}}]""",
            "On"
        },
        {
            "a camera in a child counts in file order",
            """[{"name": "Rig", "children": [{"name": "Inner", "components": {"Camera": {}}}]}, {"name": "After", "components": {"Camera": {}}}]""",
            "Inner"
        },
        { "no camera", """[{"name": "Empty"}]""", null },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void TheMainCameraIsTheFirstCameraOnAnActiveObject(string _, string objects, string? expected)
    {
        _assets.Level("Cams", $$"""{"objects": {{objects}}}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Cams");

        Assert.Equal(expected, Camera.MainOf(engine)?.GameObject.Name);
    }

    [Fact]
    public void DisablingTheMainCameraHandsOverToTheNext()
    {
        _assets.Level("Cams", """{"objects": [{"name": "First", "components": {"Camera": {}}}, {"name": "Second", "components": {"Camera": {}}}]}""");
        using Engine engine = TestEngine.Create(_assets.Root);
        engine.Scenes.LoadScene("Cams");

        // Switches off the component only: First stays active, so its camera is passed over for
        // its own flag.
        Camera.MainOf(engine)!.Enabled = false;

        Assert.Equal("Second", Camera.MainOf(engine)?.GameObject.Name);
    }
}
