namespace Hopjack.Platform.Scenes;

/// <summary>A component as written in a file: its type name, the file that named it, and its fields.</summary>
internal sealed class ComponentSpec(string typeName, string file)
{
    public string TypeName { get; } = typeName;

    public string File { get; } = file;

    public List<FieldSpec> Fields { get; } = [];

    public ComponentSpec Copy()
    {
        var c = new ComponentSpec(TypeName, File);
        c.Fields.AddRange(Fields);
        return c;
    }
}
