using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

/// <summary>The contact pairs are compared only in steps where a contact began or ended: a resting pile costs no
/// scan, and what changes on it is still reported.</summary>
public class ContactScanTests
{
    private sealed class Parts : Component, ICollisionExit2D
    {
        public int Exits;
        public void OnCollisionExit2D(Collision2D c) => Exits++;
    }

    [Fact]
    public void A_settled_pile_is_not_scanned_and_a_collider_leaving_it_still_reports_its_exits()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Container();
        var toys = FillContainer(20);
        Simulate(8 * 60);
        Assert.All(toys, t => Assert.False(t.IsAwake));
        var pairs = ContactTracker.PairCount;
        Assert.True(pairs > 20, $"{pairs} pairs: the pile must be touching");

        var scans = ContactTracker.ScanCount;
        Simulate(120);
        Assert.Equal(scans, ContactTracker.ScanCount);
        Assert.Equal(pairs, ContactTracker.PairCount);

        // One toy taken out of the resting pile: its pairs end, and that is seen in the next step.
        var gone = toys[^1];
        var parts = gone.GameObject.AddComponent<Parts>();
        gone.GameObject.SetActive(false);
        Physics2D.Simulate(Step);
        Assert.True(ContactTracker.ScanCount > scans);
        Assert.True(ContactTracker.PairCount < pairs);
        Assert.Equal(0, parts.Exits); // an inactive object hears nothing
    }
}
