/*
 * Runs the specials that replace, mask or clear chosen toys, and checks the board just before and
 * just after their scheduled moments. A test lays out toys, reads WallClock, calls Fire, adjusts
 * counts or intervals before the first step, then moves on with StepUntilWall. Times are offsets
 * from that first reading, so the reading has to come before Fire. Whether a toy belongs to a kind
 * is judged by OverrideMatchId, which a mask changes, while startId stays as it was.
 */
using System.Numerics;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Powers;

/// <summary>The swapper, the mask and the clear-all on boards of the tests' own making.</summary>
public sealed class ToyChangingSpecialTests
{
    /// <summary>
    /// Steps whole frames until the given offset from since is reached, so it may stop up to a
    /// frame late. The offset is a total, not a further wait: asking for 0.2 after 0.01 steps just
    /// the difference, and an offset already passed steps nothing. The small tolerance stops
    /// rounding from costing an extra frame.
    /// </summary>
    internal static void StepUntilWall(ConnectionBoard b, double since, double seconds)
    {
        while (WallClock.Now - since < seconds - 1e-6) b.Host.Step(1);
    }

    internal static T Fire<T>(ConnectionBoard b, string path) where T : class =>
        Templates.Find(path)!.Instantiate<T>(b.Gm.toyPowerups!.Transform);

    private const string Pinch = ChangeSpecialViews.Pinch;

    [Fact]
    public void The_swapper_replaces_five_toys_a_fifth_of_a_second_apart_along_the_diagonal_and_ends_a_second_after_its_delay()
    {
        using var b = new ConnectionBoard();
        // Set in the tests whose special brings in toys, by swapping or refilling; the mask tests
        // do without it.
        b.Gm.toySpawner = b.Spawner;
        // Six Bartons on a slanted line (each higher and further right than the last, apart) and three plums.
        var bartons = new List<Toy>();
        // The sums of x and y run -6, -3.6, -1.2, 1.2, 3.6, 6. No two are equal, so the sweep
        // order can be checked without ties.
        for (var i = 0; i < 6; i++) bartons.Add(b.Put(A, -3f + i * 1.2f, -3f + i * 1.2f));
        var plums = b.Row(B, 3, -3.6f, 2.2f);
        // Positions are recorded now because the chosen toys are out of play by the time their
        // places are compared.
        var stood = bartons.ToDictionary(t => t, t => t.Position);
        var t0 = WallClock.Now;
        var swap = Fire<SpecialPowerupSwapper>(b, ChangeSpecialViews.PlumSwapPath);
        swap.numToSwap = 5;
        swap.timeBetweenSwaps = 0.2f;
        var delay = swap.delayBeforeSwaps;

        // Just past the delay all five chosen toys are already gone, but only the first
        // replacement has come.
        StepUntilWall(b, t0, delay + 0.01);
        Assert.Equal(5, swap.chosen.Count);
        Assert.All(swap.chosen, t => Assert.Equal(A, t.startId));
        Assert.All(swap.chosen, t => Assert.False(t.IsInPlay));
        // Any five of the six may be chosen; what is checked is that they come in rising order of
        // x + y.
        var keys = swap.chosen.Select(t => stood[t].X + stood[t].Y).ToList();
        Assert.Equal(keys.OrderBy(k => k), keys);
        Assert.All(plums, t => Assert.True(t.IsInPlay));
        Assert.Single(swap.spawned);
        Assert.True(Vector2.Distance(stood[swap.chosen[0]], swap.spawned[0].Position) < 0.2f);

        // The replacements land where the chosen toys stood (and then fall as any toy), one every 0.2 s.
        for (var k = 1; k < 5; k++)
        {
            // For k = 1 this looks at 0.17 s past the delay, still one replacement, and then at
            // 0.21 s, now two. The pair of checks pins the moment from both sides.
            StepUntilWall(b, t0, delay + k * 0.2 - 0.03);
            Assert.Equal(k, swap.spawned.Count);
            StepUntilWall(b, t0, delay + k * 0.2 + 0.01);
            Assert.Equal(k + 1, swap.spawned.Count);
            Assert.True(Vector2.Distance(stood[swap.chosen[k]], swap.spawned[k].Position) < 0.2f, k + ": " + stood[swap.chosen[k]] + " " + swap.spawned[k].Position);
        }
        Assert.All(swap.spawned, t => Assert.Equal(B, t.OverrideMatchId));
        // The fifth replacement comes at 0.8 s and the special still waits one more interval,
        // ending at 5 x 0.2 = 1 s past its delay.
        StepUntilWall(b, t0, delay + 0.97);
        Assert.True(swap.IsAlive);
        StepUntilWall(b, t0, delay + 1.04);
        b.Host.Step(1);
        Assert.False(swap.IsAlive);
        Assert.Equal(3 + 5, b.Container.allToys.Count(t => t.OverrideMatchId == B));
        Assert.Equal(1, bartons.Count(t => t.IsInPlay));
    }

    [Fact]
    public void The_swapper_never_chooses_a_toy_of_its_kind_by_own_id_or_by_mask_and_with_none_only_waits_and_ends()
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        var plums = b.Row(B, 3, -3f, 0f);
        // Its own id is A but it matches as B, so a choice made by startId would wrongly take it.
        var maskedAsPlum = b.Put(A, 0f, 2f);
        maskedAsPlum.OverrideMatchId = B;
        var plain = b.Put(A, 0f, -2.5f);
        var t0 = WallClock.Now;
        var swap = Fire<SpecialPowerupSwapper>(b, ChangeSpecialViews.PlumSwapPath);
        StepUntilWall(b, t0, swap.delayBeforeSwaps + 0.01);
        Assert.Same(plain, swap.chosen.Single());
        Assert.True(maskedAsPlum.IsInPlay);
        Assert.All(plums, t => Assert.True(t.IsInPlay));
        b.Host.StepSeconds(1f);
        Assert.False(swap.IsAlive);

        // Nothing left to swap: the sweep waits its first delay and ends.
        foreach (var t in b.Container.allToys.ToList()) t.OverrideMatchId = B;
        var t1 = WallClock.Now;
        var idle = Fire<SpecialPowerupSwapper>(b, ChangeSpecialViews.PlumSwapPath);
        // With nothing chosen there are no intervals to wait through, so 0.05 s past the delay is
        // enough for it to be gone.
        StepUntilWall(b, t1, idle.delayBeforeSwaps + 0.05);
        Assert.False(idle.IsAlive);
        Assert.Empty(idle.chosen);
    }

    [Fact]
    public void A_masked_toy_keeps_its_look_connects_only_as_the_masks_kind_and_loses_mask_and_id_when_recycled()
    {
        using var b = new ConnectionBoard();
        var left = b.Put(Pinch, -1.7f, -2f);
        var masked = b.Put(A, 0f, -2f);
        var right = b.Put(Pinch, 1.7f, -2f);
        // Stands 1.7 from the masked toy, the same distance as the two Pinches, so when it is left
        // out the reason is its id and not its reach.
        var barton = b.Put(A, 0f, -0.3f);
        var special = Fire<SpecialPowerupAddKumoMask>(b, ChangeSpecialViews.PinchMaskPath);
        // Only the one toy is masked here: the special's own sweep picks none.
        special.numToSwap = 0;
        special.MaskToy(masked);
        var mask = Assert.Single(masked.Accessories);
        Assert.True(mask.IsActiveAndEnabled);
        Assert.Same(masked.Transform, mask.Transform.Parent);
        Assert.Equal(Vector3.One, mask.Transform.LocalScale);
        Assert.Same(ChangeArt.Sprite(ChangeArt.Mask(ToyData.GetToyInfo(Pinch)!.color)), mask.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(A, masked.startId);
        Assert.Equal(Pinch, masked.OverrideMatchId);
        // Masked again by another kind's mask, it wears only the newest; masked back, the Pinch mask again.
        var zip = Fire<SpecialPowerupAddKumoMask>(b, ChangeSpecialViews.ZipMaskPath);
        zip.numToSwap = 0;
        zip.MaskToy(masked);
        Assert.Equal(ChangeSpecialViews.Zip, masked.OverrideMatchId);
        Assert.False(mask.IsActiveAndEnabled);
        Assert.NotSame(mask, Assert.Single(masked.Accessories));
        special.MaskToy(masked);
        // Read again because masking anew may put on a different mask object, and the check after
        // recycling must look at the one worn last.
        mask = Assert.Single(masked.Accessories);
        Assert.Equal(Pinch, masked.OverrideMatchId);

        // A connection from a Pinch runs through the masked Barton to the other Pinch, and not to the plain Barton.
        b.Press(left);
        b.Host.Step(30);
        Assert.Equal(3, b.Count);
        b.Release(left);
        b.Host.Step(1);
        Assert.False(masked.IsInPlay);
        Assert.False(right.IsInPlay);
        Assert.True(barton.IsInPlay);
        // Gives the cleared toy time to be recycled, which is when it sheds its mask.
        b.Host.StepSeconds(3f);
        Assert.False(mask.IsActiveAndEnabled);
        Assert.Empty(masked.Accessories);

        // The recycled copy comes back as a plain Barton.
        Toy again;
        // The pool may hand out other copies first, so up to 40 Bartons are put down, each 0.01
        // higher, until the same instance returns. If it never does, the next assert fails.
        var tries = 0;
        do again = b.Put(A, 0f, 2f + 0.01f * tries);
        while (!ReferenceEquals(again, masked) && ++tries < 40);
        Assert.Same(masked, again);
        Assert.Equal(A, again.OverrideMatchId);
        Assert.Empty(again.Accessories);
    }

    [Fact]
    public void The_mask_sweeps_its_choice_in_order_skips_a_cleared_toy_without_skipping_its_wait_and_never_masks_its_own_kind()
    {
        using var b = new ConnectionBoard();
        var sounds = new List<string>();
        RoundServices.PlaySfx = sounds.Add;
        var bartons = b.Row(A, 4, -2.6f, -2f);
        var pinches = b.Row(Pinch, 2, -1f, 1f);
        // Matches as Pinch through its override though its own id is B, so the sweep must pass
        // over it as it does the real Pinches.
        var alreadyMasked = b.Put(B, 0f, 3f);
        alreadyMasked.OverrideMatchId = Pinch;
        var t0 = WallClock.Now;
        var special = Fire<SpecialPowerupAddKumoMask>(b, ChangeSpecialViews.PinchMaskPath);
        special.timeBetweenSwaps = 0.25f;
        var delay = special.delayBeforeSwaps;
        StepUntilWall(b, t0, delay + 0.01);
        Assert.Equal(4, special.chosen.Count);
        Assert.Equal(bartons.OrderBy(t => t.Position.X + t.Position.Y), special.chosen);
        Assert.Equal(Pinch, special.chosen[0].OverrideMatchId);
        Assert.Equal(A, special.chosen[1].OverrideMatchId);
        // The second chosen toy is cleared before its turn.
        special.chosen[1].Delete(0f, true);
        // The cleared toy's turn has passed without a mask, and the third toy has not moved up
        // into it; its own turn comes at 0.5 s.
        StepUntilWall(b, t0, delay + 0.26);
        Assert.Equal(A, special.chosen[1].OverrideMatchId);
        Assert.Equal(A, special.chosen[2].OverrideMatchId);
        StepUntilWall(b, t0, delay + 0.51);
        Assert.Equal(Pinch, special.chosen[2].OverrideMatchId);
        StepUntilWall(b, t0, delay + 0.76);
        Assert.Equal(Pinch, special.chosen[3].OverrideMatchId);
        Assert.True(special.IsAlive);
        // Four turns of 0.25 s make 1 s, the skipped one included.
        StepUntilWall(b, t0, delay + 1.01);
        b.Host.Step(1);
        Assert.False(special.IsAlive);
        Assert.All(pinches, t => Assert.Empty(t.Accessories));
        Assert.Empty(alreadyMasked.Accessories);
        // Four chosen less the one cleared: a skipped turn plays no sound.
        Assert.Equal(3, sounds.Count(s => s == "special_mask"));
    }

    [Theory]
    [InlineData(ChangeSpecialViews.GoldieCoinsPath, ChangeSpecialViews.Goldie)]
    [InlineData(ChangeSpecialViews.ShaftoGemsPath, ChangeSpecialViews.Shafto)]
    public void Clear_all_with_eight_toys_scores_eight_hundred_gives_eight_pickups_and_refills_only_after_the_last(string path, string kind)
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        var targets = new List<Toy>();
        for (var row = 0; row < 2; row++) targets.AddRange(b.Row(kind, 4, -2.6f, -2.5f + 1.8f * row));
        var others = b.Row(A, 3, -1.7f, 2.2f);
        // Matches the kind through its override and so becomes a ninth target beside the two rows
        // of four. That is why the checks below expect 9 targets, 900 points and 9 pickups.
        var maskedAsKind = b.Put(B, 0f, 3.8f);
        maskedAsKind.OverrideMatchId = kind;
        var round = b.Gm.CurrentRound!;
        var t0 = WallClock.Now;
        var special = Fire<SpecialClearAll>(b, path);
        var delay = special.delayBeforeClears;
        var step = special.timeBetweenClears;
        // All nine targets leave play together at the start, leaving the three others; the scoring
        // then follows one by one.
        StepUntilWall(b, t0, delay + 0.01);
        Assert.Equal(9, special.targets.Length);
        Assert.All(special.targets, t => Assert.False(t.IsInPlay));
        Assert.Equal(3, b.Container.NumToys);
        // The first toy scores at the delay itself, so the ninth scores after eight intervals, not
        // nine.
        StepUntilWall(b, t0, delay + 8 * step + 0.01);
        // Every toy scored 100 as normal score; no refill yet.
        Assert.Equal(900, round.Score);
        Assert.Equal(0, round.CurBonusScore);
        Assert.Equal(3, b.Container.NumToys);
        // The refill waits one interval beyond the last score, and by then the special has ended
        // too.
        StepUntilWall(b, t0, delay + 9 * step + 0.02);
        b.Host.Step(1);
        Assert.False(special.IsAlive);
        Assert.Equal(b.Container.TargetNumToys, b.Container.NumToys);
        Assert.Equal(9, round.CurrenciesEarned.Values.Sum());
        // The mix of currencies is left open; only the total and the permitted types are checked.
        Assert.All(round.CurrenciesEarned.Keys, c => Assert.Contains(c, special.addRewardTypes));
        Assert.All(others, t => Assert.True(t.IsInPlay));
        // The meter took nothing (the round's own kind is not cleared to it).
        Assert.Equal(0, b.Gm.uiController!.specialMeter!.CurCount);
    }

    /// <summary>
    /// An empty target list must not skip the ending: the board is still filled to its target
    /// number and the special removed, with no score given.
    /// </summary>
    [Fact]
    public void Clear_all_with_no_toy_of_its_kind_waits_refills_and_ends()
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        b.Row(A, 3, -1.7f, 0f);
        var t0 = WallClock.Now;
        var special = Fire<SpecialClearAll>(b, ChangeSpecialViews.GoldieCoinsPath);
        StepUntilWall(b, t0, special.delayBeforeClears + 0.02);
        b.Host.Step(1);
        Assert.False(special.IsAlive);
        Assert.Empty(special.targets);
        Assert.Equal(b.Container.TargetNumToys, b.Container.NumToys);
        Assert.Equal(0, b.Gm.CurrentRound!.Score);
    }
}
