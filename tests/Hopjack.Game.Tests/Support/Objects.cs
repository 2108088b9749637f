namespace Hopjack.Game.Tests.Support;

/// <summary>Scene-file objects used across the game tests.</summary>
internal static class Objects
{
    public const string Manager = """
        { "name": "Game", "components": {
            "GameManager": { "playerLayer": "Player", "npcLayer": "Npc", "wallLayer": "Wall", "groundLayer": "Ground" },
            "InputController": {} } }
        """;

    public const string Level = """{ "name": "Level", "components": { "LevelController": {} } }""";

    public const string Player = """{ "name": "Creature", "tag": "Player", "components": { "PlayerController": {}, "Hittable": { "_maxHealth": 3 } } }""";

    /// <summary>An NPC that joins the roster 0.1 s after its first frame and reports its death to it.</summary>
    public static string Npc(string name, int health = 5) => $$"""
        { "name": "{{name}}", "tag": "Npc", "components": {
            "Hittable": { "_maxHealth": {{health}} },
            "NpcController": { "_hittable": "." },
            "RosterMember": {} } }
        """;
}
