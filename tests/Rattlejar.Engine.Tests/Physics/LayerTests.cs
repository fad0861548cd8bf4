/*
 * Checks how layers decide which colliders meet and which ones a query finds. The collision tests
 * drop a ball on a floor, change the layer matrix or the ball's layer, step by hand and look at
 * the ball's height: about 0.5 means it rests, below -1 means it fell through. The query tests
 * place shapes over the origin and compare what different layer masks return.
 */
using System.Numerics;
using Rattlejar.Engine;
using static Rattlejar.Engine.Tests.Physics.PhysicsWorld;

namespace Rattlejar.Engine.Tests.Physics;

public class LayerTests
{
    /// <summary>
    /// One unit thick and centred at -0.5, so its top is at y = 0 and its underside at -1. A ball
    /// of radius 0.5 therefore rests with its centre at 0.5.
    /// </summary>
    private static BoxCollider2D Floor(int layer)
    {
        var g = Static<BoxCollider2D>(new Vector2(0, -0.5f), "Floor", layer);
        g.Size = new Vector2(10, 1);
        return g;
    }

    /// <summary>
    /// The rows cover two different layers, a layer against itself and the two ends of the range, 0
    /// and 31.
    /// </summary>
    [Theory]
    [InlineData(3, 4, true, true)]
    [InlineData(3, 4, false, false)]
    [InlineData(4, 4, false, false)]
    [InlineData(0, 31, false, false)]
    [InlineData(0, 31, true, true)]
    public void The_layer_matrix_decides_what_collides(int ballLayer, int floorLayer, bool collide, bool rests)
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor(floorLayer);
        var ball = Ball(new Vector2(0, 2), layer: ballLayer);
        Physics2D.SetLayerCollision(ballLayer, floorLayer, collide);

        Assert.Equal(!collide, Physics2D.GetIgnoreLayerCollision(ballLayer, floorLayer));
        // Asked with the layers swapped: a pair has one setting, whichever layer is named first.
        Assert.Equal(!collide, Physics2D.GetIgnoreLayerCollision(floorLayer, ballLayer));
        Simulate(60);
        if (rests) Assert.Equal(0.5f, Pos(ball).Y, 0.02f);
        else Assert.True(Pos(ball).Y < -1f);
    }

    [Fact]
    public void Moving_a_resting_body_to_a_layer_that_ignores_the_floor_lets_it_fall_through()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor(0);
        Physics2D.IgnoreLayerCollision(0, 9);
        var ball = Ball(new Vector2(0, 1));
        Simulate(120);
        Assert.Equal(0.5f, Pos(ball).Y, 0.02f);

        ball.GameObject.Layer = 9;
        // A body that has come to rest may be asleep and would then stay where it is, so it is
        // woken to let gravity act on it.
        ball.WakeUp();
        Simulate(60);
        Assert.True(Pos(ball).Y < -1f);
    }

    [Fact]
    public void Changing_the_matrix_reaches_contacts_already_in_progress()
    {
        using var host = new HeadlessHost();
        Physics2D.AutoSimulation = false;
        Floor(2);
        var ball = Ball(new Vector2(0, 1), layer: 1);
        Simulate(60);
        Assert.Equal(0.5f, Pos(ball).Y, 0.02f);

        // The ball already rests on the floor, so the change must also end a contact that exists,
        // not only prevent new ones.
        Physics2D.IgnoreLayerCollision(1, 2);
        ball.WakeUp();
        Simulate(60);
        Assert.True(Pos(ball).Y < -1f);
        // All bits are set except bit 2: layer 1 still collides with every layer but that one.
        Assert.Equal(~(1 << 2), Physics2D.GetLayerCollisionMask(1));
    }

    /// <summary>
    /// One row breaks the range with the first argument and one with the second, since both are
    /// checked, when writing and when reading.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused_by_the_matrix(int a, int b)
    {
        using var host = new HeadlessHost();
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.SetLayerCollision(a, b, false));
        Assert.Throws<ArgumentOutOfRangeException>(() => Physics2D.GetIgnoreLayerCollision(a, b));
    }

    /// <summary>
    /// Unlike the matrix, an object with a bad layer is not refused: the collider is found under
    /// the mask for layer 0.
    /// </summary>
    [Fact]
    public void An_object_on_a_layer_outside_0_to_31_counts_as_layer_0_with_a_warning()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var c = Static<CircleCollider2D>(Vector2.Zero, "Odd", 40);
        Assert.Same(c, Physics2D.OverlapPoint(Vector2.Zero, 1 << 0));
        Assert.True(log.Has(LogLevel.Warning, "Layer 40 of 'Odd' is outside 0..31; its colliders count as layer 0"));
    }

    [Theory]
    [InlineData(1 << 1, "A")]
    [InlineData(1 << 2, "B")]
    [InlineData((1 << 1) | (1 << 2), "A,B")]
    [InlineData(0, "")]
    [InlineData(Physics2D.AllLayers, "A,B,T")]
    public void Queries_find_only_colliders_on_the_masked_layers(int mask, string expected)
    {
        using var host = new HeadlessHost();
        Static<CircleCollider2D>(Vector2.Zero, "A", 1);
        Static<BoxCollider2D>(Vector2.Zero, "B", 2);
        Static<CircleCollider2D>(Vector2.Zero, "T", 3).IsTrigger = true;

        // Sorted by name, because the order in which a query returns its hits is not part of the
        // check.
        static string Names(IEnumerable<Collider2D> cs) => string.Join(",", cs.Select(c => c.Name).OrderBy(n => n));
        Assert.Equal(expected, Names(Physics2D.OverlapPointAll(new Vector2(0.1f, 0.1f), mask)));
        // The circle reaches left to 3 - 2.6 = 0.4, so it touches the shapes only near their right
        // edge, away from their centres.
        Assert.Equal(expected, Names(Physics2D.OverlapCircleAll(new Vector2(3f, 0f), 2.6f, mask)));
        Assert.Equal(expected == "", Physics2D.OverlapPoint(Vector2.Zero, mask) is null);
    }

    [Fact]
    public void Queries_can_leave_triggers_out()
    {
        using var host = new HeadlessHost();
        var t = Static<CircleCollider2D>(Vector2.Zero, "T");
        t.IsTrigger = true;
        Assert.Same(t, Physics2D.OverlapPoint(Vector2.Zero));
        // The switch applies to point, circle and ray queries alike; the ray below runs straight
        // through the trigger and must still report no hit.
        Physics2D.QueriesHitTriggers = false;
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        Assert.Empty(Physics2D.OverlapCircleAll(Vector2.Zero, 1f));
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX).IsHit);
    }
}
