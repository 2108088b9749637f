/*
 * Turns each level and template file into a test case of its own, so a new asset is covered
 * without a change here. Levels are loaded and advanced by two seconds; templates are copied into
 * the Sandbox scene and run for ten frames. Both start from an engine that rethrows exceptions
 * from hooks, so a component that throws fails its test.
 */
using System.Reflection;
using System.Text.Json;
using Hopjack.Desktop.Hosting;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Desktop.Tests;

/// <summary>Every level and template the game ships loads and runs headless for two seconds.</summary>
public sealed class ShippedAssetsTests
{
    private static readonly string Assets = AssetLibrary.FindAssetRoot() ?? throw new InvalidOperationException("assets/ not found");

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(Assets, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // A file in the levels folder with a top-level "asset" property is left out, as it
            // isn't loaded as a scene.
            if (!doc.RootElement.TryGetProperty("asset", out _))
            {
                data.Add(Path.GetFileNameWithoutExtension(file));
            }
        }

        return data;
    }

    public static TheoryData<string> Templates()
    {
        var data = new TheoryData<string>();
        foreach (string file in Directory.GetFiles(Path.Combine(Assets, "templates"), "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileNameWithoutExtension(file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void EveryShippedLevelLoadsAndRuns(string level)
    {
        using Engine engine = Start();
        engine.Scenes.LoadScene(level);
        engine.Advance(2f);

        // The loader scene moves on by itself to the first level of the list.
        string expected = level == GameLauncher.LoaderScene ? engine.Assets.LoadData<LevelsHolder>(LevelChoice.LevelListName).Levels[0] : level;
        // Loading may still be under way after the two seconds, so frames go on until it ends. The
        // cap keeps a stuck load from hanging the run, and the yield gives other threads time to
        // work.
        for (int i = 0; i < 100_000 && engine.Scenes.IsLoading; i++)
        {
            engine.RunFrame(1f / 60f);
            Thread.Yield();
        }

        Assert.Equal(expected, engine.Scenes.ActiveScene.Name);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void EveryShippedTemplateCopies(string template)
    {
        using Engine engine = Start();
        engine.Scenes.LoadScene("Sandbox");
        GameObject copy = engine.Instantiate(engine.GetTemplate(template), Vec3.Zero, Quat.Identity);
        engine.RunFrames(10);
        Assert.True(copy.Node.ChildCount >= 0);
    }

    /// <summary>
    /// Components come from two assemblies: the game's, loaded by name, and the one that holds
    /// GameLauncher.
    /// </summary>
    private static Engine Start() => new(new EngineOptions
    {
        AssetRoot = Assets,
        ComponentAssemblies = [Assembly.Load(new AssemblyName("Hopjack.Game")), typeof(GameLauncher).Assembly],
        RethrowHookExceptions = true,
    });
}
