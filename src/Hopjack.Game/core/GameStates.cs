namespace Hopjack.Game.Core;

/// <summary>The coarse state of play held by <see cref="GameManager"/>.</summary>
public enum GameStates
{
    /// <summary>No level is being played.</summary>
    None = 0,

    /// <summary>A level is running.</summary>
    Playing = 1,

    /// <summary>Paused; leaving it for <see cref="Playing"/> does not restart gameplay.</summary>
    Pause = 2,

    /// <summary>The level was won.</summary>
    Win = 3,

    /// <summary>The level was failed.</summary>
    Fail = 4,
}
