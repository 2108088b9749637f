namespace Hopjack.Platform.Core;

/// <summary>The entries of a callback list, read and put back as a whole (a pooled copy's reset).</summary>
internal interface ICallbackEntries
{
    /// <summary>The entries as they are now (an array that is never changed in place); setting puts back entries read earlier.</summary>
    Delegate[] Entries { get; set; }
}
