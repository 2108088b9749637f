namespace Hopjack.Game.Tests.Support;

/// <summary>Level scenes for the game-flow tests: the manager, the level, the creature, NPCs and the shipped level UI.</summary>
internal static class FlowLevels
{
    /// <summary>The creature with its health wired, so that its death fails the level.</summary>
    public const string Creature = """{ "name": "Creature", "tag": "Player", "components": { "PlayerController": { "_hittable": "." }, "Hittable": { "_maxHealth": 3 } } }""";

    /// <summary>
    /// A playable level with <paramref name="npcs"/> NPCs named "Guard 1", "Guard 2", …, and star goals of
    /// <paramref name="starSeconds"/> and <paramref name="starHits"/> when given.
    /// </summary>
    public static string[] Level(int npcs = 2, float? starSeconds = null, int starHits = 0)
    {
        var objects = new List<string>
        {
            Objects.Manager,
            starSeconds is float seconds
                ? $$"""{ "name": "Level", "components": { "LevelController": { "_stars": { "_seconds": {{seconds.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "_hits": {{starHits}} } } } }"""
                : Objects.Level,
            Creature,
            """{ "name": "UI", "template": "LevelUi" }""",
        };
        for (int i = 1; i <= npcs; i++)
        {
            objects.Add(Objects.Npc($"Guard {i}", health: 1));
        }

        return [.. objects];
    }
}
