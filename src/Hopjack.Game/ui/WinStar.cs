using Hopjack.Platform.Core;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>One star of the win window: the graphic that drops in when the star is earned, and what plays then.</summary>
public sealed class WinStar
{
    /// <summary>The earned star's graphic, drawn over its empty slot; hidden until it drops in.</summary>
    public UIGraphic? fill;

    /// <summary>Fired as the earned star begins to drop in (its sound).</summary>
    public WiredEvent OnShown = new();
}
