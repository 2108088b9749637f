namespace Hopjack.Desktop.Rendering;

/// <summary>The frame's light as shaders take it: direction in Raylib's space, colour (times intensity), and the sky and ground ambient.</summary>
internal readonly record struct SceneLight(Vec3 Direction, Vec3 Color, Vec3 Sky, Vec3 Ground);
