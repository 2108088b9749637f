using System.Text.RegularExpressions;

namespace Hopjack.Desktop.Editor;

/// <summary>
/// The editor's edits of a level's text. Each takes the document as it is and gives the new text (and,
/// for those that make an object, the new object's path); the members it does not touch stay as written.
/// </summary>
internal static partial class LevelEdits
{
    // New members go where a person writing the file by hand puts them: after the object's name and template.
    private static readonly string[] AfterIdentity = ["name", "template", "tag", "layer", "active"];
    private static readonly string[] AfterPlace = ["name", "template", "tag", "layer", "active", "position", "rotation", "scale"];

    public static string Vector(Vec3 v) => $"[{JsonText.Format(v.X)}, {JsonText.Format(v.Y)}, {JsonText.Format(v.Z)}]";

    /// <summary>Puts the object at <paramref name="world"/> (its group's position is taken off).</summary>
    public static string Move(LevelDocument doc, LevelObject obj, Vec3 world) =>
        TextSurgery.SetMember(doc.Text, obj.Node, ["position"], Vector(world - obj.Offset), AfterIdentity);

    /// <summary>Turns the object to <paramref name="yaw"/> degrees about the vertical, keeping a tilt it has.</summary>
    public static string Turn(LevelDocument doc, LevelObject obj, float yaw)
    {
        float[]? now = obj.Node["rotation"]?.Numbers();
        Vec3 euler = now is [float x, _, float z] ? new Vec3(x, yaw, z) : new Vec3(0, yaw, 0);
        return TextSurgery.SetMember(doc.Text, obj.Node, ["rotation"], Vector(euler), [.. AfterIdentity, "position"]);
    }

    public static string Resize(LevelDocument doc, LevelObject obj, Vec3 scale) =>
        TextSurgery.SetMember(doc.Text, obj.Node, ["scale"], Vector(scale), [.. AfterIdentity, "position", "rotation"]);

    /// <summary>Sets a value of the guard's controller on this copy (its template keeps its own).</summary>
    public static string SetNpcField(LevelDocument doc, LevelObject obj, string field, string valueText) =>
        TextSurgery.SetMember(doc.Text, obj.Node, ["components", "NpcController", field], valueText, AfterPlace);

    public static string SetTemplate(LevelDocument doc, LevelObject obj, string template) =>
        TextSurgery.SetMember(doc.Text, obj.Node, ["template"], JsonText.Quote(template), "name");

    public static string Rename(LevelDocument doc, LevelObject obj, string name) =>
        TextSurgery.SetMember(doc.Text, obj.Node, ["name"], JsonText.Quote(name));

    public static string Remove(LevelDocument doc, LevelObject obj) =>
        TextSurgery.RemoveItem(doc.Text, doc.ArrayOf(obj.Path), obj.Path[^1]);

    /// <summary>The level's star thresholds on its <c>LevelController</c> (null leaves one as it is).</summary>
    public static string SetStars(LevelDocument doc, float? seconds, float? hits)
    {
        string text = doc.Text;
        if (seconds is float s)
        {
            text = SetStar(new LevelDocument(text, doc.Templates), "_seconds", s);
        }
        if (hits is float h)
        {
            text = SetStar(new LevelDocument(text, doc.Templates), "_hits", h);
        }
        return text;
    }

    private static string SetStar(LevelDocument doc, string field, float value) =>
        doc.LevelController() is { } level
            ? TextSurgery.SetMember(doc.Text, level, ["components", "LevelController", "_stars", field], JsonText.Format(value))
            : doc.Text;

    /// <summary>A copy of the object beside it in the file, under a free name, placed at <paramref name="world"/>.</summary>
    public static (string Text, int[] Path) Duplicate(LevelDocument doc, LevelObject obj, Vec3 world)
    {
        JsonNode array = doc.ArrayOf(obj.Path);
        string copy = doc.Text[obj.Node.Start..obj.Node.End];
        string text = TextSurgery.InsertItem(doc.Text, array, obj.Path[^1], copy);
        int[] path = [.. obj.Path.Take(obj.Path.Count - 1), obj.Path[^1] + 1];
        var after = new LevelDocument(text, doc.Templates);
        LevelObject made = after.At(path)!;
        text = Move(after, made, world);
        if (obj.Name is { } name)
        {
            after = new LevelDocument(text, doc.Templates);
            text = Rename(after, after.At(path)!, FreeName(doc, name));
        }
        return (text, path);
    }

    /// <summary>A new copy of <paramref name="template"/> at the end of the level's objects.</summary>
    public static (string Text, int[] Path) Add(LevelDocument doc, string template, Vec3 world, float yaw)
    {
        string name = FreeName(doc, Regex.Replace(template.StartsWith("Npc", StringComparison.Ordinal) ? template[3..] : template, "(?<=[a-z])(?=[A-Z])", " "));
        string item = $"{{ \"name\": {JsonText.Quote(name)}, \"template\": {JsonText.Quote(template)}, \"position\": {Vector(world)}, \"rotation\": {Vector(new Vec3(0, yaw, 0))} }}";
        string text = TextSurgery.InsertItem(doc.Text, doc.ObjectsArray, -1, item);
        return (text, [doc.ObjectsArray.Items.Count]);
    }

    /// <summary><paramref name="wanted"/> with the first number after it that no object of the level is called.</summary>
    public static string FreeName(LevelDocument doc, string wanted)
    {
        var taken = new HashSet<string>(doc.Objects.Select(o => o.Name).OfType<string>(), StringComparer.Ordinal);
        if (!taken.Contains(wanted))
        {
            return wanted;
        }
        string stem = TrailingNumber().Replace(wanted, "");
        for (int n = 2; ; n++)
        {
            string name = $"{stem} {n}";
            if (!taken.Contains(name))
            {
                return name;
            }
        }
    }

    [GeneratedRegex(@" \d+$")]
    private static partial Regex TrailingNumber();
}
