/*
 * Pins down how a callback list behaves when it is changed, above all while it is being invoked.
 * Subscribers write to a shared log, and the order of its entries shows who ran and when. The
 * central rule is that an invocation walks the entries present when it began, so changes made by a
 * subscriber count from the next invocation on. The other tests cover removal order, saved and
 * restored entries, exceptions and room reserved ahead of time.
 */
using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Core;

public sealed class CallbackTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty without
    /// being cleared.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void InvokesInSubscriptionOrderAndUnsubscribeRemovesTheLastEqualEntry()
    {
        var cb = new Callback<int>();
        Action<int> a = x => _log.Add($"a{x}");
        Action<int> b = x => _log.Add($"b{x}");
        cb += a;
        cb += b;
        cb += a;
        // The list is a, b, a at this point. Taking out the last match leaves a, b; taking out the
        // first would leave b, a and fail the order check.
        cb -= a;
        cb.Invoke(1);
        Assert.Equal(["a1", "b1"], _log);
    }

    [Fact]
    public void AnInvocationRunsOnTheListAsItWasWhenItBegan()
    {
        var cb = new Callback();
        Action? late = null;
        // Assigned in two steps because the lambda has to name itself in order to unsubscribe.
        Action first = null!;
        first = () =>
        {
            _log.Add("first");
            cb -= first;
            late = () => _log.Add("late");
            cb += late;
        };
        Action second = () => _log.Add("second");
        cb += first;
        cb += second;

        cb.Invoke();
        Assert.Equal(["first", "second"], _log);

        _log.Clear();
        cb.Invoke();
        Assert.Equal(["second", "late"], _log);
    }

    [Fact]
    public void ASubscriberRemovedByAnEarlierOneStillRunsInThatInvocation()
    {
        var cb = new Callback<string, int>();
        Action<string, int> victim = (s, n) => _log.Add($"victim {s}{n}");
        // The remover comes first in the list, yet the victim still runs in the first call, since
        // that walk had begun with it. In the second call it is gone, and removing it again
        // changes nothing.
        cb += (s, n) => cb -= victim;
        cb += victim;
        cb.Invoke("x", 1);
        cb.Invoke("y", 2);
        Assert.Equal(["victim x1"], _log);
    }

    [Fact]
    public void EmptyAndUnknownUnsubscribeDoNothing()
    {
        var cb = new Callback<int>();
        cb.Invoke(3);
        cb -= x => _log.Add("never");
        Assert.Equal(0, cb.Count);
        Assert.Empty(_log);
    }

    [Theory]
    [InlineData("+a +b +c -b +d", "acd")]
    [InlineData("+a +b +a -a", "ab")]
    [InlineData("+a +b +c +d +e +f -a -f +g", "bcdeg")]
    [InlineData("+a +b clear +c +a", "ca")]
    [InlineData("+a -z -a -a +b", "b")]
    public void SubscribingAndUnsubscribingInPlaceKeepTheOrder(string operations, string expected)
    {
        var cb = new Callback();
        var handlers = new Dictionary<char, Action>();
        foreach (string op in operations.Split(' '))
        {
            if (op == "clear")
            {
                cb.Clear();
                continue;
            }

            char name = op[1];
            // One delegate is kept per letter, so that "-a" removes the very handler "+a" added. A
            // letter first met in a removal, such as z, gets a handler that was never subscribed.
            if (!handlers.TryGetValue(name, out Action? handler))
            {
                handler = () => _log.Add(name.ToString());
                handlers[name] = handler;
            }

            if (op[0] == '+')
            {
                cb += handler;
            }
            else
            {
                cb -= handler;
            }
        }

        cb.Invoke();

        Assert.Equal(expected, string.Concat(_log));
        Assert.Equal(expected.Length, cb.Count);
    }

    [Fact]
    public void ANestedInvocationAndItsChangesLeaveTheOuterWalkAlone()
    {
        var cb = new Callback<int>();
        Action<int> tail = x => _log.Add($"tail{x}");
        Action<int> added = x => _log.Add($"added{x}");
        Action<int> head = null!;
        head = x =>
        {
            _log.Add($"head{x}");
            // Changes happen in the outer call alone; without this test the nested Invoke would
            // call itself without end.
            if (x == 0)
            {
                cb -= tail;
                cb.Invoke(1);
                cb += added;
                cb -= head;
            }
        };
        cb += head;
        cb += tail;

        cb.Invoke(0);
        cb.Invoke(2);

        // The outer walk holds head and tail. Inside head, tail is removed, so the nested call
        // reaches head alone, and then added replaces head. The outer walk still goes on to tail0,
        // and the last call finds just added.
        Assert.Equal(["head0", "head1", "tail0", "added2"], _log);
    }

    [Fact]
    public void AThrowingSubscriberLeavesTheListWorking()
    {
        var cb = new Callback();
        Action thrower = () => throw new InvalidOperationException();
        Action a = () => _log.Add("a");
        cb += thrower;
        cb += a;

        Assert.Throws<InvalidOperationException>(cb.Invoke);
        cb -= thrower;
        cb += a;
        cb.Invoke();

        // The exception leaves Invoke and ends that walk before a is reached. Both entries
        // therefore come from the second call, where a is subscribed twice.
        Assert.Equal(["a", "a"], _log);
    }

    [Fact]
    public void EntriesReadForAResetStayAsTheyWereWhileTheListChanges()
    {
        var cb = new Callback();
        Action a = () => _log.Add("a");
        Action b = () => _log.Add("b");
        cb += a;
        cb += b;
        ICallbackEntries entries = cb;
        Delegate[] saved = entries.Entries;

        cb -= a;
        cb += b;
        cb += a;
        Assert.Equal([a, b], saved);

        // By now the list is b, b, a. Restoring through the interface changes cb itself, so the
        // next call logs a and then b.
        entries.Entries = saved;
        cb.Invoke();
        cb -= a;
        // The restored array must not become the list's working storage, or this removal would
        // write into the saved copy.
        Assert.Equal([a, b], saved);

        Assert.Equal(["a", "b"], _log);
    }

    [Fact]
    public void RoomMadeAheadTakesItsSubscribersWithoutAllocatingAndKeepsThoseAlreadyThere()
    {
        var cb = new Callback<int>();
        Action<int> a = x => _log.Add($"a{x}");
        Action<int> b = x => _log.Add($"b{x}");
        Action<int> c = x => _log.Add($"c{x}");
        cb += a;
        // The capacity counts entries already there: a plus two more. The handlers were created
        // earlier, so the measured stretch sees just what the list itself allocates.
        cb.EnsureCapacity(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        cb += b;
        cb += c;
        cb -= b;
        cb += b;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        cb.Invoke(1);
        Assert.Equal(0, allocated);
        Assert.Equal(["a1", "c1", "b1"], _log);
    }

    [Fact]
    public void RoomMadeDuringAnInvocationLeavesItsWalkAlone()
    {
        var cb = new Callback();
        Action first = null!;
        first = () =>
        {
            _log.Add("first");
            // Asks for more room than the two entries need while the walk is under way, then
            // changes the list too. The walk must keep to the entries it started with.
            cb.EnsureCapacity(8);
            cb -= first;
            cb += () => _log.Add("late");
        };
        cb += first;
        cb += () => _log.Add("second");

        cb.Invoke();
        Assert.Equal(["first", "second"], _log);

        _log.Clear();
        cb.Invoke();
        Assert.Equal(["second", "late"], _log);
    }
}
