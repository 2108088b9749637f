using Hopjack.Game.Player;
using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Shapes;

namespace Hopjack.Game.Projectiles;

/// <summary>
/// The blast range of a counting-down round, shown as a particle effect whose start size is the range,
/// and, when the indicator has one, a crisp ring drawn at the blast's edge, both in the player's lock
/// colour when one is chosen.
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
    protected override void OnEnable()
    {
        // The rings take the player's lock colour when one is chosen, each keeping its own transparency:
        // at every spawn, as a copy taken again from the pool comes back with the colours it was parked with.
        if (_explosionRangeFX.IsAlive())
        {
            _explosionRangeFX.startColor = LockColourSetting.Apply(Engine.Settings, _explosionRangeFX.startColor);
            _explosionRangeFX.endColor = LockColourSetting.Apply(Engine.Settings, _explosionRangeFX.endColor);
        }

        if (_edgeRing.IsAlive())
        {
            _edgeRing.Color = LockColourSetting.Apply(Engine.Settings, _edgeRing.Color);
        }
    }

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
