using System.Text;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Editor;

/// <summary>
/// A level open in the editor: the document, its undo history, the selection and the file it saves to.
/// Knows nothing of the window, so that every edit the mouse and keys make can be tested without one.
/// </summary>
internal sealed class LevelEditSession
{
    /// <summary>The yard a new level starts from (a level of the levels folder).</summary>
    public const string StarterYard = "Level01";

    private static readonly byte[] ByteOrderMark = [0xEF, 0xBB, 0xBF];

    private string _savedText;
    private List<LevelProblem>? _problems;
    // A file that began with a byte order mark (a Windows editor's) keeps it.
    private bool _byteOrderMark;

    private LevelEditSession(string name, string path, string text, TemplateCatalog templates)
    {
        Name = name;
        FilePath = path;
        _savedText = text;
        Document = new LevelDocument(text, templates);
    }

    public string Name { get; }

    public string FilePath { get; }

    public LevelDocument Document { get; private set; }

    public EditHistory History { get; } = new();

    public int[]? Selected { get; set; }

    public LevelObject? SelectedObject => Document.At(Selected);

    /// <summary>Whether the level differs from its file.</summary>
    public bool Unsaved => Document.Text != _savedText;

    /// <summary>The checks of the level as it is now.</summary>
    public IReadOnlyList<LevelProblem> Problems => _problems ??= LevelChecks.Run(Document);

    /// <summary>
    /// Why <paramref name="name"/> cannot name a level file, or null when it can: a plain name, never a path.
    /// </summary>
    public static string? NameProblem(string name) =>
        AssetLibrary.IsSafeName(name) && !name.Contains('/', StringComparison.Ordinal) && !name.Contains('\\', StringComparison.Ordinal) && !Path.IsPathRooted(name)
            ? null
            : $"'{name}' is not a level name: give the name of a level of the levels folder (letters, digits, '_', '-'), not a path";

    /// <summary>Opens <c>levels/NAME.json</c> of <paramref name="assetRoot"/>; false with one line when it cannot.</summary>
    public static bool TryOpen(string assetRoot, string name, out LevelEditSession? session, out string problem)
    {
        session = null;
        if (NameProblem(name) is { } bad)
        {
            problem = bad;
            return false;
        }
        string path = Path.Combine(assetRoot, "levels", name + ".json");
        string text;
        bool mark;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            mark = bytes.AsSpan().StartsWith(ByteOrderMark);
            text = new UTF8Encoding(false).GetString(bytes, mark ? 3 : 0, bytes.Length - (mark ? 3 : 0));
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = $"no level named '{name}' (levels/{name}.json does not exist)";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"levels/{name}.json cannot be read: {e.Message}";
            return false;
        }
        try
        {
            session = new LevelEditSession(name, path, text, new TemplateCatalog(assetRoot)) { _byteOrderMark = mark };
            problem = "";
            return true;
        }
        catch (JsonTextException e)
        {
            problem = $"levels/{name}.json: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// Makes <c>levels/NAME.json</c> from the starter yard and puts it at the end of the level list;
    /// false with one line when the name is taken or not a level name.
    /// </summary>
    public static bool TryCreate(string assetRoot, string name, out string problem)
    {
        if (NameProblem(name) is { } bad)
        {
            problem = bad;
            return false;
        }
        string levels = Path.Combine(assetRoot, "levels");
        string path = Path.Combine(levels, name + ".json");
        if (File.Exists(path))
        {
            problem = $"there is a level named '{name}' already";
            return false;
        }
        try
        {
            string starter = File.ReadAllText(Path.Combine(levels, StarterYard + ".json"));
            string holderPath = Path.Combine(levels, "LevelsHolder.json");
            string holderText = File.ReadAllText(holderPath);
            if (JsonText.Parse(holderText)["fields"]?["Levels"] is not { Kind: JsonKind.Array } array)
            {
                problem = "LevelsHolder.json has no list of levels";
                return false;
            }
            WriteSafely(path, starter);
            WriteSafely(holderPath, TextSurgery.InsertItem(holderText, array, -1, JsonText.Quote(name)));
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonTextException)
        {
            problem = $"the new level could not be made: {e.Message}";
            return false;
        }
    }

    /// <summary>Makes an edit: the new text replaces the level's, and can be taken back.</summary>
    public void Apply(string label, string newText, int[]? selectAfter)
    {
        var next = new LevelDocument(newText, Document.Templates);
        History.Record(new EditStep(label, Document.Text, newText, Selected, selectAfter));
        Show(next, selectAfter);
    }

    public bool Undo()
    {
        if (History.Undo() is not { } step)
        {
            return false;
        }
        Show(new LevelDocument(step.Before, Document.Templates), step.SelectedBefore);
        return true;
    }

    public bool Redo()
    {
        if (History.Redo() is not { } step)
        {
            return false;
        }
        Show(new LevelDocument(step.After, Document.Templates), step.SelectedAfter);
        return true;
    }

    private void Show(LevelDocument document, int[]? selected)
    {
        Document = document;
        Selected = selected is not null && document.At(selected) is not null ? selected : null;
        _problems = null;
    }

    /// <summary>Writes the level to its file; false with one line when it cannot (the edits stay).</summary>
    public bool TrySave(out string problem)
    {
        try
        {
            WriteSafely(FilePath, Document.Text, _byteOrderMark);
            _savedText = Document.Text;
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"levels/{Name}.json could not be saved: {e.Message}";
            return false;
        }
    }

    // Through a file beside it, so that a failed write leaves the old level whole.
    private static void WriteSafely(string path, string text, bool byteOrderMark = false)
    {
        string temporary = path + ".saving";
        File.WriteAllText(temporary, text, new UTF8Encoding(encoderShouldEmitUTF8Identifier: byteOrderMark));
        File.Move(temporary, path, overwrite: true);
    }
}
