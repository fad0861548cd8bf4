using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using ASettings = nkast.Aether.Physics2D.Settings;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine;

// Point, circle and ray queries.
public static partial class Physics2D
{
    /// <summary>While on, the managed bytes allocated inside <see cref="Simulate"/> and the overlap queries (world
    /// brought up to date included) are added to <see cref="AllocatedBytes"/> (for the benches).</summary>
    internal static bool CountAllocations;

    internal static long AllocatedBytes;

    // Ray query state (queries run on the main thread only).
    private static int _rayMask;
    private static bool _rayTriggers;
    private static AFixture? _rayFixture;
    private static AVector2 _rayPoint, _rayNormal;
    private static float _rayFraction;

    // ---------------------------------------------------------------- queries

    /// <summary>A collider containing the world point on the masked layers, or null; with several, the one nearest
    /// the camera (lowest z), else the first found.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        Overlap(point, 0f, layerMask, QueriesHitTriggers);
        return Nearest();
    }

    /// <summary>Every collider containing the world point on the masked layers.</summary>
    public static Collider2D[] OverlapPointAll(Vector2 point, int layerMask = AllLayers)
    {
        Overlap(point, 0f, layerMask, QueriesHitTriggers);
        return OverlapHits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders containing the point; returns the count.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        Overlap(point, 0f, layerMask, QueriesHitTriggers);
        return CopyHits(results);
    }

    /// <summary>A collider overlapping the circle (touching counts) on the masked layers, or null.</summary>
    public static Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        if (!CheckRadius(radius)) return null;
        Overlap(center, radius, layerMask, QueriesHitTriggers);
        return Nearest();
    }

    /// <summary>Every collider overlapping the circle on the masked layers.</summary>
    public static Collider2D[] OverlapCircleAll(Vector2 center, float radius, int layerMask = AllLayers)
    {
        if (!CheckRadius(radius)) return Array.Empty<Collider2D>();
        Overlap(center, radius, layerMask, QueriesHitTriggers);
        return OverlapHits.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> with colliders overlapping the circle, as many as fit; returns how many were stored.</summary>
    public static int OverlapCircleNonAlloc(Vector2 center, float radius, Collider2D[] results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!CheckRadius(radius)) return 0;
        Overlap(center, radius, layerMask, QueriesHitTriggers);
        var n = Math.Min(results.Length, OverlapHits.Count);
        for (var i = 0; i < n; i++) results[i] = OverlapHits[i];
        OverlapHits.Clear();
        return n;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders overlapping the circle; returns the count.</summary>
    public static int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!CheckRadius(radius)) return 0;
        Overlap(center, radius, layerMask, QueriesHitTriggers);
        return CopyHits(results);
    }

    /// <summary>The nearest collider on the masked layers that a ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="distance"/>; an empty hit when none. A ray that starts
    /// inside a shape does not hit that shape.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var dir = direction.Normalized();
        if (dir == Vector2.Zero || !(distance > 0f) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return default;
        distance = MathF.Min(distance, MaxRayDistance);
        Prepare();
        _rayMask = layerMask;
        _rayTriggers = QueriesHitTriggers;
        _rayFixture = null;
        _rayFraction = 1f;
        var end = origin + dir * distance;
        _world.RayCast(RayFixture, origin.ToAether(), end.ToAether());
        var f = _rayFixture;
        _rayFixture = null;
        if (f is null) return default;
        return new RaycastHit2D((Collider2D)f.Tag, _rayPoint.ToNumerics(), _rayNormal.ToNumerics(), _rayFraction * distance, _rayFraction);
    }

    private static float OnRayFixture(AFixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (f.Tag is not Collider2D c) return -1f;
        if (c.IsTrigger && !_rayTriggers) return -1f;
        if ((_rayMask & LayerBit(c.GameObject.Layer)) == 0) return -1f;
        _rayFixture = f;
        _rayPoint = point;
        _rayNormal = normal;
        _rayFraction = fraction;
        return fraction;
    }

    private static bool CheckRadius(float radius)
    {
        if (radius >= 0f && float.IsFinite(radius)) return true;
        Log.Error($"Overlap circle radius must be 0 or more, got {radius}");
        return false;
    }

    /// <summary>Fills <see cref="OverlapHits"/> with the distinct colliders overlapping the circle (radius 0: the point).</summary>
    internal static void Overlap(Vector2 center, float radius, int layerMask, bool hitTriggers)
    {
        OverlapHits.Clear();
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y)) return;
        var bytesBefore = CountAllocations ? GC.GetAllocatedBytesForCurrentThread() : 0;
        Prepare();
        FixtureHits.Clear();
        var box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        _world.QueryAABB(CollectFixture, ref box);
        var stamp = ++_queryStamp;
        for (var i = 0; i < FixtureHits.Count; i++)
        {
            var f = FixtureHits[i];
            if (f.Tag is not Collider2D c || c.QueryStamp == stamp) continue;
            if (c.IsTrigger && !hitTriggers) continue;
            if ((layerMask & LayerBit(c.GameObject.Layer)) == 0) continue;
            if (!ShapeGeometry.Overlaps(f, center, radius)) continue;
            c.QueryStamp = stamp;
            OverlapHits.Add(c);
        }
        FixtureHits.Clear();
        if (CountAllocations) AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    }

    /// <summary>
    /// Sizes the overlap queries' lists for every shape now in the world, twice over (refills bring more), so a query
    /// as wide as the board first met mid-round (a clear's nudge) grows none of them. Returns the room readied for
    /// distinct colliders, for callers keeping result lists of their own. A round readies this as it starts.
    /// </summary>
    public static int ReserveQueryRoom()
    {
        Prepare();
        var children = 0;
        foreach (var body in _world.BodyList)
            foreach (var f in body.FixtureList) children += f.Shape.ChildCount;
        FixtureHits.EnsureCapacity(2 * children);
        var colliders = 2 * Colliders.Count;
        OverlapHits.EnsureCapacity(colliders);
        // The library's fixture lists find a fixture set aside with their default comparer, made at its first use.
        _ = EqualityComparer<AFixture>.Default;
        return colliders;
    }

    /// <summary>The hits of the last <see cref="Overlap"/> (valid until the next query).</summary>
    internal static List<Collider2D> LastOverlap => OverlapHits;

    private static bool OnQueryFixture(AFixture f)
    {
        FixtureHits.Add(f);
        return true;
    }

    private static Collider2D? Nearest()
    {
        Collider2D? best = null;
        var bestZ = float.MaxValue;
        for (var i = 0; i < OverlapHits.Count; i++)
        {
            var z = OverlapHits[i].Transform.Position.Z;
            if (best is null || z < bestZ) { best = OverlapHits[i]; bestZ = z; }
        }
        OverlapHits.Clear();
        return best;
    }

    private static int CopyHits(List<Collider2D> results)
    {
        results.Clear();
        for (var i = 0; i < OverlapHits.Count; i++) results.Add(OverlapHits[i]);
        OverlapHits.Clear();
        return results.Count;
    }
}
