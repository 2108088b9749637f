using System.Text.Json;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Tests.Support;

/// <summary>
/// The kinds of guard the game ships (the templates that copy <c>NpcBase</c>), each with a distance from the
/// creature at which it sees it and reaches it with its weapon. The tests of every kind take their rows
/// from here, so a new kind is listed once.
/// </summary>
internal static class NpcKinds
{
    public const string Base = "NpcBase";

    public static TheoryData<string, float> WithReach => new()
    {
        { "NpcGunner", 6f },
        { "NpcGunnerHat", 3f },
        { "NpcGrenadier", 5f },
        { "NpcGrenadierHat", 5f },
        { "NpcFlamer", 2.5f },
        { "NpcFlamerHat", 2.5f },
        { "NpcShotgunner", 4f },
        { "NpcShotgunnerHat", 4f },
    };

    public static TheoryData<string> Names
    {
        get
        {
            var names = new TheoryData<string>();
            foreach (object[] row in WithReach)
            {
                names.Add((string)row[0]);
            }

            return names;
        }
    }

    /// <summary>The shipped templates that copy <see cref="Base"/>, directly or through another kind, by name.</summary>
    public static IEnumerable<string> Shipped()
    {
        string folder = Path.Combine(AssetLibrary.FindAssetRoot()!, "templates");
        var copies = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in Directory.GetFiles(folder, "*.json"))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.TryGetProperty("template", out JsonElement copied))
            {
                copies[Path.GetFileNameWithoutExtension(file)] = copied.GetString()!;
            }
        }

        return copies.Keys.Where(name => CopiesBase(name, copies)).Order(StringComparer.Ordinal);
    }

    private static bool CopiesBase(string name, Dictionary<string, string> copies)
    {
        for (int depth = 0; copies.TryGetValue(name, out string? next) && depth < 16; depth++)
        {
            if (next == Base)
            {
                return true;
            }

            name = next;
        }

        return false;
    }
}
