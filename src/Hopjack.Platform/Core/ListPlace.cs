namespace Hopjack.Platform.Core;

/// <summary>Where a component stands on the engine's frame lists (every component, and the passes of each hook).</summary>
internal enum ListPlace : byte
{
    /// <summary>Not on the lists: not attached yet, or dropped by a compaction (destroyed or parked).</summary>
    Off,

    /// <summary>On the lists, at its place in creation order.</summary>
    Listed,

    /// <summary>Still at an old place, to move to the end of the lists when the frame ends (a pooled copy taken again before the lists dropped it).</summary>
    Moving,
}
