/*
 * Checks ShapePairs.Touch, which decides whether two volumes meet and gives a contact point and
 * normal. Named cases get their volumes from Pair and are tested in both argument orders. A second
 * test draws random pairs from RandomVolume, which describes the same geometry once for this code
 * and once for Jitter, and compares the two verdicts. The seed is fixed, so a failing pair number
 * can be reproduced as long as the order of random draws stays the same.
 */
using Hopjack.Platform.Physics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Hopjack.Platform.Tests.Physics;

/// <summary>The exact pair tests of the kinematic overlap pass, against hand-placed cases and the library's narrow phase.</summary>
public sealed class ShapePairTests
{
    /// <summary>
    /// A capsule's axis runs along y when unrotated. Lying turns it by 90 degrees about z, so it
    /// runs along x. Turned45 swings a box about y so that a vertical edge faces along x and z.
    /// </summary>
    private static readonly Quat Upright = Quat.Identity;
    private static readonly Quat Lying = Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f);
    private static readonly Quat Turned45 = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 4f);

    // Each case: two volumes and whether they touch. The near misses are, where the shapes allow it, ones
    // whose world boxes overlap: the pass used to count those as touching.
    public static TheoryData<string, bool> Cases => new()
    {
        { "sphere sphere overlapping", true },
        { "sphere sphere exactly touching", true },
        { "sphere sphere apart", false },
        { "capsule side against sphere", true },
        { "sphere beyond the capsule's end, beside its axis", false },
        { "capsules crossing", true },
        { "parallel capsules apart", false },
        { "sphere on a box face", true },
        { "sphere off a box corner, inside its world box", false },
        { "sphere inside a box", true },
        { "capsule standing exactly on the floor", true },
        { "capsule just above the floor", false },
        { "lying capsule across a box edge", true },
        { "capsule beside a turned crate's corner", false },
        { "capsule inside a thick wall", true },
        { "box on box", true },
        { "turned box next to a box, world boxes overlapping", false },
        { "turned box with its corner in a box", true },
    };

    /// <summary>
    /// The name is the only link between a case and its volumes, so a new row in Cases also needs
    /// an arm in Pair, which otherwise throws.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void APairTouchesExactlyWhenItsVolumesMeet(string name, bool touching)
    {
        (ShapeVolume a, ShapeVolume b) = Pair(name);

        Assert.Equal(touching, ShapePairs.Touch(a, b, out Vec3 point, out Vec3 normal));
        // Swapping the volumes must not change the verdict, and it must reverse the normal.
        Assert.Equal(touching, ShapePairs.Touch(b, a, out _, out Vec3 back));
        if (touching)
        {
            Assert.Equal(1f, normal.Length(), 3);
            // Zero has to be allowed: the capsule inside the thick wall shares its centre with the
            // wall, so there is no direction between the centres to compare with.
            Assert.True(Vec3.Dot(normal, b.Centre - a.Centre) >= 0f, $"the normal {normal} points from the first volume toward the second");
            Assert.True(Vec3.Dot(normal, back) < 0f, "the normal turns round with the pair");
            Assert.True(float.IsFinite(point.X) && float.IsFinite(point.Y) && float.IsFinite(point.Z));
        }
    }

    /// <summary>
    /// Hand-placed cases cover chosen situations. This covers arbitrary sizes, rotations and mixes
    /// of shape kinds, with Jitter's answer as the reference.
    /// </summary>
    [Fact]
    public void RandomPairsTouchWhereTheGeneralNarrowPhaseFindsThemTouching()
    {
        var random = new Random(7);
        int checkedPairs = 0;
        for (int i = 0; i < 3000; i++)
        {
            (ShapeVolume a, RigidBodyShape ja, Quat ra) = RandomVolume(random, Vec3.Zero);
            // Up to 2.5 units apart on each axis, with sizes around one unit, gives a mixture of
            // overlapping and separate pairs.
            var offset = new Vec3(Next(random, -2.5f, 2.5f), Next(random, -2.5f, 2.5f), Next(random, -2.5f, 2.5f));
            (ShapeVolume b, RigidBodyShape jb, Quat rb) = RandomVolume(random, offset);
            // The call must succeed for separate pairs as well, because the sign of depth carries
            // the verdict: positive means overlapping.
            Assert.True(NarrowPhase.Collision(ja, jb, ra.ToJ(), rb.ToJ(), a.Centre.ToJ(), b.Centre.ToJ(), out _, out _, out _, out float depth));

            // Within a hair of touching either answer is right; the library's own answer is not exact there.
            if (MathF.Abs(depth) < 1e-3f)
            {
                continue;
            }

            checkedPairs++;
            Assert.True(depth > 0f == ShapePairs.Touch(a, b, out _, out _), $"pair {i}: {a.Kind} at {a.Centre} and {b.Kind} at {b.Centre}, depth {depth}");
        }

        // Guards the test itself: at most 499 of the 3000 pairs may be skipped as too close to
        // call, or the comparison would prove little.
        Assert.True(checkedPairs > 2500);
    }

    /// <summary>
    /// Capsules take a radius and half the inner axis length, boxes take half extents. The capsule
    /// on the floor ends at 0.975 - 0.555 - 0.42 = 0, exactly the floor's top, and counts as
    /// touching, while the one at 0.985 leaves a gap of 0.01 and does not. The sphere off the
    /// corner is 0.6 * sqrt(2) = 0.85 from the edge with a radius of 0.8. The turned neighbour's
    /// face lies 1.45 * sqrt(2) - 0.5 = 1.55 out along the diagonal, beyond the other box's edge at
    /// 1.41.
    /// </summary>
    private static (ShapeVolume A, ShapeVolume B) Pair(string name) => name switch
    {
        "sphere sphere overlapping" => (ShapeVolume.Sphere(Vec3.Zero, 1f), ShapeVolume.Sphere(new Vec3(1.5f, 0, 0), 1f)),
        "sphere sphere exactly touching" => (ShapeVolume.Sphere(Vec3.Zero, 0.5f), ShapeVolume.Sphere(new Vec3(0, 1f, 0), 0.5f)),
        "sphere sphere apart" => (ShapeVolume.Sphere(Vec3.Zero, 0.5f), ShapeVolume.Sphere(new Vec3(0.8f, 0.8f, 0), 0.5f)),
        "capsule side against sphere" => (ShapeVolume.Capsule(Vec3.Zero, Upright, 0.4f, 0.6f), ShapeVolume.Sphere(new Vec3(0.6f, 0.5f, 0), 0.25f)),
        "sphere beyond the capsule's end, beside its axis" =>
            (ShapeVolume.Capsule(Vec3.Zero, Upright, 0.4f, 0.6f), ShapeVolume.Sphere(new Vec3(0.45f, 1.3f, 0), 0.3f)),
        "capsules crossing" => (ShapeVolume.Capsule(Vec3.Zero, Upright, 0.3f, 1f), ShapeVolume.Capsule(new Vec3(0, 0, 0.5f), Lying, 0.3f, 1f)),
        "parallel capsules apart" => (ShapeVolume.Capsule(Vec3.Zero, Upright, 0.3f, 1f), ShapeVolume.Capsule(new Vec3(0.65f, 0.2f, 0), Upright, 0.3f, 1f)),
        "sphere on a box face" => (ShapeVolume.Sphere(new Vec3(0, 1.5f, 0), 0.5f), ShapeVolume.Box(Vec3.Zero, Upright, Vec3.One)),
        "sphere off a box corner, inside its world box" => (ShapeVolume.Sphere(new Vec3(1.6f, 1.6f, 0), 0.8f), ShapeVolume.Box(Vec3.Zero, Upright, Vec3.One)),
        "sphere inside a box" => (ShapeVolume.Sphere(new Vec3(0.2f, 0, 0), 0.3f), ShapeVolume.Box(Vec3.Zero, Upright, Vec3.One)),
        "capsule standing exactly on the floor" =>
            (ShapeVolume.Capsule(new Vec3(3, 0.975f, -2), Upright, 0.42f, 0.555f), ShapeVolume.Box(new Vec3(0, -0.1f, 0), Upright, new Vec3(8, 0.1f, 13))),
        "capsule just above the floor" =>
            (ShapeVolume.Capsule(new Vec3(3, 0.985f, -2), Upright, 0.42f, 0.555f), ShapeVolume.Box(new Vec3(0, -0.1f, 0), Upright, new Vec3(8, 0.1f, 13))),
        "lying capsule across a box edge" => (ShapeVolume.Capsule(new Vec3(1.2f, 1.2f, 0), Lying, 0.3f, 1f), ShapeVolume.Box(Vec3.Zero, Upright, Vec3.One)),
        "capsule beside a turned crate's corner" =>
            (ShapeVolume.Capsule(new Vec3(1.15f, 0.5f, 0.75f), Upright, 0.4f, 0.5f), ShapeVolume.Box(new Vec3(0, 0.5f, 0), Turned45, new Vec3(0.6f, 0.5f, 0.6f))),
        "capsule inside a thick wall" => (ShapeVolume.Capsule(new Vec3(0, 1, 0), Lying, 0.2f, 0.3f), ShapeVolume.Box(new Vec3(0, 1, 0), Upright, new Vec3(2, 2, 2))),
        "box on box" => (ShapeVolume.Box(new Vec3(0.3f, 1f, 0.2f), Turned45, new Vec3(0.5f)), ShapeVolume.Box(Vec3.Zero, Upright, new Vec3(2, 0.5f, 2))),
        "turned box next to a box, world boxes overlapping" =>
            (ShapeVolume.Box(new Vec3(1.45f, 0, 1.45f), Turned45, new Vec3(0.5f)), ShapeVolume.Box(Vec3.Zero, Upright, Vec3.One)),
        "turned box with its corner in a box" => (ShapeVolume.Box(new Vec3(1.6f, 0, 0), Turned45, new Vec3(0.5f)), ShapeVolume.Box(Vec3.Zero, Upright, Vec3.One)),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Returns one random volume in both forms plus the rotation Jitter needs separately. The two
    /// must describe the same solid, or the comparison means nothing. The centre is not part of the
    /// Jitter shape, so the caller passes it on from the volume.
    /// </summary>
    private static (ShapeVolume Volume, RigidBodyShape Shape, Quat Rotation) RandomVolume(Random random, Vec3 centre)
    {
        // The small z offset keeps three zero draws from producing a zero vector, which has no
        // direction to normalise.
        var axis = Vec3.Normalize(new Vec3(Next(random, -1, 1), Next(random, -1, 1), Next(random, -1, 1)) + new Vec3(0, 0, 1e-3f));
        var rotation = Quat.CreateFromAxisAngle(axis, Next(random, 0, MathF.Tau));
        switch (random.Next(3))
        {
            case 0:
                float r = Next(random, 0.1f, 1f);
                // A sphere looks the same however it is turned, so the drawn rotation is dropped
                // for both forms.
                return (ShapeVolume.Sphere(centre, r), new SphereShape(r), Quat.Identity);
            case 1:
                float cr = Next(random, 0.1f, 0.6f);
                float half = Next(random, 0.05f, 1f);
                // Jitter takes the full length of the cylindrical part, so a half length of 0.5
                // becomes 1.
                return (ShapeVolume.Capsule(centre, rotation, cr, half), new CapsuleShape(cr, half * 2f), rotation);
            default:
                var h = new Vec3(Next(random, 0.1f, 1.2f), Next(random, 0.1f, 1.2f), Next(random, 0.1f, 1.2f));
                // Jitter takes full edge lengths, twice the half extents.
                return (ShapeVolume.Box(centre, rotation, h), new BoxShape((h * 2f).ToJ()), rotation);
        }
    }

    /// <summary>
    /// Scales a draw between 0 and 1 to the given range: with -2.5 and 2.5, a draw of 0.5 gives 0.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
