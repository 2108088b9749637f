namespace Hopjack.Platform.Core;

/// <summary>
/// A multicast list of code callbacks with one argument. Subscribing appends; unsubscribing removes the last
/// equal entry; invoking calls the entries synchronously in subscription order on the list as it was
/// when the invocation began, so a subscriber may unsubscribe itself or others while being invoked.
/// Invoking allocates nothing, and neither do subscribing and unsubscribing once the list has grown to
/// its size; invoking an empty list does nothing. Main thread only.
/// </summary>
public sealed class Callback<T> : ICallbackEntries
{
    private CallbackList<Action<T>> _list;

    /// <summary>The number of subscribed entries.</summary>
    public int Count => _list.Count;

    /// <summary>Appends <paramref name="handler"/>.</summary>
    public void Subscribe(Action<T> handler) => _list.Add(handler);

    /// <summary>Removes the last entry equal to <paramref name="handler"/>; does nothing when there is none.</summary>
    public void Unsubscribe(Action<T> handler) => _list.Remove(handler);

    /// <summary>Removes every entry.</summary>
    public void Clear() => _list.Clear();

    /// <summary>
    /// Makes room for <paramref name="capacity"/> entries now (a component's Awake, a pooled copy's build), so
    /// that subscribing up to that many during play allocates nothing.
    /// </summary>
    public void EnsureCapacity(int capacity) => _list.EnsureCapacity(capacity);

    Delegate[] ICallbackEntries.Entries
    {
        get => _list.ToArray();
        set => _list.Set((Action<T>[])value);
    }

    /// <summary>Subscribes <paramref name="handler"/>.</summary>
    public void operator +=(Action<T> handler) => _list.Add(handler);

    /// <summary>Unsubscribes <paramref name="handler"/>.</summary>
    public void operator -=(Action<T> handler) => _list.Remove(handler);

    /// <summary>Calls every entry subscribed when the call began, in subscription order.</summary>
    public void Invoke(T arg)
    {
        Action<T>[] items = _list.BeginInvoke(out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                items[i](arg);
            }
        }
        finally
        {
            _list.EndInvoke();
        }
    }
}
