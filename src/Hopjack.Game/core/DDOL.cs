using Hopjack.Platform.Core;

namespace Hopjack.Game.Core;

/// <summary>Keeps its object alive across scene loads: at creation the object becomes a root and is kept.</summary>
public sealed class DDOL : Component
{
    /// <inheritdoc/>
    protected override void Awake()
    {
        Node.SetParent(null, keepWorld: true);
        GameObject.KeepAcrossLoads();
    }
}
