using System.Text.Json;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Analytics;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Tests.Levels;

/// <summary>
/// The game's own asset folder as it ships: the scene files of <c>assets/levels</c>, the level list, and a
/// fresh headless engine over the folder itself (nothing is copied) with the components the desktop game
/// registers, in-memory settings and analytics, and every engine message kept.
/// </summary>
internal sealed class ShippedLevels : IDisposable
{
    public const float Dt = 1f / 60f;

    private static readonly JsonDocumentOptions Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ShippedLevels() => World = new GameWorld(WorldOptions.Shipped with { Log = Messages.Add });

    public GameWorld World { get; }

    public static string AssetRoot { get; } = AssetLibrary.FindAssetRoot() ?? throw new InvalidOperationException("assets/ not found above the test folder");

    public Engine Engine => World.Engine;

    public ScriptedTouchSource Touch => World.Touch;

    public MemoryAnalytics Analytics => World.Analytics;

    /// <summary>Everything the engine logged (unknown sounds, hook faults caught, ...).</summary>
    public List<string> Messages { get; } = [];

    /// <summary>The names of the scene files of <c>assets/levels</c> (data assets such as the level list left out).</summary>
    public static IEnumerable<string> SceneNames()
    {
        foreach (string file in Directory.GetFiles(Path.Combine(AssetRoot, "levels"), "*.json").Order(StringComparer.Ordinal))
        {
            if (!IsDataAsset(file))
            {
                yield return Path.GetFileNameWithoutExtension(file);
            }
        }
    }

    /// <summary>True when the file under levels/ is a data asset ({"asset": ...}) rather than a scene.</summary>
    public static bool IsDataAsset(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file), Lenient);
        return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("asset", out _);
    }

    public Scene Load(string name) => Engine.Scenes.LoadScene(name);

    public void Seconds(float s) => Engine.Advance(s, Dt);

    public void Dispose() => World.Dispose();
}
