using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Navigation;

/// <summary>
/// Moves its object over the scene's nav mesh: follows a path to a destination at its speed,
/// accelerating and braking, turning the object toward its motion at its angular speed; or is moved
/// by offsets that slide along the mesh's edges. While enabled, the object stands on the mesh (the
/// object's position is the agent's feet); enabling the agent snaps the object onto the nearest mesh
/// point. A disabled agent does nothing: it has no path, zero velocity, is not on the mesh, and
/// ignores destinations, path clearing and moves. Frame work runs in the frame update, in game time.
/// Main thread only.
/// </summary>
public sealed class NavAgent : Component
{
    [SceneField, SceneRange(0, 1e3)] private float speed = 3.5f;
    [SceneField, SceneRange(0, 1e5)] private float angularSpeed = 120f;
    [SceneField, SceneRange(0, 1e4)] private float acceleration = 8f;
    [SceneField, SceneRange(0, 1e3)] private float stoppingDistance;
    [SceneField, SceneRange(0, 100)] private float radius = 0.5f;

    private readonly NavPath _path = new();
    private NavWorld? _world;
    private NavMesh _mesh = NavMesh.Empty;
    private int _meshVersion = -1;
    private NavPoint _point = NavPoint.None;
    private Vec3 _written;
    private Vec3 _destination;
    private bool _hasPath;
    private int _corner;
    private float _currentSpeed;
    private Vec3 _velocity;

    /// <summary>Top speed along a path, world units per second of game time. Negative values count as 0.</summary>
    public float Speed
    {
        get => MathF.Max(0f, speed);
        set => speed = MathF.Max(0f, value);
    }

    /// <summary>
    /// Turning rate toward the direction of motion along a path, degrees per second of game time.
    /// 0 means the agent never turns its object.
    /// </summary>
    public float AngularSpeed
    {
        get => MathF.Max(0f, angularSpeed);
        set => angularSpeed = MathF.Max(0f, value);
    }

    /// <summary>Speed gained or lost per second (world units/s²) when starting and braking; 0 or less means at once.</summary>
    public float Acceleration
    {
        get => acceleration;
        set => acceleration = value;
    }

    /// <summary>The agent stops this far (world units along the path) before its destination.</summary>
    public float StoppingDistance
    {
        get => MathF.Max(0f, stoppingDistance);
        set => stoppingDistance = MathF.Max(0f, value);
    }

    /// <summary>
    /// Clearance from walls and edges, world units. Agents of one radius share a mesh baked with it;
    /// set it before the agent is enabled.
    /// </summary>
    public float Radius
    {
        get => MathF.Max(0f, radius);
        set => radius = MathF.Max(0f, value);
    }

    /// <summary>The last destination given, or where the agent was placed when none was given since.</summary>
    public Vec3 Destination => _destination;

    /// <summary>Whether the agent is following a path (false once it stops within the stopping distance).</summary>
    public bool HasPath => _hasPath && IsActiveAndEnabled;

    /// <summary>The path being followed (corners from where it was planned to its end); empty without one.</summary>
    public NavPath CurrentPath => _path;

    /// <summary>Index in <see cref="CurrentPath"/> of the corner the agent is heading for.</summary>
    public int CurrentCorner => _corner;

    /// <summary>Whether the agent is enabled and stands on a nav mesh.</summary>
    public bool IsOnNavMesh => IsActiveAndEnabled && EnsurePlaced();

    /// <summary>Current velocity along its path, world units per second (zero when standing or disabled).</summary>
    public Vec3 Velocity => HasPath ? _velocity : Vec3.Zero;

    /// <summary>
    /// Plans a path to <paramref name="target"/> and starts following it. A target off the mesh or out
    /// of reach gives a path to the nearest reachable point. Does nothing on a disabled agent or one
    /// that is off the mesh.
    /// </summary>
    /// <returns>Whether a path (complete or partial) was found.</returns>
    public bool SetDestination(Vec3 target)
    {
        if (!IsActiveAndEnabled || !EnsurePlaced())
        {
            return false;
        }

        _destination = target;
        if (_mesh.CalculatePath(_point, target, _path) == NavPathStatus.Invalid)
        {
            StopMoving();
            return false;
        }

        _hasPath = true;
        _corner = 1;
        if (RemainingDistance() <= StoppingDistance)
        {
            StopMoving();
        }

        return true;
    }

    /// <summary>Drops the current path; the agent stops where it is. Does nothing on a disabled agent.</summary>
    public void ResetPath()
    {
        if (IsActiveAndEnabled)
        {
            StopMoving();
        }
    }

    /// <summary>
    /// Moves the object by <paramref name="offset"/> (world units; y ignored, the object keeps to the
    /// surface), sliding along the mesh's edges; it never leaves the mesh. A path being followed is
    /// kept. Does nothing on a disabled agent.
    /// </summary>
    public void Move(Vec3 offset)
    {
        if (!IsActiveAndEnabled || !EnsurePlaced())
        {
            return;
        }

        _point = _mesh.MoveAlongSurface(_point, offset);
        WritePosition();
    }

    /// <summary>
    /// Calculates a path from the agent's position to <paramref name="target"/> on the agent's mesh
    /// without following it (works on a disabled agent too, from its object's position).
    /// </summary>
    public NavPathStatus CalculatePath(Vec3 target, NavPath path)
    {
        if (IsActiveAndEnabled && EnsurePlaced())
        {
            return _mesh.CalculatePath(_point, target, path);
        }

        Bind();
        return _world!.GetMesh(Radius).CalculatePath(Node.Position, target, path);
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        Bind();
        _world!.Register(this);
        _meshVersion = -1;
        EnsurePlaced();
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        StopMoving();
        _point = NavPoint.None;
        _meshVersion = -1;
        _world?.Unregister(this);
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (!EnsurePlaced() || !_hasPath)
        {
            return;
        }

        float dt = Time.DeltaTime;
        float remaining = RemainingDistance() - StoppingDistance;
        if (remaining <= 1e-4f)
        {
            StopMoving();
            return;
        }

        // Accelerate toward the top speed, braking so as to stop at the stopping distance.
        float target = Speed;
        if (acceleration > 0f)
        {
            target = MathF.Min(target, MathF.Sqrt(2f * acceleration * remaining));
            _currentSpeed = _currentSpeed < target
                ? MathF.Min(target, _currentSpeed + acceleration * dt)
                : target;
        }
        else
        {
            _currentSpeed = target;
        }

        float step = MathF.Min(_currentSpeed * dt, remaining);
        Vec3 direction = Vec3.Zero;
        IReadOnlyList<Vec3> corners = _path.Corners;
        while (step > 1e-6f && _corner < corners.Count)
        {
            Vec3 here = _point.Position;
            Vec3 toCorner = corners[_corner] - here;
            toCorner.Y = 0f;
            float distance = toCorner.Length();
            if (distance <= 1e-5f)
            {
                _corner++;
                continue;
            }

            direction = toCorner / distance;
            float travel = MathF.Min(step, distance);
            _point = _mesh.MoveAlongSurface(_point, direction * travel);
            step -= travel;
            if (travel >= distance)
            {
                _corner++;
            }
        }

        _velocity = direction * _currentSpeed;
        WritePosition();
        Turn(direction, dt);
        if (_corner >= corners.Count || RemainingDistance() <= StoppingDistance + 1e-4f)
        {
            StopMoving();
        }
    }

    private void Turn(Vec3 direction, float dt)
    {
        if (AngularSpeed <= 0f || direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        Node.Rotation = QuatUtil.RotateTowards(Node.Rotation, QuatUtil.LookRotation(direction, Vec3.UnitY), AngularSpeed * dt);
    }

    private float RemainingDistance()
    {
        IReadOnlyList<Vec3> corners = _path.Corners;
        if (_corner >= corners.Count)
        {
            return 0f;
        }

        Vec3 here = _point.Position;
        float total = Horizontal(corners[_corner] - here);
        for (int i = _corner + 1; i < corners.Count; i++)
        {
            total += Horizontal(corners[i] - corners[i - 1]);
        }

        return total;
    }

    private static float Horizontal(Vec3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private void StopMoving()
    {
        _hasPath = false;
        _path.Clear();
        _corner = 0;
        _currentSpeed = 0f;
        _velocity = Vec3.Zero;
    }

    private void Bind()
    {
        _world ??= Engine.GetSystem<NavWorld>();
    }

    /// <summary>Keeps the agent on the current mesh: places it after a (re)bake or after its object was moved from outside.</summary>
    private bool EnsurePlaced()
    {
        Bind();
        if (!_world!.IsBakedFor(GameObject))
        {
            return false; // a newly loaded scene whose mesh is not baked yet
        }

        if (_meshVersion != _world.Version)
        {
            _mesh = _world.GetMesh(Radius);
            _meshVersion = _world.Version;
            _point = NavPoint.None;
            StopMoving();
        }

        // A node under a parent reads back its world position with rounding: compare with a tolerance.
        if (_point.IsValid && Vec3.DistanceSquared(Node.Position, _written) <= 1e-10f)
        {
            return true;
        }

        // First placement, or the object was moved by something else: stand on the nearest mesh point.
        bool wasPlaced = _point.IsValid;
        if (!_mesh.SamplePosition(Node.Position, float.PositiveInfinity, out _point))
        {
            return false;
        }

        if (!wasPlaced)
        {
            _destination = _point.Position;
        }

        WritePosition();
        return true;
    }

    private void WritePosition()
    {
        Node.Position = _point.Position;
        _written = Node.Position;
    }
}
