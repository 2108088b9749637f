using Hopjack.Platform.Core;
using Hopjack.Platform.UI;

namespace Hopjack.Game.Autoplay;

// The level windows' buttons, pressed like a finger would: down on the button in one frame, up in the next.
public sealed partial class Autoplayer
{
    /// <summary>The label of the fail window's button.</summary>
    public const string RetryLabel = "Retry";

    /// <summary>The label of the win window's button.</summary>
    public const string NextLabel = "Next";

    private readonly List<UIButton> _buttons = new(8);

    // Presses the interactable button labelled label, if one is shown; false while there is none yet (the
    // window may still be fading in).
    private bool TapButton(Engine engine, string label)
    {
        LiftFinger();
        _buttons.Clear();
        engine.FindAll(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            UIButton button = _buttons[i];
            if (!button.IsInteractable || button.GetComponent<UIRect>() is not { } rect
                || button.GameObject.GetComponentInChildren<UIText>() is not { } text || text.Text != label)
            {
                continue;
            }

            Vec2 at = rect.ScreenRect.Center;
            if (engine.GetSystem<UISystem>().HitTest(at) is not { } top || top.GameObject.GetComponentInParent<UIButton>() != button)
            {
                continue;
            }

            _buttons.Clear();
            PressAt(at);
            SetPhase(Phase.Tapping);
            return true;
        }

        _buttons.Clear();
        return false;
    }
}
