/*
 * Steps a settled round and compares the thread's allocated bytes before and after, then repeats
 * this with a deliberate allocation to prove that the zero means something.
 */
using System.Numerics;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class RoundAllocationTests
{
    private static long Measure(Action frame, int frames)
    {
        // Thirty uncounted frames let first-use costs, such as compilation and lazily built
        // objects, fall outside the measurement.
        for (var i = 0; i < 30; i++) frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++) frame();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_full_settled_round_frame_allocates_nothing_and_the_probe_sees_an_allocation()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        Assert.True(rh.SettleBoard());
        // Bumps nudging the board and the game clock running are part of the frame.
        var bytes = Measure(() =>
        {
            rh.Container.allToys[5].Bumper.AddBump(new Vector3(0.1f, 0f, 0f), 0.2f, Rattlejar.Toolshed.Easing.Ease.EaseOutQuad);
            rh.Host.Step(1);
        }, 300);
        Assert.Equal(0, bytes);
        Assert.True(rh.Gm.GameTime.Time > 0f);

        var control = Measure(() =>
        {
            rh.Host.Step(1);
            GC.KeepAlive(new int[4]);
        }, 10);
        // Four ints take 16 bytes, and the array's header and length bring each to at least 32 on
        // 64-bit.
        Assert.True(control >= 10 * 32, "the probe does not see allocations");
    }
}
