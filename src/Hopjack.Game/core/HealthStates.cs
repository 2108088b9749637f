namespace Hopjack.Game.Core;

/// <summary>Whether a <see cref="Hittable"/> is alive.</summary>
public enum HealthStates
{
    /// <summary>Alive.</summary>
    Alive = 0,

    /// <summary>Dead.</summary>
    Dead = 1,
}
