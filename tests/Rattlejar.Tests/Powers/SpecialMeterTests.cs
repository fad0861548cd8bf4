/*
 * Checks the special meter inside a SpecialRound, which supplies the engine, the host's frames and
 * a list of the sounds played. Charges raise CurCount towards Requirement, and the state goes from
 * Filling to Full, then to Draining on a tap and back to Filling. CurCount and the state are
 * separate: a meter with all its charges still shows Filling while the engine is busy or the meter
 * is blocked. Tests set the engine's Phase directly to make it busy, then step a frame so that the
 * meter notices.
 */
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using static Rattlejar.Powers.SpecialMeter;

namespace Rattlejar.Tests.Powers;

public sealed class SpecialMeterTests
{
    /// <summary>
    /// Takes x and y as offsets from the container's position, and finds the template through the
    /// toy's data.
    /// </summary>
    private static Toy Put(SpecialRound r, string id, float x, float y)
    {
        var info = ToyData.GetToyInfo(id)!;
        return r.Rh.Spawner.SpawnToy(Templates.Find(info.gameToy)!, r.Rh.Container.Transform.Position + new Vector3(x, y, 0f), 0f)!;
    }

    [Fact]
    public void Charges_of_the_players_kind_fill_it_with_the_clip_of_their_quarter_and_the_eighteenth_shows_it_full()
    {
        using var r = new SpecialRound();
        var meter = r.Meter;
        Assert.Equal(18, meter.Requirement);
        Assert.Equal(4, meter.fillClips.Length);

        // Cleared toys: only the player's kind flies to the meter and counts.
        r.Rh.Container.ClearBoard();
        Put(r, "Plumtoe_Plum", 1f, 0f).MatchClear(0f, true, false, Vector2.Zero);
        Put(r, SpecialRound.Barton, -1f, 0f).MatchClear(0f, true, false, Vector2.Zero);
        Assert.True(r.Host.StepUntil(() => meter.CurCount == 1, 120));
        // Another 60 frames give the other kind's toy time to reach the meter too, so the count of
        // 1 shows that it never charges it.
        r.Host.Step(60);
        Assert.Equal(1, meter.CurCount);
        // Count and sounds start from nothing, so the loop's 18 charges are the only ones
        // measured.
        meter.ClearMeter();
        r.Sounds.Clear();

        var states = new List<MeterState>();
        for (var i = 0; i < 18; i++)
        {
            meter.IncrementMeter();
            states.Add(meter.meterState);
        }
        var clip = meter.fillClips;
        var expected = new List<string>();
        // A quarter is 18 / 4 = 4.5 charges, so the clips change at charges 5, 9 and 14: 1-4, 5-8,
        // 9-13 and 14-17. That makes 4 + 4 + 5 + 4 = 17 clips, and the eighteenth charge plays the
        // ready sound in place of one.
        foreach (var (k, n) in new[] { (0, 4), (1, 4), (2, 5), (3, 4) }) expected.AddRange(Enumerable.Repeat(clip[k], n));
        expected.Add(_SPECIAL_READY_SFX);
        Assert.Equal(expected, r.Sounds);
        Assert.All(states.Take(17), s => Assert.Equal(MeterState.Filling, s));
        Assert.Equal(MeterState.Full, states[^1]);
        Assert.True(meter.filledSprites!.ActiveSelf);
        Assert.True(meter.tapText!.ActiveSelf);
        Assert.Equal(meter.maxMeterFillScale, meter.meterFill!.LocalScale.X, 4);

        // A charge that arrives while full is lost.
        meter.IncrementMeter();
        Assert.Equal(18, meter.CurCount);
    }

    [Fact]
    public void A_tap_on_the_full_meter_fires_and_it_drains_over_the_returned_seconds_of_game_time_losing_charges_meanwhile()
    {
        using var r = new SpecialRound();
        var meter = r.Meter;
        meter.FillMeter(1f);
        r.Host.Step(1);
        Assert.Equal(MeterState.Full, meter.meterState);
        r.Sounds.Clear();

        r.TapTrack();
        Assert.Equal(MeterState.Draining, meter.meterState);
        // The charges are gone at the tap; only the visible fill goes down over the drain time.
        Assert.Equal(0, meter.CurCount);
        Assert.Equal(SpecialPowerupController.SpecialPhase.BigHead, r.Engine.Phase);
        Assert.Equal(2.58f, meter.totalDrainTime, 4);
        Assert.Contains(SpecialPowerupController.SPECIAL_FIRE_SFX, r.Sounds);
        Assert.False(meter.filledSprites!.ActiveSelf);

        // Halfway the fill shows half; a charge now is lost.
        r.Host.StepSeconds(1.29f - 1f / 60f);
        // Compared to one decimal, which allows for the fill moving in whole frames.
        Assert.Equal(0.5f, meter.meterFill!.LocalScale.X, 1);
        meter.IncrementMeter();
        Assert.Equal(0, meter.CurCount);

        var frames = 0;
        // The 1.29 s left is about 77 frames at 60 a second, hence the range below. The limit of
        // 300 keeps a drain that never ends from hanging the test.
        while (meter.meterState == MeterState.Draining && frames < 300) { r.Host.Step(1); frames++; }
        Assert.Equal(MeterState.Filling, meter.meterState);
        Assert.InRange(frames, 76, 80); // the other 1.29 s
        meter.IncrementMeter();
        Assert.Equal(1, meter.CurCount);
    }

    /// <summary>
    /// Only NotFull leaves the meter short of charges; the other cases hold all 18 and are refused
    /// for a reason outside the count.
    /// </summary>
    public enum Refusal { NotFull, EngineBusy, BlockedForTutorial, RoundOver }

    [Theory]
    [InlineData(Refusal.NotFull)]
    [InlineData(Refusal.EngineBusy)]
    [InlineData(Refusal.BlockedForTutorial)]
    [InlineData(Refusal.RoundOver)]
    public void A_tap_is_ignored_unless_the_meter_is_full_and_firing_is_allowed(Refusal why)
    {
        using var r = new SpecialRound();
        var meter = r.Meter;
        // 0.9 of 18 is 16.2, which gives the 16 charges expected at the end.
        meter.FillMeter(why == Refusal.NotFull ? 0.9f : 1f);
        switch (why)
        {
            case Refusal.EngineBusy: r.Engine.Phase = SpecialPowerupController.SpecialPhase.Action; break;
            case Refusal.BlockedForTutorial: meter.ToggleBlockedForFtue(true); break;
            case Refusal.RoundOver: r.Gm.endSequence = null; r.Gm.DoTimeUp(); break;
        }
        r.Host.Step(1);
        // Cleared after the step, because filling the meter completely may already have played the
        // ready sound.
        r.Sounds.Clear();
        r.TapTrack();
        // Tries the direct call as well as the tap on the track; NumFires at 0 shows that neither
        // got through.
        Assert.False(meter.TapMeter());
        Assert.Equal(0, r.Engine.NumFires);
        Assert.Empty(r.Sounds);
        Assert.Equal(MeterState.Filling, meter.meterState);
        // A refused tap costs no charges.
        Assert.Equal(why == Refusal.NotFull ? 16 : 18, meter.CurCount);
    }

    [Fact]
    public void Another_special_firing_shows_a_full_meter_as_filling_and_then_full_again_with_the_ready_sound_once_more()
    {
        using var r = new SpecialRound();
        var meter = r.Meter;
        meter.FillMeter(1f);
        Assert.Equal(MeterState.Full, meter.meterState);
        Assert.Equal(1, r.Count(_SPECIAL_READY_SFX));

        r.Engine.Phase = SpecialPowerupController.SpecialPhase.Action;
        r.Host.Step(1);
        Assert.Equal(MeterState.Filling, meter.meterState);
        // Only the state shown has changed. The charges are kept, so the meter is full again as
        // soon as the engine is free.
        Assert.Equal(18, meter.CurCount);
        Assert.False(meter.playerToy!.animator.GetBool(PlayerToy.READY_TO_FIRE_PARAM));
        r.Engine.Phase = SpecialPowerupController.SpecialPhase.None;
        r.Host.Step(1);
        Assert.Equal(MeterState.Full, meter.meterState);
        Assert.Equal(2, r.Count(_SPECIAL_READY_SFX));
        Assert.True(meter.playerToy.animator.GetBool(PlayerToy.READY_TO_FIRE_PARAM));
    }

    [Fact]
    public void A_boss_attack_takes_a_charge_even_when_full_but_none_while_draining_and_never_below_zero()
    {
        using var r = new SpecialRound();
        var meter = r.Meter;
        meter.FillMeter(1f);
        // One charge less than 18 is enough to leave Full at once, without a frame in between.
        meter.DecrementMeter();
        Assert.Equal((MeterState.Filling, 17), (meter.meterState, meter.CurCount));
        meter.ClearMeter();
        meter.DecrementMeter();
        Assert.Equal(0, meter.CurCount);

        meter.FillMeter(1f);
        Assert.True(meter.TapMeter());
        // While draining the count is already 0, and the attack neither lowers it nor disturbs the
        // drain.
        meter.DecrementMeter();
        Assert.Equal((MeterState.Draining, 0), (meter.meterState, meter.CurCount));
    }

    [Fact]
    public void In_the_tutorial_a_filled_meter_shows_full_only_once_unblocked_and_its_drain_ends_though_the_tutorial_has_no_clock()
    {
        using var r = new SpecialRound(tutorial: true);
        var meter = r.Meter;
        meter.ToggleBlockedForFtue(true);
        meter.FillMeter(1f);
        r.Host.Step(30);
        Assert.Equal(MeterState.Filling, meter.meterState);
        Assert.False(meter.TapMeter());
        meter.ToggleBlockedForFtue(false);
        // No step in between: unblocking itself brings the state up to date.
        Assert.Equal(MeterState.Full, meter.meterState);

        var clock = r.Gm.GameTime.Time;
        Assert.True(meter.TapMeter());
        // Just over the 2.58 s drain. GameTime hasn't moved in that time, so the drain can't
        // depend on it in the tutorial.
        r.Host.StepSeconds(2.7f);
        Assert.Equal(clock, r.Gm.GameTime.Time);
        Assert.Equal(MeterState.Filling, meter.meterState);
    }

    [Fact]
    public void The_drain_stands_still_while_the_round_is_paused()
    {
        using var r = new SpecialRound();
        var meter = r.Meter;
        meter.FillMeter(1f);
        Assert.True(meter.TapMeter());
        r.Host.StepSeconds(1f);
        var left = meter.remainingDrainTime;
        r.Gm.Pause();
        // Longer than the roughly 1.58 s left of the drain, so one that ran on would have finished
        // during the pause.
        r.Host.StepSeconds(5f);
        Assert.Equal(left, meter.remainingDrainTime);
        Assert.Equal(MeterState.Draining, meter.meterState);
        r.Gm.UnPause();
        // The extra 0.05 s is three frames of margin for rounding.
        r.Host.StepSeconds(left + 0.05f);
        Assert.Equal(MeterState.Filling, meter.meterState);
    }

    [Fact]
    public void Clearing_the_meter_at_the_end_of_the_tutorial_ends_its_drain_so_the_next_rounds_first_charges_count()
    {
        using var r = new SpecialRound(tutorial: true);
        var meter = r.Meter;
        meter.FillMeter(1f);
        // The tutorial keeps the meter blocked until its special step lets it fire, as here.
        Assert.False(meter.TapMeter());
        meter.ToggleBlockedForFtue(false);
        r.Host.Step(1);
        Assert.True(meter.TapMeter());
        // Ten frames are about 0.17 s, so the drain is still under way when the tutorial ends.
        r.Host.Step(10);
        r.Gm.EndFtue();
        Assert.Equal(MeterState.Filling, meter.meterState);
        Assert.True(r.Host.StepUntil(() => GameManager.IsInGame, 900));
        // A meter still draining would lose this charge, so a count of 1 shows that the drain
        // didn't carry over.
        meter.IncrementMeter();
        Assert.Equal(1, meter.CurCount);
    }

    [Fact]
    public void The_character_beside_the_meter_bumps_with_stars_cheers_when_fired_and_worries_in_the_last_five_seconds()
    {
        using var r = new SpecialRound(roundTime: 60f);
        var player = r.Meter.playerToy!;
        var view = player.toy!;
        var rest = player.Transform.LocalScale;
        r.Meter.IncrementMeter();
        // Six frames, or 0.1 s, land in the middle of the bump; half a second later the scale must
        // be exactly back at rest.
        r.Host.Step(6);
        Assert.Equal(player.numStars, player.stars!.ParticleCount);
        Assert.True(player.Transform.LocalScale.Y > rest.Y);
        r.Host.StepSeconds(0.5f);
        Assert.Equal(rest, player.Transform.LocalScale);

        Assert.False(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        // 60 - 55.5 leaves 4.5 s, inside the last five.
        r.Round.ElapsedTime = 55.5f;
        r.Host.Step(2);
        Assert.True(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        // Now 50 s are left, yet the worry stays on: once set, it isn't taken back when the time
        // left grows again.
        r.Round.ElapsedTime = 10f;
        r.Host.Step(2);
        Assert.True(view.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));

        r.Meter.FillMeter(1f);
        Assert.True(r.Meter.TapMeter());
        Assert.True(view.animator.GetBool(AnimatedToy.EXCITED_PARAM));
    }
}
