namespace Hopjack.Platform.Scenes;

/// <summary>A component as written in a file: its type name and its fields.</summary>
internal sealed class ComponentSpec(string typeName)
{
    public string TypeName { get; } = typeName;

    public List<FieldSpec> Fields { get; } = [];

    public ComponentSpec Copy()
    {
        var c = new ComponentSpec(TypeName);
        c.Fields.AddRange(Fields);
        return c;
    }
}
