namespace Hopjack.Platform.Animation;

/// <summary>A bone's local transform while a pose is being built.</summary>
internal struct BonePose
{
    public Vec3 Position;
    public Quat Rotation;
    public Vec3 Scale;

    public BonePose(Vec3 position, Quat rotation, Vec3 scale)
    {
        Position = position;
        Rotation = rotation;
        Scale = scale;
    }

    /// <summary>Moves <paramref name="a"/> toward <paramref name="b"/> by <paramref name="w"/> (0..1).</summary>
    public static void Blend(ref BonePose a, in BonePose b, float w)
    {
        a.Position = Vec3.Lerp(a.Position, b.Position, w);
        a.Rotation = Quat.Slerp(a.Rotation, b.Rotation, w);
        a.Scale = Vec3.Lerp(a.Scale, b.Scale, w);
    }
}
