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
    private bool _worldDirty = true;
    private protected bool LayoutDirty = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    /// <summary>The inverse of the world matrix as of <see cref="_inverseVersion"/> (children placed in world space
    /// ask for it once per child per step; a parent that doesn't move inverts once).</summary>
    private Matrix3x2 _inverse;
    private bool _inverseValid;
    private int _inverseVersion = -1;
    private float _worldScaleZ = 1f;

    /// <summary>Bumped whenever this node's world pose may have changed (its own or an ancestor's change).</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    public Transform Root { get { var t = this; while (t._parent is not null) t = t._parent; return t; } }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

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
        get { EnsureWorld(); return new Vector3(_world.Translation, _worldZ); }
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
        if (_inverseVersion != Version)
        {
            _inverseValid = Matrix3x2.Invert(_world, out _inverse);
            _inverseVersion = Version;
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

    internal void MarkWorldDirty()
    {
        if (_worldDirty) { Version++; return; }
        _worldDirty = true;
        Version++;
        var children = ChildList;
        for (var i = 0; i < children.Count; i++) children[i].MarkWorldDirty();
    }

    private protected void MarkLayoutDirty()
    {
        LayoutDirty = true;
        foreach (var c in ChildList) c.MarkLayoutDirty();
        MarkWorldDirtyForced();
    }

    private void MarkWorldDirtyForced()
    {
        _worldDirty = true;
        Version++;
        foreach (var c in ChildList) c.MarkWorldDirtyForced();
    }

    private void EnsureWorld()
    {
        if (LayoutDirty) RefreshLayout();
        if (!_worldDirty) return;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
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
        _worldDirty = false;
    }
}
