namespace Hopjack.Game.Player;

/// <summary>A plain holder of a list of points.</summary>
public sealed class PointList
{
    /// <summary>The points.</summary>
    public List<Vec3> pointsList = [];
}
