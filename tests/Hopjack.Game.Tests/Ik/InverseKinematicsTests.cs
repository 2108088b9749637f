using Hopjack.Game.Ik;
using Hopjack.Game.Npc;
using Hopjack.Game.Tests.Support;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;

namespace Hopjack.Game.Tests.Ik;

public sealed class InverseKinematicsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and disposes it afterwards, so
    /// no pose or solver state carries over between cases.
    /// </summary>
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// An arm at the origin whose bones run along their forward axes (upper arm 1 long, forearm
    /// <paramref name="forearm"/>), reaching for a target on +x at <paramref name="reach"/>, the elbow
    /// hint out on +z. The solver sits on its own object.
    /// </summary>
    private InverseKinematics Arm(float reach, float forearm = 1f, string hint = "[0.5, 0, 1]", string solverScale = "1", string extra = "")
    {
        // The bones are not children of the solver, so solverScale can flatten the solver without
        // distorting the arm. The ragdoll controller finds the solver through its id and component
        // name.
        _world.Load($$"""
            { "name": "UpperArm", "id": "upper", "children": [
                { "name": "Forearm", "id": "fore", "position": [0, 0, 1], "children": [
                    { "name": "Hand", "id": "hand", "position": [0, 0, {{forearm}}], "rotation": [0, 0, 20] } ] } ] }
            """, $$"""
            { "name": "Target", "id": "target", "position": [{{reach}}, 0, 0], "rotation": [0, 40, 0] }
            """, $$"""
            { "name": "Elbow", "id": "elbow", "position": {{hint}} }
            """, $$"""
            { "name": "Solver", "id": "solver", "scale": {{solverScale}}, "components": { "InverseKinematics": {
                "upperArm": "upper", "forearm": "fore", "hand": "hand", "elbow": "elbow", "target": "target" {{extra}} } } }
            """, """
            { "name": "Ragdoll", "components": { "IKController": { "_inverseKinematics": [ { "ref": "solver", "component": "InverseKinematics" } ] } } }
            """);
        return _world.Get<InverseKinematics>("Solver");
    }

    private SceneNode Node(string path) => _world.Find(path).Node;

    [Fact]
    public void AtArmsLengthApartTheShoulderOpensSixtyDegreesAndTheHandReachesTheTarget()
    {
        // Both bones and the reach are 1 long, so the triangle is equilateral: the elbow's
        // projection on the reach line lies at (1 + 1 - 1) / 2 = 0.5, and acos(0.5 / 1) is 60
        // degrees.
        InverseKinematics arm = Arm(1f);

        _world.Frames(1);

        Assert.Equal(0.5f, arm.Adyacent, 4);
        Assert.Equal(60f, arm.Angle, 3);
        Assert.Equal(2f, arm.ArmLength, 4);
        // The elbow swings toward the hint's side (+z).
        LimbAssert.Near(new Vec3(0.5f, 0f, MathF.Sqrt(0.75f)), Node("UpperArm/Forearm").Position);
        LimbAssert.Near(new Vec3(1f, 0f, 0f), Node("UpperArm/Forearm/Hand").Position);
    }

    public static TheoryData<float, float, float> AwayFromTheOrigin => new()
    {
        // Shoulder-to-target distance, and the expected shoulder opening (degrees) and shoulder-to-foot
        // distance: law of cosines with an upper arm of 1.5 and a forearm of 1.
        { 2f, 28.955f, 1.3125f },
        { 1f, 41.410f, 1.125f },
        // Beyond reach the distance is held at 0.999 of the arm's 2.5.
        { 3f, 2.0920f, 1.4990f },
    };

    [Theory]
    [MemberData(nameof(AwayFromTheOrigin))]
    public void AnArmOfUnequalBonesAwayFromTheOriginReachesAlongItsOwnLine(float reach, float angle, float adjacent)
    {
        // Shoulder at (2, 1, -3), reaching up and across; the elbow hint is straight above the shoulder.
        var shoulder = new Vec3(2f, 1f, -3f);
        var dir = Vec3.Normalize(new Vec3(1f, 0.5f, 1f));
        Vec3 goal = shoulder + (dir * reach);
        var hint = new Vec3(2f, 4f, -3f);
        _world.Load($$"""
            { "name": "UpperArm", "id": "upper", "position": {{V(shoulder)}}, "children": [
                { "name": "Forearm", "id": "fore", "position": [0, 0, 1.5], "children": [
                    { "name": "Hand", "id": "hand", "position": [0, 0, 1] } ] } ] }
            """, $$"""{ "name": "Target", "id": "target", "position": {{V(goal)}} }""", $$"""
            { "name": "Elbow", "id": "elbow", "position": {{V(hint)}} }
            """, """
            { "name": "Solver", "components": { "InverseKinematics": {
                "upperArm": "upper", "forearm": "fore", "hand": "hand", "elbow": "elbow", "target": "target" } } }
            """);
        InverseKinematics arm = _world.Get<InverseKinematics>("Solver");

        _world.Frames(1);

        Assert.Equal(1.5f, arm.UpperArmLength, 4);
        Assert.Equal(1f, arm.ForearmLength, 4);
        Assert.Equal(2.5f, arm.ArmLength, 4);
        Assert.Equal(MathF.Min(reach, 2.5f * 0.999f), arm.TargetDistance, 4);
        Assert.Equal(adjacent, arm.Adyacent, 1e-3f);
        Assert.Equal(angle, arm.Angle, 1e-2f);

        // The elbow sits over the foot of its perpendicular on the shoulder-target line, on the hint's side.
        var up = Vec3.Normalize((hint - shoulder) - (Vec3.Dot(hint - shoulder, dir) * dir));
        float height = MathF.Sqrt((1.5f * 1.5f) - (adjacent * adjacent));
        Vec3 elbowAt = Node("UpperArm/Forearm").Position;
        LimbAssert.Near(shoulder + (dir * adjacent) + (up * height), elbowAt, 1e-3f);
        // The upper arm keeps its up axis in the plane of the reach and the hint, on the hint's side: the
        // bone does not roll about itself.
        SceneNode upper = Node("UpperArm");
        Assert.Equal(0f, Vec3.Dot(upper.Up, Vec3.Normalize(Vec3.Cross(dir, up))), 1e-3f);
        Assert.True(Vec3.Dot(upper.Up, up) > 0f);
        Vec3 wrist = Node("UpperArm/Forearm/Hand").Position;
        Assert.Equal(1f, Vec3.Distance(elbowAt, wrist), 3);
        // The forearm points at the target, and within reach the hand is on it.
        LimbAssert.Near(elbowAt + Vec3.Normalize(goal - elbowAt), wrist, 1e-3f);
        if (reach < 2.5f)
        {
            LimbAssert.Near(goal, wrist, 1e-3f);
        }
    }

    [Fact]
    public void BeyondReachTheArmIsAlmostStraightAndStopsShort()
    {
        InverseKinematics arm = Arm(2.5f);

        _world.Frames(1);

        // The distance is held just under the arm length of 2, which keeps the triangle solvable:
        // half of 1.998 is 0.999, and acos(0.999) is about 2.56 degrees.
        Assert.Equal(1.998f, arm.TargetDistance, 4);
        Assert.Equal(0.999f, arm.Adyacent, 4);
        Assert.Equal(2.5626f, arm.Angle, 2);
        Vec3 hand = Node("UpperArm/Forearm/Hand").Position;
        // The elbow stands at about (0.999, 0, 0.045), 1.5017 from the target; the forearm covers
        // 1 of that, leaving a gap of about 0.502. The slight bend also puts the hand about 0.43
        // degrees off the x axis.
        Assert.InRange(Vec3.Distance(hand, new Vec3(2.5f, 0f, 0f)), 0.5f, 0.51f);
        Assert.True(QuatUtil.Angle(Vec3.UnitX, hand) < 1f);
    }

    [Theory]
    // Upper arm 1 and forearm 0.5 cannot fold to 0.3: the angle is undefined.
    [InlineData(0.3f, 0.5f, "[0.5, 0, 1]", true)]
    // A hint on the shoulder-target line gives no plane to open in.
    [InlineData(1f, 1f, "[3, 0, 0]", false)]
    public void WithNoAngleOrNoPlaneTheUpperArmOnlyAims(float reach, float forearm, string hint, bool undefined)
    {
        InverseKinematics arm = Arm(reach, forearm, hint);

        _world.Frames(1);

        // For reach 0.3 the cosine would be (1 + 0.09 - 0.25) / 0.6 = 1.4, outside the domain of
        // acos, hence NaN. The collinear hint leaves the angle itself valid; only the direction to
        // open in is missing.
        Assert.Equal(undefined, float.IsNaN(arm.Angle));
        LimbAssert.Near(Vec3.UnitX, Node("UpperArm").Forward);
        Vec3 hand = Node("UpperArm/Forearm/Hand").Position;
        // A NaN angle must not reach the bones, because a NaN rotation would spread to the
        // children's positions.
        Assert.False(float.IsNaN(hand.X) || float.IsNaN(hand.Y) || float.IsNaN(hand.Z));
        if (undefined)
        {
            // The forearm was left as animation posed it, straight on from the upper arm.
            LimbAssert.Near(Quat.Identity, Node("UpperArm/Forearm").LocalRotation);
        }
    }

    [Fact]
    public void ASolverScaledFlatDoesNothing()
    {
        // One zero axis is enough to stop the solver, so the arm keeps its loaded pose along +z
        // with the hand at 1 + 1 = 2.
        InverseKinematics arm = Arm(1f, solverScale: "[0, 1, 1]");
        Assert.False(arm.IsScaleAllowed);

        _world.Frames(1);

        LimbAssert.Near(Quat.Identity, Node("UpperArm").Rotation);
        LimbAssert.Near(new Vec3(0f, 0f, 2f), Node("UpperArm/Forearm/Hand").Position);
    }

    [Fact]
    public void OffsetsTurnTheForearmAndHandInTheirOwnFrames()
    {
        Arm(1f, extra: """, "forearm_OffsetRotation": [0, 0, 90], "hand_OffsetRotation": [0, 90, 0]""");

        _world.Frames(1);

        SceneNode fore = Node("UpperArm/Forearm");
        // The forearm is aimed from its solved position, so this has to be read after the frame.
        // Multiplying the offset on the right applies it about the bone's own axes rather than the
        // world's.
        Quat aimed = QuatUtil.LookRotation(new Vec3(1f, 0f, 0f) - fore.Position, Vec3.UnitY);
        LimbAssert.Near(aimed * Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f), fore.Rotation);
        Quat hand = Node("Target").Rotation * Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 2f);
        LimbAssert.Near(hand, Node("UpperArm/Forearm/Hand").Rotation);
    }

    [Fact]
    public void AnOffsetChangedWhileTheArmRunsTurnsItFromTheNextFrame()
    {
        InverseKinematics solver = Arm(1f, extra: """, "forearm_OffsetRotation": [0, 0, 90], "hand_OffsetRotation": [0, 90, 0]""");
        _world.Frames(1);

        // The new offsets are half a turn from the old ones, so values remembered from the first
        // frame would fail. Offsets that piled up on the previous pose would fail too, as 90 - 90
        // leaves no turn.
        solver.forearm_OffsetRotation = new Vec3(0, 0, -90);
        solver.hand_OffsetRotation = new Vec3(0, -90, 0);
        _world.Frames(1);

        SceneNode fore = Node("UpperArm/Forearm");
        Quat aimed = QuatUtil.LookRotation(new Vec3(1f, 0f, 0f) - fore.Position, Vec3.UnitY);
        LimbAssert.Near(aimed * Quat.CreateFromAxisAngle(Vec3.UnitZ, -MathF.PI / 2f), fore.Rotation);
        Quat hand = Node("Target").Rotation * Quat.CreateFromAxisAngle(Vec3.UnitY, -MathF.PI / 2f);
        LimbAssert.Near(hand, Node("UpperArm/Forearm/Hand").Rotation);
    }

    [Fact]
    public void WithoutHandRotationTheHandKeepsItsPoseOnTheForearm()
    {
        InverseKinematics arm = Arm(1f);
        arm.handMatchesTargetRotation = false;
        // The local rotation is compared because the hand still turns in the world with its
        // parent, the forearm.
        Quat posed = Node("UpperArm/Forearm/Hand").LocalRotation;

        _world.Frames(1);

        LimbAssert.Near(posed, Node("UpperArm/Forearm/Hand").LocalRotation);
    }

    [Fact]
    public void TheRagdollSwitchesTheArmOff()
    {
        InverseKinematics arm = Arm(1f);
        _world.Frames(1);
        LimbAssert.Near(new Vec3(1f, 0f, 0f), Node("UpperArm/Forearm/Hand").Position);

        _world.Get<IKController>("Ragdoll").EnableRagdoll(0f, Vec3.Zero, 0f);
        // The target moves only after the arm has reached it once, so a hand still at (1, 0, 0)
        // shows that solving stopped.
        Node("Target").Position = new Vec3(0f, 1f, 0f);
        _world.Frames(1);

        Assert.False(arm.Enabled);
        LimbAssert.Near(new Vec3(1f, 0f, 0f), Node("UpperArm/Forearm/Hand").Position);
    }

    private static string V(Vec3 v) => FormattableString.Invariant($"[{v.X}, {v.Y}, {v.Z}]");
}
