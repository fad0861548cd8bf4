using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// A clear's nudge lists every collider in its reach; the first one reaching more of the board than any before it
/// grew the query's lists mid-round. A round readies room for the whole board as it starts.
/// </summary>
public sealed class ClearNudgeAllocationTests
{
    [Fact]
    public void A_nudge_reaching_the_whole_board_after_a_small_one_allocates_nothing()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Assert.True(rh.SettleBoard());
        var nudge = new GameObject("Nudge").AddComponent<ClearExplode>();
        nudge.Transform.Position = rh.Container.allToys[0].Transform.Position;
        nudge.bumpTime = 0.01f;
        // A first clear's nudge reaches its neighbours (the lookups' own first use is paid here).
        nudge.radius = 1f;
        nudge.DoBump();
        Assert.InRange(Physics2D.OverlapCircle(nudge.Transform.Position.XY(), 1f, new List<Collider2D>()), 1, 8);
        rh.Host.Step(2);

        nudge.radius = 1000f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        nudge.DoBump();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(Physics2D.OverlapCircle(nudge.Transform.Position.XY(), 1000f, new List<Collider2D>()) >= 24,
            "the wide nudge must reach the whole board");
        Assert.Equal(0, bytes);
    }
}
