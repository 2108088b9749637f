/*
 * Builds a folder of its own under the system's temp path, which a test fills through Level and
 * Template and passes as Root to TestEngine.Create. Both return the same instance, so calls can be
 * chained, and Dispose deletes the folder.
 */
namespace Hopjack.Platform.Tests.Support;

/// <summary>A throw-away asset folder with the repository's project.json and the files a test writes.</summary>
internal sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "hopjack-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "levels"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        File.Copy(Path.Combine(TestEngine.RepoAssets, "project.json"), Path.Combine(Root, "project.json"));
    }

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

    public void Dispose()
    {
        // A folder that cannot be deleted, say because a file is still open, does not fail the
        // test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
