using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Support;

/// <summary>Records the game time at which each copy carrying it was put in play (a shot of the probe bullet).</summary>
public sealed class ShotProbe : Component
{
    public static readonly List<float> Shots = [];

    /// <summary>When this copy was put in play (made, or taken from a pool).</summary>
    public float At { get; private set; }

    protected internal override void OnEnable()
    {
        At = Time.GameTime;
        Shots.Add(At);
    }
}
