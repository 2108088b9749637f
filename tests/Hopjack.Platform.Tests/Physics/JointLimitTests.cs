using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Tests.Support;
using static Hopjack.Platform.Tests.Physics.PhysicsScene;

namespace Hopjack.Platform.Tests.Physics;

/// <summary>Every joint limit a scene file may write builds a joint that holds, at the ends of its range too.</summary>
public sealed class JointLimitTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, float, float, float, float, float> Limits => new()
    {
        // swing, low twist, high twist; the bone's largest tilt while it falls, in degrees
        { "no swing", 0f, -30f, 30f, 0f, 3f },
        { "no swing, written as -0", -0f, -30f, 30f, 0f, 3f },
        { "just inside the stiff end", RagdollJoint.MinSwing, -30f, 30f, 0f, 3f },
        { "a small cone", 20f, -30f, 30f, 10f, 25f },
        { "just inside the open end", 179.99f, -30f, 30f, 60f, 180f },
        { "the whole sphere", 180f, -30f, 30f, 60f, 180f },
        { "no twist", 45f, 0f, 0f, 30f, 50f },
        { "reversed twist limits", 45f, 30f, -30f, 30f, 50f },
        { "twist at both ends of its range", 45f, -180f, 180f, 30f, 50f },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void ABonePinnedSidewaysFallsAsFarAsItsSwingLimitLets(string what, float swing, float low, float high, float minTilt, float maxTilt)
    {
        // A bone pinned to the world at one end, lying along x, falls about the pin under gravity until
        // its cone stops it: with no swing it stays level, with the whole sphere it hangs down.
        CapsuleCollider capsule = Capsule("bone", new Vec3(0.5f, 3, 0), 0.1f, 1f, Ragdoll);
        capsule.Node.Rotation = Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f);
        Body(capsule, BodyMotion.Dynamic);
        RagdollJoint joint = capsule.GameObject.AddComponent<RagdollJoint>();
        joint.Configure(null, new Vec3(0, 0.5f, 0), Vec3.UnitY, swing, low, high);

        float tilt = 0f;
        for (int frame = 0; frame < 90; frame++)
        {
            _engine.RunFrame(1f / 60f);
            Vec3 axis = capsule.Node.TransformDirection(Vec3.UnitY);
            tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(Vec3.Dot(axis, -Vec3.UnitX), -1f, 1f)) * 180f / MathF.PI);
        }

        Assert.True(joint.IsBuilt, what);
        Assert.InRange(tilt, minTilt, maxTilt);
        Vec3 pin = capsule.Node.TransformPoint(joint.Anchor);
        Assert.True(Vec3.Distance(pin, new Vec3(0, 3, 0)) < 0.05f, $"{what}: the pin moved to {pin}");
    }
}
