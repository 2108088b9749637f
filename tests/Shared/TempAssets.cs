using Hopjack.Platform.Scenes;

namespace Hopjack.Tests.Support;

/// <summary>
/// A throw-away asset folder for tests: the repository's project.json, the files a test writes, and any
/// repository assets it copies in. Deleted with the test. The one helper every test project shares.
/// </summary>
internal sealed class TempAssets : IDisposable
{
    private readonly bool _ownsRoot;

    /// <summary>A fresh folder under the system's temporary folder, or <paramref name="root"/> when given (left in place at the end).</summary>
    public TempAssets(string? root = null)
    {
        _ownsRoot = root is null;
        Root = root ?? Path.Combine(Path.GetTempPath(), "hopjack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        File.Copy(Path.Combine(RepoAssets, "project.json"), Path.Combine(Root, "project.json"), overwrite: true);
    }

    /// <summary>The repository's assets folder.</summary>
    public static string RepoAssets => AssetLibrary.FindAssetRoot() ?? throw new InvalidOperationException("assets/ not found above the test folder");

    public string Root { get; }

    public TempAssets Level(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "levels", name + ".json"), json);
        return this;
    }

    public TempAssets Template(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "templates", name + ".json"), json);
        return this;
    }

    /// <summary>Copies a file or a whole folder of the repository's assets (a path relative to assets/) in.</summary>
    public TempAssets CopyFromRepo(string relative)
    {
        string from = Path.Combine(RepoAssets, relative);
        string to = Path.Combine(Root, relative);
        if (File.Exists(from))
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(from, to, overwrite: true);
            return this;
        }

        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        return this;
    }

    public void Dispose()
    {
        if (!_ownsRoot)
        {
            return;
        }

        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temporary folder is harmless.
        }
    }
}
