using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// The collider debug view: wire outlines of every collider taking part in physics, so designers can see
/// what the game collides with. F3 toggles it. Colours: static solids green, triggers amber, dynamic bodies
/// blue (grey while asleep), kinematic bodies violet. Draws in the camera's 3D view (call between
/// <c>BeginMode3D</c> and <c>EndMode3D</c>); converts the game's left-handed world to Raylib's right-handed
/// one itself (z negated, rotations (−x, −y, z, w)). Allocates nothing per frame.
/// </summary>
internal sealed class ColliderOutlines
{
    private static readonly Color StaticColor = new(70, 200, 110, 255);
    private static readonly Color TriggerColor = new(245, 180, 40, 255);
    private static readonly Color DynamicColor = new(70, 140, 245, 255);
    private static readonly Color SleepingColor = new(150, 150, 160, 255);
    private static readonly Color KinematicColor = new(175, 95, 230, 255);

    private bool _keyWasDown;

    /// <summary>Whether the outlines are drawn (the host may switch them on from the command line).</summary>
    public bool Visible { get; set; }

    /// <summary>Reads the toggle key, then draws the outlines of <paramref name="engine"/>'s colliders when visible.</summary>
    public void Draw(Engine engine)
    {
        // The host polls input many times per frame, so an edge of the held key is used rather than a press.
        bool down = Raylib.IsKeyDown(KeyboardKey.F3);
        if (down && !_keyWasDown) Visible = !Visible;
        _keyWasDown = down;
        if (!Visible) return;

        var world = engine.FindSystem<PhysicsWorld>();
        if (world is null) return;
        var colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++) DrawOne(colliders[i]);
    }

    private static void DrawOne(Collider collider)
    {
        var color = ColorOf(collider);
        var center = ToRaylib(collider.WorldCenter);
        switch (collider)
        {
            case BoxCollider box:
                Rlgl.PushMatrix();
                Rlgl.Translatef(center.X, center.Y, center.Z);
                RotateToRaylib(collider.WorldRotation);
                Raylib.DrawCubeWiresV(Vec3.Zero, box.WorldSize, color);
                Rlgl.PopMatrix();
                break;
            case SphereCollider sphere:
                Raylib.DrawSphereWires(center, sphere.WorldRadius, 6, 12, color);
                break;
            case CapsuleCollider capsule:
                float radius = capsule.WorldRadius;
                float half = (capsule.WorldHeight * 0.5f) - radius;
                var axis = Vec3.Transform(new Vec3(0f, half, 0f), collider.WorldRotation);
                var top = ToRaylib(collider.WorldCenter + axis);
                var bottom = ToRaylib(collider.WorldCenter - axis);
                Raylib.DrawCapsuleWires(bottom, top, radius, 10, 3, color);
                break;
        }
    }

    private static Color ColorOf(Collider collider)
    {
        if (collider.IsTrigger) return TriggerColor;
        var body = collider.AttachedBody;
        if (body is null || body.Motion == BodyMotion.Static) return StaticColor;
        if (body.Motion == BodyMotion.Kinematic) return KinematicColor;
        return body.IsAwake ? DynamicColor : SleepingColor;
    }

    private static Vec3 ToRaylib(Vec3 v) => new(v.X, v.Y, -v.Z);

    private static void RotateToRaylib(Quat rotation)
    {
        var q = Quat.Normalize(new Quat(-rotation.X, -rotation.Y, rotation.Z, rotation.W));
        if (q.W < 0f) q = -q;
        float sin = MathF.Sqrt(MathF.Max(1f - (q.W * q.W), 0f));
        if (sin < 1e-6f) return;
        float degrees = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * (180f / MathF.PI);
        Rlgl.Rotatef(degrees, q.X / sin, q.Y / sin, q.Z / sin);
    }
}
