using System.Runtime.CompilerServices;
using System.Text.Json;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// Reads <see cref="SurfaceMaterial"/> fields of scene data: an object of colour properties
/// (<c>{"_BaseColor": "#ff8a65", "_ColorDim": [0.6, 0.3, 0.2]}</c>) makes a material for that field
/// alone; a string names a material shared by every field that names it, kept in
/// <c>assets/templates/materials/NAME.json</c> (an object of the same form).
/// </summary>
internal static class SurfaceMaterialSceneValues
{
    /// <summary>The folder of shared materials, under the asset root.</summary>
    public const string Folder = "templates/materials";

    private static readonly ConditionalWeakTable<AssetLibrary, Dictionary<string, SurfaceMaterial>> Shared = [];

#pragma warning disable CA2255 // The converter must be known before the first scene file is read, whoever loads it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register() => SceneValueConverters.Register(Read);

    private static SurfaceMaterial Read(JsonElement value, SceneReadContext ctx)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Named(value.GetString()!, ctx);
        }
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw ctx.Expected("an object of colour properties or the name of a shared material", value);
        }
        return FromObject(value, "Material", ctx);
    }

    private static SurfaceMaterial FromObject(JsonElement value, string name, SceneReadContext ctx)
    {
        var m = new SurfaceMaterial(name);
        foreach (JsonProperty p in value.EnumerateObject())
        {
            m.SetColor(p.Name, (Rgba)ctx.Read(p.Value, typeof(Rgba))!);
        }
        return m;
    }

    private static SurfaceMaterial Named(string name, SceneReadContext ctx)
    {
        Dictionary<string, SurfaceMaterial> cache = Shared.GetOrCreateValue(ctx.Assets);
        lock (cache)
        {
            if (cache.TryGetValue(name, out SurfaceMaterial? m))
            {
                return m;
            }
            string file = $"{Folder}/{name}.json";
            JsonElement root = SceneFileParser.ParseJson(ctx.Assets.ReadText(Folder, name, "material"), file);
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new SceneDataException(file, null, null, "expected an object of colour properties");
            }
            m = FromObject(root, name, ctx);
            cache[name] = m;
            return m;
        }
    }
}
