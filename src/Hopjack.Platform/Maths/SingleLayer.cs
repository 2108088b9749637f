namespace Hopjack.Platform.Maths;

/// <summary>
/// One physics layer held by reference, as designers set it (a layer name or number in scene data).
/// <see cref="Set"/> accepts only layers 1..31 and leaves the record unchanged otherwise.
/// </summary>
public sealed class SingleLayer
{
    /// <summary>The layer number, 0..31.</summary>
    public int m_LayerIndex;

    /// <summary>A record holding layer 0.</summary>
    public SingleLayer()
    {
    }

    /// <summary>A record holding <paramref name="layerIndex"/> (0..31).</summary>
    public SingleLayer(int layerIndex) => m_LayerIndex = layerIndex is >= 0 and < 32 ? layerIndex : 0;

    /// <summary>The layer number.</summary>
    public int LayerIndex => m_LayerIndex;

    /// <summary>The set holding only this layer.</summary>
    public LayerBits Mask => LayerBits.Of(m_LayerIndex);

    /// <summary>Stores <paramref name="layerIndex"/> when it is 1..31; any other value (0 included) changes nothing.</summary>
    public void Set(int layerIndex)
    {
        if (layerIndex is >= 1 and <= 31)
        {
            m_LayerIndex = layerIndex;
        }
    }
}
