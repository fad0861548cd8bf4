/*
 * Tests how memory is given back: a release that is requested first and run later, a full
 * compacting collection, and a young collection triggered by an allocation budget. MemoryRelease
 * keeps static state, so the tests compare counters before and after, or begin with a call that
 * sets a fresh starting point.
 */
namespace Rattlejar.Engine.Tests.Hosting;

public sealed class MemoryReleaseTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rattlejar-release-" + Guid.NewGuid().ToString("N")) });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Unloading_unused_assets_asks_for_one_release_which_the_headless_host_leaves_alone()
    {
        Assert.False(MemoryRelease.Requested);
        var unload = Resources.UnloadUnusedAssets();
        Assert.True(MemoryRelease.Requested);
        _host.Step(3);
        Assert.True(unload.IsDone);
        // Three frames finish the unload but leave the request standing; it is only taken by
        // RunIfRequested, once.
        Assert.True(MemoryRelease.Requested);

        var before = MemoryRelease.Releases;
        Assert.True(MemoryRelease.RunIfRequested());
        Assert.False(MemoryRelease.RunIfRequested());
        Assert.Equal(before + 1, MemoryRelease.Releases);

        // A new process asks for nothing.
        MemoryRelease.Request();
        using var fresh = new HeadlessHost(new HostOptions { DataFolder = Path.Combine(Path.GetTempPath(), "rattlejar-release-" + Guid.NewGuid().ToString("N")) });
        Assert.False(MemoryRelease.Requested);
    }

    [Fact]
    public void A_release_is_a_full_compacting_collection_that_frees_dead_large_arrays()
    {
        var weak = Allocate();
        var index = GC.GetGCMemoryInfo(GCKind.FullBlocking).Index;
        MemoryRelease.Now();
        var info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        Assert.True(info.Index > index);
        Assert.True(info.Compacted);
        Assert.Equal(GC.MaxGeneration, info.Generation);
        Assert.False(weak.TryGetTarget(out _));

        // The array is made in a separate method so that no local of the test keeps it alive. At 8
        // MiB it is far above the large object threshold.
        static WeakReference<byte[]> Allocate() => new(new byte[8 << 20]);
    }

    [Fact]
    public void The_young_budget_is_spent_at_four_megabytes_since_the_last_collection_of_any_kind()
    {
        const long mb = 1 << 20;
        // The first call with a new collection count only sets the base, here 1000 MB. Then 1003
        // is 3 MB on and not enough, while 1004 is exactly 4 and counts as spent.
        Assert.False(MemoryRelease.YoungBudgetSpent(100, 1000 * mb));
        Assert.False(MemoryRelease.YoungBudgetSpent(100, 1003 * mb));
        Assert.True(MemoryRelease.YoungBudgetSpent(100, 1004 * mb));
        // A collection in between (the runtime's own, or the one just run) starts the count again.
        Assert.False(MemoryRelease.YoungBudgetSpent(101, 1005 * mb));
        Assert.False(MemoryRelease.YoungBudgetSpent(101, 1008 * mb));
        Assert.True(MemoryRelease.YoungBudgetSpent(101, 1009 * mb));
        // The byte total is the one that was just over budget, but the changed count starts a new
        // base.
        Assert.False(MemoryRelease.YoungBudgetSpent(105, 1009 * mb));
    }

    [Fact]
    public void A_spent_budget_runs_one_young_collection()
    {
        MemoryRelease.CollectYoungIfOverBudget();
        var start = GC.CollectionCount(0);
        // Each array takes about 1,024 bytes with its header, so the loop passes the budget by
        // some 64 KiB.
        for (long n = 0; n < MemoryRelease.YoungBudgetBytes + (64 << 10); n += 1024) GC.KeepAlive(new byte[1000]);
        var before = GC.CollectionCount(0);
        var ran = MemoryRelease.CollectYoungIfOverBudget();
        // The budget ran one, unless the runtime collected on its own meanwhile (which starts the count again).
        Assert.True(ran || before > start);
        if (ran) Assert.True(GC.CollectionCount(0) > before);
    }
}
