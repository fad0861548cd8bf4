using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale of an object, relative to its parent.
/// The world pose is cached and recomputed only after something above or at this node changed.
/// </summary>
public class Transform : Component
{
    internal readonly List<Transform> ChildList = new();
    private Transform? _parent;
    private protected Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private protected bool LayoutDirty = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    // The world pose is lazy: a change stamps only the node it is made on (with the next tick of one clock for every
    // transform), and a node's pose version is the newest stamp on its way up to its root. A moving body's write-back
    // then touches one node, however many children it carries; each child works its pose out when it is next read
    // (drawn, mostly). The version of the path up is remembered for the clock's tick it was worked out at, so reads
    // between two changes (a whole draw pass) look at each node once.
    private static long _clock;
    private long _stamp = ++_clock;
    private long _worldAt = -1;
    private long _pathVersion;
    private long _pathAt = -1;
    private float _worldZ;
    /// <summary>The inverse of the world matrix as of <see cref="_inverseVersion"/> (children placed in world space
    /// ask for it once per child per step; a parent that doesn't move inverts once).</summary>
    private Matrix3x2 _inverse;
    private bool _inverseValid;
    private long _inverseVersion = -1;
    private float _worldScaleZ = 1f;

    /// <summary>Changes (grows) whenever this node's world pose may have changed (its own or an ancestor's change).</summary>
    public int Version => (int)PathVersion();

    /// <summary>The newest change stamp on this node and its ancestors.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private long PathVersion() => _pathAt == _clock ? _pathVersion : WorkOutPathVersion();

    /// <summary>A mark of the world pose as <see cref="LocalToWorld"/> gives it: while it reads the same, so does the
    /// matrix (any change to a local pose or parent on the way up stamps a newer clock tick); −1 while a layout
    /// refresh is due (the pose is worked out again on the next read).</summary>
    internal long WorldVersion => LayoutDirty ? -1 : PathVersion();

    private long WorkOutPathVersion()
    {
        var v = _stamp;
        if (_parent is not null)
        {
            var up = _parent.PathVersion();
            if (up > v) v = up;
        }
        _pathVersion = v;
        _pathAt = _clock;
        return v;
    }


    public Transform? Parent => _parent;

    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>Makes room for <paramref name="count"/> children, so parenting that many later makes nothing (a
    /// pooled view readied for the most parts it will hold).</summary>
    public void ReserveChildren(int count)
    {
        if (ChildList.Capacity < count) ChildList.Capacity = count;
    }

    public Vector3 LocalPosition
    {
        get { if (LayoutDirty) RefreshLayout(); return _localPosition; }
        set { SetLocalPositionCore(value); MarkWorldDirty(); }
    }

    /// <summary>Rotation about z in degrees relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkWorldDirty(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkWorldDirty(); }
    }

    public Vector3 Position
    {
        get
        {
            if (LayoutDirty) RefreshLayout();
            if (_parent is null) return _localPosition;
            if (_worldAt == PathVersion()) return new Vector3(_world.Translation, _worldZ);
            // Only the translation is asked for: the parent's pose applied to the local position, without working
            // out this node's own rotation and scale (a moving body's children are read in the draw, if at all).
            var p = _parent;
            p.EnsureWorld();
            return new Vector3(Vector2.Transform(new Vector2(_localPosition.X, _localPosition.Y), p._world), p._worldZ + _localPosition.Z * p._worldScaleZ);
        }
        set
        {
            if (_parent is null) { LocalPosition = value; return; }
            var p = _parent;
            var xy = p.InverseTransformPoint2(new Vector2(value.X, value.Y));
            p.EnsureWorld();
            var z = p._worldScaleZ == 0 ? 0 : (value.Z - p._worldZ) / p._worldScaleZ;
            LocalPosition = new Vector3(xy, z);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => _parent is null ? _localRotation : _parent.Rotation + _localRotation;
        set => LocalRotation = _parent is null ? value : value - _parent.Rotation;
    }

    /// <summary>World scale as far as it can be expressed per axis (exact without skew).</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            if (_parent is null) return _localScale;
            var ps = _parent.LossyScale;
            return new Vector3(ps.X * _localScale.X, ps.Y * _localScale.Y, ps.Z * _localScale.Z);
        }
    }

    public Matrix3x2 LocalToWorld { get { EnsureWorld(); return _world; } }

    public Vector2 Right { get { var r = Rotation * Mathf.Deg2Rad; return new Vector2(MathF.Cos(r), MathF.Sin(r)); } }
    public Vector2 Up { get { var r = Rotation * Mathf.Deg2Rad; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); } }

    public Vector3 TransformPoint(Vector3 local)
    {
        EnsureWorld();
        var xy = Vector2.Transform(new Vector2(local.X, local.Y), _world);
        return new Vector3(xy, _worldZ + local.Z * _worldScaleZ);
    }

    public Vector2 TransformPoint2(Vector2 local) { EnsureWorld(); return Vector2.Transform(local, _world); }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        EnsureWorld();
        var xy = InverseTransformPoint2(new Vector2(world.X, world.Y));
        return new Vector3(xy, _worldScaleZ == 0 ? 0 : (world.Z - _worldZ) / _worldScaleZ);
    }

    public Vector2 InverseTransformPoint2(Vector2 world)
    {
        EnsureWorld();
        if (_inverseVersion != _worldAt)
        {
            _inverseValid = Matrix3x2.Invert(_world, out _inverse);
            _inverseVersion = _worldAt;
        }
        return _inverseValid ? Vector2.Transform(world, _inverse) : Vector2.Zero;
    }

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 dir) => new(Mathf.Rotate(new Vector2(dir.X, dir.Y), Rotation), dir.Z);

    public Vector3 InverseTransformDirection(Vector3 dir) => new(Mathf.Rotate(new Vector2(dir.X, dir.Y), -Rotation), dir.Z);

    /// <summary>Rotates and scales a vector into world space (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) { EnsureWorld(); return new Vector3(Vector2.TransformNormal(new Vector2(v.X, v.Y), _world), v.Z * _worldScaleZ); }

    public void SetPositionAndRotation(Vector3 position, float rotation) { Position = position; Rotation = rotation; }

    /// <summary>Moves this node to a world position in the plane and a world rotation (degrees) at once, keeping its
    /// depth under its parent: what the physics writes back for each moving body every step, so the world pose is
    /// worked out once, when next read, not once for each half.</summary>
    internal void SetWorldPose2D(Vector2 position, float rotation)
    {
        if (_parent is null)
        {
            SetLocalPositionCore(new Vector3(position, _localPosition.Z));
            _localRotation = rotation;
        }
        else
        {
            var xy = _parent.InverseTransformPoint2(position);
            SetLocalPositionCore(new Vector3(xy, _localPosition.Z));
            _localRotation = rotation - _parent.Rotation;
        }
        MarkWorldDirty();
    }

    /// <summary>What a child needs of its parent to be placed at a world pose: the inverse of the parent's world
    /// matrix (zero where it has none) and its world rotation in degrees.</summary>
    internal readonly struct ParentFrame
    {
        public readonly Matrix3x2 Inverse;
        public readonly bool Invertible;
        public readonly float Rotation;

        public ParentFrame(Matrix3x2 inverse, bool invertible, float rotation)
        {
            Inverse = inverse;
            Invertible = invertible;
            Rotation = rotation;
        }
    }

    /// <summary>This node as the parent of children placed in world space (<see cref="SetWorldPose2D(Vector2, float, in ParentFrame)"/>).</summary>
    internal ParentFrame AsParentFrame()
    {
        InverseTransformPoint2(Vector2.Zero);
        return new ParentFrame(_inverse, _inverseValid, Rotation);
    }

    /// <summary><see cref="SetWorldPose2D(Vector2, float)"/> under a parent whose frame was taken beforehand (the
    /// physics places many bodies under one unmoving parent in a row); gives the node's new <see cref="Version"/>.</summary>
    internal int SetWorldPose2D(Vector2 position, float rotation, in ParentFrame parent)
    {
        var xy = parent.Invertible ? Vector2.Transform(position, parent.Inverse) : Vector2.Zero;
        SetLocalPositionCore(new Vector3(xy, _localPosition.Z));
        _localRotation = rotation - parent.Rotation;
        MarkWorldDirty();
        // The newest stamp of all is the newest on the way up.
        _pathVersion = _stamp;
        _pathAt = _clock;
        return (int)_stamp;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Moves under a new parent (null: a root of its scene). By default the world pose is kept,
    /// scale included; otherwise the local pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Can't parent '{Name}' under its own descendant '{parent.Name}'");
        if (DestroyedFlag || GameObject.DestroyedFlag) return;

        Vector3 wp = default, ws = default; float wr = 0;
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        var oldScene = GameObject.Scene;
        if (_parent is not null) _parent.ChildList.Remove(this);
        else oldScene?.RemoveRoot(GameObject);

        _parent = parent;
        HierarchyEpoch++;
        if (PhysicsBelow) parent?.WatchForPhysics();
        if (parent is not null) { parent.ChildList.Add(this); GameObject.SceneRef = null; }
        else
        {
            var scene = oldScene ?? SceneManager.SceneForNewObjects();
            GameObject.SceneRef = scene;
            scene.AddRoot(GameObject);
        }

        MarkLayoutDirty();
        if (worldPositionStays)
        {
            var ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            _localRotation = parent is null ? wr : wr - parent.Rotation;
            MarkWorldDirty();
            Position = wp;
        }
        else MarkWorldDirty();

        Lifecycle.HierarchyChanged(GameObject);
        ChildOrderChanged();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent) if (t == other) return true;
        return false;
    }

    public int SiblingIndex
    {
        get
        {
            if (_parent is not null) return _parent.ChildList.IndexOf(this);
            return GameObject.SceneRef?.Roots.IndexOf(GameObject) ?? 0;
        }
        set
        {
            var list = _parent is not null ? _parent.ChildList : null;
            if (list is not null)
            {
                list.Remove(this);
                list.Insert(Math.Clamp(value, 0, list.Count), this);
            }
            else GameObject.SceneRef?.MoveRoot(GameObject, value);
            ChildOrderChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;
    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>The direct child with that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.ChildList) if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Raised to UI layout when the child order changes or a node moves to another parent (draw order follows it).</summary>
    internal static Action<Transform>? ChildOrderChangedHook;
    private void ChildOrderChanged() => ChildOrderChangedHook?.Invoke(this);

    private protected void SetLocalPositionCore(Vector3 value)
    {
        if (LayoutDirty) RefreshLayout();
        ApplyLocalPosition(value);
    }

    /// <summary>RectTransform turns a local position into its anchored position.</summary>
    private protected virtual void ApplyLocalPosition(Vector3 value) => _localPosition = value;

    /// <summary>RectTransform recomputes its local position from its parent's rect here.</summary>
    private protected virtual void RefreshLayout() => LayoutDirty = false;

    /// <summary>This node's local pose changed: its world pose and every descendant's are out of date (each finds
    /// out when read).</summary>
    internal void MarkWorldDirty()
    {
        _stamp = ++_clock;
        if (PhysicsBelow) { PhysicsPosesChanged = true; PhysicsPoseChanges++; }
    }

    /// <summary>A rigid body or collider sits on this node or below it (set for good once one does): a change here
    /// may move one, so the physics has to look at its bodies and colliders before it steps.</summary>
    internal bool PhysicsBelow;

    /// <summary>Some node with <see cref="PhysicsBelow"/> changed its pose since the physics last looked (the physics
    /// clears it once it has brought its bodies up to date).</summary>
    internal static bool PhysicsPosesChanged = true;

    /// <summary>Grows with every pose or parent change of a node with a rigid body or collider on it or below it (and
    /// as one is first watched): while it stands still, no such node has moved since (the rattler's resting toys are
    /// looked at only then).</summary>
    public static long PhysicsPoseChanges { get; private set; }

    /// <summary>A rigid body or collider sits on this node or below it (see <see cref="PhysicsPoseChanges"/>).</summary>
    public bool CarriesPhysics => PhysicsBelow;

    /// <summary>Bumped whenever a node moves to another parent (the physics then looks again for bodies inside bodies).</summary>
    internal static int HierarchyEpoch;

    /// <summary>Marks this node and its ancestors as carrying physics below them.</summary>
    internal void WatchForPhysics()
    {
        for (var t = this; t is not null && !t.PhysicsBelow; t = t._parent) t.PhysicsBelow = true;
        PhysicsPosesChanged = true;
        PhysicsPoseChanges++;
    }

    private protected void MarkLayoutDirty()
    {
        LayoutDirty = true;
        foreach (var c in ChildList) c.MarkLayoutDirty();
        MarkWorldDirtyForced();
    }

    private void MarkWorldDirtyForced()
    {
        _stamp = ++_clock;
        if (PhysicsBelow) { PhysicsPosesChanged = true; PhysicsPoseChanges++; }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private void EnsureWorld()
    {
        if (!LayoutDirty && _worldAt == PathVersion()) return;
        WorkOutWorld();
    }

    private void WorkOutWorld()
    {
        if (LayoutDirty) RefreshLayout();
        var version = PathVersion();
        if (_worldAt == version) return;
        // Most nodes under a moving body (its sprite's parts) are neither turned nor scaled: their pose is a shift, worked
        // out without the turn's sine and cosine (a turn of 0 is exactly the identity).
        var local = _localRotation == 0f
            ? _localScale.X == 1f && _localScale.Y == 1f
                ? Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y)
                : Matrix3x2.CreateScale(_localScale.X, _localScale.Y) * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y)
            : Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
              * Matrix3x2.CreateRotation(_localRotation * Mathf.Deg2Rad)
              * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent is null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldScaleZ = _localScale.Z;
        }
        else
        {
            _parent.EnsureWorld();
            _world = local * _parent._world;
            _worldZ = _parent._worldZ + _localPosition.Z * _parent._worldScaleZ;
            _worldScaleZ = _parent._worldScaleZ * _localScale.Z;
        }
        _worldAt = version;
    }
}
