/*
 * Create passes this test assembly to the engine, so that scene data can name the components
 * declared in it, and asks for hook exceptions to be rethrown so that they can reach the test.
 */
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Tests.Support;

/// <summary>Fresh engines for tests: the repository's assets, or a temporary asset folder.</summary>
internal static class TestEngine
{
    public static string RepoAssets => AssetLibrary.FindAssetRoot() ?? throw new InvalidOperationException("assets/ not found above the test folder");

    public static Engine Create(string? assetRoot = null, string? dataFolder = null) => new(new EngineOptions
    {
        AssetRoot = assetRoot ?? RepoAssets,
        ComponentAssemblies = [typeof(TestEngine).Assembly],
        DataFolder = dataFolder,
        RethrowHookExceptions = true,
    });
}
