namespace Hopjack.Platform.Physics;

/// <summary>Two colliders touching during a step; <see cref="A"/> has the lower id.</summary>
internal struct ContactPair
{
    public Collider A;
    public Collider B;
    public bool IsTrigger;

    /// <summary>A contact point in world space (solid contacts).</summary>
    public Vec3 Point;

    /// <summary>Unit normal pointing from <see cref="A"/> toward <see cref="B"/> (solid contacts).</summary>
    public Vec3 Normal;

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public readonly long Key => ((long)A.Id << 32) | (uint)B.Id;

    public static ContactPair Create(Collider a, Collider b, bool isTrigger, Vec3 point, Vec3 normal)
    {
        if (a.Id < b.Id)
        {
            return new ContactPair { A = a, B = b, IsTrigger = isTrigger, Point = point, Normal = normal };
        }

        return new ContactPair { A = b, B = a, IsTrigger = isTrigger, Point = point, Normal = -normal };
    }
}
