/*
 * Runs InitBonesCommand against a temporary asset folder and inspects the exit code, the two text
 * writers and the template files left on disk. The constructor lays out project.json and three
 * templates, Run points the command at that folder, and Read, Child and Numbers pick the results
 * out of the JSON. One test covers a successful measurement and its repetition; the other covers
 * refusals, which must leave the files alone.
 */
using System.Text.Json.Nodes;
using Hopjack.Desktop.CommandLine;
using Hopjack.Desktop.Tests.Support;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>The "Initialize Bones" level tool on a throw-away template folder.</summary>
public sealed class InitBonesCommandTests : IDisposable
{
    // An arm hanging from (0, 2, 0): elbow 0.6 below, wrist 0.5 further; handles anywhere. A soft tail
    // beside it with bones 0.4 and 0.2 apart, its handles placed by hand.
    private const string Limbs = """
        { "name": "Limbs", "components": {},
          "children": [
            { "name": "Arm", "components": { "HyperIK": {
                "origin_IK": "originIK", "target_IK": "targetIK", "flexion_IK": "hint",
                "origin_bone": "shoulder", "middle_bone": "elbow", "target_bone": "wrist" } },
              "children": [
                { "name": "Handles", "children": [
                  { "name": "OriginIK", "id": "originIK", "position": [5, 5, 5] },
                  { "name": "TargetIK", "id": "targetIK" },
                  { "name": "Hint", "id": "hint" } ] },
                { "name": "Shoulder", "id": "shoulder", "position": [0, 2, 0], "children": [
                  { "name": "Elbow", "id": "elbow", "position": [0, -0.6, 0], "children": [
                    { "name": "Wrist", "id": "wrist", "position": [0, -0.5, 0] } ] } ] } ] },
            { "name": "Tail", "components": { "HyperIK_Spline": {
                "upReference": "tailRoot", "origin_IK": "tailStart", "target_IK": "tailEnd",
                "origin_bone": "tailRoot", "middle_bone": "tailMid", "target_bone": "tailTip" } },
              "children": [
                { "name": "TailStart", "id": "tailStart", "position": [3, 0, 0] },
                { "name": "TailEnd", "id": "tailEnd", "position": [3, 0, 1] },
                { "name": "TailRoot", "id": "tailRoot", "position": [3, 0, 0] },
                { "name": "TailMid", "id": "tailMid", "position": [3, 0, 0.4] },
                { "name": "TailTip", "id": "tailTip", "position": [3, 0, 0.6] } ] } ] }
        """;

    private readonly TempFolder _temp = new();
    private readonly string _assets;
    private readonly StringWriter _output = new();
    private readonly StringWriter _error = new();

    /// <summary>
    /// xUnit constructs the class anew for each test case, so a theory row starts with fresh
    /// templates and empty writers, and a rewrite of Limbs cannot leak into another case.
    /// </summary>
    public InitBonesCommandTests()
    {
        _assets = _temp["assets"];
        Directory.CreateDirectory(Path.Combine(_assets, "templates"));
        File.Copy(Path.Combine(AssetLibrary.FindAssetRoot()!, "project.json"), Path.Combine(_assets, "project.json"));
        Write("Limbs", Limbs);
        Write("Plain", """{ "name": "Plain", "children": [ { "name": "Box" } ] }""");
        // Noted differs from Limbs just by its leading comment line, so a refusal of it can be put
        // down to the comment and not to the limbs.
        Write("Noted", "// a designer's note\n" + Limbs);
    }

    public void Dispose()
    {
        _temp.Dispose();
        _output.Dispose();
        _error.Dispose();
    }

    private void Write(string name, string json) => File.WriteAllText(Path.Combine(_assets, "templates", name + ".json"), json);

    private string Read(string name) => File.ReadAllText(Path.Combine(_assets, "templates", name + ".json"));

    /// <summary>
    /// The asset option is appended after the caller's arguments. Both writers are shared by
    /// successive runs in a test, so their text accumulates; check for an empty error text before a
    /// further run adds to it.
    /// </summary>
    private int Run(params string[] args) => InitBonesCommand.Run([.. args, "--assets", _assets], _output, _error);

    /// <summary>
    /// Single throws when the name is missing or occurs twice among the direct children, so a
    /// lookup cannot silently settle on the wrong node.
    /// </summary>
    private static JsonObject Child(JsonNode node, string name)
        => node["children"]!.AsArray().OfType<JsonObject>().Single(c => (string?)c["name"] == name);

    /// <summary>
    /// The values are read as double and narrowed to float, which lets 0.8 in the file equal the
    /// literal 0.8f exactly.
    /// </summary>
    private static float[] Numbers(JsonNode? array) => [.. array!.AsArray().Select(v => (float)v!.GetValue<double>())];

    [Fact]
    public void ItWritesTheLengthsAndTheHandlesBackIntoTheTemplate()
    {
        Assert.Equal(0, Run("Limbs"));
        Assert.Equal("", _error.ToString());

        JsonNode file = JsonNode.Parse(Read("Limbs"))!;
        JsonObject arm = Child(file, "Arm");
        JsonNode ik = arm["components"]!["HyperIK"]!;
        // Lengths come from the child offsets: the elbow sits 0.6 below the shoulder and the wrist
        // 0.5 below the elbow. Five decimals of tolerance absorb float rounding.
        Assert.Equal(0.6, ik["origin_toMiddle_length"]!.GetValue<double>(), 5);
        Assert.Equal(0.5, ik["middle_toTarget_length"]!.GetValue<double>(), 5);
        // The root handle on the shoulder, the end handle 0.1 past the wrist, in their parent's frame.
        JsonObject handles = Child(arm, "Handles");
        // The template starts this handle at (5, 5, 5), so finding it at the shoulder's (0, 2, 0)
        // proves that it was moved.
        Assert.Equal([0f, 2f, 0f], Numbers(Child(handles, "OriginIK")["position"]));
        // The wrist is at 2 - 0.6 - 0.5 = 0.9, and 0.1 further along the arm gives 0.8. Handles
        // has no offset of its own, so its local numbers match the arm's.
        Assert.Equal([0f, 0.8f, 0f], Numbers(Child(handles, "TargetIK")["position"]));
        Assert.NotNull(Child(handles, "Hint")["rotation"]);
        // References and the bones themselves are kept as written.
        Assert.Equal("originIK", (string?)ik["origin_IK"]);
        Assert.Equal([0f, -0.6f, 0f], Numbers(Child(Child(arm, "Shoulder"), "Elbow")["position"]));

        JsonNode spline = Child(file, "Tail")["components"]!["HyperIK_Spline"]!;
        Assert.Equal(0.4, spline["originToMiddle_length"]!.GetValue<double>(), 5);
        Assert.Equal(0.2, spline["middleToTarget_length"]!.GetValue<double>(), 5);
        // The middle time is the first bone's share of the full length: 0.4 / (0.4 + 0.2) =
        // 0.66667.
        Assert.Equal(0.66667, spline["middle_time"]!.GetValue<double>(), 5);
        // The tail's tip bone lies at z 0.6, yet its end handle must stay at z 1: the spline gets
        // lengths and a time, but its hand-placed handles are not snapped to the bones.
        Assert.Equal([3f, 0f, 1f], Numbers(Child(Child(file, "Tail"), "TailEnd")["position"]));

        Assert.Contains("Limbs: HyperIK on Limbs/Arm: origin_toMiddle_length 0.6, middle_toTarget_length 0.5", _output.ToString(), StringComparison.Ordinal);

        // Measured again, the template does not change.
        string once = Read("Limbs");
        Assert.Equal(0, Run("Limbs"));
        // Comparing the raw text catches drifting digits and changed formatting as well as changed
        // values.
        Assert.Equal(once, Read("Limbs"));
    }

    /// <summary>
    /// The rows cover a name that leaves the templates folder, a template that does not exist, one
    /// without a solver component, and one whose JSON carries a comment.
    /// </summary>
    [Theory]
    [InlineData("../Limbs", "is not a template name")]
    [InlineData("Nowhere", "no template 'Nowhere'")]
    [InlineData("Plain", "has no limb solver")]
    [InlineData("Noted", "has comments")]
    public void BadInputIsOneLineAndTheFileStays(string name, string expected)
    {
        string before = File.Exists(Path.Combine(_assets, "templates", "Noted.json")) ? Read("Noted") + Read("Plain") : "";

        Assert.NotEqual(0, Run(name));

        // Single enforces the one-line report: a stack trace or a second message would add lines
        // and fail here.
        string line = Assert.Single(_error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("hopjack init-bones: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Equal(before, Read("Noted") + Read("Plain"));
        // A refused run must not leave a temporary file beside the templates either.
        Assert.Empty(Directory.GetFiles(Path.Combine(_assets, "templates"), "*.tmp"));
    }
}
