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
/// in and settle. Every frame of that is timed, and so is the same set of bodies (the wall, the lips and the
/// toys at the moment the fill ended) stepped in a bare physics world, for comparison, with the same guard against
/// tunnelling as the round's world (a step with a fast body near a collider is cut into parts, a very fast one is
/// swept). Then the settled board and the board under the fan are timed. The managed bytes counted per frame include
/// the frame's draw pass (into a recording context, outside the timings).
/// </summary>
public static class RoundPhysicsBench
{
    private const int Frames = 600;
    private const int Runs = 6;

    public static int Run()
    {
        // The first run warms the code up and is not counted.
        Measure(0, out _);
        var round = new List<double>();
        var bare = new List<double>();
        long settlingBytes = 0, settledBytes = 0, fanBytes = 0;
        var settled = new List<double>();
        var fan = new List<double>();
        for (var run = 1; run <= Runs; run++)
        {
            var r = Measure(run, out var snapshot);
            round.AddRange(r.settling);
            settled.AddRange(r.settled);
            fan.AddRange(r.fan);
            settlingBytes += r.settlingBytes;
            settledBytes += r.settledBytes;
            fanBytes += r.fanBytes;
            bare.AddRange(StepBare(snapshot));
        }

        Print("toys", 24);
        Print("frames_measured", round.Count);
        Print("round_frame_mean_ms", Mean(round));
        Print("round_frame_p99_ms", P99(round));
        Print("bare_step_mean_ms", Mean(bare));
        Print("bare_step_p99_ms", P99(bare));
        Print("round_to_bare_ratio", Mean(round) / Mean(bare));
        Print("round_alloc_bytes_per_frame", settlingBytes / (double)round.Count);
        Print("settled_frame_mean_ms", Mean(settled));
        Print("settled_frame_p99_ms", P99(settled));
        Print("settled_alloc_bytes_per_frame", settledBytes / (double)settled.Count);
        Print("fan_frame_mean_ms", Mean(fan));
        Print("fan_frame_p99_ms", P99(fan));
        Print("fan_alloc_bytes_per_frame", fanBytes / (double)fan.Count);
        return 0;
    }

    private sealed record Sample(List<double> settling, long settlingBytes, List<double> settled, long settledBytes, List<double> fan, long fanBytes);

    private sealed record Body(Vector2 position, float rotation, Vector2 velocity, float angularVelocity, bool awake);

    private sealed record Snapshot(List<Body> toys, Vector2 centre, Vector2[] wall, Vector2[] rampLeft, Vector2[] rampRight);

    private static Sample Measure(int seed, out Snapshot snapshot)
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
        var centre = container.Transform.Position.XY();
        snapshot = new Snapshot(
            container.allToys.Select(t => new Body(t.Position, t.Transform.Rotation, t.RigidBody.Velocity, t.RigidBody.AngularVelocity, t.RigidBody.IsAwake)).ToList(),
            centre,
            ((ChainCollider2D)container.rattlerBorderCollider!).Points,
            ((EdgeCollider2D)container.bounceRampCollider!).Points,
            container.bounceRampCollider!.GetComponents<EdgeCollider2D>()[1].Points);

        var settling = TimeFrames(host, Frames, out var settlingBytes);
        host.StepUntil(() => container.allToys.TrueForAll(t => !t.RigidBody.IsAwake), 1800);
        var settled = TimeFrames(host, Frames, out var settledBytes);
        var button = GameObject.FindObjectOfType<FanButton>()!;
        button.OnPointerDown(new PointerEventData());
        host.Step(30);
        var fan = TimeFrames(host, Frames, out var fanBytes);
        button.OnPointerUp(new PointerEventData());
        return new Sample(settling, settlingBytes, settled, settledBytes, fan, fanBytes);
    }

    private static readonly RecordingDrawContext Recorder = new();

    private static List<double> TimeFrames(HeadlessHost host, int frames, out long bytes)
    {
        var times = new List<double>(frames);
        var sw = new Stopwatch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Step(1);
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
            Recorder.Clear();
            RenderPipeline.Draw(Recorder);
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The list itself grew before the measurement started, so it adds nothing here.
        return times;
    }

    /// <summary>The same wall, lips and toys in a bare world, stepped as the round steps its physics.</summary>
    private static List<double> StepBare(Snapshot s)
    {
        var t = RoundTuning.Instance;
        var world = new World(new AVector2(0f, -9.81f * 1.5f));
        world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        var walls = world.CreateBody(new AVector2(s.centre.X, s.centre.Y), 0f, BodyType.Static);
        void Line(Vector2[] pts)
        {
            var v = new Vertices(pts.Length);
            foreach (var p in pts) v.Add(new AVector2(p.X, p.Y));
            var f = walls.CreateFixture(new ChainShape(v, false));
            f.Friction = t.wallFriction;
            f.Restitution = t.wallBounciness;
        }
        Line(s.wall);
        Line(s.rampLeft);
        Line(s.rampRight);
        var radius = t.toyColliderRadius * t.toyScale;
        var density = t.toyMass / (MathF.PI * radius * radius);
        var bodies = new List<nkast.Aether.Physics2D.Dynamics.Body>();
        foreach (var b in s.toys)
        {
            var body = world.CreateBody(new AVector2(b.position.X, b.position.Y), b.rotation * MathF.PI / 180f, BodyType.Dynamic);
            var f = body.CreateFixture(new CircleShape(radius, density));
            f.Friction = t.toyFriction;
            f.Restitution = t.toyBounciness;
            body.LinearDamping = t.toyLinearDamping;
            body.AngularDamping = t.toyAngularDamping;
            // The toys as they are at that moment: in flight, as the round's are.
            body.LinearVelocity = new AVector2(b.velocity.X, b.velocity.Y);
            body.AngularVelocity = b.angularVelocity * MathF.PI / 180f;
            body.Awake = b.awake;
            bodies.Add(body);
        }
        var iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true };
        var times = new List<double>(Frames);
        var sw = new Stopwatch();
        const float h = 1f / 60f;
        var placed = true;
        for (var i = 0; i < Frames; i++)
        {
            sw.Restart();
            // The round world's guard against tunnelling, step for step: the fastest awake body in half radii a step,
            // and the fastest of those near a collider.
            float fastest = 0f, near = 0f;
            for (var k = 0; k < bodies.Count; k++)
            {
                var body = bodies[k];
                if (!body.Awake) continue;
                var travel = body.LinearVelocity.Length() * h / (0.5f * radius);
                fastest = MathF.Max(fastest, travel);
                if (body.ContactList is not null) near = MathF.Max(near, travel);
            }
            var parts = near <= 1f && !placed ? 1 : (int)MathF.Ceiling(fastest);
            placed = false;
            if (parts <= 1 || parts > 4)
            {
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = parts > 1;
                world.Step(h, ref iterations);
            }
            else
            {
                nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
                for (var k = 0; k < parts; k++) world.Step(h / parts, ref iterations);
            }
            sw.Stop();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        return times;
    }
}
