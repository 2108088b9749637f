using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

/// <summary>
/// Template pools: copies that the game spawns and removes again and again (shots, hit effects) are taken
/// from a pool of parked copies and given back to it, instead of being built and destroyed each time.
/// </summary>
/// <remarks>
/// <para>A pooled copy's life, in order:</para>
/// <list type="number">
/// <item>Built (at load by <see cref="Prewarm"/>, or by <see cref="Spawn(Template, Vec3, Quat, SceneNode?)"/>
/// when the pool is empty): it joins the engine inactive; every component of its active objects wakes
/// (<see cref="Component.Awake"/>, once for the copy's whole life, all of them before any is enabled);
/// routines started there are stopped; the objects and the components' fields are recorded; it is parked.</item>
/// <item>Taken by <c>Spawn</c>: objects (placement below the root, active flags, layer, tag, name) and fields
/// are put back to the record, engine components restart their running state (a particle effect plays
/// again from the start), the copy moves under its parent and to its place, then it is activated:
/// each component joins its systems (a body enters the physics world where the copy now stands) and
/// gets <see cref="Component.OnEnable"/>, then <see cref="Component.Start"/> before its next frame, like
/// a new copy, and it runs after every component that existed before it.</item>
/// <item>Given back by <see cref="Despawn"/> (at the end of the frame, or after a delay, as
/// <see cref="Destroy"/>): <see cref="Component.OnDisable"/> (routines stop), the components leave their
/// systems (bodies leave the physics world, no trigger, contact or query reaches them), objects that the
/// game hung below the copy are destroyed, and the root is parked inactive at the top of its scene.</item>
/// <item>Destroyed: with its scene, or when the game destroys it or a part of it; a pool never hands
/// out a copy with a part missing, it builds a new one. <see cref="Component.OnDestroy"/> runs once.</item>
/// </list>
/// <para>When a scene replaces another, the pools are dropped: no copy of one level serves the next.</para>
/// </remarks>
public sealed partial class Engine
{
    private readonly Dictionary<ObjectSpec, TemplatePool> _pools = [];
    private readonly List<(GameObject Target, PooledCopy Copy, int Use)> _returns = [];
    private readonly List<(GameObject Target, PooledCopy Copy, int Use, float At)> _delayedReturns = [];
    private readonly List<GameObject> _poolScratch = [];

    /// <summary>Copies built for pools since the engine started (at load and when a pool ran dry).</summary>
    public int PooledCopiesBuilt { get; private set; }

    /// <summary>
    /// Takes a copy of <paramref name="template"/> from its pool (building one when none is parked), puts
    /// it back to the template's state and places it like <see cref="Instantiate(Template, Vec3, Quat, SceneNode?)"/>;
    /// give it back with <see cref="Despawn"/>. Taking a parked copy allocates nothing.
    /// </summary>
    public GameObject Spawn(Template template, Vec3 position, Quat rotation, SceneNode? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        TemplatePool pool = PoolOf(template);
        PooledCopy copy = TakeParked(pool) ?? BuildPooled(pool);
        copy.Parked = false;
        copy.Use++;
        copy.Restore();
        ReadOnlySpan<Component> components = copy.Components;
        for (int i = 0; i < components.Length; i++)
        {
            Component c = components[i];
            c.Parked = false;
            c.Started = false;
            c.Sequence = _nextSequence++;
            if (!c.Listed)
            {
                _components.Add(c);
                c.Listed = true;
                EnlistHooks(c);
            }
            else if (!c.Relisted)
            {
                // Parked since the lists were last compacted, so still at its old place, which a pass may be
                // walking now: it moves to the end when the frame ends, before it starts, so that it runs after
                // every component that existed before it, as a new copy would.
                c.Relisted = true;
                _relisted.Add(c);
            }

            c.OnReused();
        }

        GameObject go = copy.Root;
        if (parent is not null)
        {
            go.Node.SetParent(parent, keepWorld: false);
        }

        go.Node.Position = position;
        go.Node.Rotation = rotation;
        if (copy.RootActive)
        {
            go.SetActive(true);
        }

        return go;
    }

    /// <summary>Takes a pooled copy (see <see cref="Spawn(Template, Vec3, Quat, SceneNode?)"/>) and returns the <typeparamref name="T"/> of its root.</summary>
    public T Spawn<T>(Template<T> template, Vec3 position, Quat rotation, SceneNode? parent = null)
        where T : Component => Spawn((Template)template, position, rotation, parent).GetComponent<T>()!;

    /// <summary>
    /// Gives a pooled copy back to its pool at the end of this frame, or after <paramref name="delay"/>
    /// seconds of game time. Given a part of a copy that was sent off on its own (detached from it), the
    /// part goes back under its copy. Anything else is destroyed as by <see cref="Destroy"/>. A give-back
    /// that comes due after the copy was taken again does nothing.
    /// </summary>
    public void Despawn(GameObject? target, float delay = 0f)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (target.PoolCopy is not { } copy)
        {
            Destroy(target, delay);
            return;
        }

        if (copy.Parked && target == copy.Root)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedReturns.Add((target, copy, copy.Use, Time.GameTime + delay));
        }
        else
        {
            _returns.Add((target, copy, copy.Use));
        }
    }

    /// <summary>
    /// Builds <paramref name="count"/> more copies of <paramref name="template"/> and parks them in its pool,
    /// so that taking them during play costs nothing new. Call it while a level loads (an awake hook).
    /// </summary>
    public void Prewarm(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        TemplatePool pool = PoolOf(template);
        pool.Parked.EnsureCapacity(pool.Parked.Count + count);
        for (int i = 0; i < count; i++)
        {
            pool.Parked.Add(BuildPooled(pool));
        }
    }

    /// <summary>The number of parked copies of <paramref name="template"/> ready to be taken.</summary>
    public int ParkedCount(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return _pools.TryGetValue(template.Root, out TemplatePool? pool) ? pool.Parked.Count : 0;
    }

    /// <summary>Forgets every pool (a new scene replaced the old one, whose copies are gone with it).</summary>
    internal void DropPools()
    {
        foreach (TemplatePool pool in _pools.Values)
        {
            pool.Dropped = true;
            pool.Parked.Clear();
        }

        _pools.Clear();
    }

    /// <summary>Parks the copies whose give-back came due (frame step 9, before destruction).</summary>
    private void RunReturns()
    {
        if (_delayedReturns.Count > 0)
        {
            float now = Time.GameTime;
            for (int i = 0; i < _delayedReturns.Count; i++)
            {
                (GameObject target, PooledCopy copy, int use, float at) = _delayedReturns[i];
                if (at <= now)
                {
                    _returns.Add((target, copy, use));
                    _delayedReturns.RemoveAt(i--);
                }
            }
        }

        // Disable hooks may give back more; they are handled in this same pass.
        for (int i = 0; i < _returns.Count; i++)
        {
            (GameObject target, PooledCopy copy, int use) = _returns[i];
            if (!target.IsAlive() || copy.Use != use)
            {
                continue;
            }

            if (target == copy.Root)
            {
                if (!copy.Parked)
                {
                    Park(copy);
                }
            }
            else
            {
                ReturnPart(copy, target);
            }
        }

        _returns.Clear();
    }

    private TemplatePool PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template.Root, out TemplatePool? pool))
        {
            pool = new TemplatePool(template);
            _pools.Add(template.Root, pool);
        }

        return pool;
    }

    private PooledCopy? TakeParked(TemplatePool pool)
    {
        List<PooledCopy> parked = pool.Parked;
        for (int i = parked.Count - 1; i >= 0; i--)
        {
            PooledCopy copy = parked[i];
            if (copy.IsBroken())
            {
                parked.RemoveAt(i);
                DestroyRemains(copy, now: false);
                continue;
            }

            if (!copy.IsHome())
            {
                // A part is still out on its own (an effect playing out): the copy waits for it.
                continue;
            }

            parked.RemoveAt(i);
            return copy;
        }

        return null;
    }

    private PooledCopy BuildPooled(TemplatePool pool)
    {
        GameObject go = new SceneBuilder(this, Assets).BuildTemplate(pool.Template);
        go.IsTemplateCopy = true;
        bool rootActive = go.ActiveSelf;
        go.SetActiveSilently(false);
        AddRootTo(go, Scenes.ActiveScene);
        Register(go);
        _hookScratch.Clear();

        var tree = new List<GameObject>();
        CollectTree(go, tree);
        var copy = new PooledCopy(pool, go, tree) { RootActive = rootActive, Parked = true };
        if (rootActive)
        {
            // Woken as if active, so that lookups of active children find them; nothing is enabled yet.
            go.SetActiveSilently(true);
            CollectActiveSubtree(go, _hookScratch, isRoot: true);
            List<Component> batch = TakeBatch();
            for (int i = 0; i < batch.Count; i++)
            {
                Component c = batch[i];
                if (c.Awoken || c.IsDestroyed)
                {
                    continue;
                }

                c.Awoken = true;
                RunHook(c, static hooked => hooked.Awake(), nameof(Component.Awake));

                c.StopAllRoutines();
            }

            ReturnBatch(batch);
            go.SetActiveSilently(false);
        }

        copy.Record();
        ReadOnlySpan<Component> components = copy.Components;
        for (int i = 0; i < components.Length; i++)
        {
            components[i].Parked = true;
        }

        _deadSinceCompact += components.Length;

        PooledCopiesBuilt++;
        return copy;
    }

    private void Park(PooledCopy copy)
    {
        GameObject root = copy.Root;
        root.SetActive(false);
        if (copy.Pool.Dropped)
        {
            DestroyRemains(copy, now: true);
            return;
        }

        DestroyStrangers(root, copy);
        if (root.Node.Parent is not null)
        {
            root.Node.SetParent(null, keepWorld: true);
        }

        if (copy.IsBroken())
        {
            DestroyRemains(copy, now: true);
            return;
        }

        ReadOnlySpan<Component> components = copy.Components;
        for (int i = 0; i < components.Length; i++)
        {
            components[i].Parked = true;
        }

        _deadSinceCompact += components.Length;

        copy.Parked = true;
        copy.Pool.Parked.Add(copy);
    }

    private void ReturnPart(PooledCopy copy, GameObject part)
    {
        if (copy.Pool.Dropped)
        {
            DestroyImmediate(part);
            return;
        }

        SceneNode? home = copy.HomeOf(part);
        if (home is null || home.GameObject.IsDestroyed)
        {
            DestroyImmediate(part);
            return;
        }

        // Its flags come back from the record when the copy is taken again.
        part.SetActive(false);
        if (part.Node.Parent != home)
        {
            part.Node.SetParent(home, keepWorld: false);
        }
    }

    /// <summary>Destroys what the game hung below a copy: it would have gone with the copy had the copy been destroyed.</summary>
    private void DestroyStrangers(GameObject go, PooledCopy copy)
    {
        for (int i = go.Node.ChildCount - 1; i >= 0; i--)
        {
            GameObject child = go.Node.GetChild(i).GameObject;
            if (child.PoolCopy == copy)
            {
                DestroyStrangers(child, copy);
            }
            else
            {
                DestroyImmediate(child);
            }
        }
    }

    private void DestroyRemains(PooledCopy copy, bool now)
    {
        _poolScratch.Clear();
        copy.CollectAlive(_poolScratch);
        for (int i = 0; i < _poolScratch.Count; i++)
        {
            if (now)
            {
                DestroyImmediate(_poolScratch[i]);
            }
            else
            {
                Destroy(_poolScratch[i]);
            }
        }

        _poolScratch.Clear();
    }
}
