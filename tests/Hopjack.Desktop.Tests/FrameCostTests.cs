using Hopjack.Desktop.Hosting;
using Hopjack.Platform.Core;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Tests;

/// <summary>What the frame-cost measurement counts, and the start-up warm-up it runs after.</summary>
public class FrameCostTests
{
    /// <summary>A finger that allocates a lot to decide where to touch, as the autoplayer's planning does.</summary>
    private sealed class ThinkingFinger : ITouchSource
    {
        public int Reads { get; private set; }

        public void Read(List<RawTouch> into)
        {
            Reads++;
            GC.KeepAlive(new byte[64 * 1024]);
        }
    }

    [Fact]
    public void WhatTheTouchSourceSpendsOnItsTouchesIsLeftOutOfTheFramesButTheEnginesOwnBytesAreNot()
    {
        var finger = new ThinkingFinger();
        var metered = new MeteredTouchSource(finger);
        using var engine = new Engine(new EngineOptions { TouchSource = metered, RethrowHookExceptions = true });

        var report = FrameCostReport.Measure(engine, frames: 20, warmUpFrames: 5, metered);

        Assert.Equal(25, finger.Reads);
        Assert.True(metered.Bytes >= 25 * 64 * 1024, $"metered {metered.Bytes} B");
        Assert.All(report.Allocated, bytes => Assert.True(bytes < 4 * 1024, $"a frame counted {bytes} B"));

        // Unmetered, the same finger's bytes land in the frames: the measurement itself sees allocations.
        using var plain = new Engine(new EngineOptions { TouchSource = new ThinkingFinger(), RethrowHookExceptions = true });
        var counted = FrameCostReport.Measure(plain, frames: 20, warmUpFrames: 5);
        Assert.All(counted.Allocated, bytes => Assert.True(bytes >= 64 * 1024, $"a frame counted {bytes} B"));
    }

    [Fact]
    public void TheWarmUpCompilesTheGameAheadWithoutThrowingAndCanRunAgain()
    {
        int first = CodeWarmUp.Run();
        int second = CodeWarmUp.Run();

        Assert.True(first > 1000, $"compiled {first} methods");
        Assert.Equal(first, second);
    }
}
