/*
 * Checks how AssetLibrary builds the path of an asset and how it finds the asset root. The
 * JoinInside tests pass a PathStyle and compare plain strings, so they create no files and give
 * the same result on any system. The last two tests build real folders through TempAssets and go
 * through the lookup itself.
 */
using Hopjack.Platform.Files;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Tests.Scenes;

/// <summary>
/// Asset files are found the same way on every system: the folder as the code writes it
/// (<c>animation/clips</c>) joined under the asset root in the system's separators, and nothing
/// outside the root. The Windows rules are checked here with Windows paths on any system.
/// </summary>
public sealed class AssetPathTests
{
    /// <summary>
    /// The root may end in a separator or be written with forward slashes, and the result still has
    /// single backslashes throughout. Two roots keep their special form: the bare drive D:\ gains
    /// no second backslash, and a share keeps its leading pair.
    /// </summary>
    [Theory]
    [InlineData(@"C:\Users\Ann\Hopjack\assets", "levels", "Level01.json", @"C:\Users\Ann\Hopjack\assets\levels\Level01.json")]
    [InlineData(@"C:\Users\Ann\Hopjack\assets", "animation/clips", "CreatureIdle.json", @"C:\Users\Ann\Hopjack\assets\animation\clips\CreatureIdle.json")]
    [InlineData(@"C:\Users\Ann\Hopjack\assets\", "templates/materials", "Grass.json", @"C:\Users\Ann\Hopjack\assets\templates\materials\Grass.json")]
    [InlineData("C:/Games/Hopjack/assets", "animation/clips", "CreatureIdle.json", @"C:\Games\Hopjack\assets\animation\clips\CreatureIdle.json")]
    [InlineData(@"D:\", "levels", "Level01.json", @"D:\levels\Level01.json")]
    [InlineData(@"\\server\share\Hopjack\assets", "animation/clips", "Run.json", @"\\server\share\Hopjack\assets\animation\clips\Run.json")]
    public void OnWindowsEveryLevelOfANestedFolderIsJoinedWithBackslashes(string root, string folder, string file, string expected) =>
        Assert.Equal(expected, AssetLibrary.JoinInside(root, folder, file, PathStyle.Windows));

    /// <summary>
    /// The bare root is the edge case: "/" already ends in a separator, so the result is
    /// /levels/Level01.json and not //levels/Level01.json.
    /// </summary>
    [Theory]
    [InlineData("/home/ann/hopjack/assets", "animation/clips", "CreatureIdle.json", "/home/ann/hopjack/assets/animation/clips/CreatureIdle.json")]
    [InlineData("/home/ann/hopjack/assets/", "levels", "Level01.json", "/home/ann/hopjack/assets/levels/Level01.json")]
    [InlineData("/", "levels", "Level01.json", "/levels/Level01.json")]
    public void ElsewhereTheFolderIsJoinedWithSlashes(string root, string folder, string file, string expected) =>
        Assert.Equal(expected, AssetLibrary.JoinInside(root, folder, file, PathStyle.Unix));

    /// <summary>
    /// Refusal is a null result, not an exception. Some rows would do no harm on one system, such
    /// as C:win.json on Unix, but are refused under both styles so that a name valid on one system
    /// is valid on the other. An empty folder, file or path segment is refused too, as in
    /// animation//clips.
    /// </summary>
    [Theory]
    [InlineData("levels", "..")]
    [InlineData("levels", "..json")]
    [InlineData("levels", @"..\..\Windows\win.json")]
    [InlineData("levels", "../../etc/passwd.json")]
    [InlineData("levels", @"C:\Windows\win.json")]
    [InlineData("levels", "C:win.json")]
    [InlineData("levels", @"\\server\share\x.json")]
    [InlineData("levels", "/etc/passwd.json")]
    [InlineData("levels", @"sub\Level01.json")]
    [InlineData("levels", "")]
    [InlineData("animation/../..", "Idle.json")]
    [InlineData("animation//clips", "Idle.json")]
    [InlineData("/levels", "Level01.json")]
    [InlineData(@"C:\levels", "Level01.json")]
    [InlineData(@"animation\clips", "Idle.json")]
    [InlineData("", "Level01.json")]
    public void NamesThatCouldLeadOutOfTheRootAreRefusedOnEverySystem(string folder, string file)
    {
        // Both roots are ones the joining tests accept, so a null here can only come from the
        // folder or file name.
        Assert.Null(AssetLibrary.JoinInside(@"C:\Users\Ann\Hopjack\assets", folder, file, PathStyle.Windows));
        Assert.Null(AssetLibrary.JoinInside("/home/ann/hopjack/assets", folder, file, PathStyle.Unix));
    }

    [Fact]
    public void AClipInANestedFolderIsFoundOnThisSystem()
    {
        using var assets = new TempAssets();
        Directory.CreateDirectory(Path.Combine(assets.Root, "animation", "clips"));
        string clip = Path.Combine(assets.Root, "animation", "clips", "Idle.json");
        File.WriteAllText(clip, "{}");
        // An empty registry is enough, because the clip is only located and read as text.
        var library = new AssetLibrary(assets.Root, new ComponentRegistry([]));

        // The name is passed without its extension; the library adds .json.
        string found = library.PathOf("animation/clips", "Idle", "animation clip");

        Assert.Equal(Path.GetFullPath(clip), found);
        Assert.Equal("{}", library.ReadText("animation/clips", "Idle", "animation clip"));
    }

    [Fact]
    public void AMacAppFindsTheAssetsInItsResources()
    {
        using var assets = new TempAssets();
        string contents = Path.Combine(assets.Root, "Hopjack.app", "Contents");
        string program = Path.Combine(contents, "MacOS");
        string resources = Path.Combine(contents, "Resources", "assets");
        Directory.CreateDirectory(program);
        Directory.CreateDirectory(resources);
        // The outer temp folder holds a project.json as well, so the search from Contents/MacOS
        // has to settle on the bundle's own Resources/assets and not on the folder further up.
        File.Copy(Path.Combine(assets.Root, "project.json"), Path.Combine(resources, "project.json"));

        Assert.Equal(resources, AssetLibrary.FindAssetRoot(program));
    }
}
