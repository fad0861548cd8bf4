/*
 * Checks which toys the flamethrower and the sword take, in what order and when, and that the
 * specials end by themselves. The flamethrower tests instantiate its template under the power-up
 * engine and sample its growing clear group at fixed wall-clock marks, while the sword test calls
 * the strike directly on hand-placed pieces. The last test goes through the engine instead, firing
 * each character's special on a settled board of a real round.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class BlastSpecialTests
{
    /// <summary>
    /// Steps one frame at a time until the mark is reached. Callers pass the same start for each
    /// mark, so a frame's overshoot at one mark doesn't add to the next, and the 1e-6 slack keeps
    /// rounding from costing an extra frame.
    /// </summary>
    private static void StepUntilWall(ConnectionBoard b, double since, double seconds)
    {
        while (WallClock.Now - since < seconds - 1e-6) b.Host.Step(1);
    }

    /// <summary>Twelve toys of two kinds in three rows, held in place.</summary>
    private static List<Toy> Board(ConnectionBoard b)
    {
        var toys = new List<Toy>();
        // Three rows of four at heights -1.8, 0 and 1.8, of kinds A, B, A.
        for (var row = 0; row < 3; row++) toys.AddRange(b.Row(row % 2 == 0 ? ConnectionBoard.A : ConnectionBoard.B, 4, -2.6f, -1.8f + 1.8f * row));
        return toys;
    }

    [Fact]
    public void The_flamethrower_connects_twelve_toys_right_to_left_a_tenth_apart_and_clears_them_as_one_leaving_a_score_bomb()
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        var toys = Board(b);
        var t0 = WallClock.Now;
        var special = Templates.Find(BlastSpecialViews.FlamethrowerPath)!.Instantiate<SpecialFlamethrower>(b.Gm.toyPowerups!.Transform);
        // The marks bracket a first connection near 0.6 s and one more each 0.1 s. At 1.15 s that
        // makes about six, with one either way allowed for frame timing, and the twelfth falls
        // near 1.7 s, before the 1.85 s mark.
        StepUntilWall(b, t0, 0.55);
        Assert.Null(special.clearGroup);
        StepUntilWall(b, t0, 0.65);
        Assert.Equal(1, special.clearGroup!.matchGroup.Count);
        StepUntilWall(b, t0, 1.15);
        Assert.InRange(special.clearGroup.matchGroup.Count, 5, 7);
        StepUntilWall(b, t0, 1.85);
        var order = special.clearGroup.matchGroup.nodes.Select(n => n.obj.Position.X).ToList();
        Assert.Equal(12, order.Count);
        Assert.Equal(order.OrderByDescending(x => x), order);
        // Connecting only gathers the toys; they leave play together when the group completes,
        // between 1.85 s and 2.05 s.
        Assert.All(toys, t => Assert.True(t.IsInPlay));
        StepUntilWall(b, t0, 2.05);
        Assert.All(toys, t => Assert.False(t.IsInPlay));
        Assert.Equal(1, b.Gm.NumActiveBonusScores);
        b.Host.StepSeconds(3f);
        Assert.False(special.IsAlive);
        Assert.Equal(Powerup.BombType.Score, b.Container.AllBombs.Single().bombType);
        Assert.Equal(0, b.Gm.uiController!.specialMeter!.CurCount);
    }

    [Fact]
    public void A_toy_the_player_cleared_before_its_turn_is_passed_over_and_not_cleared_or_gifted_again()
    {
        using var b = new ConnectionBoard();
        var toys = Board(b);
        // The sweep runs right to left, so at 0.7 s it has barely begun and this toy's turn is
        // still far off.
        var leftmost = toys.OrderBy(t => t.Position.X).First();
        var t0 = WallClock.Now;
        var special = Templates.Find(BlastSpecialViews.FlamethrowerPath)!.Instantiate<SpecialFlamethrower>(b.Gm.toyPowerups!.Transform);
        StepUntilWall(b, t0, 0.7);
        var mine = b.Clearer.CreateMatch();
        Assert.True(b.Clearer.TryAddToGroup(mine, leftmost, false, null));
        b.Clearer.CompleteMatch(mine, false, null, false, false, false, false, Vector2.Zero);
        Assert.False(leftmost.IsInPlay);
        StepUntilWall(b, t0, 1.85);
        // Twelve toys less the one already cleared by the separate match.
        Assert.Equal(11, special.clearGroup!.matchGroup.Count);
        Assert.DoesNotContain(special.clearGroup.matchGroup.nodes, n => ReferenceEquals(n.obj, leftmost));
        b.Host.StepSeconds(3f);
        Assert.All(toys, t => Assert.False(t.IsInPlay));
        Assert.False(b.Rh.Log.HasContaining(LogLevel.Error, "already cleared"));
    }

    [Fact]
    public void With_no_toy_the_flamethrower_completes_an_empty_group_and_ends()
    {
        using var b = new ConnectionBoard();
        var special = Templates.Find(BlastSpecialViews.FlamethrowerPath)!.Instantiate<SpecialFlamethrower>(b.Gm.toyPowerups!.Transform);
        b.Host.StepSeconds(3f);
        Assert.False(special.IsAlive);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
    }

    [Fact]
    public void A_sword_strike_blasts_what_is_strictly_within_its_radius_nearest_first_bomb_included()
    {
        using var b = new ConnectionBoard();
        var copy = Templates.Find(BlastSpecialViews.SwordPath)!.Instantiate(b.Gm.toyPowerups!.Transform);
        // With the animator off and no frame stepped, the strikes are just the direct DoSwordHit
        // calls below.
        copy.GetComponent<Animator>()!.Enabled = false;
        var sword = copy.GetComponent<SwordClearerSpecial>()!;
        sword.clearRadius = 1f;
        sword.swordHitAnchor!.Position = new Vector3(b.Centre, 0f);
        var near = b.Put(ConnectionBoard.A, 0.3f, 0f);
        // Its distance equals the radius of 1, so the strict comparison leaves it out, while the
        // toy at 0.3 and the bomb at 0.8 are hit.
        var exactlyOne = b.Put(ConnectionBoard.B, 0f, 1f);
        var bomb = b.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(b.Centre + new Vector2(-0.8f, 0f), 0f))!;
        bomb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        var before = b.Clearer.clearGroups.Count;

        sword.DoSwordHit();
        Assert.False(near.IsInPlay);
        Assert.False(bomb.IsInPlay);
        Assert.True(exactlyOne.IsInPlay);
        Assert.Equal(1, b.Gm.NumActiveBonusScores);
        // The strike's own group must be gone from the clearer's list by the time the call
        // returns.
        Assert.Equal(before, b.Clearer.clearGroups.Count);
        // A strike on nothing clears nothing.
        sword.swordHitAnchor.Position = new Vector3(b.Centre + new Vector2(0f, -3.5f), 0f);
        sword.DoSwordHit();
        Assert.True(exactlyOne.IsInPlay);
    }

    [Theory]
    [InlineData("Chumsquad_Mallow")]
    [InlineData("GrimBlade_Scarla")]
    public void Fired_by_its_character_the_blast_special_clears_toys_and_ends(string character)
    {
        using var r = new SpecialRound();
        Assert.True(r.Rh.SettleBoard());
        // A copy is needed, because the container's own list changes as toys are cleared.
        var before = r.Rh.Container.allToys.ToList();
        r.Engine.DoPowerupAction(character);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialPowerup>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SpecialPowerup>()!;
        Assert.True(r.Host.StepUntil(() => s.IsOver, 400));
        r.Host.StepSeconds(2f);
        // At least five of the starting toys must go and at least four must stay, so a special
        // that clears the whole board fails too.
        Assert.InRange(before.Count(t => !t.IsInPlay), 5, before.Count - 4);
        Assert.True(r.Round.Score > 0);
    }
}
