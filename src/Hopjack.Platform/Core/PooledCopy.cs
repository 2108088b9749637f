using Hopjack.Platform.Scenes;

namespace Hopjack.Platform.Core;

/// <summary>
/// One copy of a template that a pool holds: its objects as they were built (parent, placement, active
/// flag, layer, tag, name) and the field values of its components once they had woken, written back each
/// time the copy is taken. Main thread only.
/// </summary>
internal sealed class PooledCopy
{
    private readonly Member[] _members;
    private readonly Component[] _components;
    private readonly ComponentSnapshot[] _snapshots;

    public PooledCopy(TemplatePool pool, GameObject root, List<GameObject> tree)
    {
        Pool = pool;
        Root = root;
        _members = new Member[tree.Count];
        var components = new List<Component>();
        for (int i = 0; i < tree.Count; i++)
        {
            GameObject go = tree[i];
            go.PoolCopy = this;
            _members[i] = new Member(go, go.Node.Parent, go.Components.Count);
            components.AddRange(go.Components);
        }

        _components = [.. components];
        _snapshots = new ComponentSnapshot[_components.Length];
    }

    /// <summary>The pool the copy goes back to.</summary>
    public TemplatePool Pool { get; }

    /// <summary>The copy's root object.</summary>
    public GameObject Root { get; }

    /// <summary>Whether the template's root is active: a copy of an inactive one is taken inactive, as it is built.</summary>
    public bool RootActive { get; set; } = true;

    /// <summary>True while the copy waits in its pool.</summary>
    public bool Parked { get; set; }

    /// <summary>Counts the takes: a give-back asked for during one use is dropped once the copy is taken again.</summary>
    public int Use { get; set; }

    /// <summary>Every component of the copy, the root's first, depth first.</summary>
    public ReadOnlySpan<Component> Components => _components;

    /// <summary>Records the objects and the components' fields as they are now (the copy's starting state).</summary>
    public void Record()
    {
        for (int i = 0; i < _members.Length; i++)
        {
            ref Member m = ref _members[i];
            GameObject go = m.Object;
            m.LocalPosition = go.Node.LocalPosition;
            m.LocalRotation = go.Node.LocalRotation;
            m.LocalScale = go.Node.LocalScale;
            m.Active = i == 0 ? RootActive : go.ActiveSelf;
            m.Layer = go.Layer;
            m.Tag = go.Tag;
            m.Name = go.Name;
        }

        for (int i = 0; i < _components.Length; i++)
        {
            _snapshots[i] = ComponentSnapshot.Take(_components[i]);
        }
    }

    /// <summary>Puts every object and component back to the recorded state; the root stays inactive.</summary>
    public void Restore()
    {
        for (int i = 0; i < _members.Length; i++)
        {
            ref Member m = ref _members[i];
            GameObject go = m.Object;
            go.Name = m.Name;
            go.Tag = m.Tag;
            go.SetLayerSilently(m.Layer);
            go.Node.LocalPosition = m.LocalPosition;
            go.Node.LocalRotation = m.LocalRotation;
            go.Node.LocalScale = m.LocalScale;
            if (i > 0)
            {
                // Below the inactive root no hook is due.
                go.SetActiveSilently(m.Active);
            }
        }

        for (int i = 0; i < _components.Length; i++)
        {
            _snapshots[i].Restore(_components[i]);
        }
    }

    /// <summary>True when an object or component of the copy was destroyed, or components were added or removed.</summary>
    public bool IsBroken()
    {
        for (int i = 0; i < _members.Length; i++)
        {
            GameObject go = _members[i].Object;
            if (go.IsDestroyed || go.Components.Count != _members[i].ComponentCount)
            {
                return true;
            }
        }

        for (int i = 0; i < _components.Length; i++)
        {
            if (_components[i].IsDestroyed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>True when every object hangs where it was built (a part sent off on its own has come back).</summary>
    public bool IsHome()
    {
        for (int i = 0; i < _members.Length; i++)
        {
            if (_members[i].Object.Node.Parent != (i == 0 ? null : _members[i].Parent))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The parent <paramref name="part"/> was built under, or null when it is not part of the copy.</summary>
    public SceneNode? HomeOf(GameObject part)
    {
        for (int i = 1; i < _members.Length; i++)
        {
            if (_members[i].Object == part)
            {
                return _members[i].Parent;
            }
        }

        return null;
    }

    /// <summary>Appends the copy's objects that are still alive, wherever they are.</summary>
    public void CollectAlive(List<GameObject> into)
    {
        for (int i = 0; i < _members.Length; i++)
        {
            if (!_members[i].Object.IsDestroyed)
            {
                into.Add(_members[i].Object);
            }
        }
    }

    private struct Member(GameObject go, SceneNode? parent, int componentCount)
    {
        public readonly GameObject Object = go;
        public readonly SceneNode? Parent = parent;
        public readonly int ComponentCount = componentCount;
        public Vec3 LocalPosition;
        public Quat LocalRotation;
        public Vec3 LocalScale;
        public bool Active;
        public int Layer;
        public string Tag = "";
        public string Name = "";
    }
}
