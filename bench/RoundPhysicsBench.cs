using Stopwatch = System.Diagnostics.Stopwatch;
using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Round;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// A full rattler on the headless host: the game scene, a round, the rattler filled to its target and left to fall
/// in and settle. Every frame of that is timed, and so is the same set of bodies (every body of the round's world at
/// the moment the fill ended: the wall, the lips, the toys, the intro's falling letters and the sensors, with their
/// materials, filters and gravity scales) stepped in a bare physics world, for comparison, with the same guard against
/// tunnelling as the round's world (a step with a fast body near a collider is cut into parts, a very fast one is
/// swept). A body that leaves the round's world (the intro's letters, once they are gone) leaves the bare world in the
/// same frame. Both sides are timed once the JIT is done with them. The two worlds start alike but part ways within
/// a few frames (the order of their contacts differs, and a pile is chaotic), so the pile falls asleep in one of them
/// up to a few seconds before the other: the frames compared are those in which both worlds have the same number of
/// awake bodies (frames_unpaired counts the others), so that a pile that happens to settle sooner on one side is not
/// counted as that side's speed. Then the settled board and the board under the fan are timed. The managed bytes counted per frame include
/// the frame's draw pass (into a recording context, outside the timings).
/// </summary>
public static class RoundPhysicsBench
{
    private const int Frames = 600;
    private const int Runs = 6;
    private const int MinWarmups = 3;
    private const int MaxWarmups = 12;
    private const int QuietCompiles = 50;

    public static int Run()
    {
        // Warm-up runs, not counted, until the JIT is nearly done: the runtime first runs new code unoptimised and
        // recompiles what is hot in the background, and both sides are to be timed in their steady state (the round's
        // own code is far more, and newer, than the library's step the bare side runs, so one warm-up left the round
        // timed half unoptimised). A run always compiles a few methods of its own (a new host, new closures).
        var warmups = 0;
        long compiled;
        do
        {
            compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            Measure(0);
            warmups++;
        } while ((warmups < MinWarmups || System.Runtime.JitInfo.GetCompiledMethodCount() - compiled > QuietCompiles) && warmups < MaxWarmups);
        var compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        RoundThread.Clear();
        BareThread.Clear();
        var round = new List<double>();
        var bare = new List<double>();
        long settlingBytes = 0, settledBytes = 0, fanBytes = 0;
        var unpaired = 0;
        var settled = new List<double>();
        var fan = new List<double>();
        for (var run = 1; run <= Runs; run++)
        {
            var r = Measure(run);
            round.AddRange(r.settling);
            settled.AddRange(r.settled);
            fan.AddRange(r.fan);
            settlingBytes += r.settlingBytes;
            settledBytes += r.settledBytes;
            fanBytes += r.fanBytes;
            bare.AddRange(r.bare);
            unpaired += r.unpaired;
        }

        Print("warmup_runs", warmups);
        Print("jit_compiled_during_runs", System.Runtime.JitInfo.GetCompiledMethodCount() - compiledBefore);
        Print("toys", 24);
        Print("frames_measured", round.Count);
        Print("frames_unpaired", unpaired);
        Print("round_frame_mean_ms", Mean(round));
        Print("round_frame_p99_ms", P99(round));
        Print("bare_step_mean_ms", Mean(bare));
        Print("bare_step_p99_ms", P99(bare));
        Print("round_to_bare_ratio", Mean(round) / Mean(bare));
        // The same beside it by medians, and the median of each frame's round time less its bare step (µs): on a
        // busy machine a few frames that the scheduler or another process's cache traffic lengthened move the means;
        // these hardly move.
        Print("round_frame_median_ms", Median(round));
        Print("bare_step_median_ms", Median(bare));
        Print("round_to_bare_median_ratio", Median(round) / Median(bare));
        var over = new List<double>(round.Count);
        for (var i = 0; i < round.Count; i++) over.Add((round[i] - bare[i]) * 1000.0);
        Print("round_over_bare_median_us", Median(over));
        // By the thread's processor time (the time the machine ran other work in between left out; each side's
        // figure includes one read of the thread clock, about the same on both).
        Print("round_thread_mean_ms", Mean(RoundThread));
        Print("bare_thread_mean_ms", Mean(BareThread));
        Print("round_to_bare_thread_ratio", Mean(RoundThread) / Mean(BareThread));
        Print("round_alloc_bytes_per_frame", settlingBytes / (double)(Frames * Runs));
        Print("settled_frame_mean_ms", Mean(settled));
        Print("settled_frame_p99_ms", P99(settled));
        Print("settled_alloc_bytes_per_frame", settledBytes / (double)settled.Count);
        Print("fan_frame_mean_ms", Mean(fan));
        Print("fan_frame_p99_ms", P99(fan));
        Print("fan_alloc_bytes_per_frame", fanBytes / (double)fan.Count);
        return 0;
    }

    private sealed record Sample(List<double> settling, List<double> bare, long settlingBytes, int unpaired, List<double> settled, long settledBytes, List<double> fan, long fanBytes);

    /// <summary>One body of the round's world as it was: its kind, pose, motion, mass, damping and fixtures (each
    /// shape copied with its material and collision filter), and what the engine applies to it each step.</summary>
    private sealed record BodyCopy(BodyType type, AVector2 position, float angle, AVector2 velocity, float angularVelocity, bool awake,
        bool sleepingAllowed, bool fixedRotation, float linearDamping, float angularDamping, float mass, float inertia,
        List<FixtureCopy> fixtures, float gravityScale, float safeStep, nkast.Aether.Physics2D.Dynamics.Body source);

    private sealed record FixtureCopy(Shape shape, float friction, float restitution, Category categories, Category collidesWith, short group);

    private sealed record Snapshot(List<BodyCopy> bodies, Vector2 gravity);

    /// <summary>Every body of the round's world (the wall, the lips, the toys, the intro's letters, the input and button
    /// sensors), in the world's order.</summary>
    private static Snapshot Copy()
    {
        var bodies = new List<BodyCopy>();
        foreach (var b in Physics2D.World.BodyList)
        {
            var fixtures = new List<FixtureCopy>();
            foreach (var f in b.FixtureList)
                fixtures.Add(new FixtureCopy(f.Shape.Clone(), f.Friction, f.Restitution, f.CollisionCategories, f.CollidesWith, f.CollisionGroup));
            var rb = b.Tag as Rigidbody2D;
            bodies.Add(new BodyCopy(b.BodyType, b.Position, b.Rotation, b.LinearVelocity, b.AngularVelocity, b.Awake, b.SleepingAllowed,
                b.FixedRotation, b.LinearDamping, b.AngularDamping, b.Mass, b.Inertia, fixtures, rb?.GravityScale ?? 1f, rb?.SafeStepDistance ?? 0.05f, b));
        }
        return new Snapshot(bodies, Physics2D.Gravity);
    }

    private static Sample Measure(int seed)
    {
        var options = GameSetup.CreateOptions();
        options.Seed = 1000 + seed;
        using var host = new HeadlessHost(options);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        SceneManager.LoadSceneAsync(RoundExits.GAME_SCENE_NAME);
        var gm = GameManager.Instance!;
        gm.StartGame(RoundData.CreateRandomRound(""));
        host.StepUntil(() => GameManager.IsInGame);
        var container = gm.toyContainer!;
        // From the frame after the fill is complete (every toy has its body), so both worlds hold the same bodies.
        host.StepUntil(() => container.NumToys == container.TargetNumToys);
        host.Step(1);
        // The round's first draw fills the text and sprite caches; the frames measured are drawn in steady state.
        Recorder.Clear();
        RenderPipeline.Draw(Recorder);
        // The bare world steps in turn with the round's frames, so a busy machine slows both sides alike.
        var bare = new BareWorld(Copy());
        var bareTimes = new List<double>(Frames);

        var settling = TimeFrames(host, Frames, out var settlingBytes, bare, bareTimes);
        var unpaired = Frames - settling.Count;
        host.StepUntil(() => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 1800);
        var settled = TimeFrames(host, Frames, out var settledBytes);
        var button = GameObject.FindObjectOfType<FanButton>()!;
        button.OnPointerDown(new PointerEventData());
        host.Step(30);
        var fan = TimeFrames(host, Frames, out var fanBytes);
        button.OnPointerUp(new PointerEventData());
        return new Sample(settling, bareTimes, settlingBytes, unpaired, settled, settledBytes, fan, fanBytes);
    }

    private static readonly RecordingDrawContext Recorder = new();

    // The main thread's processor time of each paired frame and bare step (ms), read just outside their timings.
    private static readonly List<double> RoundThread = new(Frames * Runs), BareThread = new(Frames * Runs);

    private static List<double> TimeFrames(HeadlessHost host, int frames, out long bytes, BareWorld? bare = null, List<double>? bareTimes = null)
    {
        long bareBytes = 0;
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var awake = 0;
            if (bare is not null)
            {
                var b0 = GC.GetAllocatedBytesForCurrentThread();
                awake = AwakeBodies(Physics2D.World);
                bareBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            }
            var cpu0 = bare is null ? 0 : FrameProfile.ThreadNanoseconds();
            sw.Restart();
            host.Step(1);
            sw.Stop();
            var cpuFrame = bare is null ? 0 : FrameProfile.ThreadNanoseconds() - cpu0;
            var frame = sw.Elapsed.TotalMilliseconds;
            Recorder.Clear();
            RenderPipeline.Draw(Recorder);
            if (bare is null)
            {
                times.Add(frame);
                continue;
            }
            var b = GC.GetAllocatedBytesForCurrentThread();
            bare.Follow();
            var paired = AwakeBodies(bare.World) == awake;
            var cpu1 = FrameProfile.ThreadNanoseconds();
            var step = bare.Step();
            var cpuStep = FrameProfile.ThreadNanoseconds() - cpu1;
            if (paired)
            {
                times.Add(frame);
                bareTimes!.Add(step);
                RoundThread.Add(cpuFrame / 1e6);
                BareThread.Add(cpuStep / 1e6);
            }
            bareBytes += GC.GetAllocatedBytesForCurrentThread() - b;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before - bareBytes;
        // The list itself grew before the measurement started, so it adds nothing here.
        return times;
    }

    private static int AwakeBodies(World world)
    {
        var n = 0;
        var bodies = world.BodyList;
        for (var i = 0; i < bodies.Count; i++)
            if (bodies[i].BodyType == BodyType.Dynamic && bodies[i].Awake) n++;
        return n;
    }

    /// <summary>The same bodies in a bare world, stepped as the round steps its physics: gravity as a force per body
    /// (the round's bodies have their own gravity scales), the same solver iterations, the same cutting of a step with a
    /// fast body near a collider into parts and the same sweep of a very fast one.</summary>
    private sealed class BareWorld
    {
        private readonly World _world;
        private readonly List<nkast.Aether.Physics2D.Dynamics.Body> _bodies = new();
        private readonly Snapshot _s;
        private readonly Stopwatch _sw = new();
        private SolverIterations _iterations = new() { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        private bool _placed = true;

        public World World => _world;

        /// <summary>Takes out the bodies whose originals have left the round's world since the last call.</summary>
        public void Follow()
        {
            for (var k = 0; k < _bodies.Count; k++)
            {
                if (_bodies[k].World is null || _s.bodies[k].source.World is not null) continue;
                _world.Remove(_bodies[k]);
            }
        }

        public BareWorld(Snapshot s)
        {
            _s = s;
            _world = new World(AVector2.Zero);
            _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
            _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
            _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
            foreach (var c in s.bodies)
            {
                var body = _world.CreateBody(c.position, c.angle, c.type);
                foreach (var f in c.fixtures)
                {
                    var fixture = body.CreateFixture(f.shape.Clone());
                    fixture.Friction = f.friction;
                    fixture.Restitution = f.restitution;
                    fixture.CollisionCategories = f.categories;
                    fixture.CollidesWith = f.collidesWith;
                    fixture.CollisionGroup = f.group;
                }
                if (c.type == BodyType.Dynamic)
                {
                    body.Mass = c.mass;
                    body.Inertia = c.inertia;
                }
                body.FixedRotation = c.fixedRotation;
                body.LinearDamping = c.linearDamping;
                body.AngularDamping = c.angularDamping;
                body.SleepingAllowed = c.sleepingAllowed;
                // The bodies as they are at that moment: the toys in flight, as the round's are.
                body.LinearVelocity = c.velocity;
                body.AngularVelocity = c.angularVelocity;
                body.Awake = c.awake;
                _bodies.Add(body);
            }
        }

        /// <summary>One step of 1/60 s; its time in milliseconds.</summary>
        public double Step()
        {
            const float h = 1f / 60f;
            _sw.Restart();
            // Gravity, and the round world's guard against tunnelling: the fastest awake body in halves of its safe
            // step, and the fastest of those near a collider.
            float fastest = 0f, near = 0f;
            for (var k = 0; k < _bodies.Count; k++)
            {
                var body = _bodies[k];
                if (body.World is null || body.BodyType != BodyType.Dynamic || !body.Awake) continue;
                var c = _s.bodies[k];
                var force = new AVector2(_s.gravity.X, _s.gravity.Y) * (c.gravityScale * body.Mass);
                if (force != AVector2.Zero) body.ApplyForce(ref force);
                var travel = body.LinearVelocity.Length() * h / (0.5f * c.safeStep);
                fastest = MathF.Max(fastest, travel);
                if (body.ContactList is not null) near = MathF.Max(near, travel);
            }
            var parts = near <= 1f && !_placed ? 1 : (int)MathF.Ceiling(fastest);
            _placed = false;
            if (parts <= 1 || parts > 4)
            {
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = parts > 1;
                _world.Step(h, ref _iterations);
            }
            else
            {
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
                _iterations.AutoClearForces = false;
                for (var k = 0; k < parts; k++) _world.Step(h / parts, ref _iterations);
                _iterations.AutoClearForces = true;
                _world.ClearForces();
            }
            _sw.Stop();
            // The round's world expects the library's default back.
            nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
            return _sw.Elapsed.TotalMilliseconds;
        }
    }
}
