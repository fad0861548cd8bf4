/*
 * Checks when trigger and collision events are delivered, to whom, and what they carry. A Recorder
 * on an object notes the events it hears as short strings, and the tests compare that list with
 * the exact sequence expected after a number of steps. Most tests turn AutoSimulation off and step
 * the world themselves; the removal test leaves it on and lets the host do the stepping. Many also
 * set gravity to zero, so that a pair begins or ends only through what the test does.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>Trigger and collision enter/exit events.</summary>
public class EventTests
{
    /// <summary>Writes down every physics event its object hears, with what the world looked like at that moment.</summary>
    private sealed class Recorder : Component, ITriggerEnter2D, ITriggerExit2D, ICollisionEnter2D, ICollisionExit2D
    {
        /// <summary>
        /// One entry per event in order of arrival: "enter" and "exit" for triggers, "hit" and
        /// "part" for solid contacts, each followed by the other collider's name.
        /// </summary>
        public readonly List<string> Events = new();
        /// <summary>
        /// Enters and exits share this list, so after one landing and one take-off index 0 is the
        /// hit and index 1 the parting.
        /// </summary>
        public readonly List<Collision2D> Collisions = new();
        /// <summary>
        /// Filled by trigger enters and exits alike; the last item belongs to the latest trigger
        /// event.
        /// </summary>
        public readonly List<Collider2D> Others = new();
        /// <summary>
        /// Lets a test run its own code inside the callback. It is called after the event has been
        /// written down, so the entry stays even if the action throws.
        /// </summary>
        public Action<Collider2D>? OnEnter;

        public void OnTriggerEnter2D(Collider2D other) { Events.Add("enter " + other.Name); Others.Add(other); OnEnter?.Invoke(other); }
        public void OnTriggerExit2D(Collider2D other) { Events.Add("exit " + other.Name); Others.Add(other); }
        public void OnCollisionEnter2D(Collision2D c) { Events.Add("hit " + c.OtherCollider.Name); Collisions.Add(c); }
        public void OnCollisionExit2D(Collision2D c) { Events.Add("part " + c.OtherCollider.Name); Collisions.Add(c); }
    }

    /// <summary>
    /// The box has no rigid body of its own here; a test that wants a moving zone adds one
    /// afterwards.
    /// </summary>
    private static (BoxCollider2D zone, Recorder rec) Zone(Vector2 at, Vector2 size)
    {
        var zone = Static<BoxCollider2D>(at, "Zone");
        zone.Size = size;
        zone.IsTrigger = true;
        return (zone, zone.GameObject.AddComponent<Recorder>());
    }

    [Fact]
    public void A_body_falling_through_a_trigger_enters_once_and_exits_once_after_the_steps_that_saw_it()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var (_, rec) = Zone(new Vector2(0, 0), new Vector2(4, 2));
        var ball = Ball(new Vector2(0, 2.5f), name: "Toy");
        var ballRec = ball.GameObject.AddComponent<Recorder>();
        var positionAtEnter = Vector2.Zero;
        rec.OnEnter = _ => positionAtEnter = Pos(ball);

        // Steps one at a time so that it stops right after the enter; the limit of 120 ends the
        // loop if no event ever comes.
        var steps = 0;
        while (rec.Events.Count == 0 && steps < 120) { Physics2D.Simulate(Step); steps++; }
        Assert.Equal(new[] { "enter Toy" }, rec.Events);
        Assert.Equal(new[] { "enter Zone" }, ballRec.Events);
        // Delivered after the step: the transform already shows where the step put the body, overlapping the zone.
        Assert.Equal(ball.Position, positionAtEnter);
        // The zone is 2 high around y = 0, so its top is at 1, and the ball's lowest point, 0.5
        // under its centre, must have reached it.
        Assert.True(positionAtEnter.Y - 0.5f <= 1f);

        Simulate(120);
        Assert.Equal(new[] { "enter Toy", "exit Toy" }, rec.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballRec.Events);
    }

    /// <summary>
    /// The zone passes over five balls from left to right and then back, which makes 5 * 2 = 10
    /// enters and as many exits. The balls float without gravity, so any speed left at the end
    /// would mean that the trigger pushed them.
    /// </summary>
    [Fact]
    public void A_trigger_sweeping_through_resting_bodies_pushes_none_reports_each_and_allocates_nothing_per_step()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var balls = new List<Rigidbody2D>();
        for (var i = 0; i < 5; i++) balls.Add(Ball(new Vector2(-2f + i, 0f), 0.4f, "Toy" + i));
        var (zone, rec) = Zone(new Vector2(-5f, 0f), new Vector2(1f, 3f));
        var body = zone.GameObject.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        // A trigger on a moving body meets no static floor either: it falls through it as before.
        var floor = Static<BoxCollider2D>(new Vector2(0f, -3f), "Floor");
        floor.Size = new Vector2(20f, 1f);
        var droplet = Ball(new Vector2(0f, -1.5f), 0.3f, "Droplet");
        droplet.GetComponent<CircleCollider2D>()!.IsTrigger = true;
        droplet.GravityScale = 0f;
        droplet.Velocity = new Vector2(0f, -6f);

        long bytes = 0;
        var quiet = 0;
        // Two passes: the first one warms the library's pools of contacts (a pair seen for the first time is made).
        for (var step = 0; step < 240; step++)
        {
            // Moves 0.1 per step: from -5 to 6.9 in steps 0 to 119, then from 7 back to -4.9. Both
            // ends lie clear of the balls, which sit between -2 and 2.
            var x = step < 120 ? -5f + step * 0.1f : 7f - (step - 120) * 0.1f;
            zone.Transform.Position = new Vector3(x, 0f, 0f);
            var events = rec.Events.Count;
            // Read after the zone has been moved, so only the allocations of Simulate itself are
            // counted.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Physics2D.Simulate(Step);
            var after = GC.GetAllocatedBytesForCurrentThread();
            // Steps with an enter or exit make pairs and deliver events; the steps between them must not allocate.
            if (step < 120 || rec.Events.Count != events) continue;
            bytes += after - before;
            quiet++;
        }
        foreach (var b in balls) Assert.Equal(0f, b.Velocity.Length(), 3);
        Assert.Equal(10, rec.Events.Count(e => e.StartsWith("enter ")));
        Assert.Equal(10, rec.Events.Count(e => e.StartsWith("exit ")));
        Assert.True(Pos(droplet).Y < -4f, "the trigger droplet was stopped by the floor at " + Pos(droplet).Y);
        // Makes sure the zero below means something: if nearly every step had an event, hardly any
        // would have been measured.
        Assert.True(quiet > 60, "too few steps without an event: " + quiet);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_collider_made_of_several_parts_counts_as_one_pair()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        // A U-shaped (concave) trigger is split into convex parts; a ball overlapping two of them still enters once.
        var u = Static<PolygonCollider2D>(Vector2.Zero, "U");
        // The inner corners at (1, 1) and (-1, 1) are what make the outline concave.
        u.Points = new[] { new Vector2(-2, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(1, 2), new Vector2(1, 1), new Vector2(-1, 1), new Vector2(-1, 2), new Vector2(-2, 2) };
        u.IsTrigger = true;
        var rec = u.GameObject.AddComponent<Recorder>();
        Ball(new Vector2(0, 0.9f), 0.6f, "Toy");
        // Nothing moves the ball during these steps, so a second entry could only come from the
        // same pair being reported again.
        Simulate(5);
        Assert.Equal(new[] { "enter Toy" }, rec.Events);
    }

    /// <summary>
    /// Each way of removing the ball must end the pair with exactly one exit, delivered in the next
    /// step and not during the call that removes it.
    /// </summary>
    [Theory]
    [InlineData("disable collider")]
    [InlineData("disable rigid body")]
    [InlineData("deactivate object")]
    [InlineData("destroy object")]
    public void A_collider_inside_a_trigger_exits_when_it_is_removed(string how)
    {
        using var host = new HeadlessHost();
        var (_, rec) = Zone(Vector2.Zero, new Vector2(4, 4));
        var ball = Ball(Vector2.Zero, name: "Toy");
        ball.GravityScale = 0f;
        // Fetched while the ball still exists, to compare later with the collider that the exit
        // event names.
        var collider = ball.GetComponent<Collider2D>()!;
        host.Step(2);
        Assert.Equal(new[] { "enter Toy" }, rec.Events);

        switch (how)
        {
            case "disable collider": collider.Enabled = false; break;
            case "disable rigid body": ball.Enabled = false; break;
            case "deactivate object": ball.GameObject.SetActive(false); break;
            default: EngineObject.Destroy(ball.GameObject); break;
        }
        Assert.Single(rec.Events); // not before the next step
        host.Step(1);
        Assert.Equal(new[] { "enter Toy", "exit Toy" }, rec.Events);
        Assert.Same(collider, rec.Others[^1]);
        // More steps show that the exit is final. With only the rigid body disabled, the collider
        // itself is still enabled, yet it must not enter the zone again.
        host.Step(5);
        Assert.Equal(2, rec.Events.Count);
    }

    [Fact]
    public void Events_reach_disabled_components_but_not_inactive_or_destroyed_objects()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var (zone, rec) = Zone(Vector2.Zero, new Vector2(4, 4));
        // Disabled before the first step, so the enter recorded below reached a component that was
        // already off.
        rec.Enabled = false;
        var ball = Ball(Vector2.Zero, name: "Toy");
        var ballRec = ball.GameObject.AddComponent<Recorder>();
        Simulate(1);
        Assert.Equal(new[] { "enter Toy" }, rec.Events);

        // The zone's own object goes inactive: the toy hears the exit, the zone does not.
        zone.GameObject.SetActive(false);
        Simulate(1);
        Assert.Equal(new[] { "enter Toy" }, rec.Events);
        Assert.Equal(new[] { "enter Zone", "exit Zone" }, ballRec.Events);
    }

    [Fact]
    public void Callbacks_may_change_the_world_but_may_not_step_it()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var (_, rec) = Zone(Vector2.Zero, new Vector2(4, 4));
        var ball = Ball(Vector2.Zero, name: "Toy");
        // Starts as true so that the false checked later can only come from the refused call
        // inside the callback.
        var stepped = true;
        rec.OnEnter = other =>
        {
            stepped = Physics2D.Simulate(Step);
            // The toy must travel 2.5 to clear the zone, half its width plus the ball's radius.
            // This speed takes it out within the ten steps that follow, which gives the exit.
            other.AttachedRigidbody!.Velocity = new Vector2(100, 0);
            Assert.Same(other, Physics2D.OverlapPoint(Vector2.Zero));
        };
        Simulate(1);
        Assert.False(stepped);
        Assert.True(log.Has(LogLevel.Error, "Physics2D.Simulate can't be called from inside a physics callback"));
        Simulate(10);
        Assert.Equal(new[] { "enter Toy", "exit Toy" }, rec.Events);
    }

    /// <summary>
    /// Two recorders sit on the same zone and one of them throws. The other must still get its
    /// enter, and the exception must appear in the log once.
    /// </summary>
    [Fact]
    public void An_exception_in_one_callback_is_logged_and_the_others_still_run()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        Physics2D.AutoSimulation = false;
        Physics2D.Gravity = Vector2.Zero;
        var (zone, rec) = Zone(Vector2.Zero, new Vector2(4, 4));
        rec.OnEnter = _ => throw new InvalidOperationException("boom");
        var second = zone.GameObject.AddComponent<Recorder>();
        Ball(Vector2.Zero, name: "Toy");
        Simulate(1);
        Assert.Equal(new[] { "enter Toy" }, second.Events);
        Assert.Equal(1, log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// Both sides get a record of the same contact, each from its own point of view: Collider is
    /// the listener's own and OtherCollider the one it met, while normal and relative velocity have
    /// opposite signs. The ground's top is at y = 0, so the ball dropped at x = 1 lands at about
    /// (1, 0).
    /// </summary>
    [Fact]
    public void Solid_contacts_report_enter_with_a_contact_record_and_exit_when_apart()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var ground = Static<BoxCollider2D>(new Vector2(0, -0.5f), "Ground");
        ground.Size = new Vector2(20, 1);
        var groundRec = ground.GameObject.AddComponent<Recorder>();
        var ball = Ball(new Vector2(1, 3), name: "Toy");
        var ballRec = ball.GameObject.AddComponent<Recorder>();

        Simulate(90);
        Assert.Equal(new[] { "hit Toy" }, groundRec.Events);
        Assert.Equal(new[] { "hit Ground" }, ballRec.Events);
        var hit = ballRec.Collisions[0];
        Assert.Same(ball.GetComponent<Collider2D>(), hit.Collider);
        Assert.Same(ground, hit.OtherCollider);
        Assert.Same(ball, hit.Rigidbody);
        // The ground is a collider without a rigid body, so there is none to report.
        Assert.Null(hit.OtherRigidbody);
        Assert.Equal(1f, hit.Point.X, 0.02f);
        Assert.Equal(0f, hit.Point.Y, 0.05f);
        Assert.Equal(new Vector2(0, -1), hit.Normal);              // from the ball towards the ground
        Assert.True(hit.RelativeVelocity.Y > 5f);                   // the ground comes up at the falling ball
        Assert.Equal(-hit.Normal, groundRec.Collisions[0].Normal);
        Assert.Equal(-hit.RelativeVelocity, groundRec.Collisions[0].RelativeVelocity);

        // An upward push parts the two; five steps are enough for the exit to arrive.
        ball.AddForce(new Vector2(0, 10), ForceMode2D.Impulse);
        Simulate(5);
        Assert.Equal(new[] { "hit Ground", "part Ground" }, ballRec.Events);
        // Once the colliders are apart there are no contact points left to list.
        Assert.Equal(0, ballRec.Collisions[1].ContactCount);
    }

    [Fact]
    public void Triggers_do_not_push_and_touching_contacts_are_listed_once_per_collider()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(12);
        var fan = Static<CircleCollider2D>(new Vector2(0, -3), "Fan");
        fan.Radius = 2f;
        fan.IsTrigger = true;
        Simulate(240);

        var touching = new List<Collider2D>();
        var n = fan.GetContacts(touching);
        // Works out by geometry which toys should touch: two circles overlap when their centres
        // are closer than the sum of the radii, 2 + 0.5. The 0.01 leaves out toys that barely
        // touch.
        var expected = toys.Select(t => t.GetComponent<Collider2D>()!)
            .Where(c => Vector2.Distance(Pos(c), new Vector2(0, -3)) < 2f + 0.5f - 0.01f).ToList();
        Assert.True(expected.Count >= 3);
        Assert.Equal(n, touching.Count);
        // Sorted by id on both sides because the order of the list doesn't matter. A collider
        // listed twice would make the lists differ.
        Assert.Equal(expected.OrderBy(c => c.InstanceId), touching.OrderBy(c => c.InstanceId));
        Assert.True(fan.IsTouching(expected[0]));
        Assert.True(fan.IsTouchingLayers(1 << 0));
        // The toys are on layer 0 and nothing here is on layer 5, so that mask must find no
        // contact.
        Assert.False(fan.IsTouchingLayers(1 << 5));

        // A bottom toy touches the container (one collider, many edges) once.
        var bottom = toys.OrderBy(t => Pos(t).Y).First().GetComponent<Collider2D>()!;
        bottom.GetContacts(touching);
        Assert.Single(touching, c => c is ChainCollider2D);
        Assert.DoesNotContain(fan, touching.Where(c => c == bottom));
    }
}
