namespace Hopjack.Platform.Core;

/// <summary>
/// The copy-on-write list behind the <c>Callback</c> types: subscribing appends, unsubscribing removes
/// the last equal entry, and readers take the array as it is (a snapshot) without allocating.
/// </summary>
internal struct CallbackList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[]? _items;

    public readonly TDelegate[] Snapshot => _items ?? [];

    public readonly int Count => _items?.Length ?? 0;

    public void Add(TDelegate handler)
    {
        TDelegate[] old = _items ?? [];
        var next = new TDelegate[old.Length + 1];
        Array.Copy(old, next, old.Length);
        next[^1] = handler;
        _items = next;
    }

    public void Remove(TDelegate handler)
    {
        TDelegate[]? old = _items;
        if (old is null)
        {
            return;
        }

        for (int i = old.Length - 1; i >= 0; i--)
        {
            if (!old[i].Equals(handler))
            {
                continue;
            }

            if (old.Length == 1)
            {
                _items = null;
                return;
            }

            var next = new TDelegate[old.Length - 1];
            Array.Copy(old, 0, next, 0, i);
            Array.Copy(old, i + 1, next, i, old.Length - i - 1);
            _items = next;
            return;
        }
    }

    public void Clear() => _items = null;

    /// <summary>Puts back entries read from <see cref="Snapshot"/> (arrays are never changed in place, so sharing one is safe).</summary>
    public void Set(TDelegate[]? items) => _items = items is { Length: > 0 } ? items : null;
}
