using System.Diagnostics;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Xunit.Abstractions;

namespace Rattlejar.Tests.App.Save;

/// <summary>
/// Loads and saves a new player's record and a record of about a megabyte, checks that the large one round-trips,
/// and writes the times to the test output (nothing is asserted about them). A load here is a fresh read of the
/// preferences file and every feature's state; a save is both serialisations, the atomic flushed write and the log.
/// </summary>
public sealed class SaveTimingTests(ITestOutputHelper output)
{
    [Fact]
    public void Loading_and_saving_a_new_record_and_a_megabyte_record()
    {
        using var h = new SaveHost();
        PlayerProgressController.LoadPlayerProgress();
        Measure(h, "new player", iterations: 50);

        for (var i = 0; SaveHost.Stored.Length < 1_000_000;)
        {
            for (var end = i + 1000; i < end; i++) PlayerEvents.DoEvent("event_" + i);
            PlayerProgressController.SavePlayerProgress();
        }
        var events = PlayerEvents.GetRecord().events.Count;
        Measure(h, "1 MB record", iterations: 10);

        h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(0, h.Log.Count(LogLevel.Warning) + h.Log.Count(LogLevel.Exception));
        Assert.Equal(events, PlayerEvents.GetRecord().events.Count);
        Assert.True(SaveHost.Stored.Length >= 1_000_000);
    }

    private void Measure(SaveHost h, string name, int iterations)
    {
        var size = SaveHost.Stored.Length;
        var load = new Stopwatch();
        var save = new Stopwatch();
        for (var i = 0; i <= iterations; i++)
        {
            h.Restart();
            var warm = i == 0;
            if (!warm) load.Start();
            PlayerProgressController.LoadPlayerProgress();
            load.Stop();
            if (!warm) save.Start();
            PlayerProgressController.SavePlayerProgress();
            save.Stop();
            Assert.Equal(0, h.Log.Count(LogLevel.Warning) + h.Log.Count(LogLevel.Exception));
        }
        output.WriteLine($"{name} ({size:N0} characters): load {load.Elapsed.TotalMilliseconds / iterations:F2} ms, " +
                         $"save {save.Elapsed.TotalMilliseconds / iterations:F2} ms (mean of {iterations})");
    }
}
