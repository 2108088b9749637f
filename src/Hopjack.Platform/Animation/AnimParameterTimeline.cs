using Hopjack.Platform.Core;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Animation;

/// <summary>
/// Sets parameters of a state machine at set times, optionally repeating: background characters and
/// scripted scenes that act without game code. Time is game time from the component's first frame.
/// </summary>
public sealed class AnimParameterTimeline : Component
{
    /// <summary>The machine driven (the one on this object when empty).</summary>
    public AnimStateMachine? machine;

    /// <summary>The changes, in any order.</summary>
    public List<AnimParameterStep> steps = [];

    /// <summary>Seconds after which the timeline starts over; 0 or less plays it once.</summary>
    [SceneRange(0, 1e5)]
    public float repeatAfter;

    private float _time;

    /// <inheritdoc/>
    protected internal override void Start()
    {
        machine ??= GetComponent<AnimStateMachine>();
        _time = -1e-5f;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (machine is null || !machine.IsAlive())
        {
            return;
        }
        float previous = _time;
        _time += Time.DeltaTime;
        for (int i = 0; i < steps.Count; i++)
        {
            AnimParameterStep step = steps[i];
            if (step.time > previous && step.time <= _time)
            {
                machine.SetParameter(step.parameter, step.value);
            }
        }
        if (repeatAfter > 0f && _time >= repeatAfter)
        {
            _time = -1e-5f;
        }
    }
}
