using System.Diagnostics;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// Paces frames on the real clock instead of Raylib's own limiter, so input keeps being polled
/// while the frame waits: Raylib only samples the mouse once per poll, and a press and release
/// that both land between two polls would be lost.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>Frame rate used when the engine asks for none (zero or negative).</summary>
    public const int DefaultFrameRate = 60;

    private static readonly long PollInterval = Stopwatch.Frequency / 1000;

    private long _frameStart = Stopwatch.GetTimestamp();
    private long _deadline = Stopwatch.GetTimestamp();

    /// <summary>
    /// Waits until the next frame is due at <paramref name="targetFrameRate"/>, calling
    /// <paramref name="poll"/> about every millisecond meanwhile, and returns the real seconds since
    /// the previous frame began. A frame that ran late starts the next one at once; the schedule
    /// does not try to catch up.
    /// </summary>
    public double WaitForNextFrame(int targetFrameRate, Action poll)
    {
        int rate = targetFrameRate > 0 ? targetFrameRate : DefaultFrameRate;
        long interval = Stopwatch.Frequency / rate;
        _deadline += interval;
        long now = Stopwatch.GetTimestamp();
        if (now - _deadline > interval)
        {
            _deadline = now;
        }
        long nextPoll = now;
        while (true)
        {
            now = Stopwatch.GetTimestamp();
            if (now >= nextPoll)
            {
                poll();
                nextPoll = now + PollInterval;
            }
            long remaining = _deadline - now;
            if (remaining <= 0)
            {
                break;
            }
            if (remaining > 2 * PollInterval)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }
        }
        double dt = (now - _frameStart) / (double)Stopwatch.Frequency;
        _frameStart = now;
        return dt;
    }
}
