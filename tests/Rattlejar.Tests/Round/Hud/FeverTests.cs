using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Round;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>The fever meter: filling by bursts, deflating, fever and its end, what it does to the clock and the score.</summary>
public sealed class FeverTests
{
    private static FeverMeter Meter(RoundHost rh) => rh.Gm.uiController!.feverMeter!;

    [Fact]
    public void Twenty_bursts_start_fever_which_stops_the_clock_doubles_score_into_bonus_and_drains_in_twenty_seconds()
    {
        using var b = new ConnectionBoard(roundTime: 60f);
        var meter = Meter(b.Rh);
        var toys = b.Row(A, 10, -4.5f, -2f, 1f);
        toys.AddRange(b.Row(B, 10, -4.5f, 0f, 1f));
        for (var i = 0; i < 19; i++) toys[i].Delete(0f, true);
        Assert.False(meter.IsInFever);
        Assert.Equal(0.95f, meter.Fill, 3);
        toys[19].Delete(0f, true);
        Assert.True(meter.IsInFever);
        Assert.Equal(1f, meter.Fill);
        Assert.True(b.Gm.CurrentRound!.IsInFeverMode);
        Assert.True(b.Gm.uiController!.feverDisplay!.GameObject.ActiveSelf);
        Assert.True(b.Rh.Log.Has(LogLevel.Info, "Enter Fever"));
        Assert.Equal(1, b.Gm.NumActiveBonusScores);

        // Regular score counts once more as bonus; the clock stands still.
        b.Gm.ScoreExtra(300, false);
        Assert.Equal((300, 300), (b.Gm.CurrentRound.Score, b.Gm.CurrentRound.CurBonusScore));
        var elapsed = b.Gm.CurrentRound.ElapsedTime;
        b.Host.StepSeconds(10f);
        Assert.Equal(elapsed, b.Gm.CurrentRound.ElapsedTime);
        Assert.Equal(0.5f, meter.Fill, 1);
        Assert.Equal(0.5f, meter.fillSprite!.FillAmount, 1);

        // Bursts in fever do not fill it.
        var fill = meter.Fill;
        meter.ToyMatched();
        Assert.Equal(fill, meter.Fill);

        Assert.True(b.Host.StepUntil(() => !meter.IsInFever, 60 * 11));
        Assert.Equal(0f, meter.Fill);
        Assert.False(b.Gm.uiController.feverDisplay.GameObject.ActiveSelf);
        Assert.True(b.Rh.Log.Has(LogLevel.Info, "End Fever"));
        // The span closed: the counter slams and the bonus is locked in when it lands.
        Assert.True(b.Host.StepUntil(() => b.Gm.CurrentRound.CurBonusScore == 0, 60));
        Assert.Equal(600, b.Gm.CurrentRound.Score);
        // The clock runs again.
        b.Host.Step(10);
        Assert.True(b.Gm.CurrentRound.ElapsedTime > elapsed);
    }

    /// <summary>The banner's letters pop in one after another (each 0.06 s after the one before, over 0.35 s, easing
    /// past full size and back), held while paused; a fever after the round's first starts without allocating.</summary>
    [Fact]
    public void Fever_pops_the_banners_letters_in_one_after_another_and_a_later_fever_starts_without_allocating()
    {
        using var b = new ConnectionBoard(roundTime: 60f);
        var meter = Meter(b.Rh);
        var display = b.Gm.uiController!.feverDisplay!;
        var letters = display.toJaunt;
        Assert.True(letters.Length >= 3);
        // The round's first fever shows the banner for the first time.
        meter.FillCompletely();
        b.Host.Step(60);
        meter.EndFever();
        b.Host.Step(2);
        Assert.False(display.GameObject.ActiveSelf);

        // Bytes counted over the fever's start and the frames stepped (not the checks between them).
        long bytes = 0;
        void Measured(Action a)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            a();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Action fill = meter.FillCompletely, one = () => b.Host.Step(1);
        Measured(fill);
        Assert.All(letters, l => Assert.Equal(Vector3.Zero, l.LocalScale));
        // 0.1 s in (six frames): the first letter is growing, the third (due at 0.12 s) has not begun.
        for (var f = 0; f < 6; f++) Measured(one);
        Assert.InRange(letters[0].LocalScale.X, 0.2f, 0.99f);
        Assert.Equal(Vector3.Zero, letters[2].LocalScale);
        // Paused, nothing moves.
        var held = letters[0].LocalScale;
        b.Gm.Pause();
        for (var f = 0; f < 30; f++) Measured(one);
        Assert.Equal(held, letters[0].LocalScale);
        b.Gm.UnPause();
        // Once the last letter's pop is over, every letter stands at full size.
        var rest = (int)MathF.Ceiling((display.perCharDelay * (letters.Length - 1) + display.animInTime) * 60f) + 2;
        var most = 0f;
        for (var f = 0; f < rest; f++)
        {
            Measured(one);
            most = MathF.Max(most, letters[0].LocalScale.X);
        }
        Assert.All(letters, l => Assert.Equal(Vector3.One, l.LocalScale));
        // The ease overshoots a little, never past the size the banner's glyphs are readied for.
        Assert.InRange(most, 1.01f, FeverDisplay.MaxDrawnScale);
        Assert.True(meter.IsInFever);
        Assert.True(bytes == 0, $"a fever's start and its banner's pop-in allocated {bytes} bytes");
    }

    public enum When { Intro, TimeUp, InFever }

    [Theory]
    [InlineData(When.Intro)]
    [InlineData(When.TimeUp)]
    [InlineData(When.InFever)]
    public void Bursts_outside_play_or_in_fever_do_not_fill_the_meter(When when)
    {
        using var rh = new RoundHost();
        var meter = Meter(rh);
        switch (when)
        {
            case When.Intro: rh.Gm.StartGame(RoundHost.PlainRound()); break;
            case When.TimeUp:
                rh.StartRoundPlaying(RoundHost.PlainRound(time: 60f));
                rh.Gm.CurrentRound!.ElapsedTime = 60f;
                rh.Host.Step(1);
                Assert.Equal(GameManager.RoundPhase.GameOver, rh.Gm.Phase);
                break;
            case When.InFever:
                rh.StartRoundPlaying();
                meter.FillCompletely();
                meter.Fill = 0.5f;
                break;
        }
        var fill = meter.Fill;
        meter.ToyMatched();
        Assert.Equal(fill, meter.Fill);
    }

    [Fact]
    public void With_fever_not_allowed_the_fill_passes_one_and_the_first_burst_once_it_is_allowed_starts_fever()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var meter = Meter(rh);
        meter.CanGetFever = false;
        for (var i = 0; i < 24; i++) meter.ToyMatched();
        Assert.False(meter.IsInFever);
        Assert.Equal(1.2f, meter.Fill, 3);
        rh.Host.Step(1);
        Assert.Equal(1f, meter.fillSprite!.FillAmount);
        meter.CanGetFever = true;
        meter.ToyMatched();
        Assert.True(meter.IsInFever);
        Assert.Equal(1f, meter.Fill);
    }

    [Fact]
    public void An_idle_meter_deflates_by_a_sixtieth_a_second_and_stops_at_empty()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var meter = Meter(rh);
        meter.Fill = 0.5f;
        rh.Host.StepSeconds(6f);
        Assert.Equal(0.4f, meter.Fill, 2);
        // Paused, nothing deflates.
        rh.Gm.Pause();
        rh.Host.StepSeconds(6f);
        Assert.Equal(0.4f, meter.Fill, 2);
        rh.Gm.UnPause();
        rh.Host.StepSeconds(30f);
        Assert.Equal(0f, meter.Fill);
    }

    [Fact]
    public void Fever_ends_at_once_when_the_round_leaves_play()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var meter = Meter(rh);
        meter.FillCompletely();
        Assert.True(meter.IsInFever);
        rh.Gm.EndGameKillBoss();
        rh.Host.Step(1);
        Assert.False(meter.IsInFever);
        Assert.False(rh.Gm.CurrentRound!.IsInFeverMode);
        Assert.Equal(0f, meter.Fill);
    }

    [Fact]
    public void Ending_the_tutorial_empties_the_meter_and_ends_its_fever()
    {
        using var ftue = new RoundHost();
        ftue.StartFtuePlaying();
        var m = Meter(ftue);
        m.FillCompletely();
        Assert.True(ftue.Gm.IsFeverRunning);
        ftue.Gm.EndFtue();
        Assert.False(m.IsInFever);
        Assert.Equal(0f, m.Fill);
        Assert.False(ftue.Gm.IsFeverRunning);
        Assert.Equal(0, ftue.Gm.NumActiveBonusScores);
        Assert.Equal(0, ftue.Log.Count(LogLevel.Exception));
    }
}
