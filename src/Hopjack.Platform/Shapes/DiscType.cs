namespace Hopjack.Platform.Shapes;

/// <summary>Whether a disc shape is filled or only its rim is drawn.</summary>
public enum DiscType
{
    /// <summary>A filled disc.</summary>
    Disc,

    /// <summary>A ring of the disc's thickness, centred on its radius.</summary>
    Ring,
}
