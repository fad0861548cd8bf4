using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

/// <summary>
/// What a clear plays out, met for the first time in the middle of play, makes nothing: a pop sound at a clip and
/// delay not logged before, a label turning into a score it has not shown before, and a preview's first spawn from
/// the pool the round filled as it loaded. (The log capture is let go before measuring: a captured line is kept as a
/// string, which the game's own log sinks don't make.)
/// </summary>
public sealed class ClearPlayOutAllocationTests
{
    [Fact]
    public void A_pop_at_a_delay_first_met_logs_its_line_without_allocating()
    {
        using var h = new GameHost();
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.BeforeSceneLoad);
        new GameObject("SFXController").AddComponent<SFXController>();
        SFXController.PlaySfx("bombSpawn", 0.25f);
        SFXController.PlaySfx("bombSpawn", 0f);
        Assert.True(h.Log.Has(LogLevel.Info, "Playing bombSpawn with delay 0.25"));
        h.Log.Dispose();
        var playing = SFXController.PoolInOrder().Count(s => s.IsPlaying);

        var before = GC.GetAllocatedBytesForCurrentThread();
        SFXController.PlaySfx("bombSpawn", 0.3125f);
        SFXController.PlaySfx("bombSpawn", 0.0625f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(SFXController.PoolInOrder().Count(s => s.IsPlaying) > playing, "the delayed pops must play");
    }

    [Fact]
    public void A_label_turns_into_a_score_it_never_showed_and_a_first_spawned_preview_makes_nothing()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        var pool = ObjectPoolController.GetOrCreatePoolForObject(rh.Gm.objectClearer!.previewConnectionTemplate!, "", ObjectClearer.GameScenePoolGroup, 1);
        var countTemplate = pool.PeekFree<PreviewConnection>()!.connectionCountTemplate!;
        var counts = ObjectPoolController.GetOrCreatePoolForObject(countTemplate, "", ObjectClearer.GameScenePoolGroup, 1);
        var label = counts.Spawn<ConnectionCount>(System.Numerics.Vector3.Zero, 0f)!;
        label.Clear(12, false, null);
        label.SwitchToScore();
        Assert.Equal("+12", label.countText.Text);
        rh.Log.Dispose();

        label.Clear(98765, false, null);
        var before = GC.GetAllocatedBytesForCurrentThread();
        label.SwitchToScore();
        var scoreBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal("+98765", label.countText.Text);
        Assert.Equal(0, scoreBytes);

        // Every free preview the round readied takes its first spawn in play without making its despawn handler.
        var free = pool.FreeCount;
        Assert.True(free >= RoundEffectPools.Previews, "too few free previews: " + free);
        var spawned = new List<PreviewConnection>(free);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < free; i++) spawned.Add(pool.Spawn<PreviewConnection>(System.Numerics.Vector3.Zero, 0f)!);
        var spawnBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spawnBytes);
        // And the handler is hooked up: despawning clears what a preview showed.
        foreach (var p in spawned) p.Despawn();
        Assert.Equal(free, pool.FreeCount);
    }
}
