using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Support;

/// <summary>Counts the effect copies made.</summary>
public sealed class EffectProbe : Component
{
    public static int Count { get; set; }

    protected internal override void Awake() => Count++;
}
