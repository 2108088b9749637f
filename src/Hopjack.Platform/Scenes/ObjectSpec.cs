using System.Text.Json;

namespace Hopjack.Platform.Scenes;

/// <summary>An object as written in a file, before it is built; template copies are merged at build time.</summary>
internal sealed class ObjectSpec(SceneDocumentInfo source)
{
    public SceneDocumentInfo Source { get; } = source;

    public string? Name { get; set; }

    public string? Id { get; set; }

    /// <summary>Ids that the files copying this object wrote on the copy, each with its file.</summary>
    public List<(string Id, SceneDocumentInfo Source)> OverrideIds { get; } = [];

    public string? Tag { get; set; }

    public JsonElement? Layer { get; set; }

    /// <summary>The file that wrote <see cref="Tag"/> (the copying file's, when an override set it).</summary>
    public string? TagFile { get; set; }

    /// <summary>The file that wrote <see cref="Layer"/> (the copying file's, when an override set it).</summary>
    public string? LayerFile { get; set; }

    public bool? Active { get; set; }

    public Vec3? Position { get; set; }

    public Quat? Rotation { get; set; }

    public Vec3? Scale { get; set; }

    public string? TemplateName { get; set; }

    public List<ComponentSpec> Components { get; } = [];

    /// <summary>Every component type named as an array of components, even an empty one (checked at build).</summary>
    public List<ComponentSpec> ComponentTypesNamed { get; } = [];

    public List<ObjectSpec> Children { get; } = [];

    /// <summary>True once a template with this root has been built without error (or is being built).</summary>
    public bool Verified { get; set; }

    /// <summary>A copy where <paramref name="over"/>'s values replace or extend this one's.</summary>
    public ObjectSpec MergedWith(ObjectSpec over)
    {
        var m = new ObjectSpec(Source)
        {
            Name = over.Name ?? Name,
            Id = Id,
            Tag = over.Tag ?? Tag,
            Layer = over.Layer ?? Layer,
            TagFile = over.Tag is not null ? over.TagFile : TagFile,
            LayerFile = over.Layer is not null ? over.LayerFile : LayerFile,
            Active = over.Active ?? Active,
            Position = over.Position ?? Position,
            Rotation = over.Rotation ?? Rotation,
            Scale = over.Scale ?? Scale,
            TemplateName = TemplateName,
        };
        m.OverrideIds.AddRange(OverrideIds);
        m.ComponentTypesNamed.AddRange(ComponentTypesNamed);
        m.ComponentTypesNamed.AddRange(over.ComponentTypesNamed);
        m.OverrideIds.AddRange(over.OverrideIds);
        if (over.Id is not null)
        {
            m.OverrideIds.Add((over.Id, over.Source));
        }

        foreach (ComponentSpec c in Components)
        {
            m.Components.Add(c.Copy());
        }

        // The n-th override of a type goes to the n-th component of that type; extra ones are added.
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (ComponentSpec oc in over.Components)
        {
            int n = seen.GetValueOrDefault(oc.TypeName);
            seen[oc.TypeName] = n + 1;
            int at = NthOfType(m.Components, oc.TypeName, n);
            if (at < 0)
            {
                m.Components.Add(oc.Copy());
                continue;
            }

            ComponentSpec mine = m.Components[at];
            if (oc.Retypes.Count > 0)
            {
                // The template's component takes the new type and keeps its fields; it has met its
                // component unless it is itself an override still waiting for the template below.
                mine.Retypes.AddRange(oc.Retypes);
            }

            foreach (FieldSpec f in oc.Fields)
            {
                int i = mine.Fields.FindIndex(x => x.Name == f.Name);
                if (i >= 0)
                {
                    mine.Fields[i] = f;
                }
                else
                {
                    mine.Fields.Add(f);
                }
            }
        }

        // A child that overrides one of the template's keeps its place; one added goes where it is written:
        // before the next child written that overrides one of the template's, or else after them all.
        m.Children.AddRange(Children);
        var added = new List<ObjectSpec>();
        foreach (ObjectSpec oc in over.Children)
        {
            // A child that copies a template without naming itself goes by the template's name.
            bool named = oc.TemplateName is null && oc.Name is not null;
            int i = named ? m.Children.FindIndex(c => (c.Name ?? c.TemplateName) == oc.Name) : -1;
            int j = named && i < 0 ? added.FindIndex(c => (c.Name ?? c.TemplateName) == oc.Name) : -1;
            if (i >= 0)
            {
                m.Children[i] = m.Children[i].MergedWith(oc);
                m.Children.InsertRange(i, added);
                added.Clear();
            }
            else if (j >= 0)
            {
                added[j] = added[j].MergedWith(oc);
            }
            else
            {
                added.Add(oc);
            }
        }

        m.Children.AddRange(added);
        return m;
    }

    private static int NthOfType(List<ComponentSpec> components, string typeName, int n)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].AnswersTo(typeName) && n-- == 0)
            {
                return i;
            }
        }

        return -1;
    }
}
