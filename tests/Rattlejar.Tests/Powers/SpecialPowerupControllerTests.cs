/*
 * Follows the powerup engine through a fire: DoPowerupAction returns the block time and moves the
 * phase from None to BigHead, then to Action, where the special's copy appears, and back to None.
 * A refused fire returns 0 and leaves the phase as it was. The engine's phases run on the wall
 * clock, while the special itself runs on game time, so a pause pulls the two apart. Further tests
 * cover secondary specials, which run beside the primary one, and the clear of the player's toys
 * after time is up.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;
using static Rattlejar.Powers.SpecialPowerupController;

namespace Rattlejar.Tests.Powers;

public sealed class SpecialPowerupControllerTests
{
    private const string Barton = SpecialRound.Barton;

    /// <summary>
    /// An empty sound in the catalogue falls back to SPECIAL_FIRE_SFX; any other name replaces it,
    /// and one sound is played either way.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("barton_holler")]
    public void A_fire_returns_its_block_then_holds_the_big_head_and_the_action_and_plays_the_characters_sound(string ownSound)
    {
        using var r = new SpecialRound();
        var info = ToyData.GetToyInfo(Barton)!;
        var had = info.overrideSpecialTriggerSfx;
        // The engine reads the sound from this same catalogue entry, so the finally block puts the
        // old value back even when an assertion throws.
        try
        {
            info.overrideSpecialTriggerSfx = ownSound;
            var engine = r.Engine;
            Assert.Equal("", engine.FiringToy);
            var t0 = WallClock.Now;
            Assert.Equal(2.58f, engine.DoPowerupAction(Barton), 4);
            Assert.Equal(new[] { ownSound == "" ? SPECIAL_FIRE_SFX : ownSound }, r.Sounds);
            Assert.Equal((SpecialPhase.BigHead, Barton), (engine.Phase, engine.FiringToy));
            Assert.True(engine.introAnimation!.GameObject.ActiveSelf);
            Assert.Same(SpecialPowerupController.GetBigHeadSprite(info.bigHeadSprite), engine.bigHead!.Sprite);
            Assert.NotNull(engine.bigHead.Sprite);

            // These times count from t0, not from the last step. The big head gives way to the
            // action between 0.55 and 0.6 s, and the phase ends between 2.55 and 2.6 s, around the
            // returned 2.58.
            r.StepUntilWall(t0, 0.55);
            Assert.Equal(SpecialPhase.BigHead, engine.Phase);
            // No copy of the special exists during the big head; it is made under the engine when
            // the action starts.
            Assert.Null(engine.GetComponentInChildren<SpecialPowerup>());
            r.StepUntilWall(t0, 0.6);
            Assert.Equal(SpecialPhase.Action, engine.Phase);
            var special = engine.GetComponentInChildren<SpecialPowerupClearer>();
            Assert.NotNull(special);
            Assert.Same(engine.Transform, special!.Transform.Parent);
            r.StepUntilWall(t0, 1.2);
            Assert.False(engine.introAnimation.GameObject.ActiveSelf);
            r.StepUntilWall(t0, 2.55);
            Assert.Equal((SpecialPhase.Action, Barton), (engine.Phase, engine.FiringToy));
            r.StepUntilWall(t0, 2.6);
            Assert.Equal((SpecialPhase.None, ""), (engine.Phase, engine.FiringToy));
        }
        finally { info.overrideSpecialTriggerSfx = had; }
    }

    [Fact]
    public void While_a_special_fires_the_round_clock_and_the_fan_stand_still_and_the_toys_only_during_the_big_head()
    {
        using var r = new SpecialRound();
        // Spawned high above the container, the toy is still falling when the special fires, so a
        // position that stays the same proves the freeze rather than a toy at rest.
        var toy = r.Rh.Spawner.SpawnToy(Templates.Find(ToyData.GetToyInfo(Barton)!.gameToy)!, r.Rh.Container.Transform.Position + new Vector3(0f, 3.5f, 0f), 0f)!;
        r.Host.Step(2);
        var fan = GameObject.FindObjectsOfType<FanButton>().Single();
        fan.StartFan();
        var elapsed = r.Round.ElapsedTime;
        var gameClock = r.Gm.GameTime.Time;
        r.Engine.DoPowerupAction(Barton);
        // Two frames let the freeze take hold before the position is recorded.
        r.Host.Step(2);
        Assert.False(fan.IsFanOn);
        Assert.False(FanButton.CanFan());

        var frozenAt = toy.Position;
        r.Host.StepSeconds(0.4f);
        Assert.Equal(SpecialPhase.BigHead, r.Engine.Phase);
        Assert.Equal(frozenAt, toy.Position);
        // About 0.93 s after the fire the action is under way: the toy moves again while the round
        // clock still stands at its old value.
        r.Host.StepSeconds(0.5f);
        Assert.Equal(SpecialPhase.Action, r.Engine.Phase);
        Assert.NotEqual(frozenAt, toy.Position);
        Assert.Equal(elapsed, r.Round.ElapsedTime);
        // Game time is not the round clock: it has run on through the whole fire, more than 0.8 s
        // of it.
        Assert.True(r.Gm.GameTime.Time > gameClock + 0.8f);

        Assert.True(r.Host.StepUntil(() => !r.Engine.IsFiringPowerup, 200));
        r.Host.Step(10);
        Assert.True(r.Round.ElapsedTime > elapsed);
        Assert.True(FanButton.CanFan());
    }

    [Fact]
    public void A_fire_while_another_fires_with_no_round_or_for_a_character_without_a_special_is_refused_without_side_effects()
    {
        using (var r = new SpecialRound())
        {
            r.Engine.DoPowerupAction(Barton);
            // Emptied so that the check below sees sounds of the refused fire alone.
            r.Sounds.Clear();
            Assert.Equal(0f, r.Engine.DoPowerupAction(Barton));
            Assert.True(r.Rh.Log.HasContaining(LogLevel.Exception, "Already firing a powerup"));
            Assert.Equal(1, r.Engine.NumFires);
            Assert.Empty(r.Sounds);

            Assert.True(r.Host.StepUntil(() => !r.Engine.IsFiringPowerup, 300));
            // Waits out what the first special may still be doing, so that its sounds don't count
            // against the next case.
            r.Host.Step(60);
            r.Sounds.Clear();
            // Every character of the catalogue has a special: one is taken away in memory for this case.
            ToyData.GetToyInfo("Plumtoe_Plum")!.powerupTemplate = "";
            Assert.Equal(0f, r.Engine.DoPowerupAction("Plumtoe_Plum"));
            Assert.True(r.Rh.Log.HasContaining(LogLevel.Error, "No special for Plumtoe_Plum"), string.Join("\n", r.Rh.Log.Lines(LogLevel.Error)));
            Assert.Equal(SpecialPhase.None, r.Engine.Phase);
            Assert.Empty(r.Sounds);
            Assert.False(r.Engine.introAnimation!.GameObject.ActiveSelf);
        }

        // The host has an engine but no round was started, which is refused with an error rather
        // than an exception.
        using var bare = new RoundHost();
        var engine = bare.Gm.toyPowerups!;
        Assert.Equal(0f, engine.DoPowerupAction(Barton));
        Assert.True(bare.Log.Has(LogLevel.Error, "Can't fire a special without a round"));
        Assert.Equal(SpecialPhase.None, engine.Phase);
    }

    [Fact]
    public void A_secondary_special_leaves_the_primarys_phase_alone_and_may_outlast_it()
    {
        using var r = new SpecialRound();
        var engine = r.Engine;
        var t0 = WallClock.Now;
        engine.DoPowerupAction(Barton);
        // At 0.7 s the primary is in its action. The secondary's own big head then ends near 1.28
        // s, so two copies are found at 1.3 s, and its task ends near 3.28 s, well after the
        // primary's phase at 2.58 s.
        r.StepUntilWall(t0, 0.7);
        var secondary = engine.FireSecondarySpecialAsync(Barton);
        Assert.Equal((SpecialPhase.Action, Barton), (engine.Phase, engine.FiringToy));
        Assert.True(engine.introAnimation!.GameObject.ActiveSelf);
        r.StepUntilWall(t0, 0.7 + 0.6);
        Assert.Equal(2, engine.GetComponentsInChildren<SpecialPowerup>().Length);
        r.StepUntilWall(t0, 2.6);
        Assert.Equal((SpecialPhase.None, ""), (engine.Phase, engine.FiringToy));
        Assert.False(secondary.IsCompleted);
        r.StepUntilWall(t0, 0.7 + 2.6);
        Assert.True(secondary.IsCompletedSuccessfully);
    }

    [Fact]
    public async Task A_secondary_special_after_the_round_fails_at_once_without_sound_or_intro()
    {
        using var r = new SpecialRound();
        // With endSequence null, nothing set there can fire a special of its own when time is up.
        r.Gm.endSequence = null;
        r.Gm.DoTimeUp();
        var fire = r.Engine.FireSecondarySpecialAsync(Barton);
        // The refusal comes back as a faulted task before any frame is stepped, not as an
        // exception thrown by the call.
        Assert.True(fire.IsFaulted);
        var e = await Assert.ThrowsAsync<InvalidProgramException>(() => fire);
        Assert.Equal("Can't fire secondary powerup when game ahs ended", e.Message);
        Assert.Empty(r.Sounds);
        Assert.False(r.Engine.introAnimation!.GameObject.ActiveSelf);
    }

    /// <summary>A board of ten of the player's toys in a loose diagonal and three others, held in place, the round over.</summary>
    private static (ConnectionBoard b, List<Toy> mine) EndedBoardWithTen()
    {
        // The caller owns the returned board and must dispose it.
        var b = new ConnectionBoard();
        var mine = new List<Toy>();
        // Listed out of order: the clear must take them by x + y.
        var spots = new[] { (1.5f, 2f), (-3f, -2f), (0f, 0f), (2.5f, -1f), (-1.5f, -0.5f), (3f, 1f), (-2f, 1.5f), (0.5f, -3f), (-0.5f, 2.5f), (1f, 1f) };
        foreach (var (x, y) in spots) mine.Add(b.Put(ConnectionBoard.A, x, y));
        // Three toys of another kind, which the clear must leave in play.
        foreach (var (x, y) in new[] { (-3.5f, 0f), (2f, -3f), (0f, 3.8f) }) b.Put(ConnectionBoard.B, x, y);
        b.Host.Step(1);
        b.Gm.endSequence = null;
        b.Gm.DoTimeUp();
        return (b, mine);
    }

    [Theory]
    [InlineData(false, 1700)]
    [InlineData(true, 1425)]
    public void The_end_of_round_clear_sweeps_the_players_toys_from_the_bottom_left_one_a_tenth_of_a_second_as_bonus(bool oneLeavesPlay, int bonus)
    {
        var (b, mine) = EndedBoardWithTen();
        using var _ = b;
        var engine = b.Gm.toyPowerups!;
        var round = b.Gm.CurrentRound!;
        var t0 = WallClock.Now;
        Assert.Equal(2.58f, engine.DoPowerupAction(ConnectionBoard.A), 4);
        // By x + y the spots run -5, -2.5, -2, -0.5, 0, 1.5, 2, 2, 3.5, 4. OrderBy is stable, so
        // the two toys of 2 stay as listed, and the clear must take them in that order too.
        var order = mine.OrderBy(t => t.Position.X + t.Position.Y).ToList();
        var scoredAt = new List<double>();
        var picked = new List<Toy>();
        var last = 0;
        while (WallClock.Now - t0 < 2.5)
        {
            b.Host.Step(1);
            // Takes the sixth toy out after three picks, two turns before its own, so the sweep
            // has to notice the loss while it is running.
            if (oneLeavesPlay && picked.Count == 3 && order[5].IsInPlay) order[5].Delete(0f, true);
            // A changed bonus score marks a frame in which a toy was cleared; that toy is the
            // newest node of the one live group. SingleOrDefault throws if there are ever two
            // groups.
            if (round.CurBonusScore == last) continue;
            last = round.CurBonusScore;
            scoredAt.Add(WallClock.Now - t0);
            var group = b.Clearer.clearGroups.SingleOrDefault();
            if (group is not null) picked.Add((Toy)group.matchGroup.nodes[^1].obj);
        }
        var expectedOrder = oneLeavesPlay ? order.Where((_, i) => i != 5).ToList() : order;
        Assert.Equal(expectedOrder, picked);
        Assert.Equal(0.98, scoredAt[0], 1);
        // The gap stays at 0.1 s across the missing toy as well: the sweep goes straight to the
        // next one instead of leaving an empty step.
        for (var i = 1; i < scoredAt.Count; i++) Assert.Equal(0.1, scoredAt[i] - scoredAt[i - 1], 1);
        // Bonus and score are added up because points move from one to the other; once the bonus
        // is over, the same total must stand in Score alone.
        Assert.Equal(bonus, round.CurBonusScore + round.Score);

        Assert.True(b.Host.StepUntil(() => engine.Phase == SpecialPhase.None, 600));
        Assert.All(mine, t => Assert.False(t.IsInPlay));
        Assert.Equal(3, b.Container.NumToys);
        b.Host.Step(120);
        Assert.Equal(bonus, round.Score);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
        Assert.Empty(b.Container.AllBombs);

        // The round's character clear has run: a second fire after the round is refused.
        Assert.Equal(0f, engine.DoPowerupAction(ConnectionBoard.A));
        Assert.True(b.Rh.Log.HasContaining(LogLevel.Error, "its character clear has run already"));
    }

    [Fact]
    public void The_end_of_round_clear_without_a_toy_of_the_players_kind_only_waits()
    {
        using var b = new ConnectionBoard();
        b.Put(ConnectionBoard.B, 0f, 0f);
        b.Gm.endSequence = null;
        b.Gm.DoTimeUp();
        var engine = b.Gm.toyPowerups!;
        var t0 = WallClock.Now;
        engine.DoPowerupAction(ConnectionBoard.A);
        Assert.True(b.Host.StepUntil(() => engine.Phase == SpecialPhase.None, 600));
        // With nothing to clear the phase ends at about 0.98 s, the moment the first toy would
        // have scored, instead of at 2.58 s.
        Assert.Equal(0.98, WallClock.Now - t0, 1);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
        Assert.Equal(0, b.Gm.CurrentRound!.CurBonusScore);
        Assert.Equal(1, b.Container.NumToys);
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_special_holds_its_sweep_life_and_drain_while_the_engines_phase_runs_on_the_wall_clock()
    {
        using var r = new SpecialRound();
        Assert.True(r.Rh.SettleBoard());
        r.Meter.FillMeter(1f);
        Assert.True(r.Meter.TapMeter());
        Assert.True(r.Host.StepUntil(() => r.Engine.Phase == SpecialPhase.Action, 60));
        r.Host.StepSeconds(0.3f);
        var special = r.Engine.GetComponentInChildren<SpecialPowerupClearer>()!;
        var beam = special.clearers[0].Transform;
        var at = beam.Position;
        var life = special.lifetime;
        var drain = r.Meter.remainingDrainTime;
        var toy = r.Rh.Container.allToys[0];
        var toyAt = toy.Position;

        r.Gm.Pause();
        // Three seconds outlast the 2.58 s block, so the engine's phase is back to None while the
        // special, frozen in mid sweep, is still alive and has cleared nothing.
        r.Host.StepSeconds(3f);
        Assert.Equal(at, beam.Position);
        Assert.Equal(life, special.lifetime);
        Assert.Equal(drain, r.Meter.remainingDrainTime);
        Assert.Equal(toyAt, toy.Position);
        Assert.True(special.IsAlive && !special.hasMatched);
        Assert.Equal(SpecialPhase.None, r.Engine.Phase);

        r.Gm.UnPause();
        // The special finishes its sweep after the pause although the engine no longer counts it
        // as firing, and the meter then goes back to filling.
        Assert.True(r.Host.StepUntil(() => special.IsOver, 200));
        Assert.True(special.hasMatched);
        Assert.True(r.Host.StepUntil(() => r.Meter.meterState == SpecialMeter.MeterState.Filling, 200));
    }
}
