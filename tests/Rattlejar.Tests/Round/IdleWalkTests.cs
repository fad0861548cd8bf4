using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>On a settled board the round's frame walks only what has work: the press follower, the fan button, the
/// score's bump and counter, an empty fever meter and the intro's director are passed by on the Update walk until they are given work,
/// and then do it in the frame they would have done it in.</summary>
public sealed class IdleWalkTests
{
    private static bool Held(Component c) => ObjectRegistry.UpdateList.IsHeld(c);

    [Fact]
    public void Idle_parts_of_a_settled_round_are_passed_by_and_walked_again_once_given_work()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        rh.Host.Step(2);
        var input = rh.Gm.input!;
        var fan = GameObject.FindObjectOfType<FanButton>()!;
        var ui = rh.Gm.uiController!;
        var counter = ui.scoreCounter!;
        var directors = GameObject.FindObjectsOfType<IntroDirector>();
        Assert.NotEmpty(directors);
        Assert.True(Held(input));
        Assert.True(Held(fan));
        Assert.True(Held(ui));
        Assert.True(Held(counter));
        Assert.All(directors, d => Assert.True(Held(d)));
        var fever = ui.feverMeter!;
        Assert.True(Held(fever));

        // A part-filled fever meter deflates again from the next frame, and rests once empty.
        fever.Fill = 0.5f;
        rh.Host.Step(2);
        Assert.False(Held(fever));
        Assert.InRange(fever.Fill, 0.4f, 0.4999f);
        fever.Fill = 0.001f; // under four frames' deflation
        rh.Host.Step(5);
        Assert.Equal(0f, fever.Fill);
        Assert.Equal(0f, fever.fillSprite!.FillAmount);
        Assert.True(Held(fever));

        // A press on a toy is followed from the frame it lands in, and the follower rests again once it ends.
        var toy = rh.Container.allToys[0];
        rh.Host.PointerDownWorld(toy.Position);
        rh.Host.Step(1);
        Assert.False(Held(input));
        Assert.Same(toy, input.CurrentTouchingObj);
        rh.Host.PointerUpWorld(toy.Position);
        rh.Host.Step(2);
        Assert.True(Held(input));

        // The fan turns its visual while it runs and rests when it stops.
        var rotator = fan.fanRotator!;
        var angle = rotator.LocalRotation;
        fan.StartFan();
        rh.Host.Step(3);
        Assert.NotEqual(angle, rotator.LocalRotation);
        fan.StopFan();
        rh.Host.Step(1);
        Assert.True(Held(fan));

        // A new score rolls the counter and bumps the score; both rest once settled.
        ui.UpdateScoreDisplay(1200, 0);
        ui.BumpScore();
        rh.Host.Step(2);
        Assert.False(Held(counter));
        Assert.InRange(counter.Shown, 1, 1199);
        rh.Host.StepSeconds(2f);
        Assert.Equal(1200, counter.Shown);
        Assert.True(Held(counter));
        Assert.True(Held(ui));
    }

    [Fact]
    public void The_bonus_counter_and_the_camera_shake_rest_until_asked_and_then_play_out_in_full()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        rh.Host.Step(2);
        var bonus = rh.Gm.uiController!.bonusScoreDisplay!;
        var shake = rh.Gm.screenShake!;
        Assert.True(Held(bonus));
        Assert.True(Held(shake));

        // A rising bonus bumps the counter from the next frame; once the bump is over it is at its size and rests.
        var counter = bonus.body ?? bonus.Transform;
        bonus.ShowScore(40);
        Assert.False(Held(bonus));
        rh.Host.Step(4);
        Assert.True(counter.LocalScale.X > 1.05f);
        rh.Host.StepSeconds(BonusScore.BUMP_TIME);
        Assert.Equal(Vector3.One, counter.LocalScale);
        rh.Host.Step(1);
        Assert.True(Held(bonus));

        // A slam asked for while resting plays and lands the bonus.
        var landed = false;
        bonus.Slam();
        Assert.False(Held(bonus));
        for (var i = 0; i < 120 && !landed; i++)
        {
            rh.Host.Step(1);
            landed = !bonus.isSlamming;
        }
        Assert.True(landed);
        rh.Host.Step(2);
        Assert.True(Held(bonus));

        // The camera jitters from the frame after a shake is asked for and is back at rest, and passed by, after it.
        var camera = shake.Transform;
        var rest = camera.LocalPosition;
        shake.RandomShake();
        Assert.False(Held(shake));
        rh.Host.Step(2);
        Assert.NotEqual(rest, camera.LocalPosition);
        rh.Host.StepSeconds(shake.randomShakeLength + 0.05f);
        Assert.Equal(rest, camera.LocalPosition);
        Assert.True(Held(shake));
        shake.ShakeInDirection(Vector2.UnitX);
        Assert.False(Held(shake));
        rh.Host.Step(2);
        Assert.NotEqual(rest, camera.LocalPosition);
    }

    [Fact]
    public void The_lifecycle_hub_rests_while_no_job_waits_and_wakes_for_a_job_in_time_to_run_it_when_due()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        rh.Host.Step(2);
        var hub = GameObject.FindObjectOfType<AppLifecycleSubscriber>()!;
        Assert.Equal(0, AsyncHelper.Instance.PendingCount);
        Assert.True(Held(hub));

        // Due at the next frame's dispatch, as with the hub walked every frame; the hub rests again once it has run.
        var ran = 0;
        AsyncHelper.DoAfterDelay(0f, () => ran++);
        Assert.False(Held(hub));
        rh.Host.Step(1);
        Assert.Equal(1, ran);
        Assert.True(Held(hub));

        // A longer wait counts down every frame until it is due (six frames of 1/60 s reach 0.1 s).
        var frames = 0;
        var ranAt = -1;
        AsyncHelper.DoAfterDelay(0.1f, () => ranAt = frames);
        for (; frames < 20 && ranAt < 0; frames++) rh.Host.Step(1);
        Assert.InRange(ranAt, 5, 6);
        Assert.True(Held(hub));

        // A listener added later wakes it too.
        var listener = new CountingListener();
        AppLifecycleSubscriber.AddListener(listener);
        Assert.False(Held(hub));
        rh.Host.Step(2);
        Assert.Equal(2, listener.Frames);
        Assert.False(Held(hub));
        AppLifecycleSubscriber.RemoveListener(listener);
        rh.Host.Step(1);
        Assert.True(Held(hub));
    }

    [Fact]
    public void A_bomb_on_the_board_rests_until_set_off_and_swells_from_the_frame_a_walked_one_would()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        var centre = rh.Container.Transform.Position.XY();
        var bomb = rh.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(centre + new Vector2(-1f, 1f), 0f))!;
        rh.Host.Step(2);
        Assert.True(Held(bomb));

        // Set off between frames: the next frame's Update takes the trigger (the swell starts at 1), and the one
        // after has swollen by exactly one frame's worth, as when the bomb was walked every frame.
        bomb.FirePowerup(0f);
        Assert.False(Held(bomb));
        var swell = bomb.spriteBumper.Transform;
        rh.Host.Step(1);
        Assert.Equal(1f, swell.LocalScale.X);
        rh.Host.Step(1);
        var clearTime = 0f + Time.DeltaTime;
        Assert.Equal(1f + 0.6f * Easing.EaseOutQuad(0f, 1f, Math.Min(1f, clearTime / Powerup.CLEAR_ANIM_TIME)), swell.LocalScale.X);

        // A time bomb watches for the end of the round (when it pays score instead), so it stays on the walk; it turns
        // in the first frame of the ended round.
        var timeBomb = rh.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(centre + new Vector2(1f, 1f), 0f))!;
        rh.Host.Step(2);
        Assert.True(Held(timeBomb));
        timeBomb.SetBombType(Powerup.BombType.Time);
        Assert.False(Held(timeBomb));
        rh.Host.Step(2);
        Assert.False(Held(timeBomb));
        rh.Gm.DoTimeUp();
        rh.Host.Step(1);
        Assert.Equal(Powerup.BombType.Score, timeBomb.bombType);
    }

    [Fact]
    public void A_hidden_currency_slot_and_its_meter_rest_and_slide_and_count_from_the_frame_they_are_given_work()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        var slot = rh.Gm.uiController!.currencyRewardDisplay!.ShowForIncrement(CurrencyType.Coins, 1, true)!;
        var meter = slot.currencyMeter!;
        var body = slot.body!;
        // Up for its time, then out of sight: both rest, the slot at its hidden place.
        rh.Host.StepSeconds(2f);
        Assert.Equal(CurrencySlot.State.Offscreen, slot.ViewState);
        Assert.True(Held(slot));
        Assert.True(Held(meter));
        Assert.Equal(slot.slideDistance, body.AnchoredPosition.X);

        // Shown again between frames: the next frame has slid in by one frame's worth.
        slot.ShowForIncrement(CurrencyType.Coins, 1);
        Assert.False(Held(slot));
        rh.Host.Step(1);
        var slide = MathF.Max(0f, 1f - Time.UnscaledDeltaTime / CurrencySlot.SLIDE_SECONDS);
        Assert.Equal(slide * slide * (3f - 2f * slide) * slot.slideDistance, body.AnchoredPosition.X);

        // A bump of the shown slot swells it from the next frame.
        slot.AddItem(1);
        rh.Host.Step(1);
        Assert.True(body.LocalScale.X > 1f);

        // A count-up asked of the resting meter shows its first frame's share in the next frame.
        Assert.True(Held(meter));
        meter.AnimateToCurrencyQuantity(new CurrencyQuantity(CurrencyType.Coins, 600), 0.5f);
        Assert.False(Held(meter));
        rh.Host.Step(1);
        var progress = 0f + Time.DeltaTime / 0.5f;
        Assert.Equal((int)(progress * 600), meter.ShownQuantity);
        rh.Host.StepSeconds(0.6f);
        Assert.Equal(600, meter.ShownQuantity);
        Assert.True(Held(meter));
    }

    private sealed class CountingListener : IAppLifecycleListener
    {
        public int Frames;
        public void OnFrame() => Frames++;
        public void OnAppPause(bool isPaused) { }
        public void OnAppQuit() { }
    }

    [Fact]
    public void A_special_meter_short_of_its_charge_rests_and_shows_itself_full_in_the_frame_a_charge_fills_it()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        rh.Host.Step(2);
        var meter = rh.Gm.uiController!.specialMeter!;
        Assert.Equal(SpecialMeter.MeterState.Filling, meter.meterState);
        Assert.True(Held(meter));

        meter.CurCount = meter.Requirement - 1;
        Assert.False(Held(meter));
        rh.Host.Step(1);
        Assert.True(Held(meter));

        // Charged by a count set from outside (as the tests and the passives do): full from the next frame.
        meter.CurCount = meter.Requirement;
        rh.Host.Step(1);
        Assert.Equal(SpecialMeter.MeterState.Full, meter.meterState);
        Assert.False(Held(meter));
        Assert.True(meter.TapMeter());
        Assert.Equal(SpecialMeter.MeterState.Draining, meter.meterState);
        Assert.False(Held(meter));
    }
}
