namespace Hopjack.Platform.Core;

/// <summary>
/// The list behind the <c>Callback</c> types: subscribing appends, unsubscribing removes the last equal
/// entry. The entries live in one array that grows by doubling and is changed in place, so subscribing
/// and unsubscribing allocate nothing once it is large enough. An invocation walks the array as it was
/// when the invocation began: while any invocation runs, the first change copies the entries to a new
/// array and leaves the walked one alone.
/// </summary>
internal struct CallbackList<TDelegate>
    where TDelegate : Delegate
{
    private TDelegate[]? _items;
    private int _count;

    // Invocations running now, and whether one of them walks the current array.
    private int _invoking;
    private bool _walked;

    public readonly int Count => _count;

    /// <summary>
    /// Begins an invocation: the array to walk and the number of entries in it, both fixed until
    /// <see cref="EndInvoke"/> (pair the two in a finally block).
    /// </summary>
    public TDelegate[] BeginInvoke(out int count)
    {
        _invoking++;
        _walked = true;
        count = _count;
        return _items ?? [];
    }

    public void EndInvoke()
    {
        _invoking--;
        if (_invoking == 0)
        {
            _walked = false;
        }
    }

    public void Add(TDelegate handler)
    {
        if (_items is null)
        {
            // Most lists hold one entry for their whole life.
            _items = new TDelegate[1];
            _walked = false;
        }
        else if (_walked || _count == _items.Length)
        {
            var next = new TDelegate[_count == _items.Length ? _count * 2 : _items.Length];
            Array.Copy(_items, next, _count);
            _items = next;
            _walked = false;
        }

        _items[_count++] = handler;
    }

    /// <summary>Gives the array room for <paramref name="capacity"/> entries now, so that subscribing up to that many allocates nothing.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity <= (_items?.Length ?? 0))
        {
            return;
        }

        var next = new TDelegate[capacity];
        if (_items is not null)
        {
            Array.Copy(_items, next, _count);
        }

        _items = next;
        _walked = false;
    }

    public void Remove(TDelegate handler)
    {
        TDelegate[]? items = _items;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!items![i].Equals(handler))
            {
                continue;
            }

            if (_walked)
            {
                var next = new TDelegate[items.Length];
                Array.Copy(items, next, i);
                Array.Copy(items, i + 1, next, i, _count - i - 1);
                _items = next;
                _walked = false;
            }
            else
            {
                Array.Copy(items, i + 1, items, i, _count - i - 1);
                items[_count - 1] = null!;
            }

            _count--;
            return;
        }
    }

    public void Clear()
    {
        if (_walked)
        {
            _items = null;
        }
        else if (_items is not null)
        {
            Array.Clear(_items, 0, _count);
        }

        _count = 0;
    }

    /// <summary>A copy of the entries, in order (allocates; for recording a pooled copy's state).</summary>
    public readonly TDelegate[] ToArray() => _count == 0 ? [] : _items.AsSpan(0, _count).ToArray();

    /// <summary>Puts back entries read from <see cref="ToArray"/>, copied into the list's own array.</summary>
    public void Set(TDelegate[]? items)
    {
        Clear();
        if (items is null)
        {
            return;
        }

        for (int i = 0; i < items.Length; i++)
        {
            Add(items[i]);
        }
    }
}
