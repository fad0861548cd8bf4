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
public static partial class Physics2D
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

    /// <summary>Puts the physics world and every setting back to a fresh process's (once per host).</summary>
    internal static void Reset()
    {
        _world = NewWorld();
        Bodies.Clear(); Colliders.Clear(); DirtyBodies.Clear(); DirtyColliders.Clear(); MassDirty.Clear();
        ChildScratch.Clear(); FixtureHits.Clear(); OverlapHits.Clear(); Orphans.Clear();
        Array.Fill(CollisionMasks, AllLayers);
        _matrixVersion++;
        Transform.PhysicsPosesChanged = true;
        _nestedStale = true;
        _gravity = DefaultGravity;
        _simulating = false;
        MovesPending = false;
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
}
