using System.Globalization;
using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// Writes the number of the level in play into a text, "Level 3". The list's first entry is the opening
/// level a first launch plays once (the tutorial), so the count starts after it: the entry at index 1 is
/// "Level 1". The opening level, and a scene opened on its own (a yard, a level not in the list), show
/// their scene name unless their format names no number (the tutorial's "Tutorial"), so the badge is
/// never blank and never "Level 0".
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

        int index = LevelLoader.Instance?.CurrentLevelIndex ?? -1;
        bool numbered = _format.Contains("{0}", StringComparison.Ordinal);
        if (index >= 1 || !numbered)
        {
            text.Text = string.Format(CultureInfo.InvariantCulture, _format, index);
        }
        else
        {
            text.Text = GameObject.Scene?.Name ?? text.Text;
        }
    }
}
