namespace Hopjack.Platform.Maths;

/// <summary>A set of physics layers: bit n stands for layer n (0..31).</summary>
public readonly record struct LayerBits(uint Bits)
{
    /// <summary>No layer.</summary>
    public static LayerBits None => new(0u);

    /// <summary>Every layer.</summary>
    public static LayerBits All => new(uint.MaxValue);

    /// <summary>The set holding one layer.</summary>
    public static LayerBits Of(int layer) => new(1u << layer);

    /// <summary>True when <paramref name="layer"/> is in the set.</summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Bits & (1u << layer)) != 0;

    /// <summary>The set with <paramref name="layer"/> added.</summary>
    public LayerBits With(int layer) => new(Bits | (1u << layer));

    /// <summary>Union of two sets.</summary>
    public static LayerBits operator |(LayerBits a, LayerBits b) => new(a.Bits | b.Bits);

    /// <summary>Intersection of two sets.</summary>
    public static LayerBits operator &(LayerBits a, LayerBits b) => new(a.Bits & b.Bits);

    /// <summary>The layers not in the set.</summary>
    public static LayerBits operator ~(LayerBits a) => new(~a.Bits);
}
