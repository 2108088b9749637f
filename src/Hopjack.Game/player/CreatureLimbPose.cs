using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Game.Player;

/// <summary>
/// Moves the handles the creature's limb solvers reach for. Each handle trails its rest point on the
/// body with a soft lag, so the stretchy arms and the antennae swing out behind a creature that flies,
/// runs or rides; while the slingshot is drawn the handles also reach ahead along the creature's facing,
/// the farther the harder the pull, which stretches the arms thin. The handles leave their parent at
/// creation and live in world space (otherwise they would move with the body and never lag); they are
/// destroyed with this component.
/// </summary>
/// <remarks>
/// Runs in the frame update, so the solvers, which run after every frame update, see the handles of
/// this frame. A handle is never farther than <see cref="_maxLag"/> from where it should be, so a
/// teleported creature does not drag its limbs across the level.
/// </remarks>
public sealed class CreatureLimbPose : Component
{
    [SceneField]
    private PlayerMovement? _playerMovement;

    [SceneField]
    private List<SceneNode> _handles = [];

    [SceneField]
    private List<SceneNode> _restPoints = [];

    [SceneField]
    [SceneRange(0, 10)]
    private float _smoothTime = 0.06f;

    [SceneField]
    [SceneRange(0, 10)]
    private float _aimReach;

    [SceneField]
    [SceneRange(0, 100)]
    private float _maxLag = 1.5f;

    private Vec3[] _velocities = [];

    /// <summary>The handles moved, in the order of their rest points.</summary>
    public IReadOnlyList<SceneNode> Handles => _handles;

    /// <inheritdoc/>
    protected override void Awake()
    {
        _velocities = new Vec3[_handles.Count];
        for (int i = 0; i < _handles.Count; i++)
        {
            if (_handles[i].GameObject.IsAlive())
            {
                _handles[i].Detach();
            }
        }
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        int n = Math.Min(_handles.Count, _restPoints.Count);
        for (int i = 0; i < n; i++)
        {
            if (IsSet(_handles[i]) && IsSet(_restPoints[i]))
            {
                _handles[i].SetPositionAndRotation(_restPoints[i].Position, _restPoints[i].Rotation);
            }
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        float dt = Time.DeltaTime;
        Vec3 reach = Vec3.Zero;
        if (_playerMovement.IsAlive() && _playerMovement.CurrentMovement == PlayerMovement.MovementType.SlingAim)
        {
            reach = _playerMovement.Node.Forward * (_aimReach * _playerMovement.AimStrength);
        }

        int n = Math.Min(Math.Min(_handles.Count, _restPoints.Count), _velocities.Length);
        for (int i = 0; i < n; i++)
        {
            SceneNode handle = _handles[i];
            SceneNode rest = _restPoints[i];
            if (!IsSet(handle) || !IsSet(rest))
            {
                continue;
            }

            Vec3 goal = rest.Position + reach;
            Vec3 p = dt > 0f ? Smooth.Damp(handle.Position, goal, ref _velocities[i], _smoothTime, dt) : handle.Position;
            Vec3 lag = p - goal;
            float lagLength = lag.Length();
            if (lagLength > _maxLag)
            {
                p = goal + (lag * (_maxLag / lagLength));
            }

            handle.SetPositionAndRotation(p, rest.Rotation);
        }
    }

    /// <inheritdoc/>
    protected override void OnDestroy()
    {
        for (int i = 0; i < _handles.Count; i++)
        {
            if (_handles[i].GameObject.IsAlive())
            {
                Engine.Destroy(_handles[i].GameObject);
            }
        }
    }

    private static bool IsSet(SceneNode? node) => node is not null && node.GameObject.IsAlive();
}
