using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Rendering;
using Hopjack.Platform.Tests.Support;
using Hopjack.Platform.UI;

namespace Hopjack.Platform.Tests.Rendering;

/// <summary>A camera that draws into part of the window: its screen points and rays stay those of that part.</summary>
public sealed class CameraViewportTests : IDisposable
{
    private readonly Engine _engine = TestEngine.Create();
    private readonly Camera _camera;

    public CameraViewportTests()
    {
        var go = new GameObject("Camera");
        go.Node.SetPositionAndRotation(new Vec3(1f, 12f, -6f), QuatUtil.Euler(62f, 10f, 0f));
        _camera = go.AddComponent<Camera>();
        _camera.fieldOfView = 55f;
    }

    public void Dispose() => _engine.Dispose();

    public static TheoryData<string, int, int, float[], float[]> Views => new()
    {
        // name, window, viewport (x, y, w, h), the pixel rect it makes (x, y, w, h)
        { "the whole window", 540, 960, [0f, 0f, 1f, 1f], [0f, 0f, 540f, 960f] },
        { "below a strip across the top", 540, 960, [0f, 0f, 1f, 0.9f], [0f, 0f, 540f, 864f] },
        { "a landscape window below a strip", 1280, 720, [0f, 0f, 1f, 0.875f], [0f, 0f, 1280f, 630f] },
        { "a right half raised off the bottom", 800, 600, [0.5f, 0.25f, 0.5f, 0.75f], [400f, 150f, 400f, 450f] },
        { "a part reaching past the window is cut to it", 800, 600, [0.5f, 0.5f, 1f, 1f], [400f, 300f, 400f, 300f] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void ThePartOfTheWindowDecidesTheProjectionBothWays(string _, int width, int height, float[] viewport, float[] pixels)
    {
        _engine.Screen.Width = width;
        _engine.Screen.Height = height;
        _camera.viewportRect = new Vector4(viewport[0], viewport[1], viewport[2], viewport[3]);

        RectArea rect = _camera.PixelRect;
        Assert.Equal(new RectArea(new Vec2(pixels[0], pixels[1]), new Vec2(pixels[2], pixels[3])), rect);
        Assert.Equal(pixels[2] / pixels[3], _camera.Aspect, 4);

        // The middle of the part looks straight ahead; its top edge is half the field of view up.
        Assert.True(Vec3.Distance(_camera.Node.Forward, _camera.ScreenPointToRay(rect.Center).Direction) < 1e-4f);
        Vec3 up = _camera.ScreenPointToRay(new Vec2(rect.Center.X, rect.Max.Y)).Direction;
        Assert.Equal(27.5f, MathF.Acos(Vec3.Dot(up, _camera.Node.Forward)) * 180f / MathF.PI, 2);

        // A world point lands where its ray comes from, inside the part when it is in view.
        foreach (Vec3 world in new[] { new Vec3(1f, 0f, 0f), new Vec3(0.5f, 1f, 4f), new Vec3(4f, 0f, 9f) })
        {
            Vec3 s = _camera.WorldToScreenPoint(world);
            Ray ray = _camera.ScreenPointToRay(new Vec2(s.X, s.Y));
            var toPoint = Vec3.Normalize(world - _camera.Node.Position);
            Assert.True(Vec3.Distance(toPoint, ray.Direction) < 1e-4f, $"{world}: ray {ray.Direction}, point {toPoint}");
            Assert.True(rect.Contains(new Vec2(s.X, s.Y)), $"{world} at {s}, the view is {rect}");
        }
    }

    [Fact]
    public void ABadViewportStillGivesAPixelOfView()
    {
        _camera.viewportRect = new Vector4(2f, -1f, 0f, 0f);

        RectArea rect = _camera.PixelRect;

        Assert.True(rect.Size.X >= 1f && rect.Size.Y >= 1f, $"{rect}");
        Assert.True(float.IsFinite(_camera.WorldToScreenPoint(Vec3.Zero).X));
    }
}
