using System.Diagnostics;
using System.Globalization;
using Hopjack.Platform.Core;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// The headless frame-cost measurement: frame time percentiles and bytes allocated per frame on the
/// frame thread, after a warm-up, at a fixed step of 1/60 s. Rendering is not included.
/// </summary>
internal sealed class FrameCostReport
{
    public const int WarmUpFrames = 120;

    private FrameCostReport(string level, double[] milliseconds, long[] allocated)
    {
        Level = level;
        Array.Sort(milliseconds);
        Milliseconds = milliseconds;
        Allocated = allocated;
    }

    public string Level { get; }

    /// <summary>Frame times in milliseconds, sorted.</summary>
    public double[] Milliseconds { get; }

    /// <summary>Bytes allocated in each frame, in frame order.</summary>
    public long[] Allocated { get; }

    /// <summary>
    /// Plays <paramref name="frames"/> frames of <paramref name="engine"/> after <paramref name="warmUpFrames"/>
    /// and records each one's time and bytes, less what <paramref name="input"/> (the engine's touch source,
    /// when it is metered) spent producing the frame's touches.
    /// </summary>
    public static FrameCostReport Measure(Engine engine, int frames, int warmUpFrames = WarmUpFrames, MeteredTouchSource? input = null)
    {
        const float dt = 1f / 60f;
        engine.RunFrames(warmUpFrames, dt);
        double[] ms = new double[frames];
        long[] bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long inputTicks = input?.Ticks ?? 0;
            long inputBytes = input?.Bytes ?? 0;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(dt);
            long end = Stopwatch.GetTimestamp();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore - ((input?.Bytes ?? 0) - inputBytes);
            ms[i] = (end - start - ((input?.Ticks ?? 0) - inputTicks)) * 1000.0 / Stopwatch.Frequency;
        }
        return new FrameCostReport(engine.Scenes.ActiveScene.Name, ms, bytes);
    }

    /// <summary>The value below which <paramref name="fraction"/> of the frame times fall (nearest rank).</summary>
    public double Percentile(double fraction)
    {
        int rank = (int)Math.Ceiling(fraction * Milliseconds.Length) - 1;
        return Milliseconds[Math.Clamp(rank, 0, Milliseconds.Length - 1)];
    }

    public void WriteTo(TextWriter output)
    {
        long total = 0, worst = 0;
        foreach (long b in Allocated)
        {
            total += b;
            worst = Math.Max(worst, b);
        }
        CultureInfo c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"frame cost of {Level}: {Milliseconds.Length} frames after {WarmUpFrames} warm-up, fixed step 1/60 s, headless"));
        output.WriteLine(string.Create(c, $"frame time ms: p50 {Percentile(0.5):F3}  p90 {Percentile(0.9):F3}  p99 {Percentile(0.99):F3}  max {Milliseconds[^1]:F3}"));
        output.WriteLine(string.Create(c, $"allocated bytes per frame: mean {total / (double)Allocated.Length:F1}  max {worst}  total {total}"));
    }
}
