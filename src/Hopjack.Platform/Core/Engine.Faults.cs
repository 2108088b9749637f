using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

public sealed partial class Engine
{
    private readonly Action<string>? _log;
    private readonly bool _rethrowHookExceptions;

    // Causes of system faults already reported; bounded, so that a run of changing faults cannot grow it.
    private const int MaxReportedCauses = 256;
    private readonly HashSet<string> _reportedCauses = new(StringComparer.Ordinal);

    /// <summary>
    /// True when the engine plays on through an exception thrown by a component's hook: a
    /// broken effect must not end a player's level. Tests rethrow instead.
    /// </summary>
    internal bool PlaysOnThroughHookFaults => !_rethrowHookExceptions;

    /// <summary>
    /// Runs one hook of <paramref name="c"/>. A hook that throws is reported and its component disabled
    /// (<see cref="HookFailed"/>) when the engine plays on through hook faults; tests get the exception.
    /// Given a static lambda, a call allocates nothing.
    /// </summary>
    internal void RunHook(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e) when (PlaysOnThroughHookFaults)
        {
            HookFailed(c, name, e);
        }
    }

    /// <summary>Reports, in one line, a hook of <paramref name="c"/> that threw, and disables the component.</summary>
    internal void HookFailed(Component c, string hook, Exception e)
    {
        string where = c.IsAttachedToObject ? c.GameObject.Path : "(no object)";
        Report($"'{where}': {c.GetType().Name}.{hook} threw {e.GetType().Name}: {e.Message}; the component is disabled");
        if (!c.IsDestroyed)
        {
            c.Enabled = false;
        }
    }

    /// <summary>
    /// Reports, in one line, a system pass (a physics step, the camera brain, the UI, a scene swap) that
    /// threw; the frame goes on with the next pass. The same cause (system, pass, exception type and
    /// throwing method) is reported once per run: a pass that keeps failing does not flood the log.
    /// </summary>
    internal void SystemFailed(string system, string pass, Exception e)
    {
        string cause = $"{system}.{pass}:{e.GetType().FullName}:{e.TargetSite?.DeclaringType?.FullName}.{e.TargetSite?.Name}";
        if (_reportedCauses.Count < MaxReportedCauses && _reportedCauses.Add(cause))
        {
            Report($"{system}.{pass} threw {e.GetType().Name}: {e.Message}; the frame goes on (reported once)");
        }
    }

    /// <summary>
    /// Runs a system's hook for component <paramref name="c"/> (it joins or leaves the systems): a hook
    /// that throws disables the component, as a throwing component hook does.
    /// </summary>
    private void RunSystemsHook(Component c, bool join)
    {
        try
        {
            if (join)
            {
                c.JoinSystems();
            }
            else
            {
                c.LeaveSystems();
            }
        }
        catch (Exception e) when (PlaysOnThroughHookFaults)
        {
            HookFailed(c, join ? "joining the engine's systems" : "leaving the engine's systems", e);
        }
    }

    /// <summary>
    /// Frames a newly swapped-in scene plays before the settings it changed reach the disk: its creation
    /// hooks, first physics steps and first pictures. A level stored as the one to start with has run.
    /// </summary>
    public const int SettingsProbationFrames = 60;

    // Frames left before the held settings are written; 0 when nothing is held.
    private int _probationFramesLeft;

    internal void BeginSettingsProbation()
    {
        Settings.HoldWrites();
        _probationFramesLeft = SettingsProbationFrames;
    }

    private void EndSettingsProbationFrame()
    {
        if (_probationFramesLeft > 0 && --_probationFramesLeft == 0)
        {
            Settings.ReleaseWrites();
        }
    }

    /// <summary>Writes one line to the host's log.</summary>
    internal void Report(string line) => _log?.Invoke(SceneText.Shorten(SceneText.OneLine(line), SceneText.MaxMessageLength));
}
