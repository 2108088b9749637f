using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Physics;

/// <summary>Colliders are what the navigation mesh is baked from: standing solids only.</summary>
public abstract partial class Collider : INavSource
{
    int INavSource.NavLayer => Layer;

    bool INavSource.GetNavShape(List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        bottom = 0f;
        top = 0f;
        flatTop = false;
        return IsStaticSolid && GetNavFootprint(footprint, out bottom, out top, out flatTop);
    }

    /// <summary>Writes the volume's outline seen from above (world x, z) and its vertical extent.</summary>
    internal virtual bool GetNavFootprint(List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        bottom = 0f;
        top = 0f;
        flatTop = false;
        return false;
    }
}
