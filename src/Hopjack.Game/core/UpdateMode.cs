namespace Hopjack.Game.Core;

/// <summary>How a <see cref="Timer"/> advances.</summary>
public enum UpdateMode
{
    /// <summary>Only when its owner calls <see cref="Timer.UpdateTimer"/> (by the game-time frame step).</summary>
    Manual = 0,

    /// <summary>Each frame by the game-time frame step (slowed or frozen by the time scale).</summary>
    ScaleTime = 1,

    /// <summary>Each frame by the real-time frame step.</summary>
    UnScaleTime = 2,
}
