using Hopjack.Platform.Physics;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering.Passes;

/// <summary>
/// The collider debug view: wire outlines of every collider taking part in physics, drawn while
/// <see cref="RenderContext.ShowDebugViews"/> is on (F3 in the window, <c>--debug-views</c> on the command
/// line). Colours: static solids green, triggers amber, dynamic bodies blue (grey while asleep), kinematic
/// bodies violet. Allocates nothing per frame.
/// </summary>
internal sealed class ColliderOutlinePass : IRenderPass
{
    private static readonly Color StaticColor = new(70, 200, 110, 255);
    private static readonly Color TriggerColor = new(245, 180, 40, 255);
    private static readonly Color DynamicColor = new(70, 140, 245, 255);
    private static readonly Color SleepingColor = new(150, 150, 160, 255);
    private static readonly Color KinematicColor = new(175, 95, 230, 255);

    public RenderStage Stage => RenderStage.World;

    public void Render(RenderContext context)
    {
        if (!context.ShowDebugViews)
        {
            return;
        }

        PhysicsWorld? world = context.Engine.FindSystem<PhysicsWorld>();
        if (world is null)
        {
            return;
        }

        IReadOnlyList<Collider> colliders = world.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Draw(colliders[i]);
        }
    }

    public void Dispose()
    {
    }

    private static void Draw(Collider collider)
    {
        Color color = ColorOf(collider);
        Vec3 center = RenderSpace.ToRaylib(collider.WorldCenter);
        switch (collider)
        {
            case BoxCollider box:
                Rlgl.PushMatrix();
                Rlgl.Translatef(center.X, center.Y, center.Z);
                Rotate(RenderSpace.ToRaylib(collider.WorldRotation));
                Raylib.DrawCubeWiresV(Vec3.Zero, box.WorldSize, color);
                Rlgl.PopMatrix();
                break;
            case SphereCollider sphere:
                Raylib.DrawSphereWires(center, sphere.WorldRadius, 6, 12, color);
                break;
            case CapsuleCollider capsule:
                float radius = capsule.WorldRadius;
                var axis = Vec3.Transform(new Vec3(0f, (capsule.WorldHeight * 0.5f) - radius, 0f), collider.WorldRotation);
                Raylib.DrawCapsuleWires(
                    RenderSpace.ToRaylib(collider.WorldCenter - axis),
                    RenderSpace.ToRaylib(collider.WorldCenter + axis),
                    radius, 10, 3, color);
                break;
        }
    }

    private static Color ColorOf(Collider collider)
    {
        if (collider.IsTrigger)
        {
            return TriggerColor;
        }

        PhysicsBody? body = collider.AttachedBody;
        if (body is null || body.Motion == BodyMotion.Static)
        {
            return StaticColor;
        }

        if (body.Motion == BodyMotion.Kinematic)
        {
            return KinematicColor;
        }

        return body.IsAwake ? DynamicColor : SleepingColor;
    }

    /// <summary>Applies a rotation (already in Raylib's space) to the current matrix as an angle about an axis.</summary>
    private static void Rotate(Quat q)
    {
        q = Quat.Normalize(q);
        if (q.W < 0f)
        {
            q = -q;
        }

        float sin = MathF.Sqrt(MathF.Max(1f - (q.W * q.W), 0f));
        if (sin < 1e-6f)
        {
            return;
        }

        float degrees = 2f * MathF.Acos(Math.Clamp(q.W, -1f, 1f)) * (180f / MathF.PI);
        Rlgl.Rotatef(degrees, q.X / sin, q.Y / sin, q.Z / sin);
    }
}
