using Hopjack.Game.Core;
using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Npc;

/// <summary>
/// The flamethrower NPC: instead of firing projectiles, each attack burns every character on the NPC
/// and player layers within its detection range. It turns to each one before testing the cone, so the
/// cone passes every character at another ground position than its own, free NPCs included; its own
/// entry (a zero direction, 90 degrees) never does.
/// </summary>
public sealed class NPCFlameThrower : NpcController
{
    [SceneField]
    private int _tickDamage;

    [SceneField]
    private float _flameThrowerAngle = 45f;

    private readonly List<Hittable> _targets = new(CrowdInRange);
    private readonly List<Collider> _flameColliders = new(CrowdInRange);

    /// <inheritdoc/>
    protected override void Attack()
    {
        _targets.Clear();
        GameManager? gm = GameManager.Instance;
        LayerBits layers = gm is null ? LayerBits.None : gm.npcLayer.Mask | gm.playerLayer.Mask;
        Physics.OverlapSphere(Node.Position, DetectionRange, layers, _flameColliders);
        for (int i = 0; i < _flameColliders.Count; i++)
        {
            Hittable? h = _flameColliders[i].GameObject.GetComponent<Hittable>();
            if (h.IsAlive())
            {
                _targets.Add(h);
            }
        }

        _flameColliders.Clear();
        for (int i = 0; i < _targets.Count; i++)
        {
            Hittable entry = _targets[i];
            if (!entry.IsAlive())
            {
                continue;
            }

            Vec3 p = entry.Node.Position;
            FaceAtOnce(p);
            if (AngleToTarget(p) < _flameThrowerAngle * 0.5f)
            {
                entry.Damage(_tickDamage);
            }
        }

        ShootAnimation();
        OnShoot.Invoke();
    }
}
