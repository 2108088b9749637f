using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>Writes the number of the level in play (counted from 1) into a text, "Level 3"; without a loader the text stays as it is.</summary>
public sealed class LevelLabel : Component
{
    [SceneField]
    private UIText? _text;

    [SceneField]
    private string _format = "Level {0}";

    /// <inheritdoc/>
    protected override void Start()
    {
        UIText? text = _text.IsAlive() ? _text : GetComponent<UIText>();
        if (text is not null && LevelLoader.Instance is { CurrentLevelIndex: >= 0 } loader)
        {
            text.Text = string.Format(CultureInfo.InvariantCulture, _format, loader.CurrentLevelIndex + 1);
        }
    }
}
