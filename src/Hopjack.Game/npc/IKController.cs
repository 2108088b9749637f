using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

using Timer = Hopjack.Game.Core.Timer;

namespace Hopjack.Game.Npc;

/// <summary>
/// An NPC's ragdoll: the bone bodies stay passive (kinematic, no collisions) while the animation moves
/// them; at death the limb solvers go off, the bodies fall with an explosion push, and after 1 s (3 s
/// for an explosion-like death) of game time they freeze where they lie.
/// </summary>
public sealed class IKController : Component
{
    /// <summary>Radius of the death push, world units.</summary>
    public const float RagdollForceRadius = 8f;

    [SceneField]
    private List<Component> _inverseKinematics = [];

    [SceneField]
    private List<PhysicsBody> _rigidbodies = [];

    private readonly Action _freeze;

    /// <summary>Creates the component (the scene loader does).</summary>
    public IKController() => _freeze = Freeze;

    /// <summary>The bone bodies of the ragdoll.</summary>
    public List<PhysicsBody> Rigidbodies => _rigidbodies;

    /// <summary>
    /// Lets the ragdoll fall: limb solvers off, bodies dynamic and colliding, pushed by <paramref name="force"/>
    /// from <paramref name="originPoint"/> (radius 8, lifted by <paramref name="upwardsModifier"/>), then frozen
    /// after 1 s, or 3 s when <paramref name="upwardsModifier"/> is not 0.
    /// </summary>
    public void EnableRagdoll(float force, Vec3 originPoint, float upwardsModifier)
    {
        for (int i = 0; i < _inverseKinematics.Count; i++)
        {
            if (_inverseKinematics[i].IsAlive())
            {
                _inverseKinematics[i].Enabled = false;
            }
        }

        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            PhysicsBody body = _rigidbodies[i];
            if (!body.IsAlive())
            {
                continue;
            }

            body.IsKinematic = false;
            body.DetectCollisions = true;
            if (force > 0f)
            {
                body.AddExplosionForce(force, originPoint, RagdollForceRadius, upwardsModifier);
            }
        }

        var timer = Timer.CreateTimer(Engine, null, upwardsModifier == 0f ? 1f : 3f, "disableRagTimer", UpdateMode.ScaleTime);
        timer.OnComplete.Subscribe(_freeze);
    }

    /// <inheritdoc/>
    protected override void Awake() => SetPassive();

    // The corpse stays where it fell.
    private void Freeze() => SetPassive();

    private void SetPassive()
    {
        for (int i = 0; i < _rigidbodies.Count; i++)
        {
            PhysicsBody body = _rigidbodies[i];
            if (body.IsAlive())
            {
                body.IsKinematic = true;
                body.DetectCollisions = false;
            }
        }
    }
}
