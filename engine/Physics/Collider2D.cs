using System.Numerics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Rattlejar.Engine;

/// <summary>
/// Base of the 2D colliders. A collider joins the nearest <see cref="Rigidbody2D"/> on its object or up its parents;
/// without one it is a static body of its own. The shape is given in the object's local space and follows the object's
/// world scale and its pose relative to the body. It is part of the physics world while it is active and enabled (and
/// its rigid body, when it has one, is active and enabled too); changes take effect at the next simulation step or
/// query. Its object's <see cref="GameObject.Layer"/> (0..31) selects what it collides with through the layer matrix
/// of <see cref="Physics2D"/>.
/// </summary>
public abstract class Collider2D : Component
{
    internal readonly List<AFixture> Fixtures = new(1);
    // Fixtures left on a parked body (ParkedOn) when its rigid body was disabled, taken up again when it comes back
    // unchanged; ShapeStale: a shape value changed since the fixtures were built.
    internal readonly List<AFixture> ParkedFixtures = new(1);
    internal ABody? ParkedOn;
    // Fixtures taken off a body that stayed in the world when the collider was switched off (DetachedFrom), put
    // back when it is switched on again there unchanged.
    internal readonly List<AFixture> DetachedFixtures = new(1);
    internal ABody? DetachedFrom;
    internal bool ShapeStale;
    /// <summary>The body that holds the fixtures: the rigid body's or <see cref="OwnBody"/>.</summary>
    internal ABody? Body;
    /// <summary>The static body made for a collider without a rigid body.</summary>
    internal ABody? OwnBody;
    internal Rigidbody2D? Attached;
    internal bool InDirtyList;
    internal bool Live;
    internal int SeenVersion;
    internal Matrix3x2 BuiltMatrix;
    internal int BuiltLayer = -1;
    internal int BuiltMatrixVersion = -1;
    internal int QueryStamp;
    /// <summary>Whether the fixtures in the world were built as a trigger (the contact tracker counts their contacts by it).</summary>
    internal bool BuiltTrigger;

    private bool _isTrigger;
    private PhysicsMaterial2D? _material;
    private float _density = 1f;
    private Vector2 _offset;

    /// <summary>A trigger detects overlaps (trigger enter/exit) but never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; ShapeChanged(); }
    }

    /// <summary>The surface material, shared by reference; null uses friction 0.4 and bounciness 0.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => _material;
        set { if (_material == value) return; _material = value; Physics2D.ApplyMaterial(this); }
    }

    /// <summary>Mass per unit area, used when the rigid body takes its mass from its colliders.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (!(value >= 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), $"Density of the collider on '{Name}' must be 0 or more, got {value}");
            if (_density == value) return;
            _density = value;
            ShapeChanged();
        }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; ShapeChanged(); }
    }

    /// <summary>The rigid body this collider moves with (the nearest one on its object or up its parents), or null.</summary>
    public Rigidbody2D? AttachedRigidbody => Physics2D.ResolveBody(this);

    /// <summary>World-space bounding box of the shape (a point at the object when the collider is not in the world).</summary>
    public Rect Bounds
    {
        get
        {
            Physics2D.Prepare();
            if (Body is null || Fixtures.Count == 0)
            {
                var p = Transform.Position;
                return new Rect(p.X, p.Y, 0, 0);
            }
            Body.GetTransform(out ATransform xf);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var i = 0; i < Fixtures.Count; i++)
            {
                var shape = Fixtures[i].Shape;
                for (var child = 0; child < shape.ChildCount; child++)
                {
                    shape.ComputeAABB(out AABB box, ref xf, child);
                    // Polygons and edges carry a thin collision skin; the bounds are the shape itself.
                    var skin = shape.ShapeType == nkast.Aether.Physics2D.Collision.Shapes.ShapeType.Circle ? 0f : shape.Radius;
                    box.LowerBound.X += skin; box.LowerBound.Y += skin; box.UpperBound.X -= skin; box.UpperBound.Y -= skin;
                    minX = MathF.Min(minX, box.LowerBound.X); minY = MathF.Min(minY, box.LowerBound.Y);
                    maxX = MathF.Max(maxX, box.UpperBound.X); maxY = MathF.Max(maxY, box.UpperBound.Y);
                }
            }
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
    }

    /// <summary>Whether a world point lies inside the shape (edges and chains have no inside).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Physics2D.Prepare();
        for (var i = 0; i < Fixtures.Count; i++)
            if (ShapeGeometry.Overlaps(Fixtures[i], point, 0f)) return true;
        return false;
    }

    /// <summary>The point of the shape nearest to a world position (the position itself when it lies inside);
    /// the position when the collider is not in the world.</summary>
    public Vector2 ClosestPoint(Vector2 position)
    {
        Physics2D.Prepare();
        var best = float.MaxValue;
        var result = position;
        for (var i = 0; i < Fixtures.Count; i++)
        {
            var d = ShapeGeometry.ClosestPoint(Fixtures[i], position, out var q);
            if (d < best) { best = d; result = q; }
        }
        return result;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every collider touching or, for triggers,
    /// overlapping this one after the last simulation step, each once. Returns the count.</summary>
    public int GetContacts(List<Collider2D> results) => Physics2D.GetContacts(this, results, null);

    /// <summary>Whether this collider touched <paramref name="other"/> after the last simulation step.</summary>
    public bool IsTouching(Collider2D other) => Physics2D.GetContacts(this, null, other) > 0;

    /// <summary>Whether this collider touched any collider on the given layers after the last simulation step.</summary>
    public bool IsTouchingLayers(int layerMask = Physics2D.AllLayers) => Physics2D.CountTouchingLayers(this, layerMask) > 0;

    /// <summary>Subclasses call this when a value that shapes the fixtures changed.</summary>
    private protected void ShapeChanged()
    {
        ShapeStale = true;
        Physics2D.MarkDirty(this);
    }

    /// <summary>Adds the shape, in the object's local space, to the builder.</summary>
    internal abstract void BuildShape(ShapeBuilder builder);

    protected sealed override void OnEnable() => Physics2D.MarkDirty(this);

    protected sealed override void OnDisable() => Physics2D.MarkDirty(this);
}
