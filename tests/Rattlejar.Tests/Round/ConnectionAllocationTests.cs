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
}
