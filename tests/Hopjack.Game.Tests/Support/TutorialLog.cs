using Hopjack.Platform.Core;

namespace Hopjack.Game.Tests.Support;

/// <summary>Records, in order, which tutorial step events fired; scene data wires the steps' events to it.</summary>
public sealed class TutorialLog : Component
{
    public List<string> Log { get; } = [];

    [Wirable]
    public void S0Begin() => Log.Add("S0.begin");

    [Wirable]
    public void S0End() => Log.Add("S0.end");

    [Wirable]
    public void S1Begin() => Log.Add("S1.begin");

    [Wirable]
    public void S1End() => Log.Add("S1.end");

    [Wirable]
    public void S2Begin() => Log.Add("S2.begin");

    [Wirable]
    public void S2End() => Log.Add("S2.end");
}
