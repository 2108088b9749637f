using System.Text.Json;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Physics;

/// <summary>
/// The <c>"physics"</c> section of <c>assets/project.json</c>: gravity and the layer collision matrix.
/// Every pair of layers collides (and reports triggers and contacts) except the pairs listed:
/// <code>
/// "physics": {
///   "gravity": [0, -9.81, 0],
///   "ignoredLayerPairs": [["Npc", "Npc"], ["Player", "Player"]]
/// }
/// </code>
/// Both keys are optional; layers are named as in the file's <c>"layers"</c> section.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>The name of the section in the project file.</summary>
    public const string SectionName = "physics";

    private const string File = "project.json";

    /// <summary>Gravity in world units per second squared.</summary>
    public Vec3 Gravity { get; private set; } = new(0f, -9.81f, 0f);

    /// <summary>The layer pairs that touch.</summary>
    public LayerCollisionMatrix LayerCollisions { get; } = new();

    /// <summary>
    /// Reads the section from the project settings (defaults when there is none). A broken section fails
    /// with one <see cref="SceneDataException"/> naming the field and what was expected.
    /// </summary>
    public static PhysicsSettings Read(ProjectSettings project)
    {
        ArgumentNullException.ThrowIfNull(project);
        var settings = new PhysicsSettings();
        if (!project.TryGetSection(SectionName, out JsonElement section))
        {
            return settings;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            throw new SceneDataException(File, null, SectionName, "expected an object with \"gravity\" and \"ignoredLayerPairs\"");
        }

        foreach (JsonProperty property in section.EnumerateObject())
        {
            switch (property.Name)
            {
                case "gravity":
                    settings.Gravity = ReadVector(property.Value);
                    break;
                case "ignoredLayerPairs":
                    ReadPairs(project, property.Value, settings.LayerCollisions);
                    break;
                default:
                    throw new SceneDataException(File, null, $"{SectionName}.{property.Name}", "unknown field; expected \"gravity\" or \"ignoredLayerPairs\"");
            }
        }

        return settings;
    }

    private static Vec3 ReadVector(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3)
        {
            float[] v = new float[3];
            int i = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    break;
                }

                v[i++] = item.GetSingle();
            }

            if (i == 3)
            {
                return new Vec3(v[0], v[1], v[2]);
            }
        }

        throw new SceneDataException(File, null, $"{SectionName}.gravity", "expected three numbers [x, y, z] in world units per second squared");
    }

    private static void ReadPairs(ProjectSettings project, JsonElement value, LayerCollisionMatrix matrix)
    {
        const string field = SectionName + ".ignoredLayerPairs";
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw new SceneDataException(File, null, field, "expected an array of layer name pairs, e.g. [[\"Npc\", \"Npc\"]]");
        }

        int index = 0;
        foreach (JsonElement pair in value.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw new SceneDataException(File, null, $"{field}[{index}]", "expected a pair of layer names, e.g. [\"Npc\", \"Npc\"]");
            }

            int a = LayerOf(project, pair[0], $"{field}[{index}]");
            int b = LayerOf(project, pair[1], $"{field}[{index}]");
            matrix.SetCollides(a, b, false);
            index++;
        }
    }

    private static int LayerOf(ProjectSettings project, JsonElement name, string field)
    {
        string? text = name.ValueKind == JsonValueKind.String ? name.GetString() : null;
        int layer = text is null ? -1 : project.LayerIndex(text);
        if (layer < 0)
        {
            throw new SceneDataException(File, null, field, $"unknown layer {name.GetRawText()}; expected a name from \"layers\"");
        }

        return layer;
    }
}
