using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Tests.Support;

/// <summary>A data asset for the loader tests.</summary>
public sealed class LevelList : DataAsset
{
    public string[] levels = [];
}
