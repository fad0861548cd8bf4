using System.Numerics;
using Rattlejar.App.UI;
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
