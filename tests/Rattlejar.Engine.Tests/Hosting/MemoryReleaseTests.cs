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

        static WeakReference<byte[]> Allocate() => new(new byte[8 << 20]);
    }
}
