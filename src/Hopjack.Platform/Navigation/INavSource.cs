namespace Hopjack.Platform.Navigation;

/// <summary>
/// A component that contributes to the nav-mesh bake (a collider). The nav world reads every live
/// source of the loaded scenes when it bakes: a source on the walkable layer gives a walkable surface
/// at its top (when the top is flat) and is a solid for the levels below; a source on an obstacle
/// layer is a solid. Triggers, disabled colliders and colliders of moving bodies answer false so
/// that only standing geometry is baked.
/// </summary>
public interface INavSource
{
    /// <summary>Layer (0..31) of the source, usually its object's layer.</summary>
    int NavLayer { get; }

    /// <summary>
    /// Writes the source's footprint (its outline seen from above, as world (x, z) points) into
    /// <paramref name="footprint"/>, which the caller has cleared, and gives its vertical extent in
    /// world y. <paramref name="flatTop"/> tells whether the top is a level face equal to the footprint
    /// (an upright box), which makes it walkable when the source is on the walkable layer.
    /// </summary>
    /// <returns>False when the source should not be baked now (trigger, disabled, moving body).</returns>
    bool GetNavShape(List<Vec2> footprint, out float bottom, out float top, out bool flatTop);
}
