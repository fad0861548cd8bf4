/*
 * Plays whole turns through the pointer: a press, slide or release is queued on the host, and
 * stepping frames lets the input handler and the turn controller act on it. The controller grows,
 * prunes, cancels or completes its current group, which the tests read through the board. Toys are
 * held still, so which toys connect depends only on where a test puts them. Most frame counts rest
 * on one rule: the press frame counts as time 0, and each further 0.05 s allows one more ring.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>Press, hold, slide and release on fixed boards; frames are 1/60 s of game time.</summary>
public sealed class TurnTests
{
    [Fact]
    public void Holding_grows_one_ring_per_twentieth_of_a_second()
    {
        using var b = new ConnectionBoard();
        // The toys are 1.7 apart and reach only their neighbours, so a press on the first adds
        // exactly one toy per ring.
        var row = b.Row(A, 6, -4.2f, -2f);
        b.Press(row[0]);
        b.Host.Step(1);
        Assert.Equal(1, b.Count);
        Assert.True(b.Turns.IsTouchingMatchableGroup);
        Assert.Contains((GameInputHandler.START_CONNECT_SFX, 0f), b.Sounds);
        // Frames after the press: the ring limit is elapsed / 0.05 truncated.
        b.Host.Step(2);
        // Two frames after the press, 0.033 / 0.05 truncates to 0 rings: the root alone. At four
        // frames 0.067 gives 1 ring, at seven 0.117 gives 2. The last wait allows 12, but the row
        // ends after 5.
        Assert.Equal(1, b.Count);
        b.Host.Step(2);
        Assert.Equal(2, b.Count);
        b.Host.Step(3);
        Assert.Equal(3, b.Count);
        b.Host.Step(30);
        Assert.Equal(6, b.Count);
        Assert.Equal(5, b.Turns.curClearGroup!.matchGroup.Depth);
        // One rising sound per ring, the last clip for rings beyond the list.
        var growth = b.Sounds.Where(s => s.name.StartsWith("connect_")).Select(s => s.name).ToList();
        Assert.Equal(new[] { "connect_1", "connect_2", "connect_3", "connect_4", "connect_5" }, growth);
    }

    [Fact]
    public void With_the_delay_below_a_hundredth_the_whole_region_joins_at_once()
    {
        using var b = new ConnectionBoard();
        GameTurnController.MatchDepthDelay = 0.005f;
        var row = b.Row(A, 5, -3.4f, -2f);
        b.Press(row[2]);
        b.Host.Step(1);
        // One frame is enough although the outer toys are two rings from the middle one: below a
        // hundredth the ring limit does not hold growth back.
        Assert.Equal(5, b.Count);
    }

    /// <summary>
    /// Two toys can never make a clearable group and three can. The sound and the flag must say so
    /// on the first frame, while the group still holds only its root.
    /// </summary>
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_press_sound_and_the_matchable_flag_count_toys_that_have_not_grown_in(int toys, bool matchable)
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, toys, -2f, -2f);
        b.Put(B, 2f, 1f);
        b.Press(row[0]);
        b.Host.Step(1);
        // Only the root has joined, but the out-of-depth count reaches the rest of the region.
        Assert.Equal(1, b.Count);
        Assert.Equal(matchable, b.Turns.IsTouchingMatchableGroup);
        Assert.Equal(matchable ? GameInputHandler.START_CONNECT_SFX : GameInputHandler.NO_CONNECTION_SFX, b.Sounds[0].name);
        // Nothing more can join once it has grown: the label appears then, not before.
        Assert.Null(b.Turns.curClearGroup!.connectionPreview!.count);
        // Ten frames allow three rings, more than either row needs, so growth has ended and the
        // label may show.
        b.Host.Step(10);
        Assert.NotNull(b.Turns.curClearGroup!.connectionPreview!.count);
    }

    [Fact]
    public void Members_that_die_become_blocked_or_drift_away_are_pruned_while_held()
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 6, -4.2f, -2f);
        b.Press(row[0]);
        b.Host.Step(20);
        Assert.Equal(6, b.Count);
        // The same tree is read through all the steps below, so each one starts from what the step
        // before left in it.
        var tree = b.Turns.curClearGroup!.matchGroup;

        // Dead: the last member leaves play.
        row[5].Delete(0f, true);
        b.Host.Step(1);
        Assert.Equal(5, b.Count);

        // Blocked: dropped; what hung under it is re-attached to the nearest remaining member (3.4 away, within
        // the sticky reach) and stays.
        row[3].MatchBlocked = true;
        b.Host.Step(1);
        Assert.False(tree.ContainsObject(row[3]));
        Assert.True(tree.ContainsObject(row[4]));
        // The blocked toy was the parent of `row[4]`, which would be lost with it if it were not
        // given a new parent.
        Assert.Same(row[2], tree.nodes.Single(n => n.obj == row[4]).parent!.obj);
        Assert.Equal(4, b.Count);
        row[3].MatchBlocked = false;
        b.Host.Step(1);
        // Toys 0 to 4 again: an unblocked toy in reach joins the held connection without a new
        // press.
        Assert.Equal(5, b.Count);

        // Drifted: 4.01 units from its parent it goes; at 4.0 it stays.
        b.Move(row[2], new Vector2(-4.2f + 1.7f + 4.0f, -2f));
        b.Move(row[3], new Vector2(-4.2f + 1.7f + 4.0f + 1.7f, -2f));
        b.Move(row[4], new Vector2(-4.2f + 1.7f + 4.0f + 3.4f, -2f));
        b.Host.Step(1);
        Assert.True(tree.ContainsObject(row[2]));
        b.Move(row[2], new Vector2(-4.2f + 1.7f + 4.02f, -2f));
        b.Host.Step(1);
        Assert.False(tree.ContainsObject(row[2]));
        // At 4.02 the link breaks. `row[3]` is now 5.7 from `row[1]`, too far to be re-attached,
        // so everything behind goes too and only the first two toys stay.
        Assert.Equal(2, b.Count);
        AssertTreeIsSound(tree);
    }

    /// <summary>
    /// Walks from each node up to the root and checks that every parent is still in the tree, that
    /// a node's depth equals its number of steps, and that the tree's depth is the largest of them.
    /// A removal that leaves a stale parent or depth fails here.
    /// </summary>
    internal static void AssertTreeIsSound(ObjMatchTree tree)
    {
        var max = 0;
        foreach (var n in tree.nodes)
        {
            var hops = 0;
            for (var p = n.parent; p is not null; p = p.parent)
            {
                Assert.Contains(p, tree.nodes);
                hops++;
            }
            Assert.Equal(hops, n.Depth);
            max = Math.Max(max, hops);
        }
        Assert.Equal(max, tree.Depth);
    }

    [Fact]
    public void Sliding_onto_the_own_connection_cancels_and_onto_a_free_toy_starts_afresh()
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 4, -3f, -2f);
        var other = b.Row(B, 3, -3f, 1.5f);
        b.Press(row[0]);
        b.Host.Step(12);
        Assert.Equal(4, b.Count);

        // Onto a member of the same connection: cancelled, and nothing while the finger stays.
        b.Slide(row[1]);
        b.Host.Step(1);
        Assert.Null(b.Turns.curClearGroup);
        Assert.Empty(b.Clearer.clearGroups);
        Assert.False(row[0].Animator.GetBool(Toy.TOY_CONNECTED_PARAM));
        // The finger still rests on a matchable toy, so a new connection would show within these
        // frames if the cancel did not hold until it moves on.
        b.Host.Step(10);
        Assert.Null(b.Turns.curClearGroup);

        // Onto a toy of another kind: a fresh connection rooted there, with a fresh start time.
        b.Slide(other[1]);
        b.Host.Step(1);
        var group = b.Turns.curClearGroup!;
        Assert.Same(other[1], group.matchGroup.root!.obj);
        Assert.Equal(1, b.Count);
        Assert.Equal((float)Time.GameTime, b.Turns.connectionStartTime, 3);
        // Four frames allow one ring, and both neighbours of the middle toy belong to it, hence
        // three. Had the old start time been kept, they would have joined on the first frame.
        b.Host.Step(4);
        Assert.Equal(3, b.Count);

        // Onto empty space between the toys: dropped; back onto a toy: a new one.
        b.SlideTo(new Vector2(-2.15f, -0.25f));
        b.Host.Step(1);
        Assert.Null(b.Turns.curClearGroup);
        Assert.False(b.Turns.IsTouchingMatchableGroup);
        b.Slide(row[3]);
        b.Host.Step(1);
        Assert.Same(row[3], b.Turns.curClearGroup!.matchGroup.root!.obj);
        // Only the root has joined by now, so this release cancels and clears nothing.
        b.Release(row[3]);
        b.Host.Step(1);
        Assert.Null(b.Input.CurrentTouch);
        Assert.Empty(b.Clearer.clearGroups);
    }

    [Fact]
    public void A_hold_that_wiggles_past_the_drag_threshold_keeps_its_connection()
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 4, -3f, -2f);
        b.Press(row[0]);
        b.Host.Step(5);
        var press = HeadlessHost.WorldToScreen(row[0].Position);
        // Well past the drag threshold, still on the pressed toy.
        b.Host.PointerMove(press + new Vector2(24f, 10f));
        b.Host.Step(1);
        b.Host.PointerMove(press + new Vector2(-24f, -10f));
        b.Host.Step(10);
        // The touch must stay a click, because a drag would end the hold and drop the connection.
        Assert.True(b.Input.CurrentTouch!.EligibleForClick);
        Assert.Equal(4, b.Count);
        Assert.NotEmpty(b.Clearer.clearGroups);
    }

    /// <summary>
    /// Five frames are 4 / 60 = 0.067 s after the press, one ring and two toys; eight are 0.117 s,
    /// two rings and three toys, the smallest group that clears.
    /// </summary>
    [Theory]
    [InlineData(5, 2, false)]
    [InlineData(8, 3, true)]
    public void Release_clears_three_or_more_and_cancels_fewer(int framesHeld, int expectedCount, bool clears)
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 5, -3.4f, -2f);
        b.Press(row[0]);
        b.Host.Step(framesHeld);
        Assert.Equal(expectedCount, b.Count);
        b.Release(row[0]);
        b.Host.Step(1);
        Assert.Null(b.Turns.curClearGroup);
        Assert.Empty(b.Clearer.clearGroups);
        // Only the three joined toys leave play. The other two of the same kind stay, although
        // they touch the cleared ones.
        for (var i = 0; i < 5; i++) Assert.Equal(!(clears && i < 3), row[i].IsInPlay);
        // The score arrives when the count label's clear animation ends.
        b.Host.StepSeconds(ConnectionCount.END_TIME + 0.5f);
        Assert.Equal(clears ? 300 : 0, b.Gm.CurrentRound!.Score);
        Assert.Equal(clears ? 3 : 0, Rattlejar.App.Save.PlayerScores.ScoreState.allTimeBiggestMatch);
    }

    [Fact]
    public void A_second_finger_is_ignored_and_so_is_its_release()
    {
        using var b = new ConnectionBoard();
        var row = b.Row(A, 4, -3f, -2f);
        var other = b.Row(B, 3, -3f, 1.5f);
        b.Press(row[0]);
        b.Host.Step(3);
        // The last argument is the pointer id. This finger lands on another kind, so if it were
        // followed the root would change, and if its release counted the group would end.
        b.Host.PointerDownWorld(other[0].Position, 1);
        b.Host.Step(3);
        b.Host.PointerUpWorld(other[0].Position, 1);
        b.Host.Step(6);
        Assert.Same(row[0], b.Turns.curClearGroup!.matchGroup.root!.obj);
        Assert.Equal(4, b.Count);
    }

    [Fact]
    public void A_bomb_press_builds_nothing_and_its_release_sets_it_off()
    {
        using var b = new ConnectionBoard();
        b.Row(A, 3, -3f, -2f);
        var bomb = b.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(b.Centre + new Vector2(1f, 1.5f), 0f))!;
        // Held in place like the toys, so the bomb is still under the pointer when it is released.
        bomb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        b.Host.PointerDownWorld(bomb.Position);
        b.Host.Step(5);
        Assert.Null(b.Turns.curClearGroup);
        Assert.Equal(GameInputHandler.NO_CONNECTION_SFX, b.Sounds[0].name);
        b.Host.PointerUpWorld(bomb.Position);
        b.Host.Step(1);
        Assert.False(bomb.IsInPlay);
        Assert.False(b.Container.HaveBomb);
    }

    [Fact]
    public void A_press_before_play_is_ended_at_once()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var row = b.Row(A, 4, -3f, -2f);
        b.Press(row[0]);
        b.Host.Step(5);
        // The pointer was never lifted, so an empty touch here means that the game ended it by
        // itself.
        Assert.Null(b.Input.CurrentTouch);
        Assert.Empty(b.Clearer.clearGroups);
        Assert.Equal(GameInputHandler.NO_CONNECTION_SFX, b.Sounds[0].name);
    }
}
