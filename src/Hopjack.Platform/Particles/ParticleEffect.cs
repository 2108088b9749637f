using Hopjack.Platform.Core;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Shapes;
using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Particles;

/// <summary>
/// A particle effect: while playing it emits particles in bursts and at a rate over its cycle, from a
/// cone around its object's forward axis or from a sphere, and moves them under gravity, fading their
/// colour and size over their lifetime. Time is game time. An effect on the root of a copy made from a
/// template removes that copy once it has finished (every effect in the copy stopped and all its
/// particles gone; a pooled copy goes back to its pool, any other is destroyed), so code that spawns effects never has to clean them up. Main thread only; the
/// per-frame update allocates nothing.
/// </summary>
public sealed class ParticleEffect : Component
{
    /// <summary>Starts playing when the object is created.</summary>
    public bool playOnAwake = true;

    /// <summary>Length of one emission cycle, seconds of game time.</summary>
    [SceneRange(0, 1e4)]
    public float duration = 1f;

    /// <summary>Whether cycles repeat until <see cref="Stop"/>.</summary>
    public bool looping;

    /// <summary>Seconds a particle lives.</summary>
    [SceneRange(0, 1e3)]
    public float startLifetime = 1f;

    /// <summary>Speed at emission, world units per second.</summary>
    [SceneRange(-1e4, 1e4)]
    public float startSpeed = 3f;

    /// <summary>Diameter at emission, world units (the same for every particle).</summary>
    [SceneRange(0, 1e3)]
    public float startSize = 0.2f;

    /// <summary>Share of random variation (0..1) in lifetime and speed.</summary>
    [SceneRange(0, 1)]
    public float randomness = 0.3f;

    /// <summary>Colour at emission.</summary>
    public Rgba startColor = Rgba.White;

    /// <summary>Colour at the end of life (the colour blends from start to end over the lifetime).</summary>
    public Rgba endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Size at the end of life, as a factor of the start size.</summary>
    [SceneRange(0, 1e3)]
    public float endSize = 1f;

    /// <summary>Gravity as a multiple of 9.81 world units per second², downward in the world.</summary>
    [SceneRange(-1e3, 1e3)]
    public float gravity;

    /// <summary>Particles emitted per second while the cycle runs.</summary>
    [SceneRange(0, 1e4)]
    public float rateOverTime;

    /// <summary>Particles emitted at once at given times of each cycle.</summary>
    public List<ParticleBurst> bursts = [];

    /// <summary>The emitter's shape.</summary>
    public ParticleEmitterShape shape = ParticleEmitterShape.Cone;

    /// <summary>Half-angle of the cone in degrees.</summary>
    [SceneRange(0, 180)]
    public float coneAngle = 25f;

    /// <summary>Radius of the cone's base disc or of the sphere, world units.</summary>
    [SceneRange(0, 1e3)]
    public float radius;

    /// <summary>Whether particles follow the object.</summary>
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;

    /// <summary>How particles are drawn.</summary>
    public ParticleRenderMode renderMode = ParticleRenderMode.Billboard;

    /// <summary>Most particles alive at once; emission beyond it is dropped.</summary>
    [SceneRange(0, 1e4)]
    public int maxParticles = 200;

    /// <summary>Seed of the effect's randomness (0 picks one per effect).</summary>
    public int seed;

    private static readonly List<ParticleEffect> SiblingScratch = [];

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _rateCarry;
    private bool _emitting;
    private ParticleRandom _random;

    /// <summary>True from <see cref="Play"/> until the effect has stopped emitting and its last particle is gone.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>True while new particles are emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Number of living particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The living particles (positions in the simulation space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Diameter of new particles, world units (same as <see cref="startSize"/>).</summary>
    public float StartSize
    {
        get => startSize;
        set => startSize = value;
    }

    /// <summary>Starts the effect from the beginning of its cycle, removing any living particles.</summary>
    public void Play()
    {
        EnsureStorage();
        _count = 0;
        // Just before 0, so bursts at time 0 belong to the first update.
        _time = -1e-5f;
        _rateCarry = 0f;
        _emitting = true;
        IsPlaying = true;
    }

    /// <summary>Stops emitting; living particles play out (or vanish at once with <paramref name="clear"/>).</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear)
        {
            _count = 0;
        }
    }

    /// <summary>Adds this effect's particles to <paramref name="batch"/> as round flakes seen by a camera with the given axes.</summary>
    /// <param name="batch">Where the triangles go.</param>
    /// <param name="cameraRight">The camera's right axis in the world.</param>
    /// <param name="cameraUp">The camera's up axis in the world.</param>
    public void AppendTo(ShapeBatch batch, Vec3 cameraRight, Vec3 cameraUp)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (_count == 0)
        {
            return;
        }
        Vec3 right = renderMode == ParticleRenderMode.Horizontal ? Vec3.UnitX : cameraRight;
        Vec3 up = renderMode == ParticleRenderMode.Horizontal ? Vec3.UnitZ : cameraUp;
        bool local = simulationSpace == ParticleSimulationSpace.Local;
        Matrix4x4 toWorld = local ? Node.LocalToWorld : Matrix4x4.Identity;
        const float s60 = 0.8660254f;
        for (int i = 0; i < _count; i++)
        {
            ref Particle p = ref _particles[i];
            float t = p.Lifetime > 0f ? Math.Clamp(p.Age / p.Lifetime, 0f, 1f) : 1f;
            var c = Rgba.Lerp(startColor, endColor, t);
            if (c.A <= 0.002f)
            {
                continue;
            }
            float r = 0.5f * p.Size * (1f + ((endSize - 1f) * t));
            Vec3 centre = local ? Vec3.Transform(p.Position, toWorld) : p.Position;
            Vec3 x = right * r;
            Vec3 y = up * r;
            // A hexagon: round enough for small flakes, six triangles each.
            Vec3 c0 = centre + x, c1 = centre + (x * 0.5f) + (y * s60), c2 = centre - (x * 0.5f) + (y * s60);
            Vec3 c3 = centre - x, c4 = centre - (x * 0.5f) - (y * s60), c5 = centre + (x * 0.5f) - (y * s60);
            batch.Triangle(centre, c0, c1, c);
            batch.Triangle(centre, c1, c2, c);
            batch.Triangle(centre, c2, c3, c);
            batch.Triangle(centre, c3, c4, c);
            batch.Triangle(centre, c4, c5, c);
            batch.Triangle(centre, c5, c0, c);
        }
    }

    /// <inheritdoc/>
    protected internal override void Awake()
    {
        _random = new ParticleRandom(seed != 0 ? (uint)seed : (uint)(Sequence * 2654435761L) ^ 0x5bd1e995u);

        // The storage comes now, at load, also for an effect that plays later (a muzzle flash): its first
        // play in the middle of a fight allocates nothing.
        EnsureStorage();
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    internal override void OnReused()
    {
        // As when it woke: a seed of its own (a new copy's creation number gives a new pattern), then play.
        _random = new ParticleRandom(seed != 0 ? (uint)seed : (uint)(Sequence * 2654435761L) ^ 0x5bd1e995u);
        _count = 0;
        _time = 0f;
        _rateCarry = 0f;
        _emitting = false;
        IsPlaying = false;
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDestroy()
    {
        // The storage goes to the next effect of its size; nothing reads this one's particles any more.
        Engine.FindSystem<ParticleStorage>()?.Return(_particles);
        _particles = [];
        _count = 0;
    }

    /// <inheritdoc/>
    protected internal override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }
        float dt = Time.DeltaTime;
        Simulate(dt);
        if (_emitting)
        {
            Emit(dt);
        }
        if (!_emitting && _count == 0)
        {
            IsPlaying = false;
            RemoveFinishedCopy();
        }
    }

    private void EnsureStorage()
    {
        int capacity = Math.Max(1, maxParticles);
        if (_particles.Length != capacity)
        {
            ParticleStorage storage = Engine.GetSystem<ParticleStorage>();
            storage.Return(_particles);
            _particles = storage.Rent(capacity);
            _count = Math.Min(_count, capacity);
        }
    }

    private void Simulate(float dt)
    {
        Vec3 g = new(0f, -9.81f * gravity * dt, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravity != 0f)
        {
            g = Node.InverseTransformDirection(g);
        }
        int i = 0;
        while (i < _count)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Order does not matter for drawing: fill the gap with the last particle.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
            i++;
        }
    }

    private void Emit(float dt)
    {
        float previous = _time;
        _time += dt;
        float cycle = duration > 0f ? duration : 1e-3f;
        float end = looping ? _time : MathF.Min(_time, cycle);

        // Bursts of every cycle that started in (previous, end].
        if (bursts.Count > 0)
        {
            int firstCycle = looping ? (int)MathF.Floor(MathF.Max(previous, 0f) / cycle) : 0;
            int lastCycle = looping ? (int)MathF.Floor(end / cycle) : 0;
            for (int c = firstCycle; c <= lastCycle; c++)
            {
                for (int b = 0; b < bursts.Count; b++)
                {
                    float at = (c * cycle) + bursts[b].time;
                    if (at > previous && at <= end && (looping || bursts[b].time <= cycle))
                    {
                        for (int n = 0; n < bursts[b].count; n++)
                        {
                            Spawn();
                        }
                    }
                }
            }
        }

        if (rateOverTime > 0f)
        {
            _rateCarry += rateOverTime * MathF.Max(0f, end - MathF.Max(previous, 0f));
            while (_rateCarry >= 1f)
            {
                _rateCarry -= 1f;
                Spawn();
            }
        }

        if (!looping && _time >= cycle)
        {
            _emitting = false;
        }
    }

    private void Spawn()
    {
        if (_count >= _particles.Length)
        {
            return;
        }
        Vec3 dir;
        Vec3 pos;
        if (shape == ParticleEmitterShape.Sphere)
        {
            float z = (2f * _random.Next()) - 1f;
            float phi = 2f * MathF.PI * _random.Next();
            float ring = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            dir = new Vec3(ring * MathF.Cos(phi), ring * MathF.Sin(phi), z);
            pos = dir * radius;
        }
        else
        {
            float maxAngle = Math.Clamp(coneAngle, 0f, 180f) * MathF.PI / 180f;
            float cosTheta = 1f - (_random.Next() * (1f - MathF.Cos(maxAngle)));
            float sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - (cosTheta * cosTheta)));
            float phi = 2f * MathF.PI * _random.Next();
            dir = new Vec3(sinTheta * MathF.Cos(phi), sinTheta * MathF.Sin(phi), cosTheta);
            float rr = radius * MathF.Sqrt(_random.Next());
            float a = 2f * MathF.PI * _random.Next();
            pos = new Vec3(rr * MathF.Cos(a), rr * MathF.Sin(a), 0f);
        }
        float vary = Math.Clamp(randomness, 0f, 1f);
        float speed = startSpeed * (1f - (vary * _random.Next()));
        float life = startLifetime * (1f - (vary * 0.5f * _random.Next()));
        Vec3 velocity = dir * speed;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            pos = Node.TransformPoint(pos);
            velocity = Node.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle(pos, velocity, 0f, MathF.Max(life, 1e-3f), startSize);
    }

    /// <summary>Destroys the template copy this effect belongs to when the copy's root is an effect and every effect in the copy has finished.</summary>
    private void RemoveFinishedCopy()
    {
        SceneNode? n = Node;
        while (n is not null && !n.GameObject.IsTemplateCopy)
        {
            n = n.Parent;
        }
        if (n is null || n.GameObject.GetComponent<ParticleEffect>() is null)
        {
            return;
        }
        SiblingScratch.Clear();
        n.GameObject.GetComponentsInChildren(SiblingScratch, includeInactive: false);
        bool finished = true;
        for (int i = 0; i < SiblingScratch.Count; i++)
        {
            if (SiblingScratch[i].IsPlaying)
            {
                finished = false;
                break;
            }
        }
        SiblingScratch.Clear();
        if (finished)
        {
            // A pooled copy goes back to its pool; any other copy is destroyed.
            Engine.Despawn(n.GameObject);
        }
    }

    /// <summary>Joins the renderer's lists (<see cref="Rendering.RenderLists"/>).</summary>
    internal override void JoinSystems() => Engine.GetSystem<Rendering.RenderLists>().Join(this);

    /// <summary>Leaves the renderer's lists.</summary>
    internal override void LeaveSystems() => Engine.GetSystem<Rendering.RenderLists>().Leave(this);
}
