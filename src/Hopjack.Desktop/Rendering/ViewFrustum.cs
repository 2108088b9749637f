
namespace Hopjack.Desktop.Rendering;

/// <summary>
/// A perspective camera's view volume in the game's world, for throwing away objects that cannot
/// be seen before they cost a draw. Works in the camera's left-handed view space (+z forward).
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 _worldToView;
    private readonly float _tanX, _tanY, _secX, _secY, _near, _far;

    public ViewFrustum(Matrix4x4 worldToView, float verticalFovDegrees, float aspect, float near, float far)
    {
        _worldToView = worldToView;
        _tanY = MathF.Tan(verticalFovDegrees * 0.5f * MathF.PI / 180f);
        _tanX = _tanY * aspect;
        // A sphere touches a side plane when its centre is within radius × sec(angle) of the edge line.
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _near = near;
        _far = far;
    }

    /// <summary>False only when the sphere lies wholly outside the view.</summary>
    public bool MaySee(Vec3 centre, float radius)
    {
        var v = Vector3.Transform(centre, _worldToView);
        return v.Z + radius >= _near
            && v.Z - radius <= _far
            && MathF.Abs(v.X) <= v.Z * _tanX + radius * _secX
            && MathF.Abs(v.Y) <= v.Z * _tanY + radius * _secY;
    }

    /// <summary>
    /// About how many pixels of a view <paramref name="heightPixels"/> tall a length seen across at
    /// <paramref name="centre"/> covers; infinite at or behind the eye.
    /// </summary>
    public float PixelsAcross(Vec3 centre, float length, int heightPixels)
    {
        float z = Vector3.Transform(centre, _worldToView).Z;
        return z <= 1e-4f ? float.PositiveInfinity : length * heightPixels / (2f * z * _tanY);
    }
}
