using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The main camera is the first enabled
/// camera on an active object, in creation order (the order of the scene file for a loaded scene); tags
/// play no part. Screen points are pixels from the bottom-left, y up.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag the levels give their camera object; it does not decide which camera is the main one.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    [SceneRange(1, 179)]
    public float fieldOfView = 60f;

    /// <summary>Near clip distance in world units.</summary>
    [SceneRange(1e-4, 1e4)]
    public float nearClip = 0.1f;

    /// <summary>Far clip distance in world units.</summary>
    [SceneRange(1e-3, 1e6)]
    public float farClip = 200f;

    /// <summary>The colour the view is cleared to.</summary>
    public Rgba clearColor = new(0.78f, 0.86f, 0.92f);

    /// <summary>When true the camera also renders a depth texture (effects that read depth ask for it).</summary>
    public bool depthTexture;

    /// <summary>The main camera of the running engine (see <see cref="MainOf"/>), or null.</summary>
    public static Camera? Main => Engine.HasCurrent ? MainOf(Engine.Current) : null;

    /// <summary>
    /// The main camera of <paramref name="engine"/>: the first enabled camera on an active object, in
    /// creation order, or null when there is none.
    /// </summary>
    public static Camera? MainOf(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.FindFirst<Camera>();
    }

    /// <summary>World-to-view matrix (left-handed, looking along +z).</summary>
    public Matrix4x4 WorldToView
    {
        get
        {
            Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(Node.Rotation) * Matrix4x4.CreateTranslation(Node.Position), out Matrix4x4 inv);
            return inv;
        }
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vec2 screenPoint)
    {
        ScreenInfo s = Engine.Screen;
        float ndcX = ((2f * screenPoint.X) / Math.Max(1, s.Width)) - 1f;
        float ndcY = ((2f * screenPoint.Y) / Math.Max(1, s.Height)) - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vec3(ndcX * tan * s.Aspect, ndcY * tan, 1f);
        return new Ray(Node.Position, Vec3.Normalize(Node.TransformDirection(local)));
    }

    /// <summary>A world point on screen: pixels from the bottom-left (x, y) and the distance in front of the camera (z; negative behind).</summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        ScreenInfo s = Engine.Screen;
        var v = Vec3.Transform(world, WorldToView);
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (z * tan * s.Aspect);
        float ndcY = v.Y / (z * tan);
        return new Vec3((ndcX + 1f) * 0.5f * s.Width, (ndcY + 1f) * 0.5f * s.Height, v.Z);
    }
}
