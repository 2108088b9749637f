using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.UI;
using Raylib_cs;

namespace Hopjack.Desktop.Rendering;

/// <summary>
/// Draws a frame: clears to the main camera's colour, sets up its perspective view in Raylib's
/// space inside the part of the window the camera draws into, runs the world passes there, then the
/// screen passes over the whole window. Called between BeginDrawing and EndDrawing as the engine's
/// render step. Allocates nothing per frame.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    /// <summary>Cleared to when the scene has no camera.</summary>
    public static readonly Color NoCameraColor = new(40, 44, 52, 255);

    // A scene without a light is lit as by a default light from above.
    private static readonly Vec3 DefaultLightDirection = Vec3.Normalize(new Vec3(0.3f, -1f, 0.5f));
    private static readonly Vec3 DefaultLightColor = new(1f, 0.97f, 0.92f);
    private static readonly Vec3 DefaultSky = new(0.62f, 0.68f, 0.78f);
    private static readonly Vec3 DefaultGround = new(0.42f, 0.38f, 0.36f);

    private readonly RenderContext _context;
    private readonly IRenderPass[] _passes;
    // The pass that writes the UI, found once: its font loads with its first frame.
    private readonly Passes.UiPass? _uiPass;

    public SceneRenderer()
    {
        _context = new RenderContext();
        _passes = RenderPasses.Create(_context);
        _uiPass = _passes.OfType<Passes.UiPass>().FirstOrDefault();
    }

    /// <summary>Whether the debug views (collider outlines, navigation mesh) are drawn.</summary>
    public bool ShowDebugViews
    {
        get => _context.ShowDebugViews;
        set => _context.ShowDebugViews = value;
    }

    /// <summary>The passes in drawing order.</summary>
    public IReadOnlyList<IRenderPass> Passes => _passes;

    /// <summary>The font the game's UI is written in, for the host's own lines over it.</summary>
    public Font UiFont => _uiPass?.Font ?? Raylib.GetFontDefault();

    public void Draw(Engine engine)
    {
        RenderContext c = _context;
        c.Engine = engine;
        c.Width = Math.Max(1, Raylib.GetRenderWidth());
        c.Height = Math.Max(1, Raylib.GetRenderHeight());
        c.Lists = engine.GetSystem<RenderLists>();
        var camera = Camera.MainOf(engine);
        c.Camera = camera;
        if (camera is null)
        {
            Raylib.ClearBackground(NoCameraColor);
        }
        else
        {
            Raylib.ClearBackground(RenderSpace.ToColor(camera.clearColor));
            BeginCamera(camera);
            SetLight(engine.FindFirst<DirectionalLight>());
            RunPasses(RenderStage.World);
            Raylib.EndMode3D();
            c.ViewHeight = c.Height;
            Rlgl.Viewport(0, 0, c.Width, c.Height);
        }
        RunPasses(RenderStage.Screen);
    }

    private void RunPasses(RenderStage stage)
    {
        for (int i = 0; i < _passes.Length; i++)
        {
            if (_passes[i].Stage == stage)
            {
                _passes[i].Render(_context);
            }
        }
    }

    /// <summary>
    /// Raylib's 3D mode with the camera's own clip distances (Raylib's begin call fixes them) and the
    /// same projection the engine's screen-point maths assumes: vertical field of view, the aspect of
    /// the camera's part of the window, drawn into that part (GL counts it from the bottom-left too).
    /// </summary>
    private void BeginCamera(Camera camera)
    {
        RenderContext c = _context;
        RectArea part = camera.PixelRectOn(c.Width, c.Height);
        int x0 = (int)MathF.Round(part.Min.X), y0 = (int)MathF.Round(part.Min.Y);
        int w = Math.Max(1, (int)MathF.Round(part.Max.X) - x0), h = Math.Max(1, (int)MathF.Round(part.Max.Y) - y0);
        float aspect = w / (float)h;
        c.ViewHeight = h;
        float near = MathF.Max(camera.nearClip, 1e-3f);
        float far = MathF.Max(camera.farClip, near + 1e-3f);
        Vec3 eye = RenderSpace.ToRaylib(camera.Node.Position);
        Vec3 forward = RenderSpace.ToRaylib(camera.Node.Forward);
        Vec3 up = RenderSpace.ToRaylib(camera.Node.Up);
        Matrix4x4 view = Raymath.MatrixLookAt(eye, eye + forward, up);
        c.CameraPositionRaylib = eye;
        c.ViewRaylib = view;
        c.Frustum = new ViewFrustum(camera.WorldToView, camera.fieldOfView, aspect, near, far);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x0, y0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double top = near * Math.Tan(camera.fieldOfView * 0.5 * Math.PI / 180.0);
        double right = top * aspect;
        Rlgl.Frustum(-right, right, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(view);
        Rlgl.EnableDepthTest();
    }

    private void SetLight(DirectionalLight? light)
    {
        SceneLight l = light is null
            ? new SceneLight(RenderSpace.ToRaylib(DefaultLightDirection), DefaultLightColor, DefaultSky, DefaultGround)
            : new SceneLight(
                RenderSpace.ToRaylib(light.Direction),
                ToVec3(light.color) * MathF.Max(light.intensity, 0f),
                ToVec3(light.skyColor),
                ToVec3(light.groundColor));
        _context.Light = l;
        _context.Lit.SetLight(l.Direction, l.Color, l.Sky, l.Ground);
    }

    private static Vec3 ToVec3(Rgba c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (IRenderPass pass in _passes)
        {
            pass.Dispose();
        }
        _context.Dispose();
    }
}
