using nkast.Aether.Physics2D.Collision.Shapes;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine;

/// <summary>Exact point and circle tests against fixture shapes, for the overlap queries (the library has only AABB queries).</summary>
internal static class ShapeGeometry
{
    /// <summary>Whether a circle (radius 0: a point) overlaps the fixture; touching counts. Edges and chains have no
    /// inside, so a point never overlaps them.</summary>
    public static bool Overlaps(AFixture fixture, Vector2 worldCenter, float radius)
    {
        var shape = fixture.Shape;
        var solid = shape.ShapeType is ShapeType.Circle or ShapeType.Polygon;
        if (!solid && radius <= 0f) return false;
        var local = fixture.Body.GetLocalPoint(worldCenter.ToAether()).ToNumerics();
        return Distance(shape, local, out _) <= radius;
    }

    /// <summary>The closest point of the fixture to a world point (the point itself when inside), in world space.</summary>
    public static float ClosestPoint(AFixture fixture, Vector2 world, out Vector2 closestWorld)
    {
        var local = fixture.Body.GetLocalPoint(world.ToAether()).ToNumerics();
        var d = Distance(fixture.Shape, local, out var closest);
        closestWorld = fixture.Body.GetWorldPoint(closest.ToAether()).ToNumerics();
        return d;
    }

    /// <summary>Distance from a body-local point to the shape (0 inside a circle or polygon) and the closest point.</summary>
    public static float Distance(Shape shape, Vector2 p, out Vector2 closest)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                var center = c.Position.ToNumerics();
                var d = p - center;
                var len = d.Length();
                if (len <= c.Radius) { closest = p; return 0f; }
                closest = center + d / len * c.Radius;
                return len - c.Radius;
            }
            case PolygonShape poly:
            {
                var v = poly.Vertices; var n = poly.Normals;
                var inside = true;
                for (var i = 0; i < v.Count; i++)
                    if (Vector2.Dot(n[i].ToNumerics(), p - v[i].ToNumerics()) > 0f) { inside = false; break; }
                if (inside) { closest = p; return 0f; }
                var best = float.MaxValue; closest = p;
                for (var i = 0; i < v.Count; i++)
                {
                    var d = SegmentDistance(p, v[i].ToNumerics(), v[(i + 1) % v.Count].ToNumerics(), out var q);
                    if (d < best) { best = d; closest = q; }
                }
                return best;
            }
            case EdgeShape e:
                return SegmentDistance(p, e.Vertex1.ToNumerics(), e.Vertex2.ToNumerics(), out closest);
            case ChainShape chain:
            {
                var v = chain.Vertices;
                var best = float.MaxValue; closest = p;
                for (var i = 0; i < chain.ChildCount; i++)
                {
                    var d = SegmentDistance(p, v[i].ToNumerics(), v[i + 1].ToNumerics(), out var q);
                    if (d < best) { best = d; closest = q; }
                }
                return best;
            }
            default:
                closest = p;
                return float.MaxValue;
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b, out Vector2 closest)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        closest = a + ab * t;
        return Vector2.Distance(p, closest);
    }
}
