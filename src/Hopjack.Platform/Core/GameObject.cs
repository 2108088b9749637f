using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

/// <summary>
/// An object of a scene: a name, a tag, a physics layer, an active flag, a <see cref="SceneNode"/> and
/// components. Main thread only. <see cref="Engine.CreateObject"/> makes one in an engine's active scene at
/// once; the scene loader builds objects detached and attaches them when complete.
/// </summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private int _layer;
    private bool _activeSelf = true;
    private bool _destroyed;

    /// <summary>
    /// Creates an empty, active object at the origin of the most recently made engine's active scene: a
    /// shorthand for tests, benchmarks and the host, which own one engine at a time. Game code asks its own
    /// engine (<see cref="Engine.CreateObject"/>); the game's banned-symbol list holds it to that.
    /// </summary>
    public GameObject(string name = "GameObject")
        : this(Engine.Current, name, attached: true)
    {
    }

    internal GameObject(Engine engine, string name, bool attached)
    {
        Engine = engine;
        Name = name;
        Node = new SceneNode(this);
        if (attached)
        {
            engine.AttachNew(this);
        }
    }

    /// <summary>The engine the object lives in.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name (scene paths are made of names).</summary>
    public string Name { get; set; }

    /// <summary>The object's tag; "Untagged" unless set.</summary>
    public string Tag { get; set; } = ProjectSettings.Untagged;

    /// <summary>The object's placement in the scene graph.</summary>
    public SceneNode Node { get; }

    /// <summary>True for the root object of a copy made by <see cref="Engine.Instantiate(Scenes.Template, SceneNode?)"/> or taken from a pool by <see cref="Engine.Spawn(Scenes.Template, Vec3, Quat, SceneNode?)"/> (effects remove such copies when they finish).</summary>
    public bool IsTemplateCopy { get; internal set; }

    /// <summary>The pooled copy this object is part of (root or below), or null for an object that no pool holds.</summary>
    internal PooledCopy? PoolCopy { get; set; }

    /// <summary>
    /// True while the object is part of a copy parked in its template's pool (see <see cref="Engine.Despawn"/>):
    /// it is inactive and out of play until the pool hands the copy out again, put back as new.
    /// </summary>
    public bool IsParked => PoolCopy is { Parked: true };

    /// <summary>The scene the object belongs to (the kept-across-loads scene once kept).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>True once <see cref="KeepAcrossLoads"/> moved the object out of scene replacement.</summary>
    public bool IsKeptAcrossLoads => Scene is { IsKeptScene: true };

    /// <inheritdoc/>
    public override bool IsDestroyed => _destroyed;

    /// <summary>True once attached to the engine (its components have received their creation hooks).</summary>
    public bool IsAttached { get; internal set; }

    /// <summary>The physics layer, 0..31. Changing it tells the engine's systems (physics, navigation).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            if (_layer == value)
            {
                return;
            }

            _layer = value;
            if (IsAttached && !IsDestroyed)
            {
                Engine.NotifyLayerChanged(this);
            }
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (SceneNode? n = Node; n is not null; n = n.Parent)
            {
                if (!n.GameObject._activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the object's tag is <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Sets the active flag. Deactivating calls the disable hooks of every enabled component below and
    /// stops their routines; activating calls creation and enable hooks that are due.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        bool parentActive = Node.Parent is null || Node.Parent.GameObject.ActiveInHierarchy;
        _activeSelf = active;
        if (IsAttached && parentActive)
        {
            Engine.OnHierarchyActiveChanged(this, active);
        }
    }

    /// <summary>Keeps this root object (and its children) when scenes are replaced.</summary>
    public void KeepAcrossLoads() => Engine.Scenes.Keep(this);

    /// <summary>Adds a component of type <typeparamref name="T"/>; its creation hooks run at once when the object is active.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        AddExisting(c);
        return c;
    }

    /// <summary>The first component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component assignable to <paramref name="type"/>, or null.</summary>
    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    /// <summary>Looks for a component assignable to <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Appends every component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object or below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        // Index loops: a foreach over the read-only list would box its enumerator on every call.
        for (int i = 0; i < Node.ChildCount; i++)
        {
            T? found = Node.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every component of <typeparamref name="T"/> on this object and below it (depth first).</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        for (int i = 0; i < Node.ChildCount; i++)
        {
            Node.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of <typeparamref name="T"/> on this object or above it.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (SceneNode? n = Node; n is not null; n = n.Parent)
        {
            T? found = n.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    /// <summary>The '/'-separated names from the root down to this object.</summary>
    public string Path => Node.Parent is null ? Name : $"{Node.Parent.GameObject.Path}/{Name}";

    internal void AddExisting(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        c.Bind(this);
        WiredEvent.FillMissing(c);
        _components.Add(c);
        if (IsAttached)
        {
            Engine.RegisterComponent(c);
        }
    }

    internal void RemoveComponentForDestroy(Component c) => _components.Remove(c);

    /// <summary>Marks the object destroyed, once its components are (the engine's destruction of a tree).</summary>
    internal void MarkDestroyed() => _destroyed = true;

    internal void SetLayerSilently(int layer) => _layer = layer;

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    internal void OnParentChanged(bool wasActiveInHierarchy)
    {
        if (!IsAttached)
        {
            return;
        }

        Engine.Scenes.OnParentChanged(this);

        // A new parent can hide or show the whole tree: the same hooks as a change of the active flag.
        bool active = ActiveInHierarchy;
        if (active != wasActiveInHierarchy && !IsDestroyed)
        {
            Engine.OnHierarchyActiveChanged(this, active);
        }
    }
}
