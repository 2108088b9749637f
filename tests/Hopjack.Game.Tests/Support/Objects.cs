namespace Hopjack.Game.Tests.Support;

/// <summary>Scene-file objects used across the game tests.</summary>
internal static class Objects
{
    public const string Manager = """
        { "name": "Game", "components": {
            "GameManager": { "playerLayer": "Player", "npcLayer": "Npc", "wallLayer": "Wall", "groundLayer": "Ground" },
            "InputController": {} } }
        """;

    /// <summary>A 40×40 floor on the ground layer with its top at y = 0.</summary>
    public const string Floor = """
        { "name": "Floor", "layer": "Ground", "position": [0, -0.1, 0], "components": { "BoxCollider": { "size": [40, 0.2, 40] } } }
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

    /// <summary>
    /// A canvas (540×960 window, 1080×1920 reference: 0.5 pixels per unit) with a blocking panel over the
    /// bottom-left 100×100 pixels and the stick: a full-canvas rectangle holding the ring and its knob.
    /// </summary>
    public static string Stick(float deadZone = 0.25f, float handleRange = 1f, string ringSize = "[200, 200]") => $$"""
        { "name": "UI", "id": "ui", "components": { "Canvas": {} }, "children": [
            { "name": "Panel", "components": {
                "UIRect": { "anchorMin": [0, 0], "anchorMax": [0, 0], "pivot": [0, 0], "sizeDelta": [200, 200] },
                "UIImage": {} } },
            { "name": "Stick", "id": "stick", "components": {
                "UIRect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] },
                "CanvasGroup": {},
                "Joystick": { "canvas": "ui", "canvasGroup": ".", "background": "ring", "handle": "knob",
                              "deadZone": {{deadZone}}, "handleRange": {{handleRange}} } },
              "children": [
                { "name": "Ring", "id": "ring", "components": { "UIRect": { "sizeDelta": {{ringSize}} }, "UIImage": {} },
                  "children": [ { "name": "Knob", "id": "knob", "components": { "UIRect": { "sizeDelta": [80, 80] }, "UIImage": {} } } ] } ] } ] }
        """;

    public const string Input = """{ "name": "Input", "components": { "InputController": { "_joystick": "stick" } } }""";
}
