using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Animation;

/// <summary>Scene data: one parameter change of an <see cref="AnimParameterTimeline"/>.</summary>
public sealed class AnimParameterStep
{
    /// <summary>Seconds of game time after the timeline starts (or after each repeat starts).</summary>
    [SceneRange(0, 1e5)]
    public float time;

    /// <summary>The parameter's name.</summary>
    public string parameter = "";

    /// <summary>The value: a number for floats, 0 or 1 for bools; triggers are set whatever the value.</summary>
    public float value = 1f;
}
