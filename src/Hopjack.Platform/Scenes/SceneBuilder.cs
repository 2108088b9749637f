using System.Globalization;
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Scenes;

/// <summary>
/// Builds objects from parsed files in three passes: create every object and component (no hooks),
/// set every field (references can name any object of the build), then run the after-load hooks.
/// Objects stay detached from the engine; on any error the partial build is dropped untouched.
/// </summary>
internal sealed class SceneBuilder(Engine engine, AssetLibrary assets)
{
    /// <summary>The most objects one load (a scene, or one template copy) may build.</summary>
    public const int MaxObjects = 100_000;

    private const int MaxTemplateDepth = 16;
    private readonly List<(Component Component, ComponentSpec Written, BuildScope Scope)> _pending = [];

    // The templates being copied, outermost first, to name the chain that builds too much.
    private readonly List<string> _chain = [];
    private int _built;

    // Templates that the built objects will take from pools during play, and how many copies each asks for.
    private readonly List<(Template Template, int Count)> _poolWishes = [];

    // The file that wrote each object, for errors found once everything is built.
    private readonly Dictionary<GameObject, string> _files = [];

    /// <summary>How far from the origin an object may end up, in world units.</summary>
    private const float MaxWorldPosition = 1e6f;

    /// <summary>The largest world scale of an object along any axis.</summary>
    private const float MaxWorldScale = 1e6f;

    /// <summary>The engine the built objects belong to.</summary>
    public Engine Engine => engine;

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
        foreach (GameObject go in built)
        {
            CheckPlaced(go);
        }

        return built;
    }

    /// <summary>Templates the built scene's data takes copies of from pools, each with a number of copies to park at load.</summary>
    public IReadOnlyList<(Template Template, int Count)> PoolWishes => _poolWishes;

    /// <summary>Notes that the objects being built take copies of <paramref name="template"/> from its pool during play.</summary>
    public void WantPooled(Template template, int count) => _poolWishes.Add((template, count));

    public GameObject BuildTemplate(Template template)
    {
        var scope = new BuildScope(template.Source, null);
        GameObject go = Create(template.Root, scope, null, "", 0);
        scope.Tops.Add((template.Root.Name ?? go.Name, go));
        BindAll();
        CheckPlaced(go);
        return go;
    }

    /// <summary>
    /// Builds a template that a field names once, off to the side, so that a copy made while the game
    /// runs (an effect, a projectile) cannot fail on its file: it fails now, with the scene that names it.
    /// </summary>
    public void Verify(Template template, SceneReadContext ctx)
    {
        // Marked first: a template that names itself (a projectile that spawns more) is checked once.
        if (template.Root.Verified)
        {
            return;
        }

        template.Root.Verified = true;
        try
        {
            _ = new SceneBuilder(engine, assets).BuildTemplate(template);
        }
        catch (SceneDataException e)
        {
            template.Root.Verified = false;
            throw ctx.Fail($"template '{template.Name}' cannot be copied: {e.Message}");
        }
    }

    /// <summary>
    /// Checks the placed objects and what their components will hand the systems, so that nothing
    /// fails (or allocates without bound) once the build has replaced the running scene.
    /// </summary>
    private void CheckPlaced(GameObject go)
    {
        Vec3 p = go.Node.Position;
        Vec3 s = go.Node.LossyScale;
        float far = MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z)));
        float big = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        if (!(far <= MaxWorldPosition) || !(big <= MaxWorldScale))
        {
            throw new SceneDataException(FileOf(go), go.Path, "position", string.Create(CultureInfo.InvariantCulture, $"the object lands at {p} with scale {s}; nested objects must stay within ±{MaxWorldPosition:G0} of the origin and scale {MaxWorldScale:G0}"));
        }

        foreach (Component c in go.Components)
        {
            if (c.CheckBuilt() is { } problem)
            {
                throw new SceneDataException(FileOf(go), go.Path, c.GetType().Name, problem);
            }
        }

        for (int i = 0; i < go.Node.ChildCount; i++)
        {
            CheckPlaced(go.Node.GetChild(i).GameObject);
        }
    }

    private string FileOf(GameObject go) => _files.GetValueOrDefault(go, "levels/");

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
        _chain.Add(written.TemplateName);
        GameObject go = Create(merged, copyScope, parent, parentPath, depth + 1);
        _chain.RemoveAt(_chain.Count - 1);
        copyScope.Tops.Add((template.Root.Name ?? template.Name, go));
        return go;
    }

    private GameObject CreatePlain(ObjectSpec written, BuildScope scope, GameObject? parent, string parentPath, int depth)
    {
        string file = written.Source.File;
        string name = written.Name ?? "Object";
        string path = SceneFileParser.Join(parentPath, name);
        if (++_built > MaxObjects)
        {
            throw new SceneDataException(file, path, _chain.Count > 0 ? "template" : null, _chain.Count > 0
                ? $"one load may build at most {MaxObjects} objects; copying the templates {string.Join(" → ", _chain.Select(n => $"'{SceneText.Shorten(n, 40)}'"))} goes beyond that"
                : $"one load may build at most {MaxObjects} objects; this file has more");
        }

        var go = new GameObject(engine, name, attached: false);
        _files[go] = file;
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

        foreach (ComponentSpec named in written.ComponentTypesNamed)
        {
            _ = assets.Registry.FindComponent(named.TypeName)
                ?? throw new SceneDataException(named.File, path, named.TypeName, $"unknown component type '{named.TypeName}'");
        }

        foreach (ComponentSpec cs in written.Components)
        {
            Type type = ComponentType(cs, path);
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

    /// <summary>The type to make <paramref name="cs"/> as: the one it was written as, or the last a copy gave it, each derived from the one before.</summary>
    private Type ComponentType(ComponentSpec cs, string path)
    {
        Type type = assets.Registry.FindComponent(cs.TypeName)
            ?? throw new SceneDataException(cs.File, path, cs.TypeName, $"unknown component type '{cs.TypeName}'");
        if (cs.RetypePending)
        {
            (_, string file, string key) = cs.Retypes[0];
            throw new SceneDataException(file, path, $"{key}.{SceneFileParser.TypeKey}", $"gives a template's component another type, but the object copies no template with a {key} to replace");
        }

        foreach ((string name, string file, string key) in cs.Retypes)
        {
            Type next = assets.Registry.FindComponent(name)
                ?? throw new SceneDataException(file, path, $"{key}.{SceneFileParser.TypeKey}", $"unknown component type '{name}'");
            if (!type.IsAssignableFrom(next))
            {
                throw new SceneDataException(file, path, $"{key}.{SceneFileParser.TypeKey}", $"'{name}' cannot replace the template's {type.Name}: it does not derive from it");
            }

            type = next;
        }

        return type;
    }

    private void BindAll()
    {
        foreach ((Component c, ComponentSpec written, BuildScope scope) in _pending)
        {
            GameObject go = c.GameObject;
            var ctx = new SceneReadContext(assets, scope, scope.Document.File, null, go) { Document = scope.Document, Builder = this };
            FieldBinder.BindPlain(c, written.Fields, ctx, written.Type);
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
