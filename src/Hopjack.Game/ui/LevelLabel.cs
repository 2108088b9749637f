using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// Writes the number of the level in play (counted from 1) into a text, "Level 3". A scene opened on its
/// own (a yard, a level not in the list) shows its scene name instead, so the badge is never blank.
/// </summary>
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
        if (text is null)
        {
            return;
        }

        text.Text = LevelLoader.Instance is { CurrentLevelIndex: >= 0 } loader
            ? string.Format(CultureInfo.InvariantCulture, _format, loader.CurrentLevelIndex + 1)
            : GameObject.Scene?.Name ?? text.Text;
    }
}
