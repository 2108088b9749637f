namespace Hopjack.Platform.Shapes;

/// <summary>
/// A drawing scope opened by <see cref="Draw.Command"/>: disposing it restores the style that was set
/// when it was opened. Use it in a <c>using</c> statement so the style comes back even when drawing throws.
/// </summary>
public readonly struct DrawCommand : IDisposable
{
    internal DrawCommand(LineGeometry geometry, LineEndCap endCaps, bool dashes, DashPattern pattern)
    {
        Geometry = geometry;
        EndCaps = endCaps;
        Dashes = dashes;
        Pattern = pattern;
    }

    internal LineGeometry Geometry { get; }

    internal LineEndCap EndCaps { get; }

    internal bool Dashes { get; }

    internal DashPattern Pattern { get; }

    /// <summary>Restores the style.</summary>
    public void Dispose() => Draw.Restore(this);
}
