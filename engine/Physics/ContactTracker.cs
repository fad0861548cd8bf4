using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine;

/// <summary>
/// Turns the world's contacts into enter and exit events per pair of colliders. After each step every touching
/// contact marks its pair as seen; a pair seen for the first time is an enter, a pair no longer seen (moved apart, or a
/// collider left the world because it was disabled, deactivated or destroyed) is an exit. Comparing the state between
/// steps, rather than listening to the library's begin/end callbacks, keeps a collider that is rebuilt between steps
/// (new size, new body) from reporting a spurious exit and enter, and counts a chain or a split polygon touching
/// another collider with several contacts as one pair. Exits of a step are delivered before its enters.
/// The library reports every contact that starts or stops touching (and every touching contact it destroys, as a
/// collider leaves the world); a step without such a report changes no pair, so the scan is skipped: a settled board
/// costs nothing here.
/// </summary>
internal static class ContactTracker
{
    private struct Pair
    {
        public Collider2D A, B;
        public bool Trigger;
        public int Stamp;
    }

    private struct Event
    {
        public Collider2D A, B;
        public bool Trigger;
        public Vector2 Point, Normal, RelativeVelocity;
        public int ContactCount;
    }

    private static readonly List<Pair> Pairs = new();
    private static readonly Dictionary<long, int> Index = new();
    private static readonly List<Event> Enters = new();
    private static readonly List<Event> Exits = new();
    /// <summary>Solid contacts that began during the step, measured before the solver changed the velocities.</summary>
    private static readonly List<(Contact contact, Fixture a, Fixture b, Vector2 point, Vector2 normal, Vector2 relativeVelocity, int count)> Begun = new();
    private static readonly BeginContactDelegate BeginHandler = OnBeginContact;
    private static readonly PreSolveDelegate PreSolveHandler = OnPreSolve;
    private static readonly EndContactDelegate EndHandler = OnEndContact;
    private static int _stamp;

    /// <summary>Some contact began or ended since the last scan: the pairs must be compared again.</summary>
    private static bool _changed = true;

    /// <summary>Pairs, events and contacts a busy board holds at once: sized up front so a filling rattler doesn't
    /// grow the lists frame by frame.</summary>
    private const int Capacity = 512;

    /// <summary>How many scans ran (for tests: a step with no contact change runs none).</summary>
    internal static int ScanCount { get; private set; }

    internal static void Reset()
    {
        Pairs.Clear(); Index.Clear(); Enters.Clear(); Exits.Clear(); Begun.Clear();
        Pairs.EnsureCapacity(Capacity); Index.EnsureCapacity(Capacity); Enters.EnsureCapacity(Capacity);
        Exits.EnsureCapacity(Capacity); Begun.EnsureCapacity(Capacity);
        _stamp = 0;
        _changed = true;
        ScanCount = 0;
    }

    /// <summary>Listens to the world's contact begins (to measure the speed of impact) and ends, and switches the
    /// contacts of triggers off before each solve.</summary>
    internal static void Attach(AWorld world)
    {
        world.ContactManager.BeginContact = BeginHandler;
        world.ContactManager.EndContact = EndHandler;
        world.ContactManager.PreSolve = PreSolveHandler;
        _changed = true;
    }

    private static void OnEndContact(Contact k) => _changed = true;

    /// <summary>Whether a fixture belongs to a trigger collider (triggers are built as solid fixtures, see
    /// <see cref="OnPreSolve"/>).</summary>
    internal static bool IsTrigger(Fixture f) => f.Tag is Collider2D { IsTrigger: true };

    /// <summary>A trigger's contact keeps its touching state (its enter and exit) but never pushes: it is switched off
    /// before every solve, so neither the solver nor the time-of-impact pass sees it.</summary>
    private static void OnPreSolve(Contact k, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        if (IsTrigger(k.FixtureA) || IsTrigger(k.FixtureB)) k.Enabled = false;
    }

    private static bool OnBeginContact(Contact k)
    {
        _changed = true;
        if (IsTrigger(k.FixtureA) || IsTrigger(k.FixtureB)) return true;
        Measure(k, out var point, out var normal, out var rel, out var count);
        Begun.Add((k, k.FixtureA, k.FixtureB, point, normal, rel, count));
        return true;
    }

    private static void Measure(Contact k, out Vector2 point, out Vector2 normal, out Vector2 relativeVelocity, out int count)
    {
        k.GetWorldManifold(out AVector2 n, out FixedArray2<AVector2> points);
        count = Math.Clamp(k.Manifold.PointCount, 0, 2);
        point = Vector2.Zero;
        for (var i = 0; i < count; i++) point += points[i].ToNumerics();
        if (count > 0) point /= count;
        var ap = point.ToAether();
        var va = k.FixtureA.Body.GetLinearVelocityFromWorldPoint(ref ap).ToNumerics();
        var vb = k.FixtureB.Body.GetLinearVelocityFromWorldPoint(ref ap).ToNumerics();
        normal = n.ToNumerics();
        relativeVelocity = vb - va;
    }

    /// <summary>Pairs touching now, for tests.</summary>
    internal static int PairCount => Pairs.Count;

    private static long Key(Collider2D a, Collider2D b)
    {
        var x = a.InstanceId; var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    internal static void Collect(AWorld world)
    {
        if (!_changed) return;
        _changed = false;
        ScanCount++;
        var stamp = ++_stamp;
        var head = world.ContactList;
        for (var k = head.Next; k is not null && k != head; k = k.Next)
        {
            if (!k.IsTouching) continue;
            if (k.FixtureA.Tag is not Collider2D a || k.FixtureB.Tag is not Collider2D b || a == b) continue;
            var key = Key(a, b);
            if (Index.TryGetValue(key, out var at))
            {
                var p = Pairs[at];
                p.Stamp = stamp;
                Pairs[at] = p;
                continue;
            }
            var trigger = IsTrigger(k.FixtureA) || IsTrigger(k.FixtureB);
            Index.Add(key, Pairs.Count);
            Pairs.Add(new Pair { A = a, B = b, Trigger = trigger, Stamp = stamp });
            var e = new Event { A = a, B = b, Trigger = trigger };
            if (!trigger)
            {
                var found = false;
                for (var i = 0; i < Begun.Count; i++)
                {
                    // Contacts are recycled by the library: the same object must still join the same fixtures.
                    if (Begun[i].contact != k || Begun[i].a != k.FixtureA || Begun[i].b != k.FixtureB) continue;
                    (_, _, _, e.Point, e.Normal, e.RelativeVelocity, e.ContactCount) = Begun[i];
                    found = true;
                    break;
                }
                if (!found) Measure(k, out e.Point, out e.Normal, out e.RelativeVelocity, out e.ContactCount);
            }
            Enters.Add(e);
        }
        var w = 0;
        for (var i = 0; i < Pairs.Count; i++)
        {
            var p = Pairs[i];
            if (p.Stamp != stamp)
            {
                Index.Remove(Key(p.A, p.B));
                Exits.Add(new Event { A = p.A, B = p.B, Trigger = p.Trigger });
                continue;
            }
            if (w != i)
            {
                Pairs[w] = p;
                Index[Key(p.A, p.B)] = w;
            }
            w++;
        }
        if (w < Pairs.Count) Pairs.RemoveRange(w, Pairs.Count - w);
        Begun.Clear();
    }

    internal static void Deliver()
    {
        try
        {
            for (var i = 0; i < Exits.Count; i++)
            {
                var e = Exits[i];
                if (e.Trigger) { TriggerTo(e.A, e.B, false); TriggerTo(e.B, e.A, false); }
                else
                {
                    CollisionTo(e.A, new Collision2D(e.A, e.B, default, default, default, 0), false);
                    CollisionTo(e.B, new Collision2D(e.B, e.A, default, default, default, 0), false);
                }
            }
            for (var i = 0; i < Enters.Count; i++)
            {
                var e = Enters[i];
                if (e.Trigger) { TriggerTo(e.A, e.B, true); TriggerTo(e.B, e.A, true); }
                else
                {
                    CollisionTo(e.A, new Collision2D(e.A, e.B, e.Point, e.Normal, e.RelativeVelocity, e.ContactCount), true);
                    CollisionTo(e.B, new Collision2D(e.B, e.A, e.Point, -e.Normal, -e.RelativeVelocity, e.ContactCount), true);
                }
            }
        }
        finally
        {
            Exits.Clear();
            Enters.Clear();
        }
    }

    private static bool Reachable(GameObject go) => !go.DestroyedFlag && go.ActiveInHierarchy;

    private static void TriggerTo(Collider2D self, Collider2D other, bool enter) =>
        SendTo(self, other, enter ? TriggerEnter : TriggerExit);

    private static void CollisionTo(Collider2D self, Collision2D collision, bool enter) =>
        SendTo(self, collision, enter ? CollisionEnter : CollisionExit);

    private static readonly Action<Component, Collider2D> TriggerEnter =
        static (c, other) => { if (c is ITriggerEnter2D h) h.OnTriggerEnter2D(other); };
    private static readonly Action<Component, Collider2D> TriggerExit =
        static (c, other) => { if (c is ITriggerExit2D h) h.OnTriggerExit2D(other); };
    private static readonly Action<Component, Collision2D> CollisionEnter =
        static (c, collision) => { if (c is ICollisionEnter2D h) h.OnCollisionEnter2D(collision); };
    private static readonly Action<Component, Collision2D> CollisionExit =
        static (c, collision) => { if (c is ICollisionExit2D h) h.OnCollisionExit2D(collision); };

    /// <summary>Hands one contact event to every live component of the collider's object (while the object is alive
    /// and active); a handler that throws is logged and the rest still hear of it.</summary>
    private static void SendTo<T>(Collider2D self, T arg, Action<Component, T> send)
    {
        var go = self.GameObject;
        if (!Reachable(go)) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.DestroyedFlag) continue;
            try { send(c, arg); }
            catch (Exception ex) { Log.Exception(ex); }
        }
    }
}
