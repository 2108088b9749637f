using Hopjack.Platform.Core;
using Hopjack.Platform.Core.Wiring;
using Hopjack.Platform.UI;

namespace Hopjack.Autoplay;

// The level windows' buttons, pressed like a finger would: down on the button in one frame, up in the next.
public sealed partial class Autoplayer
{
    /// <summary>The label of the fail window's button.</summary>
    public const string RetryLabel = "Retry";

    /// <summary>The label of the win window's button.</summary>
    public const string NextLabel = "Next";

    /// <summary>The operation the pause button calls.</summary>
    public const string PauseCall = "PauseGame";

    /// <summary>The operation the retry buttons call.</summary>
    public const string RetryCall = "RetryLevel";

    /// <summary>The operation the next button calls.</summary>
    public const string NextCall = "NextLevel";

    private readonly List<UIButton> _buttons = new(8);

    // Presses the shown, interactable button that calls the operation named call (or, failing that, is
    // labelled label); false while there is none yet (its window may still be fading in).
    private bool TapButton(Engine engine, string call, string? label)
    {
        LiftFinger();
        _buttons.Clear();
        engine.FindAll(_buttons);
        for (int i = 0; i < _buttons.Count; i++)
        {
            UIButton button = _buttons[i];
            if (!button.IsInteractable || button.GetComponent<UIRect>() is not { } rect || !Calls(button, call, label))
            {
                continue;
            }

            Vec2 at = rect.ScreenRect.Center;
            if (engine.GetSystem<UISystem>().HitTest(at) is not { } top || top.GameObject.GetComponentInParent<UIButton>() != button)
            {
                continue;
            }

            _buttons.Clear();
            if (!PressAt(at))
            {
                return false;
            }

            SetPhase(Phase.Tapping);
            return true;
        }

        _buttons.Clear();
        return false;
    }

    private static bool Calls(UIButton button, string call, string? label)
    {
        IReadOnlyList<WiredAction> actions = button.OnClick.Actions;
        for (int i = 0; i < actions.Count; i++)
        {
            if (actions[i] is CallAction { method: var method } && method == call)
            {
                return true;
            }
        }

        return label is not null && button.GameObject.GetComponentInChildren<UIText>() is { } text && text.Text == label;
    }
}
