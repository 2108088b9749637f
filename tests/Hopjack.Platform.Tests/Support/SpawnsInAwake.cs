using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Support;

/// <summary>Logs its start as "label:Start" and makes a recording object, "spawned", from its creation hook.</summary>
public sealed class SpawnsInAwake : Component
{
    public string label = "s";

    protected internal override void Awake() => new GameObject("spawned").AddComponent<Recorder>().label = "spawned";

    protected internal override void Start() => Recorder.Log.Add($"{label}:Start");
}
