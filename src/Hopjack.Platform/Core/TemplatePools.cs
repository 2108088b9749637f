using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

/// <summary>
/// Template pools: copies that the game spawns and removes again and again (shots, hit effects) are taken
/// from a pool of parked copies and given back to it, instead of being built and destroyed each time. The
/// engine owns one (its <see cref="Engine.Spawn(Template, Vec3, Quat, SceneNode?)"/>, <see cref="Engine.Despawn"/>
/// and <see cref="Engine.Prewarm"/> come here); the pools keep the copies and their records, the engine
/// the components' hooks and its frame lists. Main thread only.
/// </summary>
/// <remarks>
/// <para>A pooled copy's life, in order:</para>
/// <list type="number">
/// <item>Built (at load by <see cref="Prewarm"/>, or by <see cref="Spawn"/> when the pool is empty): it
/// joins the engine inactive; every component of its active objects wakes (<see cref="Component.Awake"/>,
/// once for the copy's whole life, all of them before any is enabled); routines started there are stopped;
/// the objects and the components' fields are recorded; it is parked.</item>
/// <item>Taken by <see cref="Spawn"/>: objects (placement below the root, active flags, layer, tag, name) and
/// fields are put back to the record, engine components restart their running state (a particle effect
/// plays again from the start), the copy moves under its parent and to its place, then it is activated:
/// each component joins its systems (a body enters the physics world where the copy now stands) and gets
/// <see cref="Component.OnEnable"/>, then <see cref="Component.Start"/> before its next frame, like a new
/// copy, and it runs after every component that existed before it.</item>
/// <item>Given back by <see cref="Despawn"/> (at the end of the frame, or after a delay, as
/// <see cref="Engine.Destroy"/>): <see cref="Component.OnDisable"/> (routines stop), the components leave
/// their systems (bodies leave the physics world, no trigger, contact or query reaches them), objects that
/// the game hung below the copy are destroyed, and the root is parked inactive at the top of its scene.</item>
/// <item>Destroyed: with its scene, or when the game destroys it or a part of it; a pool never hands out a
/// copy with a part missing, it builds a new one. <see cref="Component.OnDestroy"/> runs once.</item>
/// </list>
/// <para>When a scene replaces another, the pools are dropped: no copy of one level serves the next.</para>
/// </remarks>
internal sealed class TemplatePools(Engine engine)
{
    private readonly Dictionary<ObjectSpec, TemplatePool> _pools = [];
    private readonly List<(GameObject Target, PooledCopy Copy, int Use)> _returns = [];
    private readonly List<(GameObject Target, PooledCopy Copy, int Use, float At)> _delayedReturns = [];
    private readonly List<GameObject> _scratch = [];

    /// <summary>Copies built since the engine started (at load and when a pool ran dry).</summary>
    public int CopiesBuilt { get; private set; }

    /// <summary>True when copies given back this frame wait to be parked.</summary>
    public bool HasReturnsDue => _returns.Count > 0;

    /// <summary>Takes a copy of <paramref name="template"/> (building one when none is parked), put back to the template's state and placed; allocates nothing when one is parked.</summary>
    public GameObject Spawn(Template template, Vec3 position, Quat rotation, SceneNode? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        TemplatePool pool = PoolOf(template);
        PooledCopy copy = TakeParked(pool) ?? Build(pool);
        copy.Parked = false;
        copy.Use++;
        copy.Restore();
        engine.Unpark(copy.Components);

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

    /// <summary>Gives a pooled copy (or a part sent off on its own) back at the end of this frame or after <paramref name="delay"/> seconds of game time; anything else is destroyed.</summary>
    public void Despawn(GameObject? target, float delay)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (target.PoolCopy is not { } copy)
        {
            engine.Destroy(target, delay);
            return;
        }

        if (copy.Parked && target == copy.Root)
        {
            return;
        }

        if (delay > 0f)
        {
            _delayedReturns.Add((target, copy, copy.Use, engine.Time.GameTime + delay));
        }
        else
        {
            _returns.Add((target, copy, copy.Use));
        }
    }

    /// <summary>Builds <paramref name="count"/> more copies of <paramref name="template"/> and parks them.</summary>
    public void Prewarm(Template template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        TemplatePool pool = PoolOf(template);
        pool.Parked.EnsureCapacity(pool.Parked.Count + count);
        for (int i = 0; i < count; i++)
        {
            pool.Parked.Add(Build(pool));
        }

        if (count > 0)
        {
            engine.MakeRoomForParked(pool.Parked[^1].Components, count);
        }
    }

    /// <summary>The number of parked copies of <paramref name="template"/> ready to be taken.</summary>
    public int ParkedCount(Template template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return _pools.TryGetValue(template.Root, out TemplatePool? pool) ? pool.Parked.Count : 0;
    }

    /// <summary>Hands every component of every parked copy to <paramref name="visit"/> (once per load: it walks all of them).</summary>
    internal void VisitParkedComponents(Action<Component> visit)
    {
        foreach (TemplatePool pool in _pools.Values)
        {
            for (int i = 0; i < pool.Parked.Count; i++)
            {
                ReadOnlySpan<Component> components = pool.Parked[i].Components;
                for (int j = 0; j < components.Length; j++)
                {
                    visit(components[j]);
                }
            }
        }
    }

    /// <summary>Forgets every pool (a new scene replaced the old one, whose copies are gone with it).</summary>
    public void Drop()
    {
        foreach (TemplatePool pool in _pools.Values)
        {
            pool.Dropped = true;
            pool.Parked.Clear();
        }

        _pools.Clear();
        engine.ForgetParked();
    }

    /// <summary>Parks the copies whose give-back came due (frame step 9, before destruction).</summary>
    public void RunReturns()
    {
        if (_delayedReturns.Count > 0)
        {
            float now = engine.Time.GameTime;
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

    private PooledCopy Build(TemplatePool pool)
    {
        GameObject go = new SceneBuilder(engine, engine.Assets).BuildTemplate(pool.Template);
        go.IsTemplateCopy = true;
        bool rootActive = go.ActiveSelf;
        go.SetActiveSilently(false);
        engine.JoinInactive(go);
        var tree = new List<GameObject>();
        Engine.CollectTree(go, tree);
        var copy = new PooledCopy(pool, go, tree) { RootActive = rootActive, Parked = true };
        if (rootActive)
        {
            engine.WakeInactive(go);
        }

        copy.Record();
        engine.Park(copy.Components);
        ReadOnlySpan<Component> components = copy.Components;
        for (int i = 0; i < components.Length; i++)
        {
            components[i].OnPooled();
        }

        CopiesBuilt++;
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

        engine.Park(copy.Components);
        copy.Parked = true;
        copy.Pool.Parked.Add(copy);
    }

    private void ReturnPart(PooledCopy copy, GameObject part)
    {
        if (copy.Pool.Dropped)
        {
            engine.DestroyImmediate(part);
            return;
        }

        SceneNode? home = copy.HomeOf(part);
        if (home is null || home.GameObject.IsDestroyed)
        {
            engine.DestroyImmediate(part);
            return;
        }

        // Its flags come back from the record when the copy is taken again.
        part.SetActive(false);
        if (part.Node.Parent != home)
        {
            part.Node.SetParent(home, keepWorld: false);
        }

        if (copy.Parked)
        {
            // It played on while its copy waited; now it waits with it.
            engine.Park(copy.Components, countAsLeaving: false);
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
                engine.DestroyImmediate(child);
            }
        }
    }

    private void DestroyRemains(PooledCopy copy, bool now)
    {
        _scratch.Clear();
        copy.CollectAlive(_scratch);
        for (int i = 0; i < _scratch.Count; i++)
        {
            if (now)
            {
                engine.DestroyImmediate(_scratch[i]);
            }
            else
            {
                engine.Destroy(_scratch[i]);
            }
        }

        _scratch.Clear();
    }
}
