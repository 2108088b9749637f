namespace Hopjack.Platform.Animation;

/// <summary>Which properties of a bone some clip of a machine animates.</summary>
[Flags]
internal enum AnimChannelMask
{
    None = 0,
    Position = 1,
    Rotation = 2,
    Scale = 4,
}
