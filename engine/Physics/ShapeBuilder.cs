using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine;

/// <summary>
/// Turns a collider's shape, given in its object's local space (offset included), into fixtures on a body: every point
/// goes through the collider-to-body matrix (so the object's scale, rotation and position under the body all apply);
/// radii scale by the larger axis scale. Only used outside a simulation step.
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>Smallest radius or extent, in world units, that still makes a shape.</summary>
    private const float MinExtent = 1e-4f;

    /// <summary>Points of a chain or polygon closer than this are merged (the solver needs distinct vertices).</summary>
    private const float MergeDistance = 0.005f;

    public static readonly ShapeBuilder Instance = new();

    private readonly List<Vector2> _points = new(16);
    private Collider2D _collider = null!;
    private ABody _body = null!;
    private Matrix3x2 _m;
    private float _radiusScale;
    private float _density;
    private bool _degenerate;

    public void Begin(Collider2D collider, ABody body, Matrix3x2 colliderToBody)
    {
        _collider = collider;
        _body = body;
        _m = colliderToBody;
        var sx = new Vector2(_m.M11, _m.M12).Length();
        var sy = new Vector2(_m.M21, _m.M22).Length();
        _radiusScale = MathF.Max(sx, sy);
        _density = collider.Density;
        _degenerate = false;
    }

    /// <summary>Ends the build; a shape that could not be made is reported once per build.</summary>
    public void End()
    {
        if (_degenerate)
            Log.Warning($"Collider {_collider.GetType().Name} on '{_collider.Name}' has a degenerate shape (too small, too few points or self-crossing); that part takes no part in physics");
        _collider = null!;
        _body = null!;
    }

    private Vector2 Map(Vector2 p) => Vector2.Transform(p, _m);

    /// <summary>A circle; <paramref name="densityScale"/> lets a rounded corner count for a quarter of its area.</summary>
    public void AddCircle(Vector2 center, float radius, float densityScale = 1f)
    {
        var r = radius * _radiusScale;
        if (!(r >= MinExtent) || float.IsInfinity(r)) { _degenerate = true; return; }
        var shape = new CircleShape(r, _density * densityScale) { Position = Map(center).ToAether() };
        Finish(_body.CreateFixture(shape));
    }

    /// <summary>An axis-aligned box in collider space (it may end up rotated or sheared in the body).</summary>
    public void AddBox(Vector2 center, Vector2 size)
    {
        var h = size * 0.5f;
        _points.Clear();
        _points.Add(center + new Vector2(-h.X, -h.Y));
        _points.Add(center + new Vector2(h.X, -h.Y));
        _points.Add(center + new Vector2(h.X, h.Y));
        _points.Add(center + new Vector2(-h.X, h.Y));
        AddMappedPolygon();
    }

    /// <summary>
    /// A box whose edges are pushed out by <paramref name="edgeRadius"/> with round corners (the box swept by a circle):
    /// three boxes that tile the straight part and four corner circles that count a quarter of their mass each.
    /// (The library's rounded polygons are unstable against edges and chains, so the shape is built from parts.)
    /// </summary>
    public void AddRoundedBox(Vector2 center, Vector2 size, float edgeRadius)
    {
        var w = MathF.Abs(size.X); var hgt = MathF.Abs(size.Y); var r = edgeRadius;
        if (hgt >= MinExtent) AddBox(center, new Vector2(w + 2 * r, hgt));
        if (w >= MinExtent)
        {
            AddBox(center + new Vector2(0, (hgt + r) * 0.5f), new Vector2(w, r));
            AddBox(center - new Vector2(0, (hgt + r) * 0.5f), new Vector2(w, r));
        }
        var hx = w * 0.5f; var hy = hgt * 0.5f;
        AddCircle(center + new Vector2(-hx, -hy), r, 0.25f);
        AddCircle(center + new Vector2(hx, -hy), r, 0.25f);
        AddCircle(center + new Vector2(hx, hy), r, 0.25f);
        AddCircle(center + new Vector2(-hx, hy), r, 0.25f);
    }

    /// <summary>Any simple polygon (convex or not, either winding); concave ones are split into convex parts.</summary>
    public void AddPolygon(IReadOnlyList<Vector2> points, Vector2 offset)
    {
        _points.Clear();
        for (var i = 0; i < points.Count; i++) _points.Add(points[i] + offset);
        AddMappedPolygon();
    }

    private void AddMappedPolygon()
    {
        var verts = new Vertices(_points.Count);
        for (var i = 0; i < _points.Count; i++)
        {
            var p = Map(_points[i]);
            if (verts.Count > 0 && Vector2.DistanceSquared(verts[^1].ToNumerics(), p) < MergeDistance * MergeDistance) continue;
            verts.Add(p.ToAether());
        }
        if (verts.Count > 1 && Vector2.DistanceSquared(verts[^1].ToNumerics(), verts[0].ToNumerics()) < MergeDistance * MergeDistance)
            verts.RemoveAt(verts.Count - 1);
        if (verts.Count < 3 || !(verts.GetArea() >= MinExtent * MinExtent)) { _degenerate = true; return; }
        verts.ForceCounterClockWise();
        if (verts.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && verts.IsConvex())
        {
            Finish(_body.CreateFixture(new PolygonShape(verts, _density)));
            return;
        }
        if (!verts.IsSimple()) { _degenerate = true; return; }
        var parts = Triangulate.ConvexPartition(verts, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        foreach (var part in parts)
        {
            if (part.Count < 3 || !(part.GetArea() >= MinExtent * MinExtent)) continue;
            part.ForceCounterClockWise();
            Finish(_body.CreateFixture(new PolygonShape(part, _density)));
        }
        if (parts.Count == 0) _degenerate = true;
    }

    /// <summary>A chain of edges through the points, closed into a loop or left open. Chains have no area or mass.</summary>
    public void AddChain(IReadOnlyList<Vector2> points, Vector2 offset, bool loop)
    {
        var verts = new Vertices(points.Count);
        for (var i = 0; i < points.Count; i++)
        {
            var p = Map(points[i] + offset);
            if (verts.Count > 0 && Vector2.DistanceSquared(verts[^1].ToNumerics(), p) < MergeDistance * MergeDistance) continue;
            verts.Add(p.ToAether());
        }
        if (loop && verts.Count > 1 && Vector2.DistanceSquared(verts[^1].ToNumerics(), verts[0].ToNumerics()) < MergeDistance * MergeDistance)
            verts.RemoveAt(verts.Count - 1);
        if (verts.Count < (loop ? 3 : 2)) { _degenerate = true; return; }
        Finish(_body.CreateFixture(new ChainShape(verts, loop)));
    }

    private void Finish(AFixture f)
    {
        f.Tag = _collider;
        _collider.Fixtures.Add(f);
    }
}
