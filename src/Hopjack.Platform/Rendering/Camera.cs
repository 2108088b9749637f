using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// A perspective camera looking along its object's forward axis. The main camera is the first enabled
/// camera on an active object, in creation order (the order of the scene file for a loaded scene); tags
/// play no part. Screen points are pixels of the window from the bottom-left, y up. The camera draws
/// into <see cref="viewportRect"/>, a part of the window (all of it by default); its aspect, projection
/// and screen-point maths are those of that part, and a screen point outside it still has a ray, which
/// simply leaves the drawn view.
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

    /// <summary>
    /// The part of the window the camera draws into, as fractions of the window from its bottom-left:
    /// (x, y, width, height); (0, 0, 1, 1) is the whole window. A part that reaches past the window is cut
    /// to it, and one narrower than a pixel counts as a pixel.
    /// </summary>
    [SceneRange(0, 1)]
    public Vector4 viewportRect = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// The main camera of <paramref name="engine"/>: the first enabled camera on an active object, in
    /// creation order, or null when there is none.
    /// </summary>
    public static Camera? MainOf(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        IReadOnlyList<Camera> cameras = engine.GetSystem<RenderLists>().Cameras;
        return cameras.Count > 0 ? cameras[0] : null;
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

    /// <summary>The window pixels the camera draws into (from the bottom-left, y up): <see cref="viewportRect"/> on the present window.</summary>
    public RectArea PixelRect => PixelRectOn(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>Width divided by height of the drawn view (<see cref="PixelRect"/>).</summary>
    public float Aspect
    {
        get
        {
            RectArea r = PixelRect;
            return r.Size.X / r.Size.Y;
        }
    }

    /// <summary><see cref="viewportRect"/> on a window of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public RectArea PixelRectOn(int width, int height)
    {
        float w = Math.Max(1, width);
        float h = Math.Max(1, height);
        float x0 = Math.Clamp(viewportRect.X, 0f, 1f) * w;
        float y0 = Math.Clamp(viewportRect.Y, 0f, 1f) * h;
        float x1 = Math.Clamp(viewportRect.X + viewportRect.Z, 0f, 1f) * w;
        float y1 = Math.Clamp(viewportRect.Y + viewportRect.W, 0f, 1f) * h;
        x0 = Math.Min(x0, w - 1f);
        y0 = Math.Min(y0, h - 1f);
        return new RectArea(new Vec2(x0, y0), new Vec2(Math.Max(1f, x1 - x0), Math.Max(1f, y1 - y0)));
    }

    /// <summary>The ray from the camera through a screen point (window pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vec2 screenPoint)
    {
        RectArea r = PixelRect;
        float ndcX = ((2f * (screenPoint.X - r.Min.X)) / r.Size.X) - 1f;
        float ndcY = ((2f * (screenPoint.Y - r.Min.Y)) / r.Size.Y) - 1f;
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        var local = new Vec3(ndcX * tan * (r.Size.X / r.Size.Y), ndcY * tan, 1f);
        return new Ray(Node.Position, Vec3.Normalize(Node.TransformDirection(local)));
    }

    /// <summary>
    /// A world point on screen: window pixels from the bottom-left (x, y) and the distance in front of the
    /// camera (z; negative behind). A point outside the drawn view lands outside <see cref="PixelRect"/>.
    /// </summary>
    public Vec3 WorldToScreenPoint(Vec3 world)
    {
        RectArea r = PixelRect;
        var v = Vec3.Transform(world, WorldToView);
        float tan = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        float ndcX = v.X / (z * tan * (r.Size.X / r.Size.Y));
        float ndcY = v.Y / (z * tan);
        return new Vec3(r.Min.X + ((ndcX + 1f) * 0.5f * r.Size.X), r.Min.Y + ((ndcY + 1f) * 0.5f * r.Size.Y), v.Z);
    }

    /// <summary>Joins the renderer's lists (<see cref="RenderLists"/>).</summary>
    internal override void JoinSystems() => Engine.GetSystem<RenderLists>().Join(this);

    /// <summary>Leaves the renderer's lists.</summary>
    internal override void LeaveSystems() => Engine.GetSystem<RenderLists>().Leave(this);
}
