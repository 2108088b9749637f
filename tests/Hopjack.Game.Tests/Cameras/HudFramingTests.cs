using Hopjack.Game.Core;
using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Levels;
using Hopjack.Game.UI;
using Hopjack.Platform.Core;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Cameras;

/// <summary>
/// The opening of every listed level as the player sees it, in a portrait and a landscape window: no
/// guard is drawn under the HUD (the progress bar, the level badge, the health, the pause button and the
/// strip that holds them), and the creature is in view. Once the camera has settled on the level's
/// bounds, no guard stands half in the view with its head hidden behind the strip either.
/// </summary>
public sealed class HudFramingTests
{
    // The camera binds to the level's bounds 0.2 s in and has settled on them half a second later.
    private const int SettledFrame = 45;

    // What of a guard the player sees: where it stands, its middle and the top of its head.
    private static readonly Vec3[] GuardPoints = [Vec3.Zero, new(0f, 0.9f, 0f), new(0f, 1.8f, 0f)];

    private static readonly string[] HudParts = ["HUD Band", "Playing Window/Progress", "Playing Window/Level Badge", "Playing Window/Health", "Playing Window/Pause Button"];

    public static TheoryData<string, int, int> LevelsInBothWindows()
    {
        var data = new TheoryData<string, int, int>();
        using var shipped = new ShippedLevels();
        foreach (string level in shipped.Engine.Assets.LoadData<LevelsHolder>("LevelsHolder").Levels)
        {
            data.Add(level, 540, 960);
            data.Add(level, 1280, 720);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LevelsInBothWindows))]
    public void NoGuardIsDrawnUnderTheHudInTheFirstSecondsOfTheLevel(string level, int width, int height)
    {
        using var levels = new ShippedLevels();
        levels.Engine.Screen.Width = width;
        levels.Engine.Screen.Height = height;
        levels.Load(level);
        levels.Engine.RunFrame(ShippedLevels.Dt);
        RectArea[] hud = HudRectangles(levels.Engine);
        var guards = new List<NpcController>();
        levels.Engine.FindAll(guards);
        var faults = new List<string>();

        // The reveal, the confiners binding 0.2 s in and the camera settling on them.
        for (int frame = 1; frame <= 120; frame++)
        {
            levels.Engine.RunFrame(ShippedLevels.Dt);
            Camera camera = Camera.MainOf(levels.Engine)!;
            RectArea view = camera.PixelRect;
            foreach (NpcController guard in guards)
            {
                foreach (Vec3 point in GuardPoints)
                {
                    Vec3 s = camera.WorldToScreenPoint(guard.Node.Position + point);
                    var at = new Vec2(s.X, s.Y);
                    // A point past the edge of the view is not drawn: it is off screen, not under the HUD.
                    if (s.Z > 0f && view.Contains(at) && hud.Any(r => r.Contains(at)))
                    {
                        faults.Add($"frame {frame}: {guard.GameObject.Name} drawn at ({at.X:0}, {height - at.Y:0}) from the top, under the HUD");
                    }
                }
            }

            if (frame >= SettledFrame)
            {
                foreach (NpcController guard in guards)
                {
                    bool feetDrawn = Drawn(camera, guard.Node.Position);
                    if (feetDrawn != Drawn(camera, guard.Node.Position + GuardPoints[^1]))
                    {
                        faults.Add($"frame {frame}: {guard.GameObject.Name} is cut by the edge of the view ({(feetDrawn ? "its head" : "its feet")} hidden)");
                    }
                }
            }

            Vec3 creature = camera.WorldToScreenPoint(LevelController.Player!.Node.Position);
            if (creature.Z <= 0f || !view.Contains(new Vec2(creature.X, creature.Y)) || hud.Any(r => r.Contains(new Vec2(creature.X, creature.Y))))
            {
                faults.Add($"frame {frame}: the creature is not in view ({creature.X:0}, {height - creature.Y:0})");
            }
        }

        Assert.Empty(faults);
    }

    private static bool Drawn(Camera camera, Vec3 world)
    {
        Vec3 s = camera.WorldToScreenPoint(world);
        return s.Z > 0f && camera.PixelRect.Contains(new Vec2(s.X, s.Y));
    }

    // The parts of the HUD the level's UI has, in window pixels (from the bottom-left).
    private static RectArea[] HudRectangles(Engine engine)
    {
        SceneNode ui = engine.FindFirst<UIController>()!.Node;
        var rects = new List<RectArea>();
        foreach (string part in HudParts)
        {
            if (ui.Find(part)?.GameObject.GetComponent<UIRect>() is { } rect)
            {
                rects.Add(rect.ScreenRect);
            }
        }

        Assert.NotEmpty(rects);
        return [.. rects];
    }
}
