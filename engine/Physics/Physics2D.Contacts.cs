/*
 * Walks the contact list of a collider's body, keeps the contacts that touch and carry that
 * collider as one fixture's tag, and takes the other fixture's tag as the neighbour. Both methods
 * call Flush before reading the body, and a collider without one yields 0. GetContacts shares its
 * query stamp counter with the overlap queries, so a new stamp makes earlier marks stale without a
 * reset.
 */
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

// The colliders touching one collider, read from the library's contact list.
public static partial class Physics2D
{
    // ---------------------------------------------------------------- contacts of one collider

    /// <summary>Counts (and lists, when <paramref name="results"/> is given) the colliders touching <paramref name="c"/>;
    /// with <paramref name="only"/> it answers 1 or 0 for that collider alone.</summary>
    internal static int GetContacts(Collider2D c, List<Collider2D>? results, Collider2D? only)
    {
        // Cleared ahead of the early return, so a reused list never keeps old neighbours.
        results?.Clear();
        Flush();
        if (c.Body is null || c.Fixtures.Count == 0) return 0;
        var stamp = ++_queryStamp;
        var count = 0;
        for (var e = c.Body.ContactList; e is not null; e = e.Next)
        {
            var k = e.Contact;
            // A contact exists once bounding boxes overlap, so being listed is not yet touching.
            if (!k.IsTouching) continue;
            Collider2D? other;
            if (k.FixtureA.Tag == c) other = k.FixtureB.Tag as Collider2D;
            else if (k.FixtureB.Tag == c) other = k.FixtureA.Tag as Collider2D;
            else continue;
            if (other is null || other == c) continue;
            // Ends at the first match; otherwise count stays 0 and the list empty.
            if (only is not null) { if (other == only) return 1; continue; }
            // A neighbour with two touching fixtures gives two contacts but counts once.
            if (other.QueryStamp == stamp) continue;
            other.QueryStamp = stamp;
            results?.Add(other);
            count++;
        }
        return count;
    }

    /// <summary>
    /// Answers 1 at the first touching collider on a masked layer, else 0, so it needs no stamp.
    /// </summary>
    internal static int CountTouchingLayers(Collider2D c, int layerMask)
    {
        Flush();
        if (c.Body is null) return 0;
        for (var e = c.Body.ContactList; e is not null; e = e.Next)
        {
            var k = e.Contact;
            if (!k.IsTouching) continue;
            Collider2D? other;
            if (k.FixtureA.Tag == c) other = k.FixtureB.Tag as Collider2D;
            else if (k.FixtureB.Tag == c) other = k.FixtureA.Tag as Collider2D;
            else continue;
            if (other is not null && other != c && (layerMask & LayerBit(other.GameObject.Layer)) != 0) return 1;
        }
        return 0;
    }
}
