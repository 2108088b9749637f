using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.UI;

namespace Hopjack.Game.UI;

/// <summary>
/// A screen of the UI shown and hidden by fading its canvas group's alpha in real time, so that fades
/// keep their pace in slow motion and while the game is paused. A fade always starts from its fixed end
/// (0 for a fade-in, 1 for a fade-out); the window counts as visible only once a fade-in has completed
/// and as hidden once a fade-out has, and it takes no touches during a fade or while hidden.
/// </summary>
public sealed class UIWindow : Component
{
    /// <summary>Invoked each time a fade to alpha 1 completes.</summary>
    public readonly Callback OnCompletedFadeInEvent = new();

    /// <summary>Invoked each time a fade to alpha 0 completes.</summary>
    public readonly Callback OnCompletedFadeOutEvent = new();

    [SceneField]
    private CanvasGroup? _canvasGroup;

    /// <summary>Seconds of real time a fade takes when a caller passes -1.</summary>
    public float fadeDuration = 0.7f;

    /// <summary>Whether the window is shown when it is created.</summary>
    public bool startVisible;

    private float _fadeElapsedTime;
    private Routine? fadeRoutine;
    private bool _isVisible;

    /// <summary>True once a fade-in has completed, false once a fade-out has; a running fade does not change it.</summary>
    public bool IsVisible => _isVisible;

    /// <summary>True while a fade runs.</summary>
    public bool IsFading => fadeRoutine is { IsRunning: true };

    /// <summary>The window's canvas group, or null.</summary>
    public CanvasGroup? CanvasGroup => _canvasGroup.IsAlive() ? _canvasGroup : null;

    /// <summary>Fades in over <see cref="fadeDuration"/>, unless the window already counts as visible.</summary>
    [Wirable]
    public void ShowWindow() => ShowWindow(-1f, false);

    /// <summary>Fades out over <see cref="fadeDuration"/>, unless the window already counts as hidden.</summary>
    [Wirable]
    public void HideWindow() => HideWindow(-1f, false);

    /// <summary>Fades in over <paramref name="duration"/> seconds of real time (-1: <see cref="fadeDuration"/>); <paramref name="force"/> fades even a visible window again.</summary>
    public void ShowWindow(float duration, bool force) => FadeIn(duration, force);

    /// <summary>Fades out over <paramref name="duration"/> seconds of real time (-1: <see cref="fadeDuration"/>); <paramref name="force"/> fades even a hidden window again.</summary>
    public void HideWindow(float duration, bool force) => FadeOut(duration, force);

    /// <inheritdoc/>
    protected override void Awake()
    {
        if (startVisible)
        {
            FadeIn(0f, true);
            SetInteractionEnabled(true);
        }
        else
        {
            FadeOut(0f, true);
            SetInteractionEnabled(false);
        }
    }

    private void FadeIn(float duration, bool force)
    {
        if (_isVisible && !force)
        {
            return;
        }

        BeginFade(0f, 1f, duration);
    }

    private void FadeOut(float duration, bool force)
    {
        if (!_isVisible && !force)
        {
            return;
        }

        BeginFade(1f, 0f, duration);
    }

    private void BeginFade(float initialValue, float endValue, float duration)
    {
        StopRoutine(fadeRoutine);
        fadeRoutine = null;
        _fadeElapsedTime = 0f;
        if (duration == -1f)
        {
            duration = fadeDuration;
        }

        fadeRoutine = StartRoutine(CoFade(initialValue, endValue, duration));
    }

    private IEnumerator<RoutineWait> CoFade(float initialValue, float endValue, float time)
    {
        SetAlpha(initialValue);
        SetInteractionEnabled(false);
        while (_fadeElapsedTime <= time)
        {
            _fadeElapsedTime += Time.UnscaledDeltaTime;
            float progress = time > 0f ? Math.Clamp(_fadeElapsedTime / time, 0f, 1f) : 1f;
            SetAlpha(initialValue + (progress * (endValue - initialValue)));
            yield return RoutineWait.EndOfFrame;
        }

        if (endValue == 1f)
        {
            SetInteractionEnabled(true);
        }

        SetAlpha(endValue);
        _fadeElapsedTime = 0f;
        _isVisible = endValue >= 1f;
        if (endValue >= 1f)
        {
            OnCompletedFadeInEvent.Invoke();
        }
        else
        {
            OnCompletedFadeOutEvent.Invoke();
        }
    }

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup.Alpha = alpha;
        }
    }

    private void SetInteractionEnabled(bool enabled)
    {
        if (_canvasGroup.IsAlive())
        {
            _canvasGroup.Interactable = enabled;
            _canvasGroup.BlocksTouches = enabled;
        }
    }
}
