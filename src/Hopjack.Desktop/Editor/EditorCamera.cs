using Raylib_cs;

namespace Hopjack.Desktop.Editor;

/// <summary>
/// The editor's view: a camera looking down at a point of the ground from a distance, turned about the
/// vertical (orbit) and tilted from straight down by a little, so that heights still read. Pans along
/// the ground in the view's own directions, zooms by distance.
/// </summary>
internal sealed class EditorCamera
{
    public const float MinDistance = 4f;
    public const float MaxDistance = 120f;

    /// <summary>The point of the ground at the centre of the view.</summary>
    public Vec3 Target { get; set; }

    public float Distance { get; set; } = 30f;

    /// <summary>Degrees about the vertical; 0 looks north (+z) as the game's camera does.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees down from the horizon.</summary>
    public float Pitch { get; set; } = 70f;

    /// <summary>The camera in Raylib's right-handed space (the view draws the level mirrored back in z: see <see cref="Rendering.RenderSpace"/>).</summary>
    public Camera3D ToCamera3D()
    {
        float yaw = Yaw * MathF.PI / 180f, pitch = Pitch * MathF.PI / 180f;
        var back = new Vec3(-MathF.Sin(yaw) * MathF.Cos(pitch), MathF.Sin(pitch), -MathF.Cos(yaw) * MathF.Cos(pitch));
        return new Camera3D
        {
            Position = Rendering.RenderSpace.ToRaylib(Target + back * Distance),
            Target = Rendering.RenderSpace.ToRaylib(Target),
            Up = Rendering.RenderSpace.ToRaylib(new Vec3(MathF.Sin(yaw), 0, MathF.Cos(yaw))),
            FovY = 40f,
            Projection = CameraProjection.Perspective,
        };
    }

    /// <summary>The ground's forward (up the screen) and right directions of the view.</summary>
    public (Vec3 Forward, Vec3 Right) GroundAxes()
    {
        float yaw = Yaw * MathF.PI / 180f;
        var forward = new Vec3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        // World x is to the right when looking north.
        var right = new Vec3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        return (forward, right);
    }

    /// <summary>Moves the view by a drag of <paramref name="pixels"/> (right, down) in a view <paramref name="viewHeight"/> high: the ground follows the pointer.</summary>
    public void Drag(Vec2 pixels, float viewHeight)
    {
        float unitsPerPixel = 2f * Distance * MathF.Tan(20f * MathF.PI / 180f) / MathF.Max(1f, viewHeight);
        (Vec3 forward, Vec3 right) = GroundAxes();
        Target += (-pixels.X * right + pixels.Y * forward) * unitsPerPixel;
    }

    /// <summary>Moves the view along the ground by <paramref name="by"/> (right, forward) in units per the view's size.</summary>
    public void Pan(Vec2 by)
    {
        (Vec3 forward, Vec3 right) = GroundAxes();
        Target += (by.X * right + by.Y * forward) * Distance;
    }

    /// <summary>Zooms in (positive) or out by wheel steps.</summary>
    public void Zoom(float steps) => Distance = Math.Clamp(Distance * MathF.Pow(0.88f, steps), MinDistance, MaxDistance);

    public void Orbit(float degrees) => Yaw = (Yaw + degrees) % 360f;

    /// <summary>Looks at the whole of <paramref name="min"/>..<paramref name="max"/> (x, z) in a view of the given aspect.</summary>
    public void Frame(Vec2 min, Vec2 max, float aspect)
    {
        Target = new Vec3((min.X + max.X) / 2f, 0, (min.Y + max.Y) / 2f);
        float deep = (max.Y - min.Y) / 2f, wide = (max.X - min.X) / 2f / MathF.Max(0.1f, aspect);
        Distance = Math.Clamp(MathF.Max(deep, wide) * 1.15f / MathF.Tan(20f * MathF.PI / 180f), MinDistance, MaxDistance);
    }

    /// <summary>Where the ray crosses the horizontal plane at <paramref name="height"/>, or null when it runs away from it.</summary>
    public static Vec3? OnPlane(Ray ray, float height)
    {
        if (MathF.Abs(ray.Direction.Y) < 1e-5f)
        {
            return null;
        }
        float t = (height - ray.Position.Y) / ray.Direction.Y;
        return t < 0 ? null : ray.Position + ray.Direction * t;
    }
}
