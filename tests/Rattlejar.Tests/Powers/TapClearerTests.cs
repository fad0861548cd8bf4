/*
 * Fires two tap specials, a balloon that clears the toys around it and an arrow that gathers toys
 * as it flies, and checks which toys leave play. A test puts toys on a ConnectionBoard,
 * instantiates the special from its template at an offset from the board's centre, and steps the
 * host before firing it by pointer, by Clear() or by its landing call. Time moves through
 * Host.Step and StepSeconds, so a check made before stepping sees only what the call itself did.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class TapClearerTests
{
    /// <summary>
    /// Gravity is off so the toy stays at its offset while frames pass; the touch distances in the
    /// tests depend on that.
    /// </summary>
    private static Toy Float(ConnectionBoard b, string id, float x, float y)
    {
        var toy = b.Put(id, x, y);
        toy.RigidBody.BodyType = RigidbodyType2D.Dynamic;
        toy.RigidBody.GravityScale = 0f;
        return toy;
    }

    private static ClearTouchingOnTap Balloon(ConnectionBoard b, Vector2 relative) =>
        Templates.Find(TapSpecialViews.BalloonClearerPath)!.Instantiate<ClearTouchingOnTap>(new Vector3(b.Centre + relative, 0f), 0f);

    private static ColossArrow Arrow(ConnectionBoard b, Vector2 relative) =>
        Templates.Find(TapSpecialViews.ArrowPath)!.Instantiate<ColossArrow>(new Vector3(b.Centre + relative, 0f), 0f);

    [Fact]
    public void A_tapped_balloon_bursts_clears_what_it_touches_as_one_bonus_blast_and_reports_when_it_is_gone()
    {
        using var b = new ConnectionBoard();
        var sounds = new List<string>();
        RoundServices.PlaySfx = sounds.Add;
        // The three offsets lie 1.5, about 1.63 and 1.8 units out and mix two kinds, so touching
        // decides what is cleared, not the match id. The far toy at 3.6 is the counterexample.
        var touching = new[] { Float(b, ConnectionBoard.A, -1.5f, 0f), Float(b, ConnectionBoard.B, 1.6f, 0.3f), Float(b, ConnectionBoard.A, 0f, -1.8f) };
        var far = Float(b, ConnectionBoard.A, 0f, 3.6f);
        var balloon = Balloon(b, Vector2.Zero);
        // A counter rather than a flag, so that completing twice would also fail the test.
        var completed = 0;
        ((ITapCleareable)balloon).ClearComplete += () => completed++;
        b.Host.Step(2);
        Assert.Contains("balloon_spawn", sounds);

        b.Host.PointerDownWorld(balloon.Transform.Position.XY());
        b.Host.PointerUpWorld(balloon.Transform.Position.XY());
        b.Host.Step(1);
        Assert.True(balloon.isFiring);
        Assert.Contains("balloon_pop", sounds);
        Assert.Contains("do medium", b.Haptics);
        Assert.All(touching, t => Assert.False(t.IsInPlay));
        Assert.True(far.IsInPlay);
        // A tap on the balloon is not a press on the rattler.
        Assert.Null(b.Turns.curClearGroup);
        // Three toys of two kinds went, yet one bonus score is active: the burst scores as a
        // single group.
        Assert.Equal(1, b.Gm.NumActiveBonusScores);

        // A second fire during the burst must change nothing: the pop count stays at 1 here, and
        // the completion count after the burst.
        balloon.Clear();
        Assert.Equal(1, sounds.Count(s => s == "balloon_pop"));
        b.Host.StepSeconds(TapSpecialViews.BurstTime + 0.1f);
        Assert.Equal(1, completed);
        Assert.False(balloon.IsAlive);
        // The score is read three seconds later, so the test does not require it to be credited at
        // the moment of the burst.
        b.Host.StepSeconds(3f);
        Assert.True(b.Gm.CurrentRound!.Score > 0);
    }

    [Fact]
    public void A_balloon_takes_a_toy_from_the_held_connection_and_an_empty_burst_clears_nothing_but_still_completes()
    {
        using var b = new ConnectionBoard();
        var held = Float(b, ConnectionBoard.A, -3.6f, 0f);
        // This toy stands 1.7 from the held one, near enough to join its connection, and 1.9 from
        // the balloon, near enough to be cleared.
        var inside = Float(b, ConnectionBoard.A, -1.9f, 0f);
        var other = Float(b, ConnectionBoard.B, 1.2f, 0.5f);
        var balloon = Balloon(b, Vector2.Zero);
        b.Host.Step(2);
        b.Press(held);
        b.Host.StepSeconds(1f);
        Assert.Equal(2, b.Count);
        // The pointer is still holding a toy, so the balloon is fired by code. No frame is stepped
        // before the asserts: the toys leave play, and the connection drops from 2 to 1, within
        // the call.
        balloon.Clear();
        Assert.False(inside.IsInPlay);
        Assert.False(other.IsInPlay);
        Assert.True(held.IsInPlay);
        Assert.Equal(1, b.Count);

        var empty = Balloon(b, new Vector2(0f, -3.4f));
        var done = false;
        ((ITapCleareable)empty).ClearComplete += () => done = true;
        b.Host.Step(2);
        // The count is compared with its earlier value, not with zero, because groups from the
        // first burst or the held connection may still be listed.
        var groups = b.Clearer.clearGroups.Count;
        empty.Clear();
        Assert.Equal(groups, b.Clearer.clearGroups.Count);
        b.Host.StepSeconds(TapSpecialViews.BurstTime + 0.1f);
        Assert.True(done);
        Assert.False(b.Rh.Log.HasContaining(LogLevel.Warning, "Cleared empty match group"));
    }

    [Fact]
    public void A_tapped_arrow_flies_through_the_jar_and_clears_what_its_flight_touched_where_it_lands()
    {
        using var b = new ConnectionBoard();
        // These toys lie within 0.2 of the height the arrow flies at, while the one aside is 3.4
        // above it.
        var line = new[] { Float(b, ConnectionBoard.A, -1f, 0f), Float(b, ConnectionBoard.B, 1f, 0.2f), Float(b, ConnectionBoard.A, 2.8f, -0.2f) };
        var aside = Float(b, ConnectionBoard.A, 0f, 3.4f);
        var arrow = Arrow(b, new Vector2(-3.4f, 0f));
        var completed = 0;
        ((ITapCleareable)arrow).ClearComplete += () => completed++;
        b.Host.Step(2);
        // Standing, it points at the rattler's centre.
        Assert.Equal(0f, arrow.Transform.Rotation, 2);

        b.Host.PointerDownWorld(arrow.Transform.Position.XY());
        b.Host.PointerUpWorld(arrow.Transform.Position.XY());
        b.Host.Step(1);
        Assert.True(arrow.isClearing);
        // Firing again in flight must not start a second run; the completion count of 1 below
        // covers this.
        arrow.Clear();
        // At 80% of the landing time the three toys are gathered in the group but still in play,
        // which separates gathering from clearing.
        b.Host.StepSeconds(TapSpecialViews.ArrowLandTime * 0.8f);
        Assert.Equal(3, arrow.clearer!.clearGroup!.matchGroup.Count);
        Assert.All(line, t => Assert.True(t.IsInPlay));
        Assert.NotNull(arrow.clearer.clearGroup.connectionPreview);
        // Subtracts the 80% already stepped, so the total comes to ArrowEndTime plus a 0.1 s
        // margin.
        b.Host.StepSeconds(TapSpecialViews.ArrowEndTime - TapSpecialViews.ArrowLandTime * 0.8f + 0.1f);
        Assert.All(line, t => Assert.False(t.IsInPlay));
        Assert.True(aside.IsInPlay);
        Assert.Equal(1, completed);
        Assert.False(arrow.IsAlive);
        // Landed, a late fire from its special does nothing.
        arrow.Clear();
        b.Host.StepSeconds(1f);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Chances of 1 and 0 make the outcome certain, so no random seed matters.
    /// </summary>
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(0f, 0)]
    public void The_arrows_clear_chance_decides_each_entry(float chance, int joined)
    {
        using var b = new ConnectionBoard();
        var arrow = Arrow(b, new Vector2(-3.4f, 0f));
        arrow.clearer!.clearChance = chance;
        b.Host.Step(1);
        var volume = arrow.clearer.clearTrigger!;
        for (var i = 0; i < 6; i++)
        {
            var t = b.Put(ConnectionBoard.A, -2.5f + 1.7f * (i % 4), i < 4 ? 0f : 2f);
            // The same collider enters twice, yet six toys give a count of 6, not 12: a toy
            // already gathered is not added again.
            arrow.clearer.OnClearerEntered(t.GetComponentInChildren<Collider2D>()!);
            arrow.clearer.OnClearerEntered(t.GetComponentInChildren<Collider2D>()!);
        }
        Assert.Equal(joined, arrow.clearer.clearGroup!.matchGroup.Count);
        Assert.Same(arrow.GetComponentInChildren<Rattlejar.Toolshed.Trigger2D>(), volume);
    }

    [Fact]
    public void When_the_round_is_no_longer_in_play_an_arrows_gathering_is_closed_not_cleared()
    {
        using var b = new ConnectionBoard();
        var arrow = Arrow(b, new Vector2(-3.4f, 0f));
        b.Host.Step(1);
        var toys = new[] { b.Put(ConnectionBoard.A, -1f, 0f), b.Put(ConnectionBoard.A, 0.7f, 0f) };
        foreach (var t in toys) arrow.clearer!.OnClearerEntered(t.GetComponentInChildren<Collider2D>()!);
        var group = arrow.clearer!.clearGroup!;
        Assert.Contains(group, b.Clearer.clearGroups);
        // The round must end after the gathering and before the landing, since the landing is
        // where the group is either cleared or closed.
        b.Gm.DoTimeUp();
        Assert.False(GameManager.IsInGame);
        arrow.DidLand();
        // The clearer counts as finished although nothing was cleared. Its group must also leave
        // the list, or the toys would still be reported as part of a match.
        Assert.True(arrow.clearer.hasMatched);
        Assert.All(toys, t => Assert.True(t.IsInPlay));
        Assert.DoesNotContain(group, b.Clearer.clearGroups);
        Assert.All(toys, t => Assert.False(b.Clearer.IsObjectInAMatch(t)));
    }
}
