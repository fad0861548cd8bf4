/*
 * Tests a trigger zone that keeps a set of the colliders inside it and raises events as they enter
 * and leave. Zone builds a 2 by 2 box at the origin with its events logged, Toy builds a small
 * circle, and MoveTo places it and runs one physics step. Automatic simulation is turned off, so
 * contacts change at the explicit steps alone and the order of events is fixed.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Components;

public class Trigger2DTests
{
    private const float Step = 1f / 60f;

    private static (Trigger2D trigger, List<string> events) Zone()
    {
        var go = new GameObject("Zone");
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 2);
        box.IsTrigger = true;
        var trigger = go.AddComponent<Trigger2D>();
        var events = new List<string>();
        trigger.TriggerEntered.AddListener(c => events.Add("entered " + c.Name));
        trigger.TriggerLeft.AddListener(c => events.Add("left " + c.Name));
        return (trigger, events);
    }

    private static CircleCollider2D Toy(string name, Vector2 at, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.25f;
        // Without gravity the toy stays where it was put, so it cannot fall out of the zone
        // between steps.
        go.AddComponent<Rigidbody2D>().GravityScale = 0f;
        return c;
    }

    /// <summary>
    /// The step belongs to the move: enter and exit are noticed by the simulation, not by setting
    /// the position, so the zone is up to date on return.
    /// </summary>
    private static void MoveTo(Component c, Vector2 at)
    {
        c.Transform.Position = new Vector3(at, 0);
        Physics2D.Simulate(Step);
    }

    [Fact]
    public void Colliders_of_layers_in_the_mask_enter_and_leave_and_others_are_ignored()
    {
        using var host = ToolshedHost.Create();
        Physics2D.AutoSimulation = false;
        var (trigger, events) = Zone();
        // Bit 3 admits layer 3, so the toy on layer 4 is neither counted nor reported. The box
        // reaches from -1 to 1, and toys at 5 or -5 are well outside.
        trigger.layerMask = 1 << 3;
        var counted = Toy("Counted", new Vector2(5, 0), layer: 3);
        var other = Toy("Other", new Vector2(-5, 0), layer: 4);

        MoveTo(counted, Vector2.Zero);
        MoveTo(other, Vector2.Zero);
        Assert.True(trigger.IsColliderWithin(counted));
        Assert.False(trigger.IsColliderWithin(other));
        Assert.Equal(1, trigger.NumCollidersWithin());
        Assert.Equal(new[] { counted }, trigger.AllColliders.ToArray());

        MoveTo(counted, new Vector2(5, 0));
        MoveTo(other, new Vector2(-5, 0));
        Assert.False(trigger.AnyCollidersWithin());
        Assert.Equal(new[] { "entered Counted", "left Counted" }, events);
    }

    [Fact]
    public void While_disabled_nothing_enters_and_leaving_colliders_are_taken_out_without_an_event()
    {
        using var host = ToolshedHost.Create();
        Physics2D.AutoSimulation = false;
        var (trigger, events) = Zone();
        var early = Toy("Early", new Vector2(5, 0));
        var late = Toy("Late", new Vector2(-5, 0));

        MoveTo(early, Vector2.Zero);           // enters while enabled
        trigger.Enabled = false;
        MoveTo(late, Vector2.Zero);            // enters while disabled: not counted
        MoveTo(early, new Vector2(5, 0));      // leaves while disabled: removed, no event
        Assert.Equal(0, trigger.NumCollidersWithin());

        trigger.Enabled = true;
        // Late was never counted, yet its exit is reported, because the event depends on the zone
        // being enabled and not on membership. Listeners that pair enters with exits must allow
        // for this.
        MoveTo(late, new Vector2(-5, 0));      // leaves after enabling: an exit without an enter
        Assert.Equal(new[] { "entered Early", "left Late" }, events);
    }

    [Fact]
    public void Changing_the_set_during_a_walk_ends_the_walk_with_an_error()
    {
        using var host = ToolshedHost.Create();
        Physics2D.AutoSimulation = false;
        var (trigger, _) = Zone();
        var a = Toy("A", Vector2.Zero);
        // Two toys are needed: after the first removal the walk still has to move on, and that is
        // where the changed set is noticed.
        Toy("B", new Vector2(0.1f, 0));
        Physics2D.Simulate(Step);
        Assert.Equal(2, trigger.NumCollidersWithin());

        Assert.Throws<InvalidOperationException>(() =>
        {
            foreach (var c in trigger.AllColliders) trigger.OnTriggerExit2D(c);
        });
        // The copy is walked while the set shrinks. Removal takes a collider out of the set
        // without destroying it, as the last check shows.
        foreach (var c in trigger.AllColliders.ToList()) trigger.OnTriggerExit2D(c); // a copy first: fine
        Assert.False(trigger.AnyCollidersWithin());
        Assert.True(a.IsAlive);
    }
}
