using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.UI;

/// <summary>
/// Runs a designer-made sequence of tutorial steps. It is always in one current step from its creation
/// on: the first (or the designer's <c>_index</c>) begins at creation, and winning the level ends the
/// current one. Past the last step, further advances and the win end the last step again each time.
/// A player may get ahead of the tutorial (jump the hedge before walking into the ring):
/// <see cref="CompleteStep"/> then catches it up, and a goal the player comes back to changes nothing.
/// </summary>
public sealed class TutorialController : Component
{
    [SceneField]
    private List<TutorialStep> _steps = [];

    [SceneField]
    private int _index;

    private TutorialStep? currentStep;

    private readonly Action _finishTutorial;

    /// <summary>Creates the component (the scene loader does).</summary>
    public TutorialController() => _finishTutorial = FinishTutorial;

    /// <summary>The index of the current step (past the end once the last step was left).</summary>
    public int Index => _index;

    /// <summary>Ends the current step and begins the next one, if there is one.</summary>
    [Wirable]
    public void NextTutorialStep()
    {
        _index++;
        currentStep?.OnEndStep?.Invoke();
        if (_index < _steps.Count)
        {
            BeginStep();
        }
    }

    /// <summary>Ends the current step and begins step <paramref name="indexTarget"/>.</summary>
    public void SetTutorialStep(int indexTarget)
    {
        currentStep?.OnEndStep?.Invoke();
        _index = indexTarget;
        BeginStep();
    }

    /// <summary>
    /// The goal of step <paramref name="step"/> was reached: every step up to it that is still to come is
    /// passed in order (the current one ends, the next begins, and so on), so the tutorial goes on from the
    /// step after it; whatever a passed step's beginning switched on, its end switched off again. A goal
    /// of a step already passed, or of no step, changes nothing.
    /// </summary>
    public void CompleteStep(int step)
    {
        while (_index <= step && _index < _steps.Count)
        {
            NextTutorialStep();
        }
    }

    /// <summary>Ends the current step.</summary>
    [Wirable]
    public void EndCurrentStep() => currentStep?.OnEndStep?.Invoke();

    /// <summary>Ends the current step (the level was won).</summary>
    [Wirable]
    public void FinishTutorial() => currentStep?.OnEndStep?.Invoke();

    /// <inheritdoc/>
    protected override void Awake()
    {
        BeginStep();
        GameManager.OnWinLevel.Subscribe(_finishTutorial);
    }

    /// <inheritdoc/>
    protected override void OnDestroy() => GameManager.OnWinLevel.Unsubscribe(_finishTutorial);

    private void BeginStep()
    {
        // A tutorial without steps, or an index outside them, has no step to begin.
        if (_steps is null || _index < 0 || _index >= _steps.Count)
        {
            return;
        }

        currentStep = _steps[_index];
        currentStep?.OnBeginStep?.Invoke();
    }
}
