/*
 * Checks ColliderShape.LocalRayCast, which intersects a ray with a sphere, capsule or box placed
 * at an offset and rotation inside its body. Named cases take their shape and ray from Case and
 * compare the distance with a hand-worked value. The random test casts the same ray through
 * GeneralHit, which wraps Jitter's own cast, and requires the same verdict and nearly the same
 * distance and normal. Rays that only graze a shape are left out, because the reference is not
 * dependable there.
 */
using Hopjack.Platform.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Hopjack.Platform.Tests.Physics;

/// <summary>The closed-form ray tests of the colliders' shapes, against hand-placed rays and the library's general ray cast.</summary>
public sealed class ShapeRayTests
{
    // Each case: a shape at an offset inside its body, a ray in the body's frame, and the distance to the hit (null for a miss).
    public static TheoryData<string, float?> Cases => new()
    {
        { "sphere straight on", 2.5f },
        { "sphere from inside", 0f },
        { "sphere passed beside", null },
        { "sphere behind the ray", null },
        { "capsule side", 2.6f },
        { "capsule end cap, down its axis", 2.9f },
        { "capsule beyond its cap, beside the axis", null },
        { "lying capsule side", 2.7f },
        { "box face", 2.5f },
        { "box from inside", 0f },
        { "box edge missed", null },
        { "turned box corner first", 3f - MathF.Sqrt(2f) },
    };

    /// <summary>
    /// Case looks up the shape and ray by name, so each row in Cases needs an arm there.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void ARayHitsAShapeWhereItFirstEntersIt(string name, float? distance)
    {
        (ColliderShape shape, JVector origin, JVector direction) = Case(name);

        // The ray directions are unit length, so lambda can be read directly as a distance.
        bool hit = shape.LocalRayCast(origin, direction, out JVector normal, out float lambda);

        Assert.Equal(distance.HasValue, hit);
        if (distance is { } expected)
        {
            Assert.Equal(expected, lambda, 4);
            // A ray that starts inside reports distance 0 and a zero normal, as it crosses no
            // surface on the way in. Any other hit has a unit normal.
            Assert.Equal(expected == 0f ? 0f : 1f, normal.Length(), 4);
            Assert.True(expected == 0f || JVector.Dot(normal, direction) < 0f, $"the normal {normal} faces the ray");
        }
    }

    [Fact]
    public void RandomRaysHitWhereTheGeneralRayCastHits()
    {
        var random = new Random(11);
        for (int i = 0; i < 3000; i++)
        {
            // Cycles through sphere, capsule and box, giving each kind 1000 rays.
            int kind = i % 3;
            // All three sizes are drawn even when a kind uses fewer, so each round takes the same
            // number of draws and the sequence does not depend on the kind.
            float a = Next(random, 0.1f, 1f), b = Next(random, 0.1f, 1.5f), c = Next(random, 0.1f, 2f);
            var offset = new JVector(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f));
            var rotation = Quat.Normalize(new Quat(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f))).ToJMatrix();
            JVector origin = RandomPoint(random, 3.5f);
            // Aims at a point within 1.2 of the shape's centre instead of in any direction, so
            // that many rays hit and the others pass fairly close.
            var direction = JVector.Normalize(offset + RandomPoint(random, 1.2f) - origin);
            // The first constructor argument is null in these tests, so the local cast has to work
            // from the primitive, offset and rotation alone.
            var fast = new ColliderShape(null!, Primitive(kind, a, b, c, 1f), offset, rotation);

            bool expected = GeneralHit(Primitive(kind, a, b, c, 1f), offset, rotation, origin, direction, out JVector expectedNormal, out float expectedLambda);
            bool hit = fast.LocalRayCast(origin, direction, out JVector normal, out float lambda);

            // A ray that grazes the surface may go either way: the shape a hair larger and a hair smaller disagree.
            bool grazing = GeneralHit(Primitive(kind, a, b, c, 1.01f), offset, rotation, origin, direction, out _, out _)
                != GeneralHit(Primitive(kind, a, b, c, 0.99f), offset, rotation, origin, direction, out _, out _);
            if (grazing)
            {
                continue;
            }

            Assert.True(expected == hit, $"ray {i} against a {fast.OriginalShape.GetType().Name} from {origin} along {direction}: the general cast says {expected} at {expectedLambda}");
            if (hit)
            {
                // The general cast stops within a few thousandths of the surface.
                Assert.True(MathF.Abs(expectedLambda - lambda) < 5e-3f, $"ray {i}: at {lambda}, the general cast at {expectedLambda}");
                // Both normals are close to unit length, so a dot product above 0.99 allows about
                // 8 degrees between them. A start inside the shape has no surface normal to
                // compare.
                Assert.True(lambda == 0f || JVector.Dot(normal, expectedNormal) > 0.99f, $"ray {i}: normal {normal}, the general cast's {expectedNormal}");
            }
        }
    }

    /// <summary>
    /// Scale multiplies every dimension about the shape's own centre, so 1.01 and 0.99 give the
    /// slightly larger and smaller versions used to detect grazing: a sphere of radius 0.5 becomes
    /// 0.505 or 0.495.
    /// </summary>
    private static RigidBodyShape Primitive(int kind, float a, float b, float c, float scale) => kind switch
    {
        0 => new SphereShape(a * scale),
        1 => new CapsuleShape(a * 0.6f * scale, b * scale),
        _ => new BoxShape(new JVector(a * 2f, b, c) * scale),
    };

    // The library's own support-map ray cast; it may report a miss as a hit very far away, beyond any query's ray.
    private static bool GeneralHit(RigidBodyShape primitive, JVector offset, JMatrix rotation, JVector origin, JVector direction, out JVector normal, out float lambda) =>
        new TransformedShape(primitive, offset, rotation).LocalRayCast(origin, direction, out normal, out lambda) && lambda < 100f;

    /// <summary>
    /// The shapes are centred at y = 1, and most rays start at z = -3 heading along z, so the
    /// distance is 3 minus the shape's reach: 0.5 for the sphere, 0.4 for the capsule's side,
    /// sqrt(2) for the turned box's corner. The ray down the axis starts at 4.8 and meets the cap
    /// at 1 + 0.5 + 0.4 = 1.9, which gives 2.9. The missed edge is passed by 0.01 in both x and y.
    /// </summary>
    private static (ColliderShape Shape, JVector Origin, JVector Direction) Case(string name)
    {
        JMatrix upright = JMatrix.Identity;
        var lying = Quat.CreateFromAxisAngle(Vec3.UnitZ, MathF.PI / 2f).ToJMatrix();
        var turned = Quat.CreateFromAxisAngle(Vec3.UnitY, MathF.PI / 4f).ToJMatrix();
        // A nonzero offset makes the cases fail if the cast ignores where the shape sits in its
        // body. The rotation turns the shape about its own centre and leaves this offset alone.
        var at = new JVector(0f, 1f, 0f);
        ColliderShape sphere = new(null!, new SphereShape(0.5f), at, upright);
        ColliderShape capsule = new(null!, new CapsuleShape(0.4f, 1f), at, upright);
        ColliderShape lyingCapsule = new(null!, new CapsuleShape(0.3f, 1f), at, lying);
        ColliderShape box = new(null!, new BoxShape(new JVector(1f, 1f, 1f)), at, upright);
        ColliderShape turnedBox = new(null!, new BoxShape(new JVector(2f, 2f, 2f)), at, turned);
        var forward = new JVector(0f, 0f, 1f);
        return name switch
        {
            "sphere straight on" => (sphere, new JVector(0f, 1f, -3f), forward),
            "sphere from inside" => (sphere, new JVector(0.1f, 1.1f, 0f), forward),
            "sphere passed beside" => (sphere, new JVector(0.6f, 1f, -3f), forward),
            "sphere behind the ray" => (sphere, new JVector(0f, 1f, 3f), forward),
            "capsule side" => (capsule, new JVector(0f, 1.3f, -3f), forward),
            "capsule end cap, down its axis" => (capsule, new JVector(0f, 4.8f, 0f), new JVector(0f, -1f, 0f)),
            "capsule beyond its cap, beside the axis" => (capsule, new JVector(0.35f, 2.1f, -3f), forward),
            "lying capsule side" => (lyingCapsule, new JVector(0.4f, 1f, -3f), forward),
            "box face" => (box, new JVector(0.2f, 1.3f, -3f), forward),
            "box from inside" => (box, new JVector(0.4f, 0.6f, 0.4f), forward),
            "box edge missed" => (box, new JVector(0.51f, 1.51f, -3f), forward),
            "turned box corner first" => (turnedBox, new JVector(0f, 1f, -3f), forward),
            _ => throw new ArgumentException(name),
        };
    }

    /// <summary>
    /// Gives a point in a shell between 0.6 and 1 times the radius from the origin. With 3.5 a ray
    /// starts 2.1 to 3.5 units out.
    /// </summary>
    private static JVector RandomPoint(Random random, float radius)
    {
        var v = new JVector(Next(random, -1f, 1f), Next(random, -1f, 1f), Next(random, -1f, 1f));
        return JVector.Normalize(v) * radius * Next(random, 0.6f, 1f);
    }

    /// <summary>
    /// Maps a draw between 0 and 1 onto the range from min to max.
    /// </summary>
    private static float Next(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
