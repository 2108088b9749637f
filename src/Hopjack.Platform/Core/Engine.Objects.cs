using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

public sealed partial class Engine
{
    private readonly List<Component> _components = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<Component> _startBatch = [];
    private readonly List<GameObject> _objects = [];
    private readonly List<EngineObject> _endOfFrame = [];
    private readonly List<(EngineObject Target, float At)> _delayed = [];
    private readonly List<Component> _hookScratch = [];
    private readonly Stack<List<GameObject>> _destroyObjects = new();
    private readonly Stack<List<Component>> _destroyComponents = new();

    // Batches of hook calls nest (a hook may activate or create objects), so each takes its own
    // list from a pool rather than sharing one.
    private readonly Stack<List<Component>> _batchPool = new();
    private long _nextSequence;

    /// <summary>The number of live objects.</summary>
    public int ObjectCount
    {
        get
        {
            // Destroyed objects leave the list in bulk (see Compact); a hook may ask mid-frame, so this only counts.
            int live = 0;
            for (int i = 0; i < _objects.Count; i++)
            {
                if (!_objects[i].IsDestroyed)
                {
                    live++;
                }
            }

            return live;
        }
    }

    /// <summary>
    /// Copies a template into the active scene (or under <paramref name="parent"/>, and into its scene),
    /// placed at a world position and rotation; its creation hooks run before this returns. Copies that
    /// the game makes and removes again and again during play come from a pool instead (<see cref="Spawn(Template, Vec3, Quat, SceneNode?)"/>).
    /// </summary>
    public GameObject Instantiate(Template template, Vec3 position, Quat rotation, SceneNode? parent = null)
    {
        GameObject go = new SceneBuilder(this, Assets).BuildTemplate(template);
        go.IsTemplateCopy = true;
        if (parent is not null)
        {
            go.Node.SetParent(parent, keepWorld: false);
        }

        go.Node.Position = position;
        go.Node.Rotation = rotation;
        AttachRoots([go], parent?.GameObject.Scene ?? Scenes.ActiveScene);
        return go;
    }

    /// <summary>Copies a template at the template's own placement.</summary>
    public GameObject Instantiate(Template template, SceneNode? parent = null)
    {
        Vec3 p = template.Root.Position ?? Vec3.Zero;
        Quat r = template.Root.Rotation ?? Quat.Identity;
        return parent is null ? Instantiate(template, p, r) : Instantiate(template, parent.TransformPoint(p), parent.Rotation * r, parent);
    }

    /// <summary>Copies a template and returns the <typeparamref name="T"/> of the copy's root.</summary>
    public T Instantiate<T>(Template<T> template, Vec3 position, Quat rotation, SceneNode? parent = null)
        where T : Component => Instantiate((Template)template, position, rotation, parent).GetComponent<T>()!;

    /// <summary>Copies a template at its own placement and returns the <typeparamref name="T"/> of the copy's root.</summary>
    public T Instantiate<T>(Template<T> template, SceneNode? parent = null)
        where T : Component => Instantiate((Template)template, parent).GetComponent<T>()!;

    /// <summary>
    /// Takes a copy of <paramref name="template"/> from its pool (building one when none is parked), puts
    /// it back to the template's state and places it like <see cref="Instantiate(Template, Vec3, Quat, SceneNode?)"/>;
    /// give it back with <see cref="Despawn"/>. Taking a parked copy allocates nothing. The life of a pooled
    /// copy is told at <see cref="TemplatePools"/>.
    /// </summary>
    public GameObject Spawn(Template template, Vec3 position, Quat rotation, SceneNode? parent = null) => Pools.Spawn(template, position, rotation, parent);

    /// <summary>Takes a pooled copy (see <see cref="Spawn(Template, Vec3, Quat, SceneNode?)"/>) and returns the <typeparamref name="T"/> of its root.</summary>
    public T Spawn<T>(Template<T> template, Vec3 position, Quat rotation, SceneNode? parent = null)
        where T : Component => Spawn((Template)template, position, rotation, parent).GetComponent<T>()!;

    /// <summary>
    /// Gives a pooled copy back to its pool at the end of this frame, or after <paramref name="delay"/>
    /// seconds of game time. Given a part of a copy that was sent off on its own (detached from it), the
    /// part goes back under its copy. Anything else is destroyed as by <see cref="Destroy"/>. A give-back
    /// that comes due after the copy was taken again does nothing.
    /// </summary>
    public void Despawn(GameObject? target, float delay = 0f) => Pools.Despawn(target, delay);

    /// <summary>
    /// Builds <paramref name="count"/> more copies of <paramref name="template"/> and parks them in its pool,
    /// so that taking them during play costs nothing new. Call it while a level loads (an awake hook).
    /// </summary>
    public void Prewarm(Template template, int count) => Pools.Prewarm(template, count);

    /// <summary>The number of parked copies of <paramref name="template"/> ready to be taken.</summary>
    public int ParkedCount(Template template) => Pools.ParkedCount(template);

    /// <summary>Copies built for pools since the engine started (at load and when a pool ran dry).</summary>
    public int PooledCopiesBuilt => Pools.CopiesBuilt;

    /// <summary>The template named <paramref name="name"/> in assets/templates.</summary>
    public Template GetTemplate(string name) => Assets.GetTemplate(name);

    /// <summary>
    /// Destroys an object or component at the end of this frame, or after <paramref name="delay"/>
    /// seconds of game time. Destroying what is already destroyed does nothing.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (!target.IsAlive())
        {
            return;
        }

        if (delay > 0f)
        {
            _delayed.Add((target, Time.GameTime + delay));
        }
        else
        {
            _endOfFrame.Add(target);
        }
    }

    /// <summary>Destroys an object (with its children) or a component now: disable hooks, then destruction hooks.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            case Component c:
                DisableHook(c);
                FinishComponent(c);
                c.GameObject.RemoveComponentForDestroy(c);
                break;
        }
    }

    /// <summary>The first active object tagged <paramref name="tag"/>, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject go = _objects[i];
            if (!go.IsDestroyed && go.CompareTag(tag) && go.ActiveInHierarchy)
            {
                return go;
            }
        }

        return null;
    }

    /// <summary>Appends every active object tagged <paramref name="tag"/> to <paramref name="results"/>, in creation order.</summary>
    public void FindAllWithTag(string tag, List<GameObject> results)
    {
        for (int i = 0; i < _objects.Count; i++)
        {
            GameObject go = _objects[i];
            if (!go.IsDestroyed && go.CompareTag(tag) && go.ActiveInHierarchy)
            {
                results.Add(go);
            }
        }
    }

    /// <summary>Appends every live, active-and-enabled component of <typeparamref name="T"/> to <paramref name="results"/>, in creation order.</summary>
    public void FindAll<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].IsActiveAndEnabled)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first live, active-and-enabled component of <typeparamref name="T"/>, or null.</summary>
    public T? FindFirst<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && _components[i].IsActiveAndEnabled)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>
    /// Creates an empty, active object named <paramref name="name"/> at the origin of this engine's active
    /// scene. Main thread only. This is how game code makes an object; scene files and templates build theirs
    /// through the scene loader and <see cref="Instantiate(Template, SceneNode?)"/>.
    /// </summary>
    public GameObject CreateObject(string name = "GameObject") => new(this, name, attached: true);

    internal void AttachNew(GameObject go)
    {
        AddRootTo(go, Scenes.ActiveScene);
        go.IsAttached = true;
        _objects.Add(go);
    }

    /// <summary>Attaches built trees: every object joins the engine, then creation and enable hooks run in order.</summary>
    internal void AttachRoots(List<GameObject> roots, Scene scene)
    {
        _hookScratch.Clear();
        foreach (GameObject root in roots)
        {
            if (root.Node.Parent is null)
            {
                AddRootTo(root, scene);
            }
            else
            {
                root.Scene = scene;
            }

            Register(root);
        }

        // Hooks may create or destroy objects: take the list as it is now.
        List<Component> batch = TakeBatch();
        for (int i = 0; i < batch.Count; i++)
        {
            RunCreationHooks(batch[i]);
        }

        ReturnBatch(batch);
    }

    /// <summary>Joins a copy built for a pool to the engine, inactive at the top of the active scene: no hook runs.</summary>
    internal void JoinInactive(GameObject root)
    {
        AddRootTo(root, Scenes.ActiveScene);
        Register(root);
        _hookScratch.Clear();
    }

    /// <summary>
    /// Runs the creation hooks of the components of an inactive copy's active objects, as if it were
    /// active, and enables nothing: lookups of active children find them. Routines they start stop at once.
    /// </summary>
    internal void WakeInactive(GameObject root)
    {
        root.SetActiveSilently(true);
        CollectActiveSubtree(root, _hookScratch, isRoot: true);
        List<Component> batch = TakeBatch();
        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            if (c.Lifecycle != LifecycleState.Created)
            {
                continue;
            }

            c.MoveTo(LifecycleState.Awake);
            RunHook(c, static hooked => hooked.Awake(), nameof(Component.Awake));

            c.StopAllRoutines();
        }

        ReturnBatch(batch);
        root.SetActiveSilently(false);
    }

    internal void RegisterComponent(Component c)
    {
        c.Sequence = _nextSequence++;
        _components.Add(c);
        c.Listing = ListPlace.Listed;
        EnlistHooks(c);
        RunCreationHooks(c);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy || !ComponentLifecycle.HasWoken(c.Lifecycle))
        {
            return;
        }

        if (c.Enabled)
        {
            EnableHook(c);
        }
        else
        {
            DisableHook(c);
        }
    }

    internal void OnHierarchyActiveChanged(GameObject go, bool active)
    {
        _hookScratch.Clear();
        CollectActiveSubtree(go, _hookScratch, isRoot: true);
        List<Component> batch = TakeBatch();
        for (int i = 0; i < batch.Count; i++)
        {
            Component c = batch[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                RunCreationHooks(c);
            }
            else
            {
                DisableHook(c);
            }
        }

        ReturnBatch(batch);
    }

    private List<Component> TakeBatch()
    {
        List<Component> batch = _batchPool.Count > 0 ? _batchPool.Pop() : [];
        batch.AddRange(_hookScratch);
        _hookScratch.Clear();
        return batch;
    }

    private void ReturnBatch(List<Component> batch)
    {
        batch.Clear();
        _batchPool.Push(batch);
    }

    private void AddRootTo(GameObject go, Scene scene) => Scenes.AddRoot(go, scene);

    private void Register(GameObject go)
    {
        go.IsAttached = true;
        go.Scene ??= go.Node.Parent?.GameObject.Scene;
        if (go.Node.Parent is { } p)
        {
            go.Scene = p.GameObject.Scene;
        }

        _objects.Add(go);
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            c.Sequence = _nextSequence++;
            _components.Add(c);
            c.Listing = ListPlace.Listed;
            EnlistHooks(c);
            _hookScratch.Add(c);
        }

        for (int i = 0; i < go.Node.ChildCount; i++)
        {
            Register(go.Node.GetChild(i).GameObject);
        }
    }

    private void RunCreationHooks(Component c)
    {
        if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (c.Lifecycle == LifecycleState.Created)
        {
            c.MoveTo(LifecycleState.Awake);
            RunHook(c, static hooked => hooked.Awake(), nameof(Component.Awake));
        }

        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy)
        {
            EnableHook(c);
        }
    }

    private void EnableHook(Component c)
    {
        if (c.IsActiveAndEnabled)
        {
            return;
        }

        // A component that has started once runs again at once; one that has not starts before its next frame.
        bool starts = c.Lifecycle == LifecycleState.Awake;
        c.MoveTo(starts ? LifecycleState.Enabled : LifecycleState.Running);
        RunSystemsHook(c, join: true);
        if (!c.IsActiveAndEnabled)
        {
            // Its systems refused it (a fault reported and the component switched off).
            return;
        }

        RunHook(c, static hooked => hooked.OnEnable(), nameof(Component.OnEnable));

        // Disabled and enabled again within its own enable hook, it may be queued twice: the starts skip
        // every entry but the first, after which it runs.
        if (starts && c.Lifecycle == LifecycleState.Enabled)
        {
            _startQueue.Add(c);
        }
    }

    private void DisableHook(Component c)
    {
        if (!c.IsActiveAndEnabled)
        {
            return;
        }

        c.MoveTo(c.Lifecycle == LifecycleState.Running ? LifecycleState.Stopped : LifecycleState.Awake);
        c.StopAllRoutines();
        RunHook(c, static hooked => hooked.OnDisable(), nameof(Component.OnDisable));
        RunSystemsHook(c, join: false);
    }

    private static void CollectActiveSubtree(GameObject go, List<Component> into, bool isRoot)
    {
        // The root's own flag has just changed; below it, inactive objects keep their tree out.
        if (!isRoot && !go.ActiveSelf)
        {
            return;
        }

        for (int i = 0; i < go.Components.Count; i++)
        {
            into.Add(go.Components[i]);
        }

        for (int i = 0; i < go.Node.ChildCount; i++)
        {
            CollectActiveSubtree(go.Node.GetChild(i).GameObject, into, isRoot: false);
        }
    }

    private void DestroyObject(GameObject go)
    {
        // Disable hooks for the whole tree first, then destruction hooks, parents before children.
        // Hooks may add or destroy components, so each pass walks a copy of the lists.
        // The copies come from a small stack of lists: a hook may destroy another object now, inside this one.
        List<GameObject> all = _destroyObjects.Count > 0 ? _destroyObjects.Pop() : [];
        List<Component> components = _destroyComponents.Count > 0 ? _destroyComponents.Pop() : [];
        CollectTree(go, all);
        for (int i = 0; i < all.Count; i++)
        {
            components.AddRange(all[i].Components);
        }

        for (int i = 0; i < components.Count; i++)
        {
            DisableHook(components[i]);
        }

        for (int i = 0; i < all.Count; i++)
        {
            GameObject o = all[i];
            components.Clear();
            components.AddRange(o.Components);
            for (int j = 0; j < components.Count; j++)
            {
                // A component that a disable hook added is still enabled.
                DisableHook(components[j]);
                FinishComponent(components[j]);
            }

            o.MarkDestroyed();
            _deadSinceCompact++;
        }

        all.Clear();
        components.Clear();
        _destroyObjects.Push(all);
        _destroyComponents.Push(components);

        Scenes.OnDestroyed(go);
        if (go.Node.Parent is { } parent)
        {
            parent.RemoveChildForDestroy(go.Node);
            go.Node.ClearParentForDestroy();
        }
    }

    internal static void CollectTree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        for (int i = 0; i < go.Node.ChildCount; i++)
        {
            CollectTree(go.Node.GetChild(i).GameObject, into);
        }
    }

    private void FinishComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.StopAllRoutines();
        bool woken = ComponentLifecycle.HasWoken(c.Lifecycle);
        c.MoveTo(LifecycleState.Destroyed);
        _deadSinceCompact++;
        if (woken)
        {
            RunHook(c, static hooked => hooked.OnDestroy(), nameof(Component.OnDestroy));
        }
    }

    private void RunDestruction()
    {
        if (_delayed.Count > 0)
        {
            float now = Time.GameTime;
            for (int i = 0; i < _delayed.Count; i++)
            {
                if (_delayed[i].At <= now)
                {
                    _endOfFrame.Add(_delayed[i].Target);
                    _delayed.RemoveAt(i--);
                }
            }
        }

        // Destruction hooks may ask for more destruction; it happens in this same pass.
        for (int i = 0; i < _endOfFrame.Count; i++)
        {
            DestroyImmediate(_endOfFrame[i]);
        }

        _endOfFrame.Clear();
    }
}
