namespace Hopjack.Platform.Scenes;

/// <summary>
/// A component as written in a file: its type name, the file that named it, and its fields. A copy of a
/// template may give one of the template's components another type (<c>"$type"</c>, a type derived from
/// the one it replaces): the changes are kept in order, innermost template first, and checked when the
/// object is built.
/// </summary>
internal sealed class ComponentSpec(string typeName, string file)
{
    /// <summary>The type name the file keyed the component by; overrides find their component by it.</summary>
    public string TypeName { get; } = typeName;

    public string File { get; } = file;

    public List<FieldSpec> Fields { get; } = [];

    /// <summary>The types given by <c>"$type"</c>, each with the file and the component key that wrote it, from the innermost template out.</summary>
    public List<(string Type, string File, string Key)> Retypes { get; } = [];

    /// <summary>
    /// True while a <c>"$type"</c> written here has met no component of a template to replace: a copy's
    /// override waits for the template it copies, and one still waiting when the object is built has nothing
    /// to replace.
    /// </summary>
    public bool RetypePending { get; set; }

    /// <summary>The type the component is made as: the last one a copy gave it, or the one it was written as.</summary>
    public string Type => Retypes.Count > 0 ? Retypes[^1].Type : TypeName;

    /// <summary>True when an override keyed <paramref name="name"/> reaches this component: by the name it was written as or any type it was given.</summary>
    public bool AnswersTo(string name)
    {
        if (TypeName == name)
        {
            return true;
        }

        for (int i = 0; i < Retypes.Count; i++)
        {
            if (Retypes[i].Type == name)
            {
                return true;
            }
        }

        return false;
    }

    public ComponentSpec Copy()
    {
        var c = new ComponentSpec(TypeName, File) { RetypePending = RetypePending };
        c.Fields.AddRange(Fields);
        c.Retypes.AddRange(Retypes);
        return c;
    }
}
