/*
 * Checks how a sweeping special gathers objects and clears them. Most tests take a neon dash whose
 * animator is off and pass colliders to OnObjectEntered by hand, so the catches and their order
 * are exact. A catch goes into the clear group with the same index as the volume, until
 * CompleteMatches clears the groups and sets hasMatched; OnClearCompleted then lets the copy end
 * on the next step. The last test runs the real path instead, from the full meter through the
 * intro to the moving beams.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SpecialClearerTests
{
    /// <summary>A copy of the neon dash on a board of held toys, its animation stopped: the test feeds the entries.</summary>
    private static SpecialPowerupClearer Dash(ConnectionBoard b)
    {
        var copy = Templates.Find(SpecialViews.NeonDashPath)!.Instantiate(b.Gm.toyPowerups!.Transform);
        copy.GetComponentInChildren<Animator>()!.Enabled = false;
        return copy.GetComponent<SpecialPowerupClearer>()!;
    }

    /// <summary>
    /// The interface gives no collider, so the object must also be a Component; the cast throws for
    /// one that isn't.
    /// </summary>
    private static Collider2D ColliderOf(IRattlerObject obj) => ((Component)obj).GetComponentInChildren<Collider2D>()!;

    private static void Enter(SpecialPowerupClearer s, int volume, IRattlerObject obj) => s.OnObjectEntered(s.clearers[volume], ColliderOf(obj));

    [Fact]
    public void Each_volume_catches_into_its_own_group_and_an_object_swept_by_both_ends_in_the_last_ones()
    {
        using var b = new ConnectionBoard();
        var s = Dash(b);
        Assert.Equal(2, s.clearers.Length);
        var (x, y, z) = (b.Put(ConnectionBoard.A, -2f, 0f), b.Put(ConnectionBoard.B, 0f, 0f), b.Put(ConnectionBoard.A, 2f, 0f));
        Enter(s, 0, x);
        Enter(s, 0, y);
        Enter(s, 1, z);
        Enter(s, 1, y);
        // The first entry into volume 1 moved y out of group 0, and this repeat must change
        // nothing. Group 0 keeps x, and group 1 holds z, then y, with z as its root.
        Enter(s, 1, y);
        Assert.Equal(new IRattlerObject[] { x }, s.clearGroups[0]!.matchGroup.nodes.Select(n => n.obj));
        Assert.Equal(new IRattlerObject[] { z, y }, s.clearGroups[1]!.matchGroup.nodes.Select(n => n.obj));
        // Caught objects hang under their group's first one.
        Assert.Same(s.clearGroups[1]!.matchGroup.root, s.clearGroups[1]!.matchGroup.nodes[1].parent);
        Assert.NotNull(s.clearGroups[1]!.connectionPreview);
    }

    /// <summary>
    /// Five toys enter but the last is deleted first, so a chance of 1 catches 4 and a chance of 0
    /// catches none.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]
    [InlineData(0f, 0)]
    public void The_clear_chance_decides_each_catch_and_dead_objects_are_passed_over(float chance, int caught)
    {
        using var b = new ConnectionBoard();
        var s = Dash(b);
        s.clearChance = chance;
        var toys = b.Row(ConnectionBoard.A, 5, -3f, 0f);
        // ToList looks the colliders up now, while all five toys are in play; a lazy query would
        // do so only after the deletion.
        var colliders = toys.Select(ColliderOf).ToList();
        toys[4].Delete(0f, true);
        foreach (var c in colliders) s.OnObjectEntered(s.clearers[0], c);
        Assert.Equal(caught, s.clearGroups[0]!.matchGroup.Count);
    }

    [Fact]
    public void A_sweep_takes_toys_from_the_players_held_connection()
    {
        using var b = new ConnectionBoard();
        var row = b.Row(ConnectionBoard.A, 4, -3f, 0f);
        b.Press(row[0]);
        b.Host.StepSeconds(1f);
        Assert.Equal(4, b.Count);
        var s = Dash(b);
        Enter(s, 0, row[2]);
        // 4 - 1 = 3: only the swept toy leaves the held connection, and row[3] stays although its
        // neighbour in the row is gone.
        Assert.Equal(3, b.Turns.curClearGroup!.matchGroup.Count);
        Assert.Same(row[2], s.clearGroups[0]!.matchGroup.root!.obj);
    }

    [Fact]
    public void Completing_clears_every_group_once_as_bonus_matches_sets_off_a_caught_bomb_and_then_refuses_more()
    {
        using var b = new ConnectionBoard();
        var s = Dash(b);
        var toys = b.Row(ConnectionBoard.A, 3, -3f, 0f);
        var bomb = b.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(b.Centre + new Vector2(2.5f, 0f), 0f))!;
        b.Host.Step(1);
        foreach (var t in toys) Enter(s, 0, t);
        // All four catches go into group 0. Group 1 stays empty, which gives the single bonus
        // score and the empty-group warning below.
        Enter(s, 0, bomb);
        var round = b.Gm.CurrentRound!;

        s.CompleteMatches();
        Assert.True(s.hasMatched);
        Assert.All(toys, t => Assert.False(t.IsInPlay));
        Assert.False(bomb.IsInPlay);
        Assert.Equal(1, b.Gm.NumActiveBonusScores);
        // Nothing of the player's kind flies to the meter from a special's clear.
        b.Host.StepSeconds(0.2f);
        Assert.All(toys, t => Assert.NotEqual(Toy.ClearDest.PlayerMeter, t.CurrentClearDest));
        Assert.True(b.Rh.Log.HasContaining(LogLevel.Warning, "Cleared empty match group"));

        var late = b.Put(ConnectionBoard.A, 0f, 2f);
        // Comes after hasMatched is set, so the toy isn't caught and stays in play through the end
        // of the special.
        Enter(s, 0, late);
        s.OnClearCompleted();
        Assert.True(late.IsInPlay);
        b.Host.Step(1);
        Assert.False(s.IsAlive);
        // Gives the clears time to finish: the bonus score is no longer active and the round has
        // its points, yet the meter took no charge.
        b.Host.StepSeconds(3f);
        Assert.True(round.Score > 0);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
        Assert.Equal(0, b.Gm.uiController!.specialMeter!.CurCount);
    }

    [Fact]
    public void Fired_in_a_settled_round_the_neon_dash_clears_what_its_beams_touched_and_leaves_the_rest()
    {
        using var r = new SpecialRound();
        Assert.True(r.Rh.SettleBoard());
        // A copy of the list, since the container's own changes as toys are cleared and refilled.
        var before = r.Rh.Container.allToys.ToList();
        r.Meter.FillMeter(1f);
        Assert.True(r.Meter.TapMeter());
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialPowerupClearer>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SpecialPowerupClearer>()!;
        var caught = new HashSet<IRattlerObject>();
        // Collects before each step, so an object counts even if it later changes groups, and the
        // set holds it once. The loop ends when the matches complete.
        while (s.IsAlive && !s.hasMatched)
        {
            foreach (var g in s.clearGroups)
                foreach (var n in g!.matchGroup.nodes) caught.Add(n.obj);
            r.Host.Step(1);
        }
        Assert.Contains(r.Sounds, n => n == "special_sweep");
        // At least 6 caught and at least 4 left, so neither a sweep that misses nor one that takes
        // the whole board passes.
        Assert.InRange(caught.Count, 6, before.Count - 4);
        Assert.All(s.clearGroups, g => Assert.True(g!.matchGroup.Count > 0));
        Assert.All(before, t => Assert.Equal(!caught.Contains(t), t.IsInPlay));
        Assert.True(r.Host.StepUntil(() => s.IsOver, 120));
        r.Host.StepSeconds(2f);
        Assert.True(r.Round.Score >= GameRound.GetScoreEarnedForConnectionOfSize(3));
    }
}
