using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Support;

/// <summary>Stores its level under "LEVEL" in the settings when its scene starts, as a level loader does.</summary>
public sealed class StoresLevel : Component
{
    public int level;

    protected internal override void Start() => Engine.Settings.SetInt("LEVEL", level);
}
