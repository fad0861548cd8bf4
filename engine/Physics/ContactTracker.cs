using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Rattlejar.Engine;

/// <summary>
/// Turns the world's contacts into enter and exit events per pair of colliders. The library reports every contact
/// that starts or stops touching (and every touching contact it destroys, as a collider leaves the world because it
/// was disabled, deactivated or destroyed); each report adds one to or takes one from the count of touching contacts
/// of its pair and marks the pair for the end of the step. Then only the marked pairs are compared with what was
/// reported before: a pair that now touches and wasn't reported is an enter, a reported pair that no longer touches is
/// an exit. Comparing at the end of the step, rather than reporting each callback as it comes, keeps a collider that is
/// rebuilt between steps (new size, new body: its old contacts end and its new ones begin) from reporting a spurious
/// exit and enter, and counts a chain or a split polygon touching another collider with several contacts as one
/// pair. Exits of a step are delivered before its enters.
/// <para>A step in which nothing began or ended does no work here: a settled board costs nothing, and so does a
/// board waking up until its contacts change. The solver's per-contact callback (which switches the contacts of
/// triggers off before each solve) is only installed while some trigger touches something, and for the swept steps
/// (where the library also looks at contacts not yet touching).</para>
/// </summary>
internal static class ContactTracker
{
    private struct Pair
    {
        public Collider2D A, B;
        public bool Trigger;
        /// <summary>Contacts of the pair touching now.</summary>
        public int Touching;
        /// <summary>The pair's enter has been delivered and its exit not yet.</summary>
        public bool Reported;
        /// <summary>Marked for the end of the step.</summary>
        public bool Dirty;
        /// <summary>The impact of the contact that began the pair, measured before the solver changed the velocities.</summary>
        public Vector2 Point, Normal, RelativeVelocity;
        public int ContactCount;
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
    /// <summary>Indices into <see cref="Pairs"/> of the pairs whose contacts began or ended this step.</summary>
    private static readonly List<int> Marked = new();
    private static readonly List<long> Gone = new();
    private static readonly List<Event> Enters = new();
    private static readonly List<Event> Exits = new();
    private static readonly BeginContactDelegate BeginHandler = OnBeginContact;
    private static readonly PreSolveDelegate PreSolveHandler = OnPreSolve;
    private static readonly EndContactDelegate EndHandler = OnEndContact;
    private static AWorld? _world;

    /// <summary>Touching contacts with a trigger on one side (the solver's callback is installed while there are any).</summary>
    private static int _triggerContacts;
    private static bool _sweeping;

    /// <summary>Pairs, events and contacts a busy board holds at once: sized up front so a filling rattler doesn't
    /// grow the lists frame by frame.</summary>
    private const int Capacity = 512;

    /// <summary>How many steps compared pairs (for tests: a step with no contact change compares none).</summary>
    internal static int ScanCount { get; private set; }

    /// <summary>How many times the library called into the tracker (for tests: a settled board's step calls nothing).</summary>
    internal static long CallbackCount { get; private set; }

    internal static void Reset()
    {
        Pairs.Clear(); Index.Clear(); Marked.Clear(); Gone.Clear(); Enters.Clear(); Exits.Clear();
        Pairs.EnsureCapacity(Capacity); Index.EnsureCapacity(Capacity); Marked.EnsureCapacity(Capacity);
        Gone.EnsureCapacity(Capacity); Enters.EnsureCapacity(Capacity); Exits.EnsureCapacity(Capacity);
        _triggerContacts = 0;
        _sweeping = false;
        _world = null;
        ScanCount = 0;
        CallbackCount = 0;
    }

    /// <summary>Listens to the world's contact begins (to measure the speed of impact) and ends.</summary>
    internal static void Attach(AWorld world)
    {
        _world = world;
        world.ContactManager.BeginContact = BeginHandler;
        world.ContactManager.EndContact = EndHandler;
        world.ContactManager.PreSolve = null;
    }

    /// <summary>Before each library step: whether it sweeps fast bodies (the time-of-impact pass looks at contacts
    /// that don't touch yet, so the contacts of triggers must be switched off in it even before they touch).</summary>
    internal static void BeforeStep(bool swept)
    {
        _sweeping = swept;
        UpdatePreSolve();
    }

    private static void UpdatePreSolve()
    {
        if (_world is null) return;
        var want = _triggerContacts > 0 || _sweeping ? PreSolveHandler : null;
        if (_world.ContactManager.PreSolve != want) _world.ContactManager.PreSolve = want;
    }

    /// <summary>Whether a fixture belongs to a trigger collider (triggers are built as solid fixtures, see
    /// <see cref="OnPreSolve"/>).</summary>
    internal static bool IsTrigger(Fixture f) => f.Tag is Collider2D { IsTrigger: true };

    /// <summary>A trigger's contact keeps its touching state (its enter and exit) but never pushes: it is switched off
    /// before every solve, so neither the solver nor the time-of-impact pass sees it.</summary>
    private static void OnPreSolve(Contact k, ref nkast.Aether.Physics2D.Collision.Manifold oldManifold)
    {
        CallbackCount++;
        if (IsTrigger(k.FixtureA) || IsTrigger(k.FixtureB)) k.Enabled = false;
    }

    /// <summary>Whether a contact counts towards <see cref="_triggerContacts"/>: by the shape its fixtures were built
    /// with, so that its begin and its end (perhaps after the collider's trigger setting changed and it is being
    /// rebuilt) agree.</summary>
    private static bool BuiltAsTrigger(Contact k) =>
        k.FixtureA.Tag is Collider2D { BuiltTrigger: true } || k.FixtureB.Tag is Collider2D { BuiltTrigger: true };

    private static bool OnBeginContact(Contact k)
    {
        CallbackCount++;
        if (BuiltAsTrigger(k))
        {
            _triggerContacts++;
            // Installed before the library reads it for this same contact.
            UpdatePreSolve();
        }
        if (k.FixtureA.Tag is not Collider2D a || k.FixtureB.Tag is not Collider2D b || a == b) return true;
        var at = Mark(a, b, IsTrigger(k.FixtureA) || IsTrigger(k.FixtureB));
        var p = Pairs[at];
        p.Touching++;
        // The point, normal and speed of the impact are for the enter's listeners; with none, nothing is measured.
        if (p.Touching == 1 && !p.Reported && !p.Trigger && (Hears(a, ContactHandlers.CollisionEnter) || Hears(b, ContactHandlers.CollisionEnter)))
            Measure(k, out p.Point, out p.Normal, out p.RelativeVelocity, out p.ContactCount);
        Pairs[at] = p;
        return true;
    }

    private static void OnEndContact(Contact k)
    {
        CallbackCount++;
        if (BuiltAsTrigger(k))
        {
            if (_triggerContacts > 0) _triggerContacts--;
            UpdatePreSolve();
        }
        if (k.FixtureA.Tag is not Collider2D a || k.FixtureB.Tag is not Collider2D b || a == b) return;
        if (!Index.TryGetValue(Key(a, b), out var at)) return;
        var p = Pairs[at];
        if (p.Touching > 0) p.Touching--;
        if (!p.Dirty)
        {
            p.Dirty = true;
            Marked.Add(at);
        }
        Pairs[at] = p;
    }

    /// <summary>The pair of two colliders (made when new) marked for the end of the step; its index.</summary>
    private static int Mark(Collider2D a, Collider2D b, bool trigger)
    {
        var key = Key(a, b);
        if (!Index.TryGetValue(key, out var at))
        {
            at = Pairs.Count;
            Index.Add(key, at);
            Pairs.Add(new Pair { A = a, B = b, Trigger = trigger });
        }
        var p = Pairs[at];
        if (!p.Dirty)
        {
            p.Dirty = true;
            Pairs[at] = p;
            Marked.Add(at);
        }
        return at;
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

    /// <summary>Whether the solver's per-contact callback is installed now, for tests.</summary>
    internal static bool SolverCallbackInstalled => _world?.ContactManager.PreSolve is not null;

    /// <summary>Pairs touching now, for tests.</summary>
    internal static int PairCount => Pairs.Count;

    private static long Key(Collider2D a, Collider2D b)
    {
        var x = a.InstanceId; var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    /// <summary>Turns the pairs marked during the step into the step's enters and exits.</summary>
    internal static void Collect()
    {
        if (Marked.Count == 0) return;
        ScanCount++;
        for (var i = 0; i < Marked.Count; i++)
        {
            var at = Marked[i];
            var p = Pairs[at];
            p.Dirty = false;
            var touching = p.Touching > 0;
            if (touching && !p.Reported)
            {
                p.Reported = true;
                Enters.Add(new Event { A = p.A, B = p.B, Trigger = p.Trigger, Point = p.Point, Normal = p.Normal, RelativeVelocity = p.RelativeVelocity, ContactCount = p.ContactCount });
            }
            else if (!touching && p.Reported)
            {
                p.Reported = false;
                Exits.Add(new Event { A = p.A, B = p.B, Trigger = p.Trigger });
            }
            Pairs[at] = p;
            if (!touching) Gone.Add(Key(p.A, p.B));
        }
        Marked.Clear();
        // Pairs no longer touching leave; the last pair takes the place of each.
        for (var i = 0; i < Gone.Count; i++)
        {
            if (!Index.Remove(Gone[i], out var at)) continue;
            var last = Pairs.Count - 1;
            if (at != last)
            {
                var moved = Pairs[last];
                Pairs[at] = moved;
                Index[Key(moved.A, moved.B)] = at;
            }
            Pairs.RemoveAt(last);
        }
        Gone.Clear();
    }

    internal static void Deliver()
    {
        if (Exits.Count == 0 && Enters.Count == 0) return;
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

    private static void TriggerTo(Collider2D self, Collider2D other, bool enter)
    {
        if (!Hears(self, enter ? ContactHandlers.TriggerEnter : ContactHandlers.TriggerExit)) return;
        SendTo(self, other, enter ? TriggerEnter : TriggerExit);
    }

    private static void CollisionTo(Collider2D self, in Collision2D collision, bool enter)
    {
        if (!Hears(self, enter ? ContactHandlers.CollisionEnter : ContactHandlers.CollisionExit)) return;
        SendTo(self, collision, enter ? CollisionEnter : CollisionExit);
    }

    /// <summary>Whether some component of the collider's object takes that callback (most colliders' objects hold
    /// nothing that listens: the event then goes nowhere, and costs no walk over their components).</summary>
    private static bool Hears(Collider2D self, ContactHandlers kind) => (self.GameObject.ContactHandlerKinds & kind) != 0;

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
