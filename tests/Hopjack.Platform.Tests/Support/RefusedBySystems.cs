using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Support;

/// <summary>A component the engine's systems refuse when it joins them.</summary>
public sealed class RefusedBySystems : Component
{
    internal override void JoinSystems() => throw new InvalidOperationException("no room for it");
}
