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
    private readonly List<(Component Component, ComponentSpec Written, BuildScope Scope)> _pending = [];

    public List<GameObject> BuildScene(SceneDocumentInfo info, IReadOnlyList<ObjectSpec> roots)
    {
        var scope = new BuildScope(info, null);
        var built = new List<GameObject>();
        foreach (ObjectSpec written in roots)
        {
            GameObject go = Create(written, scope, null, "", 0);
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

    private GameObject Create(ObjectSpec written, BuildScope scope, GameObject? parent, string parentPath, int depth)
    {
        if (written.TemplateName is null)
        {
            return CreatePlain(written, scope, parent, parentPath, depth);
        }

        string file = written.Source.File;
        string here = SceneFileParser.Join(parentPath, written.Name ?? written.TemplateName);
        if (depth >= MaxTemplateDepth)
        {
            throw new SceneDataException(file, here, "template", $"templates nest more than {MaxTemplateDepth} deep (a template copies itself?)");
        }

        Template template;
        if (written.Source.LocalTemplates.TryGetValue(written.TemplateName, out ObjectSpec? local))
        {
            template = new Template(written.TemplateName, local, local.Source);
        }
        else
        {
            try
            {
                template = assets.GetTemplate(written.TemplateName);
            }
            catch (SceneDataException e)
            {
                throw new SceneDataException(file, here, "template", $"cannot copy template '{written.TemplateName}': {e.Message}", e);
            }
        }

        // Fields written in the template file resolve among the copy's own objects; fields written
        // as overrides resolve in the file that wrote them.
        var copyScope = new BuildScope(template.Source, scope);
        ObjectSpec merged = template.Root.MergedWith(written);
        GameObject go = Create(merged, copyScope, parent, parentPath, depth + 1);
        copyScope.Tops.Add((template.Root.Name ?? template.Name, go));
        return go;
    }

    private GameObject CreatePlain(ObjectSpec written, BuildScope scope, GameObject? parent, string parentPath, int depth)
    {
        string file = written.Source.File;
        string name = written.Name ?? "Object";
        string path = SceneFileParser.Join(parentPath, name);
        var go = new GameObject(engine, name, attached: false);
        if (written.Tag is not null)
        {
            if (!assets.Project.HasTag(written.Tag))
            {
                throw new SceneDataException(written.TagFile ?? file, path, "tag", $"unknown tag '{written.Tag}'; tags are {string.Join(", ", assets.Project.Tags.Order(StringComparer.Ordinal))} (project.json)");
            }

            go.Tag = written.Tag;
        }

        if (written.Layer is { } layer)
        {
            go.SetLayerSilently(ReadLayer(layer, written.LayerFile ?? file, path));
        }

        go.SetActiveSilently(written.Active ?? true);
        if (parent is not null)
        {
            go.Node.SetParent(parent.Node, keepWorld: false);
        }

        go.Node.LocalPosition = written.Position ?? Vec3.Zero;
        go.Node.LocalRotation = written.Rotation ?? Quat.Identity;
        go.Node.LocalScale = written.Scale ?? Vec3.One;
        if (written.Id is not null)
        {
            RegisterId(scope.For(written.Source) ?? scope, written.Id, go, file);
        }

        // Ids written on a copy name the object in the file that wrote them.
        foreach ((string id, SceneDocumentInfo source) in written.OverrideIds)
        {
            RegisterId(scope.For(source) ?? scope, id, go, source.File);
        }

        foreach (ComponentSpec cs in written.Components)
        {
            Type type = assets.Registry.FindComponent(cs.TypeName)
                ?? throw new SceneDataException(cs.File, path, cs.TypeName, $"unknown component type '{cs.TypeName}'");
            var c = (Component)Activator.CreateInstance(type)!;
            go.AddExisting(c);
            _pending.Add((c, cs, scope));
        }

        foreach (ObjectSpec child in written.Children)
        {
            Create(child, scope, go, path, depth);
        }

        return go;
    }

    private void BindAll()
    {
        foreach ((Component c, ComponentSpec written, BuildScope scope) in _pending)
        {
            GameObject go = c.GameObject;
            var ctx = new SceneReadContext(assets, scope, scope.Document.File, go.Path, go) { Document = scope.Document };
            FieldBinder.BindPlain(c, written.Fields, ctx, written.TypeName);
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
