namespace Hopjack.Platform.Core;

/// <summary>
/// Where a frame's bytes go: while set as <see cref="Engine.AllocationMeter"/>, the engine counts the bytes
/// each component hook allocates (by pass and component type), each system's step, the routines, the
/// first-frame hooks and the end of frame (pooled copies given back, destruction, scene swaps). For the
/// bench's allocation profile; a meter slows every hook, so frames are not timed with one.
/// </summary>
public sealed class FrameAllocations
{
    private readonly Dictionary<(string Pass, Type? Type), long> _bytes = [];

    /// <summary>Bytes counted so far by pass and component or system type (null for an engine step), largest first.</summary>
    public IEnumerable<(string Pass, Type? Type, long Bytes)> Largest()
    {
        var all = new List<(string, Type?, long)>(_bytes.Count);
        foreach (KeyValuePair<(string Pass, Type? Type), long> kv in _bytes)
        {
            all.Add((kv.Key.Pass, kv.Key.Type, kv.Value));
        }

        all.Sort(static (a, b) => b.Item3.CompareTo(a.Item3));
        return all;
    }

    /// <summary>Forgets what was counted.</summary>
    public void Clear() => _bytes.Clear();

    internal static long Now() => GC.GetAllocatedBytesForCurrentThread();

    // Counts what was allocated since <paramref name="before"/>; the count's own entry is made after the reading.
    internal void Count(string pass, Type? type, long before)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (bytes > 0)
        {
            _bytes[(pass, type)] = _bytes.GetValueOrDefault((pass, type)) + bytes;
        }
    }
}
