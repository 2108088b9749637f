using Hopjack.Platform.Core;

namespace Hopjack.Platform.Tests.Core;

public sealed class CallbackTests
{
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
        cb -= a;
        cb.Invoke(1);
        Assert.Equal(["a1", "b1"], _log);
    }

    [Fact]
    public void AnInvocationRunsOnTheListAsItWasWhenItBegan()
    {
        var cb = new Callback();
        Action? late = null;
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
}
