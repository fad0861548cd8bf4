/*
 * Drives the object clearer directly to check what happens to a connection from its creation to
 * its reuse. The tests make a board outside play, build a group with CreateMatch and TryAddToGroup
 * (the root goes in first), and then complete or cancel it. Completion locks the group and credits
 * currencies at once, while members leave after delays that grow with their depth in the tree. A
 * test therefore keeps the returned task, steps the host by hand and checks the board between
 * steps. Cancelled and played-out groups go back to the clearer, so a later CreateMatch may return
 * the same object.
 */
using System.Numerics;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Content;
using Rattlejar.Content.Views;
using Rattlejar.Round;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>Groups built and completed through the object clearer, on boards held still, outside play (no refill).</summary>
public sealed class ClearGroupTests
{
    /// <summary>A group rooted on the first toy with the others under the given parents (index into the toys; −1: nearest).</summary>
    private static ClearGroup Group(ConnectionBoard b, IReadOnlyList<IRattlerObject> objs, params int[] parents)
    {
        // The entry parents[i - 1] belongs to objs[i], as the root has none. With 0, 1, 2, 0 the
        // second toy hangs from the root, the next two continue that chain and the fifth returns
        // to the root.
        var group = b.Clearer.CreateMatch();
        Assert.True(b.Clearer.TryAddToGroup(group, objs[0], false, null));
        for (var i = 1; i < objs.Count; i++)
        {
            // Single throws when the wanted parent has no node yet, so a parent index must be
            // lower than the index of its child. A short or missing list gives null, which leaves
            // the choice to the tree.
            var p = parents.Length >= i && parents[i - 1] >= 0
                ? group.matchGroup.nodes.Single(n => n.obj == objs[parents[i - 1]])
                : null;
            Assert.True(b.Clearer.TryAddToGroup(group, objs[i], false, p));
        }
        return group;
    }

    /// <summary>
    /// Lays toys in rows of seven, one unit apart, with rows 1.1 apart. Integer division picks the
    /// row: i = 8 gives column 1 of row 1, at (-2, -1.4).
    /// </summary>
    private static List<Toy> Scatter(ConnectionBoard b, int n)
    {
        var toys = new List<Toy>();
        for (var i = 0; i < n; i++) toys.Add(b.Put(A, -3f + (i % 7), -2.5f + i / 7 * 1.1f));
        return toys;
    }

    /// <summary>
    /// Delay follows depth while the end of the task follows node order, so the tree needs a deep
    /// chain followed by a shallow last node to tell the two apart.
    /// </summary>
    [Fact]
    public async Task Members_clear_in_a_ripple_of_doubling_steps_and_the_completion_ends_after_the_last_node_not_the_deepest()
    {
        using var b = new ConnectionBoard(inPlay: false);
        // Root, a chain of three under it, then one more child of the root last in node order.
        var toys = new[] { b.Put(A, -3f, -2f), b.Put(A, -1.5f, -2f), b.Put(A, 0f, -2f), b.Put(A, 1.5f, -2f), b.Put(A, -3f, 0f) };
        var group = Group(b, toys, 0, 1, 2, 0);
        Assert.Equal(new[] { 0, 1, 2, 3, 1 }, group.matchGroup.nodes.Select(n => n.Depth));
        // The steps between depths are 0.1, 0.2 and 0.4 s, which add up to 0.1, 0.3 and 0.7 s.
        // Rounding removes float noise before the exact comparison.
        Assert.Equal(new[] { 0f, 0.1f, 0.3f, 0.7f }, new[] { 0, 1, 2, 3 }.Select(d => MathF.Round(b.Clearer.GetClearDelay(d), 4)));

        // The task is not awaited here, because its delays pass only when the host is stepped
        // below.
        var task = b.Clearer.CompleteMatchAsync(group, false, null, false, true, true, false, Vector2.Zero);
        Assert.True(group.IsLocked);
        Assert.All(toys, t => Assert.False(t.IsInPlay));
        // A member leaves (its collider goes off, flying to the meter, or to the cleared toys' layer, popping out) only
        // once its delay has passed on the wall clock.
        static bool Started(Toy t)
        {
            var c = t.GetComponentInChildren<CircleCollider2D>()!;
            return !c.Enabled || c.GameObject.Layer == RoundLayers.ClearedToys;
        }
        // One frame is enough for the root, whose delay is 0, but falls short of the 0.1 s that
        // depth 1 waits.
        b.Host.Step(1);
        Assert.True(Started(toys[0]));
        Assert.False(Started(toys[1]));
        b.Host.StepSeconds(0.1f);
        Assert.True(Started(toys[1]) && Started(toys[4]));
        Assert.False(Started(toys[2]));
        // The last node (depth 1) has cleared: the completion is over while the chain still ripples on.
        Assert.True(task.IsCompleted);
        Assert.Equal(5, (await task).numToysCleared);
        Assert.False(Started(toys[2]));
        Assert.False(Started(toys[3]));
        // Together with the earlier steps this passes 0.75 s, beyond the 0.7 s of the deepest
        // member.
        b.Host.StepSeconds(0.65f);
        Assert.True(Started(toys[3]));
    }

    /// <summary>
    /// The sizes sit on both sides of the limits. For 25 nodes the first 3 gift nothing, the next
    /// 14 a coin and the last 8 a premium currency, hence 14 and 8.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0)]
    [InlineData(4, 1, 0)]
    [InlineData(17, 14, 0)]
    [InlineData(18, 14, 1)]
    [InlineData(25, 14, 8)]
    public async Task Nodes_four_to_seventeen_gift_a_coin_and_from_eighteen_a_premium_currency_to_the_round_and_the_wallet(int size, int coins, int premium)
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, Scatter(b, size), Enumerable.Repeat(0, size - 1).ToArray());
        var gift = group.connectionNodes.Select(n => n.currencyType).ToList();
        // For small groups the later slices are empty and Assert.All passes on them, so the same
        // three checks serve all the sizes.
        Assert.All(gift.Take(3), c => Assert.Equal(CurrencyType.None, c));
        Assert.All(gift.Skip(3).Take(14), c => Assert.Equal(CurrencyType.Coins, c));
        Assert.All(gift.Skip(17), c => Assert.Contains(c, new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers }));

        var premiumTypes = new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers };
        // The wallet is reached through static calls and may already hold something, so amounts
        // are compared with what was there before.
        var walletBefore = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        var premiumBefore = premiumTypes.Sum(CurrencyController.GetCurrencyAmount);
        // A dead member still gifts its currency but is not cleared or counted.
        ((Toy)group.connectionNodes[^1].matchNode.obj).Delete(0f, true);
        var task = b.Clearer.CompleteMatchAsync(group, false, null, false, true, true, false, Vector2.Zero);
        // Read before the host takes a step: the gifts are credited during the call itself and do
        // not wait for the ripple.
        var earned = b.Gm.CurrentRound!.CurrenciesEarned;
        Assert.Equal(coins, earned.TryGetValue(CurrencyType.Coins, out var c) ? c : 0);
        Assert.Equal(premium, earned.Where(e => e.Key != CurrencyType.Coins).Sum(e => e.Value));
        Assert.Equal(walletBefore + coins, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Assert.Equal(premiumBefore + premium, premiumTypes.Sum(CurrencyController.GetCurrencyAmount));
        // The group is flat, so its longest delay is 0.1 s and half a second covers it. The count
        // is one below the size because of the deleted member.
        b.Host.StepSeconds(0.5f);
        Assert.True(task.IsCompleted);
        Assert.Equal(size - 1, (await task).numToysCleared);
    }

    /// <summary>
    /// Under the normal rule the first three nodes would gift nothing, so finding no None among the
    /// thirty shows that the special is in force.
    /// </summary>
    [Fact]
    public void While_the_currency_special_fires_every_node_gifts_a_random_currency_of_six()
    {
        using var b = new ConnectionBoard(inPlay: false);
        // Must be set before the group is built, as the currencies are read from the nodes right
        // after they are added, with no completion.
        b.Gm.toyPowerups!.FiringToy = ClearGroup.CURRENCY_SPECIAL_TOY;
        var group = Group(b, Scatter(b, 30));
        Assert.All(group.connectionNodes, n => Assert.NotEqual(CurrencyType.None, n.currencyType));
        Assert.Contains(group.connectionNodes, n => n.currencyType == CurrencyType.Coins);
    }

    /// <summary>
    /// Cases on either side of a limit pin it down: 6 and 7 for the first bomb, 10 and 11 for
    /// Score, 18 and 19 for Money. The last row repeats 19 with bombs refused; the size alone would
    /// still promise Money, so the preview is not compared there.
    /// </summary>
    [Theory]
    [InlineData(6, true, Powerup.BombType.None)]
    [InlineData(7, true, Powerup.BombType.Normal)]
    [InlineData(10, true, Powerup.BombType.Normal)]
    [InlineData(11, true, Powerup.BombType.Score)]
    [InlineData(15, true, Powerup.BombType.Time)]
    [InlineData(18, true, Powerup.BombType.Time)]
    [InlineData(19, true, Powerup.BombType.Money)]
    [InlineData(19, false, Powerup.BombType.None)]
    public void Long_connections_leave_a_bomb_where_the_root_was(int size, bool allowBombs, Powerup.BombType expected)
    {
        using var b = new ConnectionBoard(inPlay: false);
        b.Gm.toySpawner = b.Spawner;
        var toys = Scatter(b, size);
        // Flat: every member right under the root, so the completion is over after 0.1 s.
        var group = Group(b, toys, Enumerable.Repeat(0, size - 1).ToArray());
        // Taken before the completion, since a cleared toy may move away from its place.
        var rootAt = toys[0].Position;
        var task = b.Clearer.CompleteMatchAsync(group, allowBombs, null, false, true, true, false, Vector2.Zero);
        // The bomb appears once the last node's delay has passed (0.1 s); it is checked in the frame it appears.
        b.Host.StepUntil(() => task.IsCompleted, 30);
        Assert.True(task.IsCompleted);
        // The preview promises the same bomb as the completion leaves.
        if (allowBombs) Assert.Equal(expected, ObjectClearer.GetBombTypeForConnectionFoSize(size));
        if (expected == Powerup.BombType.None) Assert.False(b.Container.HaveBomb);
        else
        {
            var bomb = Assert.Single(b.Container.AllBombs);
            Assert.Equal(expected, bomb.bombType);
            // The root's placeholder body is still there in the frame the bomb appears, and nudges it aside.
            Assert.True(Vector2.Distance(rootAt, bomb.Position) < 1.2f, $"{rootAt} {bomb.Position}");
        }
    }

    /// <summary>
    /// The third argument of TryAddToGroup decides whether a member may be taken from another
    /// group. It overrides membership elsewhere, but not the lock that a completion puts on the
    /// receiving group.
    /// </summary>
    [Fact]
    public void A_locked_group_refuses_members_and_stealing_moves_a_member_with_its_descendants_reattached()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var toys = b.Row(A, 4, -3f, -2f);
        var first = Group(b, toys.Take(3).ToList());
        var second = b.Clearer.CreateMatch();
        b.Clearer.TryAddToGroup(second, toys[3], false, null);
        Assert.False(b.Clearer.TryAddToGroup(second, toys[1], false, null));
        Assert.Equal(3, first.matchGroup.Count);
        Assert.True(b.Clearer.TryAddToGroup(second, toys[1], true, null));
        // The toys stand in a line, so toys[2] had hung from the stolen toys[1]. It has to stay in
        // the first group under a remaining node, which the soundness check confirms.
        Assert.Equal(new IRattlerObject[] { toys[0], toys[2] }, first.matchGroup.nodes.Select(n => n.obj));
        TurnTests.AssertTreeIsSound(first.matchGroup);
        _ = b.Clearer.CompleteMatchAsync(first, false, null, false, false, true, false, Vector2.Zero);
        // No frame has passed since the call, so membership ends when the completion starts and
        // not when the toy has left.
        Assert.False(b.Clearer.IsObjectInAMatch(toys[0]));
        Assert.False(b.Clearer.TryAddToGroup(first, b.Put(A, 3f, 1f), true, null));
        Assert.Equal(2, first.matchGroup.Count);
    }

    /// <summary>
    /// With no nodes there is no delay to wait for, so the task is finished on return without a
    /// step of the host. The label and preview counts must be back to zero by then, or the pools
    /// would leak a copy.
    /// </summary>
    [Fact]
    public async Task Completing_an_empty_group_warns_and_returns_its_preview_and_label_to_their_pools()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = b.Clearer.CreateMatch();
        var task = b.Clearer.CompleteMatchAsync(group, true, null, true, true, true, false, Vector2.Zero);
        Assert.True(task.IsCompleted);
        Assert.Equal(0, (await task).numToysCleared);
        Assert.True(b.Rh.Log.Has(LogLevel.Warning, "Cleared empty match group"));
        Assert.Null(group.connectionPreview);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
        Assert.Equal(0, ConnectionBoard.Out(PreviewTemplates.PreviewPath));
        Assert.Equal(0, ConnectionBoard.Out(PreviewTemplates.CountPath));
        b.Host.Step(5);
        Assert.Equal(0, b.Gm.CurrentRound!.Score);
    }

    /// <summary>
    /// Misuse is reported in the log and does not throw. The same reference is used throughout with
    /// no CreateMatch in between, because that call could hand this very group out again and make
    /// it live.
    /// </summary>
    [Fact]
    public void Cancelling_or_completing_twice_is_logged_and_carried_out()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var group = Group(b, b.Row(A, 3, -3f, -2f));
        b.Clearer.CancelMatch(group);
        b.Clearer.CancelMatch(group);
        Assert.True(b.Rh.Log.Has(LogLevel.Error, "Cancelling a group that was already removed"));
        _ = b.Clearer.CompleteMatchAsync(group, false, null, false, true, true, false, Vector2.Zero);
        Assert.True(b.Rh.Log.Has(LogLevel.Error, "Clearing a group that was already removed"));
    }

    [Fact]
    public void A_group_that_was_cancelled_or_has_played_out_is_handed_out_again_empty_and_a_clearing_one_is_not()
    {
        using var b = new ConnectionBoard(inPlay: false);
        var cancelled = Group(b, b.Row(A, 3, -3f, -2f));
        // Gives the group a preview, so that the null check after reuse shows it was really let
        // go.
        b.Clearer.UpdateClearPreview(cancelled, true, true, true);
        b.Clearer.CancelMatch(cancelled);
        var again = b.Clearer.CreateMatch();
        Assert.Same(cancelled, again);
        Assert.True(again.matchGroup.Count == 0 && again.matchGroup.root is null && again.connectionNodes.Count == 0);
        Assert.False(again.IsLocked);
        Assert.Null(again.connectionPreview);
        Assert.Contains(again, b.Clearer.clearGroups);

        var row = b.Row(A, 3, -3f, 1f);
        foreach (var t in row) Assert.True(b.Clearer.TryAddToGroup(again, t, false, null));
        // From here the group is still needed by its ripple; handing it out now would empty it
        // under members that have yet to leave.
        b.Clearer.CompleteMatch(again, false, null, false, true, true, false, Vector2.Zero);
        // Clearing: a new group is another one.
        var during = b.Clearer.CreateMatch();
        Assert.NotSame(again, during);
        // Three toys reach depth 2 at most, a delay of 0.3 s, so one second lets the group play
        // out.
        b.Host.StepSeconds(1f);
        Assert.All(row, t => Assert.False(t.IsInPlay));
        // Played out: handed out again, and only once.
        var after = b.Clearer.CreateMatch();
        Assert.Same(again, after);
        Assert.Equal(0, after.matchGroup.Count);
        // The group just handed out is in use again, so a further request must get another one.
        Assert.NotSame(after, b.Clearer.CreateMatch());
    }
}
