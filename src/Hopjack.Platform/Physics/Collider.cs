using Hopjack.Platform.Core;

namespace Hopjack.Platform.Physics;

/// <summary>Base of the physics shapes attached to objects; the physics layer fills in the kinds.</summary>
public abstract partial class Collider : Component
{
}
