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

/// <summary>
/// The 2D physics world: settings, stepping, the layer collision matrix and the queries.
/// <para>Stepping. With <see cref="AutoSimulation"/> on (the default) the engine steps the world once per fixed step,
/// after FixedUpdate. Game code that wants to own the clock turns it off and calls <see cref="Simulate"/> itself (for
/// instance from its own FixedUpdate). Each call: (1) pending component changes take effect (bodies and fixtures are
/// made or removed); (2) bodies whose transform was moved by code since the last sync are teleported there;
/// (3) gravity (times each body's gravity scale) and the forces added since the last step are applied and the world is
/// stepped in <see cref="SubSteps"/> equal parts; (4) the simulated poses of dynamic and kinematic bodies are written
/// back to their transforms; (5) the trigger and collision enter/exit events of the step are delivered.</para>
/// <para>Solver settings and why: one sub-step per call (the game steps at the fixed step of 1/60 s), 8 velocity
/// and 3 position iterations. With these, 30 circle toys of radius 0.5 dropped into a round chain container of radius 5
/// stop moving (under 0.01 units/s) within about 4 s and fall asleep, so the pile neither creeps nor jitters; more
/// iterations gain nothing visible, two sub-steps settle it in about 2 s at twice the cost (<see cref="SubSteps"/>).
/// Tunnelling (a body passing through a thin wall between two steps) is kept out without sweeping where possible:
/// a step in which some awake dynamic body moves more than half its smallest inner extent is cut into up to four
/// equal parts, short enough that the plain collision catches the wall; only a body faster than that (more than four
/// times) has the library sweep it (continuous collision). The library's sweep allocates about 72 bytes for every
/// awake body near a static body each step, so sweeping the falling pile would make its frames allocate. Toys thrown
/// at the wall at up to 120 units/s (the library's cap of 2 units a step) stay inside. The solver runs on one thread: the same setup stepped the same way
/// gives the same result.</para>
/// <para>Contacts need a dynamic body on at least one side (the library's rule): static and kinematic colliders never
/// meet each other, triggers included.</para>
/// <para>Queries (<see cref="OverlapPoint(Vector2, int)"/>, <see cref="OverlapCircle(Vector2, float, int)"/>,
/// <see cref="Raycast"/>) first bring the world up to date with the transforms, so they see objects where the code put
/// them. Layer masks are bit masks over <see cref="GameObject.Layer"/> (bit n = layer n).</para>
/// </summary>
public static class Physics2D
{
    /// <summary>A layer mask with every layer.</summary>
    public const int AllLayers = ~0;

    public const int LayerCount = 32;

    public static readonly Vector2 DefaultGravity = new(0f, -9.81f);

    /// <summary>Beyond this a ray is cut short (world units).</summary>
    private const float MaxRayDistance = 100000f;

    private static readonly List<Rigidbody2D> Bodies = new();
    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Rigidbody2D> DirtyBodies = new();
    private static readonly List<Collider2D> DirtyColliders = new();
    private static readonly List<Rigidbody2D> MassDirty = new();
    private static readonly List<Collider2D> ChildScratch = new();
    private static readonly List<AFixture> FixtureHits = new();
    private static readonly List<Collider2D> OverlapHits = new();
    private static readonly int[] CollisionMasks = new int[LayerCount];
    private static readonly Action FixedStepAction = FixedStep;
    private static readonly QueryReportFixtureDelegate CollectFixture = OnQueryFixture;
    private static readonly QueryReportFixtureDelegate WakeFixture = OnWakeFixture;
    private static readonly RayCastReportFixtureDelegate RayFixture = OnRayFixture;

    private static AWorld _world = NewWorld();
    private static Vector2 _gravity = DefaultGravity;
    private static int _matrixVersion;
    private static int _queryStamp;
    private static bool _simulating;

    /// <summary>Bodies or colliders were made, rebuilt or moved by code since the last step: the library has no
    /// contacts for them yet, so a fast one can't be told to be near nothing.</summary>
    private static bool _placed;
    private static int _velocityIterations = 8;
    private static int _positionIterations = 3;
    private static int _subSteps = 1;

    // Ray query state (queries run on the main thread only).
    private static int _rayMask;
    private static bool _rayTriggers;
    private static AFixture? _rayFixture;
    private static AVector2 _rayPoint, _rayNormal;
    private static float _rayFraction;

    /// <summary>Puts the physics world and every setting back to a fresh process's (once per host).</summary>
    internal static void Reset()
    {
        _world = NewWorld();
        Bodies.Clear(); Colliders.Clear(); DirtyBodies.Clear(); DirtyColliders.Clear(); MassDirty.Clear();
        ChildScratch.Clear(); FixtureHits.Clear(); OverlapHits.Clear(); Orphans.Clear();
        Array.Fill(CollisionMasks, AllLayers);
        _matrixVersion++;
        _gravity = DefaultGravity;
        _simulating = false;
        _velocityIterations = 8;
        _positionIterations = 3;
        _subSteps = 1;
        _rayFixture = null;
        AutoSimulation = true;
        QueriesHitTriggers = true;
        ContinuousCollision = true;
        ContinuousEveryStep = false;
        ContactTracker.Reset();
        ContactTracker.Attach(_world);
        PhysicsRaycaster2D.ResetSettings();
        EngineLoop.AddFixedSystem(100, FixedStepAction);
    }

    private static AWorld NewWorld()
    {
        // Process-wide library settings: the defaults, written out so no earlier user can leave them changed.
        ASettings.AllowSleep = true;
        ASettings.UseConvexHullPolygons = true;
        ASettings.ContinuousPhysics = true;
        // Gravity is applied per body as a force (the library has no per-body gravity scale).
        var world = new AWorld(AVector2.Zero);
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        WarmUp(world);
        return world;
    }

    /// <summary>Bodies overlapping in a fresh world at once, to size its pools (see <see cref="WarmUp"/>).</summary>
    private const int WarmUpBodies = 40;

    /// <summary>
    /// Fills the library's pools before the game's first bodies arrive: its contacts (recycled through a pool, but
    /// made new until the pool holds as many as were ever touching at once), the solver's constraint arrays, the
    /// island and the broad-phase tree. A pile of toys falling into a fresh world would otherwise allocate a few
    /// hundred bytes a frame until it has settled once. A few dozen bodies overlapping at one point make every pair
    /// touch in one step; removing them returns their contacts to the pool.
    /// </summary>
    private static void WarmUp(AWorld world)
    {
        var bodies = new ABody[WarmUpBodies];
        for (var i = 0; i < bodies.Length; i++)
        {
            bodies[i] = world.CreateBody(new AVector2(i * 0.01f, 0f), 0f, BodyType.Dynamic);
            bodies[i].CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.CircleShape(1f, 1f));
        }
        var iterations = new SolverIterations { VelocityIterations = 1, PositionIterations = 1, TOIVelocityIterations = 1, TOIPositionIterations = 1, AutoClearForces = true };
        world.Step(1f / 60f, ref iterations);
        for (var i = 0; i < bodies.Length; i++) world.Remove(bodies[i]);
        world.Step(1f / 60f, ref iterations);
    }

    internal static AWorld World => _world;

    // ---------------------------------------------------------------- settings

    /// <summary>Acceleration of every dynamic body, times its gravity scale (world units per second², default (0, -9.81)).</summary>
    public static Vector2 Gravity
    {
        get => _gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), $"Gravity must be finite, got {value}");
            if (_gravity == value) return;
            _gravity = value;
            for (var i = 0; i < Bodies.Count; i++) Bodies[i].WakeUp();
        }
    }

    /// <summary>When on (default), the engine steps the world once per fixed step. Turn it off to step with <see cref="Simulate"/>.</summary>
    public static bool AutoSimulation { get; set; } = true;

    /// <summary>Whether overlap queries and rays find trigger colliders (default true).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Sweeps fast bodies between steps so they cannot pass through thin walls (default true; see the class notes).</summary>
    public static bool ContinuousCollision { get; set; } = true;

    /// <summary>Sweeps every step, fast bodies or not (to measure what the sweep costs).</summary>
    internal static bool ContinuousEveryStep;

    /// <summary>Contact solver velocity iterations per step, 1..100 (default 8).</summary>
    public static int VelocityIterations
    {
        get => _velocityIterations;
        set => _velocityIterations = value is >= 1 and <= 100 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Velocity iterations must be 1..100, got {value}");
    }

    /// <summary>Contact solver position iterations per step, 1..100 (default 3).</summary>
    public static int PositionIterations
    {
        get => _positionIterations;
        set => _positionIterations = value is >= 1 and <= 100 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Position iterations must be 1..100, got {value}");
    }

    /// <summary>Equal parts each <see cref="Simulate"/> step is divided into, 1..16 (default 1).</summary>
    public static int SubSteps
    {
        get => _subSteps;
        set => _subSteps = value is >= 1 and <= 16 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Sub-steps must be 1..16, got {value}");
    }

    // ---------------------------------------------------------------- layer matrix

    /// <summary>Lets colliders on two layers collide with each other, or not (both directions).</summary>
    public static void SetLayerCollision(int layerA, int layerB, bool collide)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        if (collide) { CollisionMasks[layerA] |= 1 << layerB; CollisionMasks[layerB] |= 1 << layerA; }
        else { CollisionMasks[layerA] &= ~(1 << layerB); CollisionMasks[layerB] &= ~(1 << layerA); }
        _matrixVersion++;
    }

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) collisions between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetLayerCollision(layerA, layerB, !ignore);

    /// <summary>True when colliders on the two layers do not collide.</summary>
    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA); CheckLayer(layerB);
        return (CollisionMasks[layerA] & (1 << layerB)) == 0;
    }

    /// <summary>The layers a layer collides with, as a mask.</summary>
    public static int GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return CollisionMasks[layer];
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), $"Layer must be 0..31, got {layer}");
    }

    /// <summary>The mask bit of a layer; a layer outside 0..31 counts as layer 0.</summary>
    internal static int LayerBit(int layer) => 1 << ((uint)layer < LayerCount ? layer : 0);

    // ---------------------------------------------------------------- stepping

    private static void FixedStep()
    {
        if (AutoSimulation) Simulate(Time.FixedDeltaTime);
    }

    /// <summary>Advances the world by <paramref name="step"/> seconds (see the class notes for what one call does) and
    /// delivers the step's events. False, with an error logged, for a step that is not a positive finite number or a
    /// call from inside a physics callback.</summary>
    public static bool Simulate(float step)
    {
        if (!(step > 0f) || float.IsInfinity(step))
        {
            Log.Error($"Physics2D.Simulate needs a positive number of seconds, got {step}");
            return false;
        }
        if (_simulating)
        {
            Log.Error("Physics2D.Simulate can't be called from inside a physics callback");
            return false;
        }
        _simulating = true;
        try
        {
            Prepare();
            BeginMoves(step);
            var iterations = new SolverIterations
            {
                VelocityIterations = _velocityIterations,
                PositionIterations = _positionIterations,
                TOIVelocityIterations = _velocityIterations,
                TOIPositionIterations = 20,
                AutoClearForces = true,
            };
            var h = step / _subSteps;
            for (var i = 0; i < _subSteps; i++)
            {
                var fastest = ApplyForces(h, out var fastestNear);
                var parts = (int)MathF.Ceiling(fastest);
                if (fastestNear <= 1f && !_placed || !ContinuousCollision) parts = 1;
                _placed = false;
                if (ContinuousEveryStep || parts <= 1 || parts > MaxSplit)
                {
                    ASettings.ContinuousPhysics = ContinuousCollision && (parts > 1 || ContinuousEveryStep);
                    _world.Step(h, ref iterations);
                    continue;
                }
                // A fast body: the step is cut into parts short enough that no body moves more than half its
                // inner extent in one, so the plain (allocation-free) collision catches every wall. The forces
                // applied above act over all the parts.
                ASettings.ContinuousPhysics = false;
                iterations.AutoClearForces = false;
                var part = h / parts;
                for (var k = 0; k < parts; k++) _world.Step(part, ref iterations);
                iterations.AutoClearForces = true;
                _world.ClearForces();
            }
            EndMoves();
            WriteBack();
            ContactTracker.Collect(_world);
            ContactTracker.Deliver();
        }
        finally { _simulating = false; }
        return true;
    }

    /// <summary>Steps with a body faster than this many times its safe speed are swept by the library instead of cut
    /// into parts (see <see cref="Simulate"/>).</summary>
    private const int MaxSplit = 4;

    /// <summary>Gravity and the pending forces of every awake dynamic body; returns how far the fastest of them moves
    /// this step, in units of half its smallest inner extent (above 1, a single step could carry it through a thin
    /// wall), and in <paramref name="fastestNear"/> the same for the bodies near another collider.</summary>
    private static float ApplyForces(float h, out float fastestNear)
    {
        var fast = 0f;
        fastestNear = 0f;
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.Body!;
            if (body.BodyType != BodyType.Dynamic || !body.Awake) continue;
            var f = _gravity * (rb.GravityScale * body.Mass) + rb.PendingForce;
            if (f != Vector2.Zero)
            {
                var af = f.ToAether();
                body.ApplyForce(ref af);
            }
            if (rb.PendingTorque != 0f) body.ApplyTorque(rb.PendingTorque);
            var travel = body.LinearVelocity.Length() * h / (0.5f * rb.SafeStepDistance);
            if (travel > fast) fast = travel;
            // Only a body near something (the library has made a contact for it: the bounding boxes, grown by the
            // last step's motion, overlap) can pass through it in this step.
            if (body.ContactList is not null && travel > fastestNear) fastestNear = travel;
        }
        return fast;
    }

    private static void BeginMoves(float step)
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            if (!rb.HasMovePosition && !rb.HasMoveRotation) continue;
            var body = rb.Body!;
            rb.VelocityBeforeMove = body.LinearVelocity.ToNumerics();
            rb.AngularVelocityBeforeMove = body.AngularVelocity;
            if (rb.HasMovePosition)
                body.LinearVelocity = ((rb.MovePositionTarget - body.Position.ToNumerics()) / step).ToAether();
            if (rb.HasMoveRotation)
                body.AngularVelocity = Mathf.DeltaAngle(body.Rotation * Mathf.Rad2Deg, rb.MoveRotationTarget) * Mathf.Deg2Rad / step;
            body.Awake = true;
        }
    }

    private static void EndMoves()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            rb.PendingForce = Vector2.Zero;
            rb.PendingTorque = 0f;
            if (!rb.HasMovePosition && !rb.HasMoveRotation) continue;
            var body = rb.Body!;
            if (rb.HasMovePosition) body.LinearVelocity = rb.VelocityBeforeMove.ToAether();
            if (rb.HasMoveRotation) body.AngularVelocity = rb.AngularVelocityBeforeMove;
            rb.HasMovePosition = rb.HasMoveRotation = false;
        }
    }

    /// <summary>Writes the simulated poses to the transforms and records the new versions so they don't read as moves by code.</summary>
    private static void WriteBack()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var body = rb.Body!;
            if (body.BodyType == BodyType.Static) continue;
            var p = body.Position.ToNumerics();
            var a = body.Rotation;
            if (p == rb.LastPosition && a == rb.LastAngle) continue;
            rb.LastPosition = p;
            rb.LastAngle = a;
            var t = rb.Transform;
            t.Rotation = a * Mathf.Rad2Deg;
            t.Position = new Vector3(p, t.Position.Z);
            rb.SeenVersion = t.Version;
            var cs = rb.Colliders;
            for (var k = 0; k < cs.Count; k++) cs[k].SeenVersion = cs[k].Transform.Version;
        }
    }

    // ---------------------------------------------------------------- components to world

    internal static void MarkDirty(Rigidbody2D rb)
    {
        if (rb.InDirtyList) return;
        rb.InDirtyList = true;
        DirtyBodies.Add(rb);
    }

    internal static void MarkDirty(Collider2D c)
    {
        if (c.InDirtyList) return;
        c.InDirtyList = true;
        DirtyColliders.Add(c);
    }

    /// <summary>Brings the world up to date: pending component changes, then transforms moved by code.</summary>
    internal static void Prepare()
    {
        Flush();
        SyncTransforms();
        Flush();
    }

    /// <summary>Teleports bodies whose transforms were moved by code since the last sync and refreshes colliders whose
    /// pose under their body, layer or body changed. Queries and <see cref="Simulate"/> do this themselves.</summary>
    public static void SyncTransforms()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var rb = Bodies[i];
            var t = rb.Transform;
            if (t.Version == rb.SeenVersion) continue;
            rb.SeenVersion = t.Version;
            Teleport(rb.Body!, t, rb);
        }
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (c.BuiltLayer != c.GameObject.Layer || c.BuiltMatrixVersion != _matrixVersion) ApplyFilter(c);
            var t = c.Transform;
            if (t.Version == c.SeenVersion) continue;
            c.SeenVersion = t.Version;
            if (ResolveBody(c) != c.Attached) { MarkDirty(c); continue; }
            if (c.OwnBody is not null) Teleport(c.OwnBody, t, null);
            if (c.Body is not null && !Same(ColliderToBody(c, c.Body), c.BuiltMatrix)) MarkDirty(c);
        }
    }

    private static void Teleport(ABody body, Transform t, Rigidbody2D? rb)
    {
        var p = t.Position;
        var angle = t.Rotation * Mathf.Deg2Rad;
        body.SetTransform(new AVector2(p.X, p.Y), angle);
        _placed = true;
        if (rb is not null) { rb.LastPosition = p.XY(); rb.LastAngle = angle; }
        if (body.BodyType == BodyType.Dynamic) body.Awake = true;
        else WakeAround(body);
    }

    /// <summary>Wakes sleeping dynamic bodies near a static or kinematic body that was moved by code: a sleeping body
    /// is not tested against it otherwise (a trigger swept over resting toys must still see them).</summary>
    private static void WakeAround(ABody body)
    {
        // The fixtures' cached boxes are not refreshed by a teleport of a static body, so measure the shapes here.
        body.GetTransform(out ATransform xf);
        foreach (var f in body.FixtureList)
            for (var child = 0; child < f.Shape.ChildCount; child++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, child);
                _world.QueryAABB(WakeFixture, ref box);
            }
    }

    private static bool OnWakeFixture(AFixture f)
    {
        var b = f.Body;
        if (b.BodyType == BodyType.Dynamic && !b.Awake) b.Awake = true;
        return true;
    }

    private static void Flush()
    {
        if (DirtyBodies.Count == 0 && DirtyColliders.Count == 0) return;
        _placed = true;
        for (var i = 0; i < DirtyBodies.Count; i++)
        {
            var rb = DirtyBodies[i];
            rb.InDirtyList = false;
            RefreshBody(rb);
        }
        DirtyBodies.Clear();
        for (var i = 0; i < DirtyColliders.Count; i++)
        {
            var c = DirtyColliders[i];
            c.InDirtyList = false;
            RebuildCollider(c);
        }
        DirtyColliders.Clear();
        for (var i = 0; i < MassDirty.Count; i++) ApplyMass(MassDirty[i]);
        MassDirty.Clear();
    }

    private static bool Wanted(Component c) => c.IsActiveAndEnabled && !c.Dying && !c.DestroyedFlag;

    private static void RefreshBody(Rigidbody2D rb)
    {
        var want = Wanted(rb);
        if (want && rb.Body is null)
        {
            var t = rb.Transform;
            var p = t.Position;
            var body = rb.ParkedBody is { } parked ? Unpark(rb, parked, t) : _world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad, ToAether(rb.BodyType));
            body.Tag = rb;
            body.LinearDamping = rb.LinearDamping;
            body.AngularDamping = rb.AngularDamping;
            body.FixedRotation = rb.FreezeRotation;
            if (rb.BodyType != RigidbodyType2D.Static)
            {
                body.LinearVelocity = rb.StoredVelocity.ToAether();
                body.AngularVelocity = rb.StoredAngularVelocity * Mathf.Deg2Rad;
            }
            rb.Body = body;
            rb.SeenVersion = t.Version;
            rb.LastPosition = body.Position.ToNumerics();
            rb.LastAngle = body.Rotation;
            Bodies.Add(rb);
            ApplyMass(rb);
            // Colliders below it now belong to it (or to a nearer body below it).
            rb.GameObject.GetComponentsInChildren(false, ChildScratch);
            for (var i = 0; i < ChildScratch.Count; i++) MarkDirty(ChildScratch[i]);
            ChildScratch.Clear();
        }
        else if (!want && rb.Body is not null)
        {
            rb.SaveMotion();
            var body = rb.Body;
            rb.ParkedColliders.Clear();
            for (var i = 0; i < rb.Colliders.Count; i++)
            {
                var c = rb.Colliders[i];
                // Its fixtures leave the world with the body and wait on it for the next enable.
                if (c.Body == body && c.Fixtures.Count > 0 && c.ParkedOn is null)
                {
                    c.ParkedFixtures.AddRange(c.Fixtures);
                    c.ParkedOn = body;
                    rb.ParkedColliders.Add(c);
                }
                c.Fixtures.Clear();
                c.Body = null;
                c.Attached = null;
                MarkDirty(c);
            }
            rb.Colliders.Clear();
            _world.Remove(body);
            rb.ParkedBody = body;
            rb.Body = null;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            rb.PendingForce = Vector2.Zero;
            rb.PendingTorque = 0f;
            Bodies.Remove(rb);
        }
    }

    /// <summary>Puts a disabled rigid body's library body back in the world where its transform now is, as a new
    /// body would start: awake, still, no pending forces. The fixtures of colliders that can't come back as they were
    /// (gone, disabled, moved to another body, or with a changed shape) are taken off it first.</summary>
    private static ABody Unpark(Rigidbody2D rb, ABody body, Transform t)
    {
        rb.ParkedBody = null;
        _world.Add(body);
        // The library takes fixtures off a body only while it is in the world.
        for (var i = 0; i < rb.ParkedColliders.Count; i++)
        {
            var c = rb.ParkedColliders[i];
            if (c.ParkedOn != body) continue;
            if (!Wanted(c) || c.ShapeStale || ResolveBody(c) != rb) DropParked(c);
        }
        rb.ParkedColliders.Clear();
        for (var i = Orphans.Count - 1; i >= 0; i--)
        {
            if (Orphans[i].body != body) continue;
            body.Remove(Orphans[i].fixture);
            Orphans.RemoveAt(i);
        }
        var p = t.Position;
        body.BodyType = ToAether(rb.BodyType);
        body.SetTransform(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad);
        body.ResetDynamics();
        body.Awake = true;
        return body;
    }

    // Parked fixtures given up while their body was out of the world: taken off it when it comes back.
    private static readonly List<(ABody body, AFixture fixture)> Orphans = new();

    /// <summary>Takes a collider's parked fixtures off the body they wait on (at its return when it is out of the world).</summary>
    private static void DropParked(Collider2D c)
    {
        var body = c.ParkedOn;
        if (body is not null)
            for (var i = 0; i < c.ParkedFixtures.Count; i++)
            {
                if (body.World is null) Orphans.Add((body, c.ParkedFixtures[i]));
                else body.Remove(c.ParkedFixtures[i]);
            }
        c.ParkedFixtures.Clear();
        c.ParkedOn = null;
    }

    private static void RemoveFixtures(Collider2D c)
    {
        if (c.Body is not null)
            for (var i = 0; i < c.Fixtures.Count; i++) c.Body.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        if (c.OwnBody is not null) { _world.Remove(c.OwnBody); c.OwnBody = null; }
        if (c.Attached is not null)
        {
            c.Attached.Colliders.Remove(c);
            if (c.Attached.Body is not null && !MassDirty.Contains(c.Attached)) MassDirty.Add(c.Attached);
        }
        c.Body = null;
        c.Attached = null;
    }

    private static void RebuildCollider(Collider2D c)
    {
        RemoveFixtures(c);
        if (!Wanted(c))
        {
            if (c.Live) { c.Live = false; Colliders.Remove(c); }
            return;
        }
        if (!c.Live) { c.Live = true; Colliders.Add(c); }
        var t = c.Transform;
        c.SeenVersion = t.Version;
        var rb = ResolveBody(c);
        c.Attached = rb;
        ABody body;
        if (rb is not null)
        {
            rb.Colliders.Add(c);
            if (rb.Body is null) return; // its rigid body is out of the world, and so is the collider
            body = rb.Body;
            if (!MassDirty.Contains(rb)) MassDirty.Add(rb);
            if (c.ParkedOn is not null)
            {
                // Back with its body, unchanged: the fixtures it had are taken up again.
                if (c.ParkedOn == body && !c.ShapeStale && Same(ColliderToBody(c, body), c.BuiltMatrix))
                {
                    c.Fixtures.AddRange(c.ParkedFixtures);
                    c.ParkedFixtures.Clear();
                    c.ParkedOn = null;
                    c.Body = body;
                    ApplyFilter(c);
                    ApplyMaterial(c);
                    return;
                }
                DropParked(c);
            }
        }
        else
        {
            if (c.ParkedOn is not null) DropParked(c);
            var p = t.Position;
            body = _world.CreateBody(new AVector2(p.X, p.Y), t.Rotation * Mathf.Deg2Rad, BodyType.Static);
            body.Tag = c;
            c.OwnBody = body;
        }
        c.Body = body;
        c.BuiltMatrix = ColliderToBody(c, body);
        var builder = ShapeBuilder.Instance;
        builder.Begin(c, body, c.BuiltMatrix);
        try { c.BuildShape(builder); }
        catch (Exception e) { Log.Exception(e); }
        finally { builder.End(); }
        c.ShapeStale = false;
        // Triggers are solid fixtures whose contacts are switched off before they are solved (ContactTracker): the
        // library's own sensor test makes two vertex arrays per touching pair and step, a manifold makes none.
        for (var i = 0; i < c.Fixtures.Count; i++) c.Fixtures[i].IsSensor = false;
        ApplyFilter(c);
        ApplyMaterial(c);
    }

    /// <summary>The nearest rigid body on the collider's object or up its parents that is not being destroyed.</summary>
    internal static Rigidbody2D? ResolveBody(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D rb && !rb.DestroyedFlag && !rb.Dying) return rb;
        }
        return null;
    }

    /// <summary>Collider-local to body-local: the collider's world matrix (with scale) into the body's frame (without).</summary>
    private static Matrix3x2 ColliderToBody(Collider2D c, ABody body)
    {
        var p = body.Position;
        return c.Transform.LocalToWorld * Matrix3x2.CreateTranslation(-p.X, -p.Y) * Matrix3x2.CreateRotation(-body.Rotation);
    }

    private static bool Same(Matrix3x2 a, Matrix3x2 b)
    {
        const float eps = 1e-4f;
        return MathF.Abs(a.M11 - b.M11) < eps && MathF.Abs(a.M12 - b.M12) < eps && MathF.Abs(a.M21 - b.M21) < eps
               && MathF.Abs(a.M22 - b.M22) < eps && MathF.Abs(a.M31 - b.M31) < eps && MathF.Abs(a.M32 - b.M32) < eps;
    }

    private static void ApplyFilter(Collider2D c)
    {
        var layer = c.GameObject.Layer;
        if ((uint)layer >= LayerCount && c.BuiltLayer != layer)
            Log.Warning($"Layer {layer} of '{c.Name}' is outside 0..31; its colliders count as layer 0");
        c.BuiltLayer = layer;
        c.BuiltMatrixVersion = _matrixVersion;
        var category = (Category)LayerBit(layer);
        var mask = (Category)CollisionMasks[(uint)layer < LayerCount ? layer : 0];
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            var f = c.Fixtures[i];
            if (f.CollisionCategories != category) f.CollisionCategories = category;
            if (f.CollidesWith != mask) f.CollidesWith = mask;
        }
    }

    /// <summary>Puts the collider's material on its fixtures and on the contacts they are in now.</summary>
    internal static void ApplyMaterial(Collider2D c)
    {
        var m = c.SharedMaterial;
        var friction = m?.Friction ?? PhysicsMaterial2D.DefaultFriction;
        var bounciness = m?.Bounciness ?? PhysicsMaterial2D.DefaultBounciness;
        for (var i = 0; i < c.Fixtures.Count; i++)
        {
            c.Fixtures[i].Friction = friction;
            c.Fixtures[i].Restitution = bounciness;
        }
        if (c.Body is null) return;
        // A body at rest on a slope must notice that it lost its grip.
        if (c.Body.BodyType == BodyType.Dynamic) c.Body.Awake = true;
        for (var e = c.Body.ContactList; e is not null; e = e.Next)
        {
            var k = e.Contact;
            if (k.FixtureA.Tag != c && k.FixtureB.Tag != c) continue;
            k.ResetFriction();
            k.ResetRestitution();
        }
    }

    internal static void MaterialChanged(PhysicsMaterial2D material)
    {
        for (var i = 0; i < Colliders.Count; i++)
            if (Colliders[i].SharedMaterial == material) ApplyMaterial(Colliders[i]);
    }

    /// <summary>Mass and inertia of a dynamic body from its fixtures, then scaled to the set mass unless it uses auto mass.</summary>
    internal static void ApplyMass(Rigidbody2D rb)
    {
        var body = rb.Body;
        if (body is null) return;
        rb.SafeStepDistance = SafeDistance(rb);
        if (body.BodyType != BodyType.Dynamic) return;
        body.ResetMassData();
        if (rb.UseAutoMass) return;
        var autoMass = body.Mass;
        var autoInertia = body.Inertia;
        body.Mass = rb.Mass;
        if (autoMass > 0f && autoInertia > 0f && !rb.FreezeRotation) body.Inertia = autoInertia * (rb.Mass / autoMass);
    }

    /// <summary>The smallest inner extent of the body's solid shapes: how far a step may move it without a swept test.</summary>
    private static float SafeDistance(Rigidbody2D rb)
    {
        var best = float.MaxValue;
        foreach (var f in rb.Body!.FixtureList)
        {
            switch (f.Shape)
            {
                case nkast.Aether.Physics2D.Collision.Shapes.CircleShape circle:
                    best = MathF.Min(best, circle.Radius);
                    break;
                case nkast.Aether.Physics2D.Collision.Shapes.PolygonShape poly:
                {
                    var centroid = poly.MassData.Centroid;
                    for (var i = 0; i < poly.Vertices.Count; i++)
                    {
                        var d = poly.Normals[i].X * (poly.Vertices[i].X - centroid.X) + poly.Normals[i].Y * (poly.Vertices[i].Y - centroid.Y);
                        best = MathF.Min(best, d);
                    }
                    break;
                }
            }
        }
        return best == float.MaxValue ? 0.05f : MathF.Max(best, 0.005f);
    }

    internal static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    // ---------------------------------------------------------------- contacts of one collider

    /// <summary>Counts (and lists, when <paramref name="results"/> is given) the colliders touching <paramref name="c"/>;
    /// with <paramref name="only"/> it answers 1 or 0 for that collider alone.</summary>
    internal static int GetContacts(Collider2D c, List<Collider2D>? results, Collider2D? only)
    {
        results?.Clear();
        Flush();
        if (c.Body is null || c.Fixtures.Count == 0) return 0;
        var stamp = ++_queryStamp;
        var count = 0;
        for (var e = c.Body.ContactList; e is not null; e = e.Next)
        {
            var k = e.Contact;
            if (!k.IsTouching) continue;
            Collider2D? other;
            if (k.FixtureA.Tag == c) other = k.FixtureB.Tag as Collider2D;
            else if (k.FixtureB.Tag == c) other = k.FixtureA.Tag as Collider2D;
            else continue;
            if (other is null || other == c) continue;
            if (only is not null) { if (other == only) return 1; continue; }
            if (other.QueryStamp == stamp) continue;
            other.QueryStamp = stamp;
            results?.Add(other);
            count++;
        }
        return count;
    }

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
