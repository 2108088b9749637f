using Hopjack.Platform.Core;

namespace Hopjack.Game.UI;

/// <summary>One step of a tutorial: an event wired in scene data for its beginning and one for its end.</summary>
public sealed class TutorialStep
{
    /// <summary>Fired when the step begins.</summary>
    public WiredEvent OnBeginStep = new();

    /// <summary>Fired when the step ends.</summary>
    public WiredEvent OnEndStep = new();
}
