namespace Hopjack.Platform.Physics;

/// <summary>
/// Which pairs of the 32 physics layers touch each other. A pair that does not touch neither collides
/// in the solver nor reports trigger or contact notifications. Every pair touches until it is switched off.
/// The matrix is symmetric.
/// </summary>
public sealed class LayerCollisionMatrix
{
    /// <summary>Number of physics layers.</summary>
    public const int LayerCount = 32;

    private readonly uint[] _rows = new uint[LayerCount];

    /// <summary>Creates a matrix in which every pair of layers touches.</summary>
    public LayerCollisionMatrix()
    {
        Array.Fill(_rows, uint.MaxValue);
    }

    /// <summary>Grows by one with every change; lets the physics world notice changes made at run time.</summary>
    public int Version { get; private set; }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> (0..31) touch.</summary>
    public bool Collides(int a, int b) => (_rows[a & 31] & (1u << (b & 31))) != 0;

    /// <summary>The set of layers that touch layer <paramref name="layer"/>, as bits (bit n for layer n).</summary>
    public uint RowBits(int layer) => _rows[layer & 31];

    /// <summary>Switches the pair (a, b) on or off, in both directions.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A layer is outside 0..31.</exception>
    public void SetCollides(int a, int b, bool collides)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(a);
        ArgumentOutOfRangeException.ThrowIfNegative(b);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(a, LayerCount);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(b, LayerCount);
        if (collides)
        {
            _rows[a] |= 1u << b;
            _rows[b] |= 1u << a;
        }
        else
        {
            _rows[a] &= ~(1u << b);
            _rows[b] &= ~(1u << a);
        }

        Version++;
    }

    /// <summary>Switches every pair back on.</summary>
    public void Reset()
    {
        Array.Fill(_rows, uint.MaxValue);
        Version++;
    }

    /// <summary>Copies the pairs of another matrix into this one.</summary>
    public void CopyFrom(LayerCollisionMatrix other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other._rows, _rows, LayerCount);
        Version++;
    }
}
