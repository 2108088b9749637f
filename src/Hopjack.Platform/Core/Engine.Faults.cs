using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

public sealed partial class Engine
{
    private readonly Action<string>? _log;
    private readonly bool _rethrowHookExceptions;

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

    /// <summary>Writes one line to the host's log.</summary>
    internal void Report(string line) => _log?.Invoke(SceneText.Shorten(SceneText.OneLine(line), SceneText.MaxMessageLength));
}
