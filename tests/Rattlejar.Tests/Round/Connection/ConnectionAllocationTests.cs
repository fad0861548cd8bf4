using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class ConnectionAllocationTests
{
    private static long Measure(Action frame, int frames)
    {
        for (var i = 0; i < 30; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A full, settled rattler with the finger held on the first toy of its biggest connection.</summary>
    internal static (RoundHost rh, List<Toy> match) HoldBiggestConnection()
    {
        // The first seed whose settled board holds a connection of five or more.
        for (var seed = 1; ; seed++)
        {
            var rh = new RoundHost(seed);
            rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
            var match = new List<Toy>();
            if (rh.SettleBoard()) rh.Container.FindBiggestMatch(match, "");
            if (match.Count >= 5)
            {
                rh.Host.PointerDownWorld(match[0].Position);
                rh.Host.Step(2);
                return (rh, match);
            }
            rh.Dispose();
            if (seed > 50) throw new InvalidOperationException("No board with a connection of five");
        }
    }

    [Fact]
    public void A_held_connection_on_a_full_rattler_allocates_nothing_per_frame_and_the_probe_sees_an_allocation()
    {
        var (rh, match) = HoldBiggestConnection();
        using var _ = rh;
        var turns = rh.Gm.turnController!;
        // Growing, then fully grown and held (the label is made anew every refresh).
        var bytes = Measure(() => rh.Host.Step(1), 300);
        Assert.Equal(0, bytes);
        Assert.Equal(match.Count, turns.CurrentMatchCount);
        Assert.NotNull(turns.curClearGroup!.connectionPreview!.count);

        var control = Measure(() =>
        {
            rh.Host.Step(1);
            GC.KeepAlive(new int[4]);
        }, 10);
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }

    [Fact]
    public void The_HUD_in_fever_with_a_connection_held_allocates_nothing_per_frame_and_the_probe_sees_an_allocation()
    {
        var (rh, match) = HoldBiggestConnection();
        using var _ = rh;
        var ui = rh.Gm.uiController!;
        rh.Gm.ScoreExtra(12_345, false);
        ui.feverMeter!.FillCompletely();
        rh.Gm.ScoreExtra(2_000, true);
        // Let the score's count-up, the banner's pop-in and the bonus bump finish: only the steady state is measured.
        rh.Host.Step(60);
        var seconds = ui.stopwatch!.timerText!.Text;
        var score = ui.scoreText!.Text;

        // Five seconds: the clock stands still in fever, so make it tick by hand each second as play would.
        var frame = 0;
        var bytes = Measure(() =>
        {
            if (++frame % 60 == 0) rh.Gm.CurrentRound!.ElapsedTime += 1f;
            rh.Host.Step(1);
        }, 300);
        Assert.Equal(0, bytes);
        Assert.True(ui.feverMeter.IsInFever);
        Assert.True(ui.feverDisplay!.GameObject.ActiveSelf);
        Assert.NotEqual(seconds, ui.stopwatch.timerText.Text);
        Assert.Same(score, ui.scoreText.Text);
        Assert.Equal("+4000", ui.bonusScoreDisplay!.scoreText!.Text);
        Assert.Equal(match.Count, rh.Gm.turnController!.CurrentMatchCount);

        var control = Measure(() =>
        {
            rh.Host.Step(1);
            GC.KeepAlive(new int[4]);
        }, 10);
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }
}
