using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// Whole frames of the round as the window runs them, the draw pass included: toys falling in, the settled board,
/// the fan blowing and a connection held allocate no managed memory per frame, and neither does a regular round whose
/// clock counts down, its text laid out again every second. Each measurement has a positive control so a probe that
/// saw nothing would fail.
/// </summary>
public sealed class DrawnFrameAllocationTests
{
    private static long Measure(HeadlessHost host, RecordingDrawContext rec, int frames, Action? extra = null)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            host.Step(1);
            extra?.Invoke();
            rec.Clear();
            RenderPipeline.Draw(rec);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static void AssertProbeSeesAllocations(HeadlessHost host, RecordingDrawContext rec)
    {
        var control = Measure(host, rec, 10, () => GC.KeepAlive(new int[4]));
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }

    [Fact]
    public void Falling_settled_and_fanned_boards_allocate_nothing_per_drawn_frame()
    {
        using var rh = new RoundHost();
        var rec = new RecordingDrawContext();
        rh.StartFtuePlaying();
        // The fill falls in: the first frames make the pooled toys' buffers, the rest must not allocate.
        Measure(rh.Host, rec, 20);
        Assert.True(rh.Container.allToys.Exists(t => t.RigidBody.IsAwake), "the toys must still be falling");
        var falling = Measure(rh.Host, rec, 120);
        Assert.True(rec.Quads > 24, $"{rec.Quads} quads: the board must draw");
        Assert.Equal(0, falling);

        Assert.True(rh.SettleBoard());
        Measure(rh.Host, rec, 10);
        Assert.Equal(0, Measure(rh.Host, rec, 300));

        // The tutorial hides its fan button until its fan step shows it, as here.
        var button = rh.Gm.tutorialController!.fanButton!;
        button.GameObject.SetActive(true);
        button.OnPointerDown(new PointerEventData());
        Measure(rh.Host, rec, 30);
        var fanned = Measure(rh.Host, rec, 300);
        Assert.True(button.IsFanOn);
        Assert.True(rh.Container.allToys.Exists(t => t.RigidBody.IsAwake), "the fan must keep the board moving");
        Assert.Equal(0, fanned);
        button.OnPointerUp(new PointerEventData());

        AssertProbeSeesAllocations(rh.Host, rec);
    }

    [Fact]
    public void A_counting_down_clock_allocates_nothing_per_drawn_frame()
    {
        using var rh = new RoundHost();
        var rec = new RecordingDrawContext();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 60f));
        Assert.True(rh.SettleBoard());
        var clock = rh.Gm.uiController!.stopwatch!.timerText!;
        Measure(rh.Host, rec, 10);
        var shown = new HashSet<string>(64);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 12 * 60; i++)
        {
            rh.Host.Step(1);
            rec.Clear();
            RenderPipeline.Draw(rec);
            shown.Add(clock.Text);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Twelve seconds: every digit has been on the clock, each in new pairs (…, 43, 42, …, 39, 38, …).
        Assert.True(shown.Count >= 12, $"the clock showed {string.Join(" ", shown)}");
        Assert.True(rh.Gm.CurrentRound!.RemainingTime > 10f);
        Assert.Equal(0, bytes);
        AssertProbeSeesAllocations(rh.Host, rec);
    }

    [Fact]
    public void A_held_connection_allocates_nothing_per_drawn_frame()
    {
        var (rh, match) = ConnectionAllocationTests.HoldBiggestConnection();
        using var _ = rh;
        var rec = new RecordingDrawContext();
        rh.Gm.uiController!.feverMeter!.FillCompletely();
        Measure(rh.Host, rec, 60);
        Assert.True(rh.Gm.uiController.feverMeter.IsInFever);
        var bytes = Measure(rh.Host, rec, 300);
        Assert.Equal(match.Count, rh.Gm.turnController!.CurrentMatchCount);
        Assert.True(rec.Texts + rec.Glyphs > 0, "the connection's count label must draw");
        Assert.Equal(0, bytes);
        AssertProbeSeesAllocations(rh.Host, rec);
    }
}
