using Hopjack.Platform.Core;

namespace Hopjack.Game.Projectiles;

/// <summary>An indicator of a range on the ground, placed by an explosive round when its countdown starts.</summary>
public abstract class RangeFeedback : Component
{
    /// <summary>Shows <paramref name="range"/> (world units).</summary>
    public abstract void SetRange(float range);
}
