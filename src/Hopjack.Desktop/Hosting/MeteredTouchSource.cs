using System.Diagnostics;
using Hopjack.Platform.Input;

namespace Hopjack.Desktop.Hosting;

/// <summary>
/// A touch source that counts the time and bytes its inner source spends producing touches, so that a
/// frame-cost measurement can leave them out. A measured run is played by the autoplayer, which stands
/// in for the player's finger: its thinking (planning a jump can take tens of milliseconds) costs the
/// game nothing when a person plays.
/// </summary>
internal sealed class MeteredTouchSource(ITouchSource inner) : ITouchSource
{
    /// <summary>Stopwatch ticks spent in the inner source's reads so far.</summary>
    public long Ticks { get; private set; }

    /// <summary>Bytes the inner source's reads allocated on the reading thread so far.</summary>
    public long Bytes { get; private set; }

    public InputDevice Device => inner.Device;

    public void Read(List<RawTouch> into)
    {
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        inner.Read(into);
        Ticks += Stopwatch.GetTimestamp() - start;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    }
}
