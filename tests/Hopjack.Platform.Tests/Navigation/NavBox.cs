using Hopjack.Platform.Core;
using Hopjack.Platform.Navigation;

namespace Hopjack.Platform.Tests.Navigation;

/// <summary>A stand-in box collider for bake tests: an upright box of <see cref="size"/> centred on its node.</summary>
public sealed class NavBox : Component, INavSource
{
    public Vec3 size = Vec3.One;
    public bool isTrigger;

    public int NavLayer => GameObject.Layer;

    public bool GetNavShape(List<Vec2> footprint, out float bottom, out float top, out bool flatTop)
    {
        NavShapes.Box(Node.Position, Node.Rotation, size * Node.LossyScale, footprint, out bottom, out top, out flatTop);
        return !isTrigger;
    }
}
