namespace Hopjack.Platform.Core;

/// <summary>The entries of a callback list, read and put back as a whole (a pooled copy's reset).</summary>
internal interface ICallbackEntries
{
    /// <summary>A copy of the entries as they are now (never changed afterwards); setting puts back entries read earlier.</summary>
    Delegate[] Entries { get; set; }
}
