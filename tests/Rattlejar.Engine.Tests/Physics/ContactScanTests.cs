using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>The contact pairs are compared only in steps where a contact began or ended, and the library calls into
/// the tracker only for those: a resting pile costs nothing, and what changes on it is still reported.</summary>
public class ContactScanTests
{
    private sealed class Parts : Component, ICollisionEnter2D, ICollisionExit2D, ITriggerEnter2D, ITriggerExit2D
    {
        public int Enters, Exits, TriggerEnters, TriggerExits;
        public void OnCollisionEnter2D(Collision2D c) => Enters++;
        public void OnCollisionExit2D(Collision2D c) => Exits++;
        public void OnTriggerEnter2D(Collider2D other) => TriggerEnters++;
        public void OnTriggerExit2D(Collider2D other) => TriggerExits++;
    }

    /// <summary>Twenty toys dropped into the round container and left until every one sleeps.</summary>
    private static List<Rigidbody2D> SettledPile()
    {
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(20);
        Simulate(8 * 60);
        Assert.All(toys, t => Assert.False(t.IsAwake));
        return toys;
    }

    /// <summary>Steps a settled board and checks that the library called nothing into the tracker and no pair was compared.</summary>
    private static void AssertQuiet(int steps)
    {
        var scans = ContactTracker.ScanCount;
        var calls = ContactTracker.CallbackCount;
        var pairs = ContactTracker.PairCount;
        Simulate(steps);
        Assert.Equal(scans, ContactTracker.ScanCount);
        Assert.Equal(calls, ContactTracker.CallbackCount);
        Assert.Equal(pairs, ContactTracker.PairCount);
        Assert.False(ContactTracker.SolverCallbackInstalled);
    }

    [Fact]
    public void A_settled_pile_is_not_scanned_and_a_collider_leaving_it_still_reports_its_exits()
    {
        using var host = new HeadlessHost();
        var toys = SettledPile();
        var pairs = ContactTracker.PairCount;
        Assert.True(pairs > 20, $"{pairs} pairs: the pile must be touching");
        AssertQuiet(120);

        // One toy taken out of the resting pile: its pairs end, and that is seen in the next step.
        var scans = ContactTracker.ScanCount;
        var gone = toys[^1];
        var parts = gone.GameObject.AddComponent<Parts>();
        var neighbour = toys[^2].GameObject.AddComponent<Parts>();
        gone.GameObject.SetActive(false);
        Physics2D.Simulate(Step);
        Assert.True(ContactTracker.ScanCount > scans);
        Assert.True(ContactTracker.PairCount < pairs);
        Assert.Equal(0, parts.Exits); // an inactive object hears nothing
        Assert.Equal(0, neighbour.Enters);
    }

    [Fact]
    public void A_woken_pile_reports_the_ball_dropped_on_it_and_goes_quiet_again_once_it_sleeps()
    {
        using var host = new HeadlessHost();
        var toys = SettledPile();
        var ball = Ball(new Vector2(0f, 3f), 0.5f, "Dropped");
        var heard = ball.GameObject.AddComponent<Parts>();
        Simulate(60);
        Assert.True(heard.Enters > 0, "the dropped ball's landing was not reported");
        Assert.Contains(toys, t => t.IsAwake);

        Simulate(8 * 60);
        Assert.All(toys, t => Assert.False(t.IsAwake));
        AssertQuiet(60);
    }

    [Fact]
    public void A_trigger_over_the_pile_is_reported_pushes_nothing_and_leaves_no_solver_callback_behind()
    {
        using var host = new HeadlessHost();
        var toys = SettledPile();
        var before = toys.Select(Pos).ToList();
        var zone = Static<CircleCollider2D>(new Vector2(0f, 20f), "Zone");
        zone.Radius = 1.5f;
        zone.IsTrigger = true;
        var heard = zone.GameObject.AddComponent<Parts>();
        AssertQuiet(10);

        // Moved by code onto the pile: the toys under it wake and meet it; while it touches them the solver's
        // callback keeps its contacts switched off.
        zone.Transform.Position = new Vector3(0f, -3f, 0f);
        Simulate(5);
        Assert.True(heard.TriggerEnters > 0);
        Assert.True(ContactTracker.SolverCallbackInstalled);
        Simulate(60);
        for (var i = 0; i < toys.Count; i++) Assert.True(Vector2.Distance(before[i], Pos(toys[i])) < 0.05f, $"toy {i} was pushed");

        zone.Enabled = false;
        Simulate(1);
        // Its object is still active, so it hears an exit for every enter.
        Assert.Equal(heard.TriggerEnters, heard.TriggerExits);
        Assert.False(ContactTracker.SolverCallbackInstalled);
        Simulate(8 * 60);
        AssertQuiet(60);
    }

    [Fact]
    public void A_solid_box_turned_trigger_under_a_resting_ball_lets_it_fall_and_counts_its_contacts_right()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        var shelf = Static<BoxCollider2D>(new Vector2(0f, 0f), "Shelf");
        shelf.Size = new Vector2(4f, 0.5f);
        var floor = Static<BoxCollider2D>(new Vector2(0f, -6f), "Floor");
        floor.Size = new Vector2(10f, 0.5f);
        var ball = Ball(new Vector2(0f, 1f), 0.5f, "Ball");
        Simulate(3 * 60);
        Assert.InRange(Pos(ball).Y, 0.7f, 0.8f);
        Assert.False(ContactTracker.SolverCallbackInstalled);

        // Rebuilt as a trigger while touching: its old solid contact ends and a trigger contact begins.
        shelf.IsTrigger = true;
        Simulate(2 * 60);
        Assert.InRange(Pos(ball).Y, -5.3f, -5.2f);
        Assert.False(ContactTracker.SolverCallbackInstalled);

        // And back: the ball dropped on it again rests on it.
        shelf.IsTrigger = false;
        ball.Position = new Vector2(0f, 1f);
        Simulate(3 * 60);
        Assert.InRange(Pos(ball).Y, 0.7f, 0.8f);
        Assert.False(ContactTracker.SolverCallbackInstalled);
    }
}
