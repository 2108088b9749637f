using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Core;

/// <summary>The levels of the game in play order, by scene name (<c>assets/levels/NAME.json</c>).</summary>
public sealed class LevelsHolder : DataAsset
{
    /// <summary>The scene names in play order; index 0 is played once, on a first launch.</summary>
    public List<string> Levels = [];
}
