namespace Hopjack.Platform.Scenes;

/// <summary>
/// A scene, template or data file that cannot be used. The message names the file, the object path,
/// the field and what was expected, in one line: control characters from the file are escaped, quoted
/// text is shortened and the whole message is kept to a few hundred characters.
/// </summary>
public sealed class SceneDataException : Exception
{
    /// <summary>Creates the error for a place in a file.</summary>
    public SceneDataException(string file, string? objectPath, string? field, string problem)
        : base(Format(file, objectPath, field, problem))
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = SceneText.OneLine(problem);
    }

    /// <summary>Creates the error for a place in a file, caused by another error.</summary>
    public SceneDataException(string file, string? objectPath, string? field, string problem, Exception inner)
        : base(Format(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = SceneText.OneLine(problem);
    }

    /// <summary>The file, relative to the asset folder.</summary>
    public string File { get; }

    /// <summary>The '/'-separated path of the object concerned, if any.</summary>
    public string? ObjectPath { get; }

    /// <summary>The field concerned ("Component.field"), if any.</summary>
    public string? Field { get; }

    /// <summary>What was wrong and what was expected.</summary>
    public string Problem { get; }

    private static string Format(string file, string? objectPath, string? field, string problem)
    {
        string where = file;
        if (!string.IsNullOrEmpty(objectPath))
        {
            where += $": object '{objectPath}'";
        }

        if (!string.IsNullOrEmpty(field))
        {
            where += $", field '{field}'";
        }

        return SceneText.Shorten(SceneText.OneLine($"{where}: {problem}"), SceneText.MaxMessageLength);
    }
}
