using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Shapes;

namespace Hopjack.Game.Projectiles;

/// <summary>
/// The blast range of a counting-down round, shown as a particle effect whose start size is the range,
/// and, when the indicator has one, a crisp ring drawn at the blast's edge.
/// </summary>
public sealed class ExplosionRangeFeedback : RangeFeedback
{
    [SceneField]
    private ParticleEffect? _explosionRangeFX;

    [SceneField]
    private DiscShape? _edgeRing;

    /// <summary>Stored with the indicator for designers; nothing reads it.</summary>
    public float rangeOffset = 0.5f;

    /// <inheritdoc/>
    public override void SetRange(float range)
    {
        if (_explosionRangeFX.IsAlive())
        {
            _explosionRangeFX.StartSize = range;
        }

        if (_edgeRing.IsAlive())
        {
            _edgeRing.Radius = range;
        }
    }
}
