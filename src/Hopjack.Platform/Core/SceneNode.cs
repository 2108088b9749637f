using System.Runtime.InteropServices;
using Hopjack.Platform.Maths;
using Hopjack.Platform.Physics;

namespace Hopjack.Platform.Core;

/// <summary>
/// A node of the scene graph: the placement of one <see cref="Core.GameObject"/>. Local values are
/// relative to the parent; world values are derived and cached until something above changes.
/// Positions are in world units; rotations follow the left-handed world (see <see cref="QuatUtil"/>).
/// </summary>
/// <remarks>
/// A write marks the node and every clean node below it stale. Marking stops at a node already stale,
/// because everything below it was marked with it, and does not visit the children of a node none of
/// whose children was read since they were last marked. A write of the value the node already holds
/// (bit for bit) marks nothing, so an animation that holds a pose leaves the subtree's cached world
/// values in place. A node turned in place keeps its world position and scale; only its world rotation
/// (and everything below it) is recomputed. A read recomputes the stale nodes from the nearest clean
/// ancestor down, once; after that every read is a field load until the next write.
/// </remarks>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = [];
    private Vec3 _localPosition;
    private Quat _localRotation = Quat.Identity;
    private Vec3 _localScale = Vec3.One;
    private Vec3 _position;
    private Quat _rotation = Quat.Identity;
    private Vec3 _lossyScale = Vec3.One;
    private bool _dirty = true;

    // Only the world rotation is stale: the node turned in place, which moves neither it nor its scale.
    private bool _turned;

    // Counts the marks; the world matrix kept aside was built at one of them. It is kept out of the node
    // itself, which marking walks, and only for a node whose matrix was read twice without a move between
    // (a still prop, a bone drawn twice), so an object that moves every frame allocates nothing for it.
    private int _marks;
    private int _matrixReadAt = -1;
    private WorldMatrix? _matrix;

    // True when some child may be clean; false means every child is stale, so marking ends here.
    private bool _cleanChildren;
    private PhysicsWorld? _physics;
    private int _physicsUsers;

    internal SceneNode(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this node places.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent node, or null for a root.</summary>
    public SceneNode? Parent { get; private set; }

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneNode> Children => _children;

    /// <summary>The topmost ancestor (this node for a root).</summary>
    public SceneNode Root
    {
        get
        {
            SceneNode n = this;
            while (n.Parent is not null)
            {
                n = n.Parent;
            }

            return n;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Same(_localPosition, value))
            {
                return;
            }

            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quat LocalRotation
    {
        get => _localRotation;
        set
        {
            var rotation = Quat.Normalize(value);
            if (Same(_localRotation, rotation))
            {
                return;
            }

            _localRotation = rotation;
            MarkTurned();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(_localScale, value))
            {
                return;
            }

            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vec3 LocalEulerAngles
    {
        get => QuatUtil.ToEuler(_localRotation);
        set => LocalRotation = QuatUtil.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get
        {
            if (_dirty)
            {
                Refresh();
            }

            return _position;
        }

        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quat Rotation
    {
        get
        {
            Refresh();
            return _rotation;
        }

        set => LocalRotation = Parent is null ? value : Quat.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vec3 EulerAngles
    {
        get => QuatUtil.ToEuler(Rotation);
        set => Rotation = QuatUtil.Euler(value);
    }

    /// <summary>World scale, the product of the local scales up the chain (rotation skew ignored).</summary>
    public Vec3 LossyScale
    {
        get
        {
            if (_dirty)
            {
                Refresh();
            }

            return _lossyScale;
        }
    }

    /// <summary>
    /// The world direction of local +x. Setting it turns the node by the shortest turn that puts local +x
    /// on the direction (a zero direction leaves the node as it is).
    /// </summary>
    public Vec3 Right
    {
        get => QuatUtil.Rotate(Rotation, Vec3.UnitX);
        set => TurnAxisTo(Vec3.UnitX, value);
    }

    /// <summary>
    /// The world direction of local +y. Setting it turns the node by the shortest turn that puts local +y
    /// on the direction, so a body stood on a slope keeps its heading as well as it can (a zero direction
    /// leaves the node as it is).
    /// </summary>
    public Vec3 Up
    {
        get => QuatUtil.Rotate(Rotation, Vec3.UnitY);
        set => TurnAxisTo(Vec3.UnitY, value);
    }

    /// <summary>The world direction of local +z. Setting it looks along the direction with world up as up.</summary>
    public Vec3 Forward
    {
        get => QuatUtil.Rotate(Rotation, Vec3.UnitZ);
        set => Rotation = QuatUtil.LookRotation(value);
    }

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics); a node read often builds it once per move.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            WorldMatrix? kept = _matrix;
            if (kept is not null && kept.Mark == _marks)
            {
                return kept.Value;
            }

            Matrix4x4 value = Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_rotation) * Matrix4x4.CreateTranslation(_position);
            if (kept is not null)
            {
                kept.Value = value;
                kept.Mark = _marks;
            }
            else if (_matrixReadAt == _marks)
            {
                _matrix = new WorldMatrix { Value = value, Mark = _marks };
            }

            _matrixReadAt = _marks;
            return value;
        }
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>A local point in world space.</summary>
    public Vec3 TransformPoint(Vec3 local)
    {
        Refresh();
        return _position + QuatUtil.Rotate(_rotation, local * _lossyScale);
    }

    /// <summary>A world point in local space.</summary>
    public Vec3 InverseTransformPoint(Vec3 world)
    {
        Refresh();
        Vec3 v = QuatUtil.Rotate(Quat.Inverse(_rotation), world - _position);
        return new Vec3(SafeDiv(v.X, _lossyScale.X), SafeDiv(v.Y, _lossyScale.Y), SafeDiv(v.Z, _lossyScale.Z));
    }

    /// <summary>A local direction in world space (rotation only).</summary>
    public Vec3 TransformDirection(Vec3 local) => QuatUtil.Rotate(Rotation, local);

    /// <summary>A world direction in local space (rotation only).</summary>
    public Vec3 InverseTransformDirection(Vec3 world) => QuatUtil.Rotate(Quat.Inverse(Rotation), world);

    /// <summary>Turns the node so that its forward axis points at <paramref name="target"/>, world up as up.</summary>
    public void LookAt(Vec3 target) => Rotation = QuatUtil.LookRotation(target - Position);

    /// <summary>
    /// Turns the node by the shortest turn that puts its local <paramref name="localAxis"/> on the world
    /// direction <paramref name="direction"/>; a zero axis or direction leaves it as it is.
    /// </summary>
    public void TurnAxisTo(Vec3 localAxis, Vec3 direction)
    {
        Quat rotation = Rotation;
        Rotation = QuatUtil.FromToRotation(QuatUtil.Rotate(rotation, localAxis), direction) * rotation;
    }

    /// <summary>Moves the node in world space.</summary>
    public void Translate(Vec3 worldOffset) => Position += worldOffset;

    /// <summary>The child at <paramref name="index"/>.</summary>
    public SceneNode GetChild(int index) => _children[index];

    /// <summary>Makes room for <paramref name="count"/> more children than the node has, ahead of their coming.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(_children.Count + count);

    /// <summary>The descendant at a '/'-separated path of child names, or null.</summary>
    public SceneNode? Find(string path)
    {
        SceneNode? node = this;
        foreach (string part in path.Split('/'))
        {
            if (node is null)
            {
                return null;
            }

            SceneNode? next = null;
            foreach (SceneNode c in node._children)
            {
                if (c.GameObject.Name == part)
                {
                    next = c;
                    break;
                }
            }

            node = next;
        }

        return node;
    }

    /// <summary>True when this node is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(SceneNode other)
    {
        for (SceneNode? n = this; n is not null; n = n.Parent)
        {
            if (n == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="keepWorld"/> the world placement stays and the local values change. Moving
    /// under an inactive parent, or out from under one, runs the disable hooks, or the creation and
    /// enable hooks, as <see cref="GameObject.SetActive"/> does.
    /// </summary>
    public void SetParent(SceneNode? parent, bool keepWorld = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && parent.IsChildOf(this))
        {
            throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent.GameObject.Name}'.");
        }

        bool wasActive = GameObject.ActiveInHierarchy;
        Vec3 pos = Position;
        Quat rot = Rotation;
        Vec3 scale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            if (parent is null)
            {
                _localPosition = pos;
                _localRotation = rot;
                _localScale = scale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(pos);
                _localRotation = Quat.Normalize(Quat.Inverse(parent.Rotation) * rot);
                Vec3 ps = parent.LossyScale;
                _localScale = new Vec3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
            }
        }

        MarkDirty();
        GameObject.OnParentChanged(wasActive);
    }

    /// <summary>Detaches from the parent, keeping the world placement.</summary>
    public void Detach() => SetParent(null, true);

    /// <summary>True while the physics world has been told of a move it has not yet copied.</summary>
    internal bool PhysicsMoveQueued { get; set; }

    /// <summary>
    /// The physics world places a collider or body of its own from this node: from now on every move
    /// of the node (or of a node above it) is reported to the world, so its queries see the move at
    /// once. Calls nest; each is undone by <see cref="UnwatchPhysics"/>.
    /// </summary>
    internal void WatchPhysics(PhysicsWorld world)
    {
        _physics = world;
        _physicsUsers++;
    }

    internal void UnwatchPhysics()
    {
        if (_physicsUsers > 0 && --_physicsUsers == 0)
        {
            _physics = null;
        }
    }

    internal void RemoveChildForDestroy(SceneNode child) => _children.Remove(child);

    internal void ClearParentForDestroy() => Parent = null;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    // Bit for bit, so that writing -0 over 0 (or a NaN) still counts as a change.
    private static bool Same(Vec3 a, Vec3 b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quat a, Quat b)
        => BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
            && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void MarkDirty()
    {
        if (_dirty)
        {
            // Children of a dirty node are dirty already: they were marked when it was.
            return;
        }

        _dirty = true;
        _turned = false;
        Moved();
    }

    private void MarkTurned()
    {
        if (_dirty || _turned)
        {
            // Its children were marked when it was.
            return;
        }

        _turned = true;
        Moved();
    }

    // Every child goes stale, with all below it, except below children stale already.
    private void Moved()
    {
        _marks++;

        // A clean node has been read since it last moved, so this is the first word of a new move.
        _physics?.NodeMoved(this);
        if (!_cleanChildren)
        {
            return;
        }

        _cleanChildren = false;
        foreach (SceneNode child in CollectionsMarshal.AsSpan(_children))
        {
            child.MarkDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            if (_turned)
            {
                // The parent is clean: turning or moving it would have marked this node dirty.
                _rotation = Parent is null ? _localRotation : Quat.Normalize(Parent._rotation * _localRotation);
                _turned = false;
            }

            return;
        }

        if (Parent is null)
        {
            _position = _localPosition;
            _rotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            Parent.Refresh();
            Parent._cleanChildren = true;
            _position = Parent._position + QuatUtil.Rotate(Parent._rotation, _localPosition * Parent._lossyScale);
            _rotation = Quat.Normalize(Parent._rotation * _localRotation);
            _lossyScale = Parent._lossyScale * _localScale;
        }

        _dirty = false;
        _turned = false;
    }

    private sealed class WorldMatrix
    {
        public Matrix4x4 Value;
        public int Mark;
    }
}
