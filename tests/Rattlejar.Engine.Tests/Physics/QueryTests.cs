/*
 * Checks the point, circle and ray queries, and closest points, against shapes whose borders can
 * be worked out by hand. Make builds one collider of a named kind at (10, 10), and the theories
 * give their points relative to that, mostly just inside or just outside the border. Other tests
 * place static colliders directly to check buffers, layer masks and which of several hits is
 * returned. No test steps the simulation: queries see colliders as soon as they are made.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

public class QueryTests
{
    private static Collider2D Make(string shape)
    {
        var go = new GameObject(shape);
        go.Transform.Position = new Vector3(10, 10, 0);
        switch (shape)
        {
            case "circle":
                var c = go.AddComponent<CircleCollider2D>();
                c.Radius = 1f;
                // The offset moves the centre to (11, 10), so relative to the object the circle
                // covers x from 0 to 2. That is why 1.9 is inside and -0.1 is not.
                c.Offset = new Vector2(1, 0);
                return c;
            case "rotated box":
                go.Transform.Rotation = 45f;
                var b = go.AddComponent<BoxCollider2D>();
                b.Size = new Vector2(2, 2);
                return b;
            case "rounded box":
                var r = go.AddComponent<BoxCollider2D>();
                r.Size = new Vector2(2, 2);
                // The radius is added outside the 2 by 2 box, so its sides lie 1.5 from the centre
                // and its corners are arcs around (±1, ±1). The point (1.45, 1.45) is 0.64 from
                // its arc centre and so outside; (1.3, 1.3) is 0.42 away and inside.
                r.EdgeRadius = 0.5f;
                return r;
            case "concave polygon":
                var p = go.AddComponent<PolygonCollider2D>();
                // An L: a 2 by 2 square without its upper right quarter. A convex hull would
                // wrongly take in (1.5, 1.5).
                p.Points = new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 1), new Vector2(1, 1), new Vector2(1, 2), new Vector2(0, 2) };
                return p;
            case "chain loop":
                var ch = go.AddComponent<ChainCollider2D>();
                // 32 straight segments, whose middles lie 2 × cos(5.6°) = 1.99 from the centre. A
                // query circle of 1.95 from the centre therefore misses the chain and one of 2.05
                // meets it.
                ch.Points = ChainCollider2D.CirclePoints(2f, 32);
                return ch;
            // Takes the "edge" rows, and any misspelt shape name too.
            default:
                var e = go.AddComponent<EdgeCollider2D>();
                e.Points = new[] { new Vector2(-2, 0), new Vector2(2, 0) };
                return e;
        }
    }

    [Theory]
    [InlineData("circle", 1.9f, 0f, true)]
    [InlineData("circle", -0.1f, 0f, false)]
    [InlineData("rotated box", 0f, 1.35f, true)]   // the diamond's top corner is at 1.41
    [InlineData("rotated box", 0.9f, 0.9f, false)]
    [InlineData("rounded box", 1.4f, 0f, true)]    // the edge pushed out by the radius
    [InlineData("rounded box", 0f, -1.45f, true)]
    [InlineData("rounded box", 1.45f, 1.45f, false)] // outside the rounded corner, inside its square
    [InlineData("rounded box", 1.3f, 1.3f, true)]
    [InlineData("concave polygon", 0.5f, 1.5f, true)]
    [InlineData("concave polygon", 1.5f, 1.5f, false)] // in the notch
    [InlineData("concave polygon", 1.5f, 0.5f, true)]
    [InlineData("chain loop", 0f, 0f, false)]      // a chain has no inside
    [InlineData("edge", 0f, 0f, false)]
    public void Point_queries_follow_the_exact_shape(string shape, float x, float y, bool inside)
    {
        using var host = new HeadlessHost();
        var c = Make(shape);
        var p = new Vector2(10 + x, 10 + y);
        // The collider is alone in its world, so a miss gives null and the comparison is false.
        // The world query and the collider's own test must give the same answer.
        Assert.Equal(inside, Physics2D.OverlapPoint(p) == c);
        Assert.Equal(inside, c.OverlapPoint(p));
    }

    [Theory]
    [InlineData("circle", 2.05f, 0f, 0.1f, true)]
    [InlineData("circle", 2.15f, 0f, 0.1f, false)]
    [InlineData("chain loop", 0f, 0f, 1.95f, false)]
    [InlineData("chain loop", 0f, 0f, 2.05f, true)]
    [InlineData("edge", 0.5f, 0.3f, 0.31f, true)]
    [InlineData("edge", 0.5f, 0.3f, 0.29f, false)]
    [InlineData("rounded box", 1.85f, 1.85f, 0.65f, false)] // corner circle at (1, 1), radius 0.5: 0.70 away
    [InlineData("rounded box", 1.85f, 1.85f, 0.75f, true)]
    public void Circle_queries_count_touching_and_reach_edges_and_chains(string shape, float x, float y, float radius, bool hit)
    {
        using var host = new HeadlessHost();
        var c = Make(shape);
        // For the circle, whose border is at x = 2, a query at 2.05 with radius 0.1 reaches over
        // the gap of 0.05, while one at 2.15 falls 0.05 short.
        Assert.Equal(hit, Physics2D.OverlapCircle(new Vector2(10 + x, 10 + y), radius) == c);
    }

    [Fact]
    public void Buffers_take_as_many_hits_as_fit_and_lists_are_refilled()
    {
        using var host = new HeadlessHost();
        // Centres run from 0 to 0.8, all within the query radius of 2, so five hits compete for
        // three places.
        for (var i = 0; i < 5; i++) Static<CircleCollider2D>(new Vector2(i * 0.2f, 0), "C" + i);
        var small = new Collider2D[3];
        Assert.Equal(3, Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 2f, small));
        Assert.Equal(3, small.Distinct().Count());
        // The null entry shows that the list is cleared first: if hits were only appended, the
        // distinct count would be 6.
        var list = new List<Collider2D> { null! };
        Assert.Equal(5, Physics2D.OverlapCircle(Vector2.Zero, 2f, list));
        Assert.Equal(5, list.Distinct().Count());
        // A query that finds nothing must empty the list too, or the five earlier hits would
        // remain.
        Assert.Equal(0, Physics2D.OverlapPoint(new Vector2(50, 0), list));
        Assert.Empty(list);
    }

    [Fact]
    public void A_negative_radius_is_an_error_and_finds_nothing()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // A collider sits at the query point, so the null result comes from the radius and not
        // from an empty world.
        Static<CircleCollider2D>(Vector2.Zero);
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, -1f));
        Assert.True(log.Has(LogLevel.Error, "Overlap circle radius must be 0 or more, got -1"));
    }

    [Fact]
    public void Of_several_colliders_at_a_point_the_single_query_returns_the_one_nearest_the_camera()
    {
        using var host = new HeadlessHost();
        var far = Static<CircleCollider2D>(Vector2.Zero, "Far");
        far.Transform.Position = new Vector3(0, 0, 5);
        var near = Static<CircleCollider2D>(Vector2.Zero, "Near");
        // The smallest z wins. Near is made second of three, so picking the first or the last one
        // created would fail.
        near.Transform.Position = new Vector3(0, 0, -1);
        Static<CircleCollider2D>(Vector2.Zero, "Middle");
        Assert.Same(near, Physics2D.OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_ray_reports_the_nearest_hit_on_the_masked_layers()
    {
        using var host = new HeadlessHost();
        var near = Static<BoxCollider2D>(new Vector2(3, 0), "Near", 1);
        var far = Static<CircleCollider2D>(new Vector2(6, 0), "Far", 2);

        // The direction has length 2, yet the distance is 2.5 in world units, to the box's left
        // face: the ray's length doesn't scale the result.
        var hit = Physics2D.Raycast(Vector2.Zero, new Vector2(2, 0));
        Assert.Same(near, hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 1e-3f);
        Assert.Equal(new Vector2(2.5f, 0), hit.Point, new Near(1e-3f));
        Assert.Equal(new Vector2(-1, 0), hit.Normal, new Near(1e-3f));

        // The mask has only bit 2 set, so the ray passes the nearer box on layer 1.
        Assert.Same(far, Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 100f, 1 << 2).Collider);
        // A limit of 2 ends before the face at 2.5, and a zero direction on the next line gives no
        // hit instead of an error.
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.UnitX, 2f).IsHit);
        Assert.False(Physics2D.Raycast(Vector2.Zero, Vector2.Zero).IsHit);
    }

    [Fact]
    public void Closest_point_lies_on_the_shape_or_is_the_point_itself_when_inside()
    {
        using var host = new HeadlessHost();
        var c = Make("circle"); // centre (11, 10), radius 1
        Assert.Equal(new Vector2(12, 10), c.ClosestPoint(new Vector2(15, 10)), new Near(1e-4f));
        Assert.Equal(new Vector2(11.2f, 10), c.ClosestPoint(new Vector2(11.2f, 10)), new Near(1e-4f));
    }

    [Theory]
    [InlineData("zero radius")]
    [InlineData("two points")]
    [InlineData("crossing")]
    public void A_degenerate_shape_warns_and_takes_no_part(string kind)
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var go = new GameObject("Bad");
        Collider2D c;
        if (kind == "zero radius") { var circle = go.AddComponent<CircleCollider2D>(); circle.Radius = 0f; c = circle; }
        else
        {
            var p = go.AddComponent<PolygonCollider2D>();
            p.Points = kind == "two points"
                ? new[] { Vector2.Zero, Vector2.One }
                : new[] { new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 1), new Vector2(0.5f, -1) };
            c = p;
        }
        // All the points lie within 3 of the origin, so any part of the shape that was built would
        // be found.
        Assert.Null(Physics2D.OverlapCircle(Vector2.Zero, 3f));
        Assert.True(log.HasContaining(LogLevel.Warning, $"on 'Bad' has a degenerate shape"), string.Join("; ", log.Lines(LogLevel.Warning)));
        Assert.Equal(0f, c.Bounds.width);
    }

    private sealed class Near : IEqualityComparer<Vector2>
    {
        private readonly float _tol;
        public Near(float tol) => _tol = tol;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _tol;
        /// <summary>
        /// Points within the tolerance count as equal and equal values must share a hash code, so
        /// all get the same one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
