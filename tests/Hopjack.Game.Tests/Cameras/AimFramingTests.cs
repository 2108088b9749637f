using Hopjack.Game.Core;
using Hopjack.Game.Input;
using Hopjack.Game.Player;
using Hopjack.Game.Tests.Levels;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Tests.Cameras;

/// <summary>
/// The view while the creature aims, as a player holding a pull sees it: wherever the jump will land
/// stays in the drawn part of the window (so never under the HUD above it), bank shots included.
/// </summary>
public sealed class AimFramingTests
{
    // Level 7: a yard walled by tall invisible barriers, so a long jump bends off them. From a few steps
    // up the yard, a jump toward the camera bends back off the south barrier; from a few steps to the
    // right, a jump down to the left bends back off the west one. Both land low in the picture, where the
    // camera kept to the level's bounds cannot follow.
    public static TheoryData<int, int, float, float, float> BankShots()
    {
        var data = new TheoryData<int, int, float, float, float>();
        foreach ((int width, int height) in new[] { (540, 960), (1280, 720) })
        {
            // Walk (world x, z) from the start, then pull at an angle on screen (0 = right, 90 = up); the jump goes the other way.
            data.Add(width, height, 0f, 6f, 90f);
            data.Add(width, height, 3.5f, 0f, 20f);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BankShots))]
    public void TheLandingPointOfALongBankShotStaysInViewWhileItIsAimed(int width, int height, float walkX, float walkZ, float pullDegrees)
    {
        using var levels = new ShippedLevels();
        levels.Engine.Screen.Width = width;
        levels.Engine.Screen.Height = height;
        levels.Load("Level07");
        levels.Seconds(1f);
        PlayerMovement movement = LevelController.Player!.Movement!;
        Walk(levels, movement, new Vec3(walkX, 0f, walkZ));
        Joystick stick = levels.Engine.FindFirst<Joystick>()!;
        Vec3 onScreen = Camera.MainOf(levels.Engine)!.WorldToScreenPoint(movement.Node.Position + new Vec3(0f, 0.3f, 0f));
        var pressedAt = new Vec2(onScreen.X, onScreen.Y);
        var pull = new Vec2(MathF.Cos(pullDegrees * MathF.PI / 180f), MathF.Sin(pullDegrees * MathF.PI / 180f));

        levels.Touch.Press(pressedAt);
        levels.Engine.RunFrame(ShippedLevels.Dt);
        Assert.Equal(PlayerMovement.MovementType.SlingAim, movement.CurrentMovement);
        // The ring the pull is measured against, at the size it takes for an aim.
        float ring = stick.background!.Size.X * 0.5f * stick.canvas!.ScaleFactor;
        var outOfView = new List<string>();
        for (int frame = 1; frame <= 90; frame++)
        {
            // A brisk pull to the edge of the ring over a quarter of a second, then held.
            levels.Touch.MoveTo(pressedAt + (pull * ring * Math.Min(1f, frame / 15f)));
            levels.Engine.RunFrame(ShippedLevels.Dt);

            if (movement.AimController is not { IsShowing: true } || movement.PositionList.Count == 0)
            {
                continue;
            }

            // Where the jump lands: the end of the dashed path the player sees.
            Camera camera = Camera.MainOf(levels.Engine)!;
            Vec3 landing = movement.PositionList[^1];
            Vec3 s = camera.WorldToScreenPoint(landing);
            RectArea view = camera.PixelRect;
            if (s.Z <= 0f || !view.Contains(new Vec2(s.X, s.Y)))
            {
                outOfView.Add($"frame {frame}: {landing} at ({s.X:0}, {s.Y:0}), the view {view.Min}..{view.Max}");
            }
        }

        Assert.Equal(PlayerMovement.MovementType.SlingAim, movement.CurrentMovement);
        Assert.True(BendAngle(movement.PositionList) > 60f, $"the path did not bend off a wall: from {movement.Node.Position} to {movement.PositionList[^1]}, {movement.PositionList.Count} points, facing {movement.Node.Forward}");
        Assert.True(Vec3.Distance(movement.PositionList[^1], movement.Node.Position) > 2f, "the jump lands next to the creature");
        Assert.Empty(outOfView);
    }

    // Walks the creature by about the given step with a press well away from it dragged that way, then waits for it to stand.
    private static void Walk(ShippedLevels levels, PlayerMovement movement, Vec3 step)
    {
        Vec3 goal = movement.Node.Position + step;
        var from = new Vec2(levels.Engine.Screen.Width * 0.12f, levels.Engine.Screen.Height * 0.45f);
        var way = Vector2.Normalize(new Vec2(step.X, step.Z));
        levels.Touch.Press(from);
        levels.Engine.RunFrame(ShippedLevels.Dt);
        for (int frame = 0; frame < 300 && Vec3.Dot(goal - movement.Node.Position, step) > 0f; frame++)
        {
            levels.Touch.MoveTo(from + (way * 150f));
            levels.Engine.RunFrame(ShippedLevels.Dt);
        }

        levels.Touch.Release();
        levels.Seconds(1f);
        Assert.True(Vec3.Distance(goal, movement.Node.Position) < 1f, $"walked to {movement.Node.Position} instead of {goal}");
    }

    // The sharpest turn of the path seen from above, in degrees.
    private static float BendAngle(IReadOnlyList<Vec3> path)
    {
        float sharpest = 0f;
        for (int i = 2; i < path.Count; i++)
        {
            Vec3 a = Flat(path[i - 1] - path[i - 2]);
            Vec3 b = Flat(path[i] - path[i - 1]);
            if (a.LengthSquared() > 1e-6f && b.LengthSquared() > 1e-6f)
            {
                float cos = Math.Clamp(Vec3.Dot(Vec3.Normalize(a), Vec3.Normalize(b)), -1f, 1f);
                sharpest = Math.Max(sharpest, MathF.Acos(cos) * 180f / MathF.PI);
            }
        }

        return sharpest;
    }

    private static Vec3 Flat(Vec3 v) => new(v.X, 0f, v.Z);
}
