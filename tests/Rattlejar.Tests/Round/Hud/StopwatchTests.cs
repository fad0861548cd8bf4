using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The round clock on the HUD: its warnings as the shown second drops, the time-up alarm and its re-arming.</summary>
public sealed class StopwatchTests
{
    private sealed class Clock : IDisposable
    {
        public readonly RoundHost Rh = new();
        public readonly List<string> Sounds = new();

        public Clock(float time = 60f)
        {
            RoundServices.PlaySfx = Sounds.Add;
            Rh.StartRoundPlaying(RoundHost.PlainRound(time: time));
            // Paused, the round clock stands still and the test sets it; the stopwatch still reads it every frame.
            Rh.Gm.Pause();
        }

        public Stopwatch Watch => Rh.Gm.uiController!.stopwatch!;

        public void ShowRemaining(float remaining)
        {
            var round = Rh.Gm.CurrentRound!;
            round.ElapsedTime = round.RoundData.time - remaining;
            Rh.Host.Step(1);
        }

        public void Dispose() => Rh.Dispose();
    }

    [Theory]
    [InlineData(11f, 10f, true, false)]   // the first warning is silent
    [InlineData(10f, 9f, false, false)]
    [InlineData(9f, 8f, false, false)]
    [InlineData(8f, 7f, false, false)]
    [InlineData(7f, 6f, false, false)]
    [InlineData(6f, 5f, true, true)]
    [InlineData(5f, 4f, true, true)]
    [InlineData(4f, 3f, true, true)]
    [InlineData(3f, 2f, true, true)]
    [InlineData(2f, 1f, true, true)]
    public void The_shown_second_dropping_warns_at_ten_silently_and_from_five_down_with_a_tick(float from, float to, bool warns, bool ticks)
    {
        using var c = new Clock();
        c.ShowRemaining(from - 0.5f); // shows `from`
        Assert.Equal(((int)from).ToString(), c.Watch.timerText!.Text);
        c.Watch.curFlash = null;
        c.Watch.pulseRoot!.LocalScale = Vector3.One;
        c.Sounds.Clear();

        c.ShowRemaining(to); // exactly on the whole second: shows `to`
        Assert.Equal(((int)to).ToString(), c.Watch.timerText.Text);
        Assert.Equal(warns, c.Watch.curFlash is not null);
        Assert.Equal(warns ? c.Watch.maxPulseScale : 1f, c.Watch.pulseRoot.LocalScale.X);
        Assert.Equal(ticks ? new[] { Stopwatch.FIVE_SECOND_SFX } : Array.Empty<string>(), c.Sounds.ToArray());
    }

    [Fact]
    public void A_pulse_holds_for_its_wall_clock_time_even_while_paused_and_added_time_never_warns()
    {
        using var c = new Clock();
        c.ShowRemaining(5.5f);
        c.ShowRemaining(4.5f);
        Assert.Equal(1.3f, c.Watch.pulseRoot!.LocalScale.X);
        c.Rh.Host.StepSeconds(c.Watch.pulseTime + 0.05f);
        Assert.Equal(1f, c.Watch.pulseRoot.LocalScale.X);

        // Time added: the second rises, and dropping back to where it was is a drop again but from the raised second.
        c.Sounds.Clear();
        c.ShowRemaining(7.5f);
        Assert.Equal("8", c.Watch.timerText!.Text);
        Assert.Empty(c.Sounds);
        Assert.Equal(1f, c.Watch.pulseRoot.LocalScale.X);
    }

    [Fact]
    public void The_first_frames_of_a_round_never_warn()
    {
        using var c = new Clock(time: 4f);
        // The round starts with 4 seconds: the shown second (4) is below the 0 shown before, which is not a drop.
        Assert.Null(c.Watch.curFlash);
        Assert.Equal("4", c.Watch.timerText!.Text);
        Assert.Equal(4, c.Watch.lastSecond);
    }

    [Fact]
    public void Time_up_plays_the_alarm_once_shakes_for_a_while_and_a_last_chance_re_arms_it()
    {
        using var c = new Clock(time: 3f);
        c.Rh.Gm.UnPause();
        Assert.True(c.Rh.Host.StepUntil(() => c.Rh.Gm.Phase == GameManager.RoundPhase.GameOver, 400));
        c.Rh.Host.Step(30);
        Assert.Equal(new[] { Stopwatch.ALARM_SFX }, c.Sounds.Where(s => s == Stopwatch.ALARM_SFX).ToArray());
        Assert.Equal("0", c.Watch.timerText!.Text);
        Assert.True(c.Watch.hasDoneTimeUp);
        Assert.True(c.Watch.timesUpShaker!.Enabled);
        c.Rh.Host.StepSeconds(Stopwatch.TIME_UP_SHAKE_TIME);
        Assert.False(c.Watch.timesUpShaker.Enabled);
        Assert.Equal(Vector3.Zero, c.Watch.timesUpShaker.Transform.LocalPosition);

        // The last chance: ten more seconds; the second shown right after does not warn, and the next time-up alarms again.
        c.Sounds.Clear();
        c.Watch.curFlash = null;
        c.Rh.Gm.ContinueForLastChance();
        Assert.False(c.Watch.hasDoneTimeUp);
        c.Rh.Host.Step(1);
        Assert.Null(c.Watch.curFlash);
        Assert.Empty(c.Sounds);
        Assert.True(c.Rh.Host.StepUntil(() => c.Rh.Gm.Phase == GameManager.RoundPhase.GameOver, 60 * 12));
        c.Rh.Host.Step(2);
        Assert.Single(c.Sounds, s => s == Stopwatch.ALARM_SFX);
    }

    [Fact]
    public void A_bump_pops_the_clock_and_eases_it_back_and_the_running_seconds_cost_no_new_text()
    {
        using var c = new Clock();
        c.ShowRemaining(30f);
        var shown = c.Watch.timerText!.Text;
        c.ShowRemaining(29.5f);
        Assert.Same(shown, c.Watch.timerText.Text);
        c.Rh.Gm.UnPause();
        c.Watch.Bump();
        Assert.Equal(1.2f, c.Watch.pulseRoot!.LocalScale.X);
        c.Rh.Host.StepSeconds(0.3f);
        Assert.InRange(c.Watch.pulseRoot.LocalScale.X, 1.0001f, 1.1f);
        c.Rh.Host.StepSeconds(0.4f);
        Assert.Equal(1f, c.Watch.pulseRoot.LocalScale.X, 4);
        Assert.Same(Stopwatch.SecondsText(42), Stopwatch.SecondsText(42));
    }
}
