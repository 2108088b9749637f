using Hopjack.Platform.Core;
using Hopjack.Platform.Particles;
using Hopjack.Platform.Scenes;
using Hopjack.Platform.Shapes;

namespace Hopjack.Platform.Rendering;

/// <summary>
/// What the renderer draws, kept as it changes: the meshes, skinned meshes, blob shadows, particle
/// effects, shape drawers and cameras that are active and enabled, each kind in creation order. The
/// components join when they become active and enabled and leave when they stop, so a frame reads the
/// lists instead of looking through every component of the scene. Main thread only.
/// </summary>
public sealed class RenderLists : EngineSystem
{
    private readonly Action<Component> _countParked;

    /// <summary>Empty lists, filled as renderers, effects and cameras go live.</summary>
    public RenderLists() => _countParked = CountParked;
    private readonly SequencedList<MeshRenderer> _meshes = new();
    private readonly SequencedList<SkinnedMeshRenderer> _skinned = new();
    private readonly SequencedList<BlobShadow> _shadows = new();
    private readonly SequencedList<ParticleEffect> _particles = new();
    private readonly SequencedList<ShapeDrawer> _shapes = new();
    private readonly SequencedList<Camera> _cameras = new();

    /// <summary>The active and enabled mesh renderers, in creation order.</summary>
    public IReadOnlyList<MeshRenderer> Meshes => _meshes.Items;

    /// <summary>The active and enabled skinned mesh renderers, in creation order.</summary>
    public IReadOnlyList<SkinnedMeshRenderer> SkinnedMeshes => _skinned.Items;

    /// <summary>The active and enabled blob shadows, in creation order.</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows.Items;

    /// <summary>The active and enabled particle effects, in creation order.</summary>
    public IReadOnlyList<ParticleEffect> Particles => _particles.Items;

    /// <summary>The active and enabled shape drawers, in creation order.</summary>
    public IReadOnlyList<ShapeDrawer> ShapeDrawers => _shapes.Items;

    /// <summary>The active and enabled cameras, in creation order: the first is the main one.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras.Items;

    /// <inheritdoc/>
    protected internal override void OnSceneLoaded(Scene scene)
    {
        // The pools' parked copies (shots, effects, alerts) join the lists in play, as many at once as a
        // crowd fight takes: the lists get room for all of them now rather than doubling then.
        _meshes.BeginSizing();
        _skinned.BeginSizing();
        _shadows.BeginSizing();
        _particles.BeginSizing();
        _shapes.BeginSizing();
        Engine.Pools.VisitParkedComponents(_countParked);
        _meshes.EndSizing();
        _skinned.EndSizing();
        _shadows.EndSizing();
        _particles.EndSizing();
        _shapes.EndSizing();
    }

    private void CountParked(Component c)
    {
        switch (c)
        {
            case MeshRenderer:
                _meshes.Expect();
                break;
            case SkinnedMeshRenderer:
                _skinned.Expect();
                break;
            case BlobShadow:
                _shadows.Expect();
                break;
            case ParticleEffect:
                _particles.Expect();
                break;
            case ShapeDrawer:
                _shapes.Expect();
                break;
        }
    }

    internal void Join(Component c)
    {
        switch (c)
        {
            case MeshRenderer m:
                _meshes.Add(m);
                break;
            case SkinnedMeshRenderer s:
                _skinned.Add(s);
                break;
            case BlobShadow b:
                _shadows.Add(b);
                break;
            case ParticleEffect p:
                _particles.Add(p);
                break;
            case ShapeDrawer d:
                _shapes.Add(d);
                break;
            case Camera cam:
                _cameras.Add(cam);
                break;
        }
    }

    internal void Leave(Component c)
    {
        switch (c)
        {
            case MeshRenderer m:
                _meshes.Remove(m);
                break;
            case SkinnedMeshRenderer s:
                _skinned.Remove(s);
                break;
            case BlobShadow b:
                _shadows.Remove(b);
                break;
            case ParticleEffect p:
                _particles.Remove(p);
                break;
            case ShapeDrawer d:
                _shapes.Remove(d);
                break;
            case Camera cam:
                _cameras.Remove(cam);
                break;
        }
    }

    /// <summary>Components of one kind by their creation sequence (a copy taken from its pool counts as new).</summary>
    private sealed class SequencedList<T>
        where T : Component
    {
        private readonly List<T> _items = new(64);
        private int _expected;

        public IReadOnlyList<T> Items => _items;

        public void BeginSizing() => _expected = 0;

        public void Expect() => _expected++;

        public void EndSizing() => _items.EnsureCapacity(_items.Count + _expected);

        public void Add(T c)
        {
            // Nearly always the newest: the search from the end stops at once.
            int i = _items.Count;
            while (i > 0 && _items[i - 1].Sequence > c.Sequence)
            {
                i--;
            }

            _items.Insert(i, c);
        }

        public void Remove(T c)
        {
            // Binary search by sequence; the sequence does not change while a component is listed.
            int lo = 0;
            int hi = _items.Count - 1;
            while (lo <= hi)
            {
                int mid = (lo + hi) >> 1;
                long s = _items[mid].Sequence;
                if (s == c.Sequence && ReferenceEquals(_items[mid], c))
                {
                    _items.RemoveAt(mid);
                    return;
                }

                if (s < c.Sequence)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }

            // Not where its sequence says (it changed while listed): look for it.
            _items.Remove(c);
        }
    }
}
