namespace Hopjack.Desktop.Editor;

/// <summary>
/// A throw-away copy of the game's data with the level as the editor has it, so that the level can be
/// played and proved before it is saved: the levels are copied (small), the rest is linked to the real
/// folders (copied where links cannot be made). Removed when disposed; the real data is never written.
/// </summary>
internal sealed class ScratchAssets : IDisposable
{
    private ScratchAssets(string root) => Root = root;

    public string Root { get; }

    public static ScratchAssets Create(string assetRoot, string level, string text)
    {
        string root = Path.Combine(Path.GetTempPath(), "hopjack-editor", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var scratch = new ScratchAssets(root);
        try
        {
            foreach (string file in Directory.GetFiles(assetRoot))
            {
                File.Copy(file, Path.Combine(root, Path.GetFileName(file)));
            }
            foreach (string folder in Directory.GetDirectories(assetRoot))
            {
                string name = Path.GetFileName(folder);
                string to = Path.Combine(root, name);
                if (name == "levels")
                {
                    Copy(folder, to);
                }
                else
                {
                    try
                    {
                        Directory.CreateSymbolicLink(to, folder);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException)
                    {
                        Copy(folder, to);
                    }
                }
            }
            File.WriteAllText(Path.Combine(root, "levels", level + ".json"), text);
            return scratch;
        }
        catch
        {
            scratch.Dispose();
            throw;
        }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        try
        {
            // The links first, on their own: removing them never reaches into the folders they lead to.
            foreach (string entry in Directory.GetDirectories(Root))
            {
                if (new DirectoryInfo(entry).LinkTarget is not null)
                {
                    Directory.Delete(entry);
                }
            }
            Directory.Delete(Root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A scratch folder left in the temporary folder is harmless.
        }
    }
}
