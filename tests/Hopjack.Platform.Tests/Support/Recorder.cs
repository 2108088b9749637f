/*
 * Log is static, so entries from all recorders, and from SpawnsInAwake, line up in one list in the
 * order the hooks ran. This class does not clear it; entries outlive an engine until a test
 * empties the list.
 */
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Support;

/// <summary>Writes every lifecycle hook it receives into a shared log, as "label:Hook".</summary>
public sealed class Recorder : Component
{
    public static readonly List<string> Log = [];

    /// <summary>
    /// Read at each hook, so hooks that run before it is assigned log "r".
    /// </summary>
    public string label = "r";

    protected internal override void Awake() => Log.Add($"{label}:Awake");

    protected internal override void OnEnable() => Log.Add($"{label}:OnEnable");

    protected internal override void Start() => Log.Add($"{label}:Start");

    protected internal override void FixedUpdate() => Log.Add($"{label}:FixedUpdate");

    protected internal override void Update() => Log.Add($"{label}:Update");

    protected internal override void LateUpdate() => Log.Add($"{label}:LateUpdate");

    protected internal override void OnDisable() => Log.Add($"{label}:OnDisable");

    protected internal override void OnDestroy() => Log.Add($"{label}:OnDestroy");
}
