/*
 * Runs the shipped guards and the player's creature in small loaded worlds and checks where their
 * limbs end up. Each test builds its own world, runs frames until the pose has settled, then looks
 * nodes up by path and compares their positions. The guard test measures hands against weapon
 * grips. The creature tests go through small helpers that read limb nodes, arm reach and the
 * thinning of the arm mesh.
 */
using Hopjack.Game.Core;
using Hopjack.Game.Ik;
using Hopjack.Game.Tests.Player;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Rendering;
using static Hopjack.Game.Player.PlayerMovement;

namespace Hopjack.Game.Tests.Ik;

/// <summary>The limb solvers as the shipped characters wire them.</summary>
public sealed class ShippedLimbTests
{
    /// <summary>
    /// Path prefix for the guard's upper body. It starts with the name given in the loaded JSON, so
    /// the two must stay the same.
    /// </summary>
    private const string Chest = "Guard/Hips/Spine/Chest";

    [Theory]
    [MemberData(nameof(NpcKinds.Names), MemberType = typeof(NpcKinds))]
    public void EveryNpcHoldsItsWeaponWithBothHandsUntilItFallsAsARagdoll(string template)
    {
        using var world = new GameWorld(WorldOptions.Animated);
        world.Load(Objects.Manager, Objects.Level, PlayerWorld.Floor, $$"""{ "template": "{{template}}", "name": "Guard", "rotation": [0, 30, 0] }""");
        world.Frames(30);

        foreach (char side in "LR")
        {
            Vec3 hand = world.Find($"{Chest}/Shoulder{side}/Elbow{side}/Hand{side}").Node.Position;
            Vec3 grip = world.Find($"{Chest}/Weapon/Model/HandGrip{side}").Node.Position;
            LimbAssert.Near(grip, hand, 0.01f);
        }

        // Death has to switch off both arm solvers within one frame, or they would keep pulling
        // the hands to the weapon while the body falls.
        world.Get<Hittable>("Guard").ForceDie();
        world.Frames(1);
        Assert.All(new[] { "Guard/ArmL", "Guard/ArmR" }, arm => Assert.False(world.Get<InverseKinematics>(arm).Enabled));
    }

    [Fact]
    public void TheCreaturesArmsHangBentAtRestAndStretchThinAheadWhileTheSlingshotIsDrawnHard()
    {
        using var w = new PlayerWorld();
        w.Frames(20);
        foreach (char side in "LR")
        {
            // Reach is the straight line from shoulder to hand, so a bent elbow shows up as a
            // short distance.
            Assert.InRange(Reach(w, side), 0.2f, 0.42f);
            Assert.Equal(0f, Stretch(w, side));
        }

        w.PressAt(new Vec3(0f, 0.5f, 0f));
        for (int i = 0; i < 30; i++)
        {
            w.Drag(new Vec2(0f, -1f));
        }

        Assert.Equal(MovementType.SlingAim, w.Movement.CurrentMovement);
        // Read after the pull, because the creature turns while aiming; the hands are judged
        // against the facing it has now.
        Vec3 forward = w.Player.Node.Forward;
        foreach (char side in "LR")
        {
            Assert.True(Reach(w, side) > 0.8f, $"arm {side} reaches {Reach(w, side)}");
            Assert.True(Stretch(w, side) > 50f, $"arm {side} is thinned by {Stretch(w, side)}");
            Vec3 ahead = Bone(w, $"Shoulder{side}/Elbow{side}/Hand{side}") - w.Player.Node.Position;
            // The dot product keeps only the part of the hand's offset that lies along the facing,
            // so a hand held out sideways or upwards would not pass.
            Assert.True(Vec3.Dot(ahead, forward) > 0.8f);
        }
    }

    [Fact]
    public void TheCreaturesAntennaeCurlAtRestAndTheirTipsTrailBehindInFlight()
    {
        using var w = new PlayerWorld();
        w.Frames(20);
        foreach (char side in "LR")
        {
            Vec3 a = Bone(w, $"Antennae/Stalk{side}0");
            Vec3 m = Bone(w, $"Antennae/Stalk{side}1");
            Vec3 b = Bone(w, $"Antennae/Stalk{side}2");
            var chord = Vec3.Normalize(b - a);
            // What is left of the middle joint's offset once its part along the root-to-tip chord
            // is removed. With a at the origin, b at (0, 2, 0) and m at (0.1, 1, 0), the result is
            // (0.1, 0, 0): a bend of 0.1.
            Vec3 off = (m - a) - (Vec3.Dot(m - a, chord) * chord);
            Assert.True(off.Length() > 0.02f, $"antenna {side} bends {off.Length()} off its chord");
        }

        w.Jump(new Vec2(0f, -1f));
        w.Frames(3);
        Assert.Equal(MovementType.Sligshot, w.Movement.CurrentMovement);
        Vec3 rest = w.World.Find("Creature/Visual/Body/AntennaRootL/TipRest").Node.Position;
        Vec3 tip = Bone(w, "Antennae/StalkL2");
        // A negative value puts the tip behind its rest point along the facing, here by more than
        // 0.05 units.
        Assert.True(Vec3.Dot(tip - rest, w.Player.Node.Forward) < -0.05f);
    }

    [Fact]
    public void ACreatureSetDownFarAwayDragsEachLimbsTipAtMostItsLagBehindAndItCatchesUp()
    {
        using var w = new PlayerWorld();
        w.Frames(20);
        (string Pose, string[] Rests, float MaxLag)[] limbs =
        [
            ("Creature/Visual/Limbs", ["Creature/Visual/Body/HandRestL", "Creature/Visual/Body/HandRestR"], 1.2f),
            ("Creature/Visual/Limbs/Antennae", ["Creature/Visual/Body/AntennaRootL/TipRest", "Creature/Visual/Body/AntennaRootR/TipRest"], 0.3f),
        ];

        // Six units is far more than either lag limit, so the limit itself decides how far behind
        // the tips are.
        w.Movement.PutBack(new Vec3(6f, 0f, 0f));
        w.Frames(1);
        foreach ((string pose, string[] rests, float maxLag) in limbs)
        {
            IReadOnlyList<Hopjack.Platform.Core.SceneNode> tips = w.World.Get<Hopjack.Game.Player.CreatureLimbPose>(pose).Handles;
            for (int i = 0; i < rests.Length; i++)
            {
                // Handles and rest points are paired by index, so the rest paths must be listed in
                // the order of the handles.
                float lag = Vec3.Distance(tips[i].Position, w.World.Find(rests[i]).Node.Position);
                // The lower bound proves the tip was left behind and did not jump along with the
                // body. For a limit of 1.2 the accepted range is 1.08 to 1.201.
                Assert.InRange(lag, maxLag * 0.9f, maxLag + 1e-3f);
            }
        }

        w.Frames(60);
        foreach ((string pose, string[] rests, _) in limbs)
        {
            IReadOnlyList<Hopjack.Platform.Core.SceneNode> tips = w.World.Get<Hopjack.Game.Player.CreatureLimbPose>(pose).Handles;
            for (int i = 0; i < rests.Length; i++)
            {
                Assert.True(Vec3.Distance(tips[i].Position, w.World.Find(rests[i]).Node.Position) < 0.02f, $"{pose} tip {i} did not catch up");
            }
        }
    }

    private static Vec3 Bone(PlayerWorld w, string path) => w.World.Find($"Creature/Visual/Limbs/{path}").Node.Position;

    private static float Reach(PlayerWorld w, char side) => Vec3.Distance(Bone(w, $"Shoulder{side}"), Bone(w, $"Shoulder{side}/Elbow{side}/Hand{side}"));

    /// <summary>
    /// Weight of the arm mesh's first blend shape, which is 0 at rest and grows as the arm thins.
    /// </summary>
    private static float Stretch(PlayerWorld w, char side) => w.World.Get<SkinnedMeshRenderer>($"Creature/Visual/Limbs/Arm{side}").GetBlendShapeWeight(0);
}
