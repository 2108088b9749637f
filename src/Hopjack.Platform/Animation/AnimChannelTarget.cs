namespace Hopjack.Platform.Animation;

/// <summary>Which local transform property of a bone a clip channel drives.</summary>
public enum AnimChannelTarget
{
    /// <summary>Local position, in world units of the parent's space.</summary>
    Position,

    /// <summary>Local rotation, keyed as Euler angles in degrees (applied z, then x, then y).</summary>
    Rotation,

    /// <summary>Local scale factors.</summary>
    Scale,
}
