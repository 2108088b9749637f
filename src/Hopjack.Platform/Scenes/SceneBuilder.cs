using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Builds objects from parsed files in three passes: create every object and component (no hooks),
/// set every field (references can name any object of the build), then run the after-load hooks.
/// Objects stay detached from the engine; on any error the partial build is dropped untouched.
/// </summary>
internal sealed class SceneBuilder(Engine engine, AssetLibrary assets)
{
    private const int MaxTemplateDepth = 16;
    private readonly List<(Component Component, ComponentSpec Spec, BuildScope Scope)> _pending = [];

    public List<GameObject> BuildScene(SceneDocumentInfo info, IReadOnlyList<ObjectSpec> roots)
    {
        var scope = new BuildScope(info, null);
        var built = new List<GameObject>();
        foreach (ObjectSpec spec in roots)
        {
            GameObject go = Create(spec, scope, null, "", 0);
            scope.Tops.Add((go.Name, go));
            built.Add(go);
        }

        BindAll();
        return built;
    }

    public GameObject BuildTemplate(Template template)
    {
        var scope = new BuildScope(template.Source, null);
        GameObject go = Create(template.Root, scope, null, "", 0);
        scope.Tops.Add((template.Root.Name ?? go.Name, go));
        BindAll();
        return go;
    }

    private GameObject Create(ObjectSpec spec, BuildScope scope, GameObject? parent, string parentPath, int depth)
    {
        if (spec.TemplateName is null)
        {
            return CreatePlain(spec, scope, parent, parentPath, depth);
        }

        string file = spec.Source.File;
        string here = SceneFileParser.Join(parentPath, spec.Name ?? spec.TemplateName);
        if (depth >= MaxTemplateDepth)
        {
            throw new SceneDataException(file, here, "template", $"templates nest more than {MaxTemplateDepth} deep (a template copies itself?)");
        }

        Template template;
        if (spec.Source.LocalTemplates.TryGetValue(spec.TemplateName, out ObjectSpec? local))
        {
            template = new Template(spec.TemplateName, local, spec.Source);
        }
        else
        {
            try
            {
                template = assets.GetTemplate(spec.TemplateName);
            }
            catch (SceneDataException e)
            {
                throw new SceneDataException(file, here, "template", $"cannot copy template '{spec.TemplateName}': {e.Message}", e);
            }
        }

        // Fields written in the template file resolve among the copy's own objects; fields written
        // as overrides resolve in the file that wrote them.
        var copyScope = new BuildScope(template.Source, scope);
        ObjectSpec merged = template.Root.MergedWith(spec);
        string? id = merged.Id;
        merged.Id = null;
        GameObject go = Create(merged, copyScope, parent, parentPath, depth + 1);
        copyScope.Tops.Add((template.Root.Name ?? template.Name, go));
        if (id is not null)
        {
            RegisterId(scope.For(spec.Source) ?? scope, id, go, file);
        }

        return go;
    }

    private GameObject CreatePlain(ObjectSpec spec, BuildScope scope, GameObject? parent, string parentPath, int depth)
    {
        string file = spec.Source.File;
        string name = spec.Name ?? "Object";
        string path = SceneFileParser.Join(parentPath, name);
        var go = new GameObject(engine, name, attached: false);
        if (spec.Tag is not null)
        {
            if (!assets.Project.HasTag(spec.Tag))
            {
                throw new SceneDataException(file, path, "tag", $"unknown tag '{spec.Tag}'; tags are {string.Join(", ", assets.Project.Tags.Order(StringComparer.Ordinal))} (project.json)");
            }

            go.Tag = spec.Tag;
        }

        if (spec.Layer is { } layer)
        {
            go.SetLayerSilently(ReadLayer(layer, file, path));
        }

        go.SetActiveSilently(spec.Active ?? true);
        if (parent is not null)
        {
            go.Node.SetParent(parent.Node, keepWorld: false);
        }

        go.Node.LocalPosition = spec.Position ?? Vec3.Zero;
        go.Node.LocalRotation = spec.Rotation ?? Quat.Identity;
        go.Node.LocalScale = spec.Scale ?? Vec3.One;
        if (spec.Id is not null)
        {
            RegisterId(scope.For(spec.Source) ?? scope, spec.Id, go, file);
        }

        foreach (ComponentSpec cs in spec.Components)
        {
            Type type = assets.Registry.FindComponent(cs.TypeName)
                ?? throw new SceneDataException(file, path, cs.TypeName, $"unknown component type '{cs.TypeName}'");
            var c = (Component)Activator.CreateInstance(type)!;
            go.AddExisting(c);
            _pending.Add((c, cs, scope));
        }

        foreach (ObjectSpec child in spec.Children)
        {
            Create(child, scope, go, path, depth);
        }

        return go;
    }

    private void BindAll()
    {
        foreach ((Component c, ComponentSpec spec, BuildScope scope) in _pending)
        {
            GameObject go = c.GameObject;
            var ctx = new SceneReadContext(assets, scope, scope.Document.File, go.Path, go) { Document = scope.Document };
            FieldBinder.BindPlain(c, spec.Fields, ctx, spec.TypeName);
        }

        _pending.Clear();
    }

    private int ReadLayer(System.Text.Json.JsonElement v, string file, string path)
    {
        if (v.ValueKind == System.Text.Json.JsonValueKind.Number && v.TryGetInt32(out int n) && n is >= 0 and < 32)
        {
            return n;
        }

        if (v.ValueKind == System.Text.Json.JsonValueKind.String && assets.Project.LayerIndex(v.GetString()!) is var i and >= 0)
        {
            return i;
        }

        throw new SceneDataException(file, path, "layer", $"expected a layer name from project.json or a number 0..31, got {SceneFileParser.Describe(v)}");
    }

    private static void RegisterId(BuildScope scope, string id, GameObject go, string file)
    {
        if (!scope.Ids.TryAdd(id, go))
        {
            throw new SceneDataException(file, go.Path, "id", $"the id '{id}' is used twice in this file");
        }
    }
}
