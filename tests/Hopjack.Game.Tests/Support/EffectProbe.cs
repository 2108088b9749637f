using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Support;

/// <summary>Counts the effect copies put in play (made, or taken from a pool: each is enabled once per use).</summary>
public sealed class EffectProbe : Component
{
    public static int Count { get; set; }

    protected internal override void OnEnable() => Count++;
}
