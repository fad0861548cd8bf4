/*
 * Checks the container's distance queries and the growth of match groups against toys spawned at
 * exact offsets from the container's centre. Board starts a round but steps no frames, so the
 * distances written in a test are the ones the container measures. Put turns a toy id into a
 * spawned toy, and the tests then delete, move or block toys and ask again. In the group tests the
 * object clearer creates a group and adds its root, and UpdateClearGroup grows or prunes it from
 * there, so the root has to be added before the first update.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>Queries over toys placed by hand: nothing is stepped, so they stay exactly where they are put.</summary>
public sealed class ContainerQueryTests
{
    private static Toy Put(RoundHost rh, string id, float x, float y)
    {
        // The id must be a known one: the result is used without a null check, so a misspelt id
        // fails in this helper and not in an assertion.
        var info = ToyData.GetToyInfo(id)!;
        var centre = rh.Container.Transform.Position;
        return rh.Spawner.SpawnToy(Templates.Find(info.gameToy)!, centre + new Vector3(x, y, 0f), 0f)!;
    }

    private const string A = "Neonrun_Barton", B = "Plumtoe_Plum";

    private static RoundHost Board()
    {
        var rh = new RoundHost();
        rh.Gm.StartFtue();
        return rh;
    }

    /// <summary>
    /// The two rows straddle the limit by 0.01, which pins it as inclusive: a distance of exactly
    /// 2.65 still connects.
    /// </summary>
    [Theory]
    [InlineData(2.65f, true)]
    [InlineData(2.66f, false)]
    public void Toys_of_one_id_connect_within_two_point_six_five(float distance, bool connects)
    {
        using var rh = Board();
        var a = Put(rh, A, 0f, 0f);
        var b = Put(rh, A, distance, 0f);
        // One unit from a is well within reach, so the different id is what makes the connection
        // fail.
        var other = Put(rh, B, 1f, 0f);
        Assert.Equal(connects, ToyContainer.CanConnectToys(a, b, a.Position));
        Assert.False(ToyContainer.CanConnectToys(a, other, a.Position));
        var group = new List<Toy>();
        rh.Container.GetConnectableToys(a, group);
        // The starting toy belongs to its own group, so a toy without neighbours gives 1 and not
        // 0.
        Assert.Equal(connects ? 2 : 1, group.Count);
        // Deleting without destroying leaves b where it was. In the 2.65 row the refusal below
        // therefore comes from b being out of play, not from distance.
        b.Delete(0f, false);
        Assert.False(ToyContainer.CanConnectToys(a, b, a.Position));
    }

    [Fact]
    public void Near_point_queries_take_bombs_and_leave_out_what_lies_on_the_radius()
    {
        using var rh = Board();
        var inside = Put(rh, A, 0f, 0f);
        // Exactly 2 units from the query point, so a comparison that included the radius would
        // return three objects instead of two.
        Put(rh, A, 2f, 0f);
        var bomb = rh.Spawner.SpawnBomb(Powerup.BombType.Normal, rh.Container.Transform.Position + new Vector3(-1f, 0f, 0f))!;
        var found = new List<IRattlerObject>();
        rh.Container.GetObjsNearPoint(rh.Container.Transform.Position.XY(), 2f, found);
        Assert.Equal(2, found.Count);
        Assert.Contains(inside, found);
        Assert.Contains(bomb, found);
        found.Clear();
        inside.Delete(0f, false);
        rh.Container.GetObjsNearPoint(rh.Container.Transform.Position.XY(), 2f, found);
        Assert.Equal(new IRattlerObject[] { bomb }, found);
    }

    /// <summary>
    /// Both rows have five toys at x from -3 to -1, so size cannot decide and the row spawned first
    /// has to win. Passing an id as the second argument restricts the search to that id.
    /// </summary>
    [Fact]
    public void The_biggest_match_is_the_first_largest_group_of_three_or_more()
    {
        using var rh = Board();
        var first = new List<Toy>();
        for (var i = 0; i < 5; i++) first.Add(Put(rh, A, -3f + i * 0.5f, -3f));
        for (var i = 0; i < 5; i++) Put(rh, B, -3f + i * 0.5f, 3f);
        var match = new List<Toy>();
        rh.Container.FindBiggestMatch(match, "");
        // Sorted into board order before comparing, because the test fixes which toys match and
        // not the order they are found in.
        Assert.Equal(first, match.OrderBy(t => rh.Container.allToys.IndexOf(t)));
        rh.Container.FindBiggestMatch(match, B);
        // The list still held the first match when it was passed in, so 5 rather than 10 shows
        // that the call replaces the old contents.
        Assert.Equal(5, match.Count);
        Assert.All(match, t => Assert.Equal(B, t.OverrideMatchId));
    }

    [Fact]
    public void Pairs_make_no_match()
    {
        using var rh = Board();
        Put(rh, A, 0f, 0f); Put(rh, A, 1f, 0f); Put(rh, B, 0f, 3f); Put(rh, B, 1f, 3f);
        // Starts with a stale toy, so the empty result shows that the list is cleared even when no
        // match exists.
        var match = new List<Toy> { rh.Container.allToys[0] };
        rh.Container.FindBiggestMatch(match, "");
        Assert.Empty(match);
    }

    /// <summary>
    /// Staying in a group is looser than joining it: a new link needs 2.65 or less, while an
    /// existing one holds up to and including 4.
    /// </summary>
    [Theory]
    [InlineData(4.0f, true)]
    [InlineData(4.01f, false)]
    public void A_connected_toy_stays_within_four_units_of_its_parent(float drift, bool stays)
    {
        using var rh = Board();
        var root = Put(rh, A, -3f, 0f);
        var child = Put(rh, A, -1f, 0f);
        // 3.5 units from the root is too far to link directly, so this toy joins through the
        // child, 1.5 away, and the tree gets depth 2.
        var grandchild = Put(rh, A, 0.5f, 0f);
        var group = rh.Gm.objectClearer!.CreateMatch();
        rh.Gm.objectClearer.TryAddToGroup(group, root, false, null);
        var (changed, outOfDepth) = rh.Container.UpdateClearGroup(root, group, 10);
        Assert.True(changed);
        Assert.Equal(0, outOfDepth);
        Assert.Equal(3, group.matchGroup.Count);
        Assert.Equal(2, group.matchGroup.Depth);
        Assert.True(child.Animator.GetBool(Toy.TOY_CONNECTED_PARAM));

        // The child drifts away from the root; its own child follows, out of reach of everything else.
        child.Transform.Position = root.Transform.Position + new Vector3(drift, 0f, 0f);
        // With a drift of 4.01 this puts the grandchild 5.51 from the root, so the root cannot
        // hold it once the child is gone.
        grandchild.Transform.Position = child.Transform.Position + new Vector3(1.5f, 0f, 0f);
        rh.Container.UpdateClearGroup(root, group, 10);
        Assert.Equal(stays, group.matchGroup.ContainsObject(child));
        Assert.Equal(stays, child.Animator.GetBool(Toy.TOY_CONNECTED_PARAM));
        // Dropped with it, the grandchild is re-attached to the nearest remaining node and tested again at once.
        Assert.Equal(stays, group.matchGroup.ContainsObject(grandchild));
    }

    [Fact]
    public void Growth_is_limited_by_depth_counts_the_rest_and_skips_blocked_and_taken_toys()
    {
        using var rh = Board();
        var clearer = rh.Gm.objectClearer!;
        var line = new List<Toy>();
        // 2.2 apart: each connects to the next only, and two apart are beyond the sticky distance.
        for (var i = 0; i < 5; i++) line.Add(Put(rh, A, -4.4f + i * 2.2f, 0f));
        var group = clearer.CreateMatch();
        clearer.TryAddToGroup(group, line[0], false, null);
        // Depth 0 admits the root alone; the other four toys are reachable along the chain but too
        // deep, and come back as the count.
        var (_, outOfDepth) = rh.Container.UpdateClearGroup(line[0], group, 0);
        Assert.Equal(1, group.matchGroup.Count);
        Assert.Equal(4, outOfDepth);
        (_, outOfDepth) = rh.Container.UpdateClearGroup(line[0], group, 2);
        Assert.Equal(3, group.matchGroup.Count);
        Assert.Equal(2, outOfDepth);

        // A toy held by another live group is neither taken nor counted.
        var other = clearer.CreateMatch();
        clearer.TryAddToGroup(other, line[4], false, null);
        (_, outOfDepth) = rh.Container.UpdateClearGroup(line[0], group, 2);
        Assert.Equal(1, outOfDepth);
        (_, outOfDepth) = rh.Container.UpdateClearGroup(line[0], group, 10);
        Assert.Equal(4, group.matchGroup.Count);
        Assert.False(group.matchGroup.ContainsObject(line[4]));

        // A member that becomes blocked is dropped at the next step, and a blocked toy never joins.
        line[3].MatchBlocked = true;
        // The blocked toy stood between line[2] and line[4], so the group shrinks from four
        // members to the first three.
        var (changed, _) = rh.Container.UpdateClearGroup(line[0], group, 10);
        Assert.True(changed);
        Assert.False(group.matchGroup.ContainsObject(line[3]));
        Assert.Equal(3, group.matchGroup.Count);
        line[3].MatchBlocked = false;
        line[2].MatchBlocked = true;
        // line[3] is free again but 4.4 units from line[1], so with line[2] blocked nothing
        // bridges the gap and two members remain.
        rh.Container.UpdateClearGroup(line[0], group, 10);
        Assert.Equal(new IRattlerObject[] { line[0], line[1] }, group.matchGroup.nodes.Select(n => n.obj));
        clearer.CancelMatch(group);
        Assert.False(line[0].Animator.GetBool(Toy.TOY_CONNECTED_PARAM));
        Assert.False(clearer.IsObjectInAMatch(line[0]));
        // Cancelling one group must leave the other group's hold on its toy alone.
        Assert.True(clearer.IsObjectInAMatch(line[4]));
    }

    [Fact]
    public void Clearing_the_board_bursts_everything_and_random_points_stay_inside()
    {
        using var rh = Board();
        for (var i = 0; i < 6; i++) Put(rh, A, i - 3f, 0f);
        rh.Spawner.SpawnBomb(Powerup.BombType.Score, rh.Container.Transform.Position);
        rh.Container.ClearBoard();
        Assert.Empty(rh.Container.AllObjects);
        Assert.Equal(0, rh.Container.NumToys);
        var centre = rh.Container.Transform.Position.XY();
        // With an argument of 1 the points must stay within 4 units of the centre; the small extra
        // allows for float rounding.
        for (var i = 0; i < 200; i++) Assert.True(Vector2.Distance(rh.Container.GetWorldPointInRattler(1f), centre) <= 4f + 1e-4f);
    }
}
