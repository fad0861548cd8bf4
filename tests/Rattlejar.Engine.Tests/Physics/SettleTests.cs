/*
 * Drops toys and rounded boxes into a round container and checks that they settle, stay inside and
 * cost no managed memory once settled. Each test opens its own host, turns AutoSimulation off and
 * drives the steps itself, since the scene helpers act on the static physics world of the current
 * host. The allocation tests build the pile with SettledWorld, then let Measure compare the
 * thread's allocation counter before and after a run of Step1 calls. One control test forces the
 * swept collision on and expects allocations, which shows that the counter does detect them.
 */
using System.Numerics;
using Rattlejar.Engine;
using Xunit.Abstractions;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>The round container: toys pile up, come to rest, never leave it, and a settled pile costs no allocation.</summary>
public class SettleTests
{
    private readonly ITestOutputHelper _out;

    public SettleTests(ITestOutputHelper output) => _out = output;

    /// <summary>Inner radius of the 64-sided container of radius 5 (the middle of its edges) minus a toy's radius.</summary>
    private static readonly float Inside = 5f * MathF.Cos(MathF.PI / 64) - 0.5f;

    [Fact]
    public void Toys_dropped_into_the_container_stack_and_come_to_rest_inside_it()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(30);

        Simulate(5 * 60);

        foreach (var t in toys)
        {
            // Inside is about 5 × 0.9988 - 0.5 = 4.494, so a toy's centre may lie at most about
            // 4.504 from the origin.
            Assert.True(Pos(t).Length() <= Inside + 0.01f, $"{t.Name} at {Pos(t)} is outside the container");
            Assert.True(t.Velocity.Length() < 0.01f, $"{t.Name} still moves at {t.Velocity}");
            Assert.True(MathF.Abs(t.AngularVelocity) < 1f, $"{t.Name} still spins at {t.AngularVelocity}°/s");
        }
        // Compares each pair once. Toys have radius 0.5, so touching centres are 1 apart and an
        // overlap of up to 0.02 is tolerated.
        for (var i = 0; i < toys.Count; i++)
            for (var j = i + 1; j < toys.Count; j++)
                Assert.True(Vector2.Distance(Pos(toys[i]), Pos(toys[j])) > 1f - 0.02f, $"{toys[i].Name} and {toys[j].Name} overlap");

        // At rest means at rest: another second changes nothing.
        var before = toys.Select(Pos).ToArray();
        Simulate(60);
        Assert.Equal(before, toys.Select(Pos).ToArray());
    }

    [Fact]
    public void Rounded_boxes_rest_on_the_container_wall_without_jitter()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var boxes = new List<Rigidbody2D>();
        for (var i = 0; i < 8; i++)
        {
            var go = new GameObject("Box" + i);
            // Lays the boxes out in two rows of four, 1.4 apart. Box 5, for example, has column 1
            // and row 1, so it starts at (-1.1, -0.6), turned by 85°.
            go.Transform.Position = new Vector3(-2.5f + (i % 4) * 1.4f, -2f + (i / 4) * 1.4f, 0);
            go.Transform.Rotation = i * 17f;
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.6f, 0.6f);
            box.EdgeRadius = 0.2f;
            boxes.Add(go.AddComponent<Rigidbody2D>());
        }
        Simulate(6 * 60);
        foreach (var b in boxes)
        {
            // Both limits matter: a box must keep its centre within 4.55 of the middle and also be
            // nearly motionless after six seconds.
            Assert.True(Pos(b).Length() < 5f - 0.45f, $"{b.Name} at {Pos(b)}");
            Assert.True(b.Velocity.Length() < 0.01f, $"{b.Name} still moves at {b.Velocity}");
        }
    }

    [Fact]
    public void Fast_toys_do_not_pass_through_the_container_wall()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(12);
        for (var i = 0; i < toys.Count; i++)
        {
            // Twelve toys at 30° intervals cover the full circle, so different parts of the wall
            // are hit, at speeds from 40 to 40 + 11 × 7 = 117.
            var dir = Mathf.Rotate(Vector2.UnitX, i * 30f);
            toys[i].Velocity = dir * (40f + i * 7f); // up to 117 units per second: ~2 units a step
        }
        // The check runs after every step, so a failure names the step at which a toy got out
        // instead of only its final place.
        for (var s = 0; s < 180; s++)
        {
            Physics2D.Simulate(Step);
            foreach (var t in toys) Assert.True(Pos(t).Length() < 5f, $"{t.Name} left the container at step {s}: {Pos(t)}");
        }
    }

    /// <summary>
    /// Builds the pile used by the allocation tests and runs it for five seconds. The caller must
    /// already hold a live host, and AutoSimulation stays off afterwards.
    /// </summary>
    private static List<Rigidbody2D> SettledWorld()
    {
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(30);
        Simulate(5 * 60);
        return toys;
    }

    /// <summary>
    /// Returns the bytes allocated over 300 steps. The 30 steps before them are not counted, so
    /// buffers that grow on first use do not spoil the result. The counter covers the current
    /// thread only.
    /// </summary>
    private static long Measure(List<Rigidbody2D> toys, bool keepAwake)
    {
        for (var i = 0; i < 30; i++) Step1(toys, keepAwake); // warm-up
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++) Step1(toys, keepAwake);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void Step1(List<Rigidbody2D> toys, bool keepAwake)
    {
        // Waking has to be repeated before each step, because a settled body may fall asleep again
        // during the stepping.
        if (keepAwake) for (var k = 0; k < toys.Count; k++) toys[k].WakeUp();
        Physics2D.Simulate(Step);
    }

    [Theory]
    [InlineData(false)] // the settled pile sleeps
    [InlineData(true)]  // kept awake: contacts are solved every step
    public void Stepping_a_settled_world_of_30_bodies_allocates_nothing(bool keepAwake)
    {
        using var host = new HeadlessHost();
        var toys = SettledWorld();
        var bytes = Measure(toys, keepAwake);
        _out.WriteLine($"300 steps, awake={keepAwake}: {bytes} bytes");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Measurement_control_the_library_sweep_allocates_per_resting_contact_with_a_static_body()
    {
        // Why continuous collision is switched on only for fast steps: forced on every step, the library's swept
        // test allocates for each awake body resting on the static container. The figure is printed for the record.
        using var host = new HeadlessHost();
        var toys = SettledWorld();
        // Set only after the pile has settled, so the settling itself runs with the normal
        // stepping.
        Physics2D.ContinuousEveryStep = true;
        var bytes = Measure(toys, keepAwake: true);
        _out.WriteLine($"300 steps with the sweep forced on: {bytes} bytes ({bytes / 300} per step)");
        Assert.True(bytes > 0);
    }

    [Fact]
    public void Queries_into_a_reused_buffer_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var toys = SettledWorld();
        var array = new Collider2D[8];
        // The lists get their capacity up front, so filling them with up to 32 results does not
        // make them grow inside the measured runs.
        var list = new List<Collider2D>(32);
        var touching = new List<Collider2D>(32);
        void Run()
        {
            Physics2D.OverlapCircleNonAlloc(Vector2.Zero, 2f, array);
            Physics2D.OverlapCircle(new Vector2(0, -3), 1.5f, list, 1 << 0);
            Physics2D.OverlapPoint(Pos(toys[0]), list);
            Physics2D.OverlapPoint(Pos(toys[1]));
            toys[2].GetComponent<Collider2D>()!.GetContacts(touching);
            Physics2D.Raycast(new Vector2(0, 4), new Vector2(0, -1), 10f);
            _ = toys[3].WorldCenterOfMass;
        }
        // One unmeasured run first, so that one-time allocations fall outside the count.
        Run();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Run();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An empty contact list would mean that GetContacts was measured without any result to
        // copy.
        Assert.NotEmpty(touching);
    }
}
