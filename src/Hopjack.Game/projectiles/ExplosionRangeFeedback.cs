using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Projectiles;

/// <summary>The blast range of a counting-down round, shown as a particle effect whose start size is the range.</summary>
public sealed class ExplosionRangeFeedback : RangeFeedback
{
    [SceneField]
    private ParticleEffect? _explosionRangeFX;

    /// <summary>Stored with the indicator for designers; nothing reads it.</summary>
    public float rangeOffset = 0.5f;

    /// <inheritdoc/>
    public override void SetRange(float range)
    {
        if (_explosionRangeFX.IsAlive())
        {
            _explosionRangeFX.StartSize = range;
        }
    }
}
