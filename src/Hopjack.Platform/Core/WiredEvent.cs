namespace Hopjack.Platform.Core;

/// <summary>
/// An argument-less event whose listeners are wired in scene data (<see cref="WiredAction"/>s); code
/// fires it with <see cref="Invoke"/> and may add or remove listeners of its own. Scene-data actions
/// run first, in file order, then code listeners in subscription order.
/// </summary>
public sealed class WiredEvent
{
    private readonly Callback _code = new();
    private WiredAction[] _actions = [];

    /// <summary>The listeners set in scene data.</summary>
    public IReadOnlyList<WiredAction> Actions => _actions;

    /// <summary>Adds a code listener.</summary>
    public void AddListener(Action listener) => _code.Subscribe(listener);

    /// <summary>Removes the last equal code listener.</summary>
    public void RemoveListener(Action listener) => _code.Unsubscribe(listener);

    /// <summary>Runs the wired actions, then the code listeners.</summary>
    public void Invoke()
    {
        WiredAction[] actions = _actions;
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i].Run();
        }

        _code.Invoke();
    }

    internal void SetActions(WiredAction[] actions) => _actions = actions;
}
