/*
 * Checks two analytics services: the in-memory recorder that a headless host installs, and the
 * desktop one that appends JSON lines to a file in the data folder. The constructor starts a log
 * capture over a new host, so tests can count warnings as well as read the file. The desktop
 * service is created directly and not put into Engine.Platform, but it takes its timestamps from
 * the device found there. Tests therefore move or replace that device to control time.
 */
using System.Text;

namespace Rattlejar.Engine.Tests.Platform;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists before the log
    /// capture starts. Dispose undoes the two in reverse order.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public AnalyticsTests() => _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Worked out on each use, so it follows the data folder that is current at that moment.
    /// </summary>
    private static string AnalyticsFile => Path.Combine(Application.PersistentDataPath, JsonLinesAnalytics.FILE_NAME);

    [Fact]
    public void Each_headless_host_installs_a_fresh_recording_fake()
    {
        // IsType accepts the exact type only, so a subclass or the desktop service would fail
        // here.
        var first = Assert.IsType<RecordingAnalytics>(Engine.Platform.Analytics);
        first.DesignEvent("LevelQuit", 0);
        first.ResourceEvent(ResourceFlow.Sink, "gems", 30, "Shop", "CoinTab");
        // The expected entries are new objects, so this passes only if entries compare by value.
        // Order counts too.
        Assert.Equal(new RecordingAnalytics.Entry[]
        {
            new RecordingAnalytics.Design("LevelQuit", 0),
            new RecordingAnalytics.Resource(ResourceFlow.Sink, "gems", 30, "Shop", "CoinTab"),
        }, first.Events);

        // The second host takes over Engine.Platform while the first is still alive. The local
        // variable keeps the first recorder reachable for the comparison.
        using var second = new HeadlessHost();
        var fresh = Assert.IsType<RecordingAnalytics>(Engine.Platform.Analytics);
        Assert.NotSame(first, fresh);
        Assert.Empty(fresh.Events);
    }

    [Fact]
    public void The_desktop_stand_in_appends_one_json_object_per_line_in_the_data_folder()
    {
        var analytics = new JsonLinesAnalytics();
        // Set before Initialize, because the init line carries the version.
        Application.Version = "0.1.0";
        analytics.Initialize();
        // The name holds a slash and quotes: the slash must come out as it is and the quotes
        // escaped with a backslash.
        analytics.DesignEvent("timedRewardClaim:REWARD/\"BIG\"", 2.5f);
        analytics.ResourceEvent(ResourceFlow.Source, "coins", 25, "Mission", "randomtask");
        ((FakeDevice)Engine.Platform.Device).Now += TimeSpan.FromSeconds(1.5);
        // The clock has just moved by 1.5 seconds, so lines from here on carry 12:00:01.5 in place
        // of 12:00:00.
        analytics.ResourceEvent(ResourceFlow.Sink, "gems", 30, "Shop", "CoinTab");
        analytics.PurchaseEvent("USD", 99, "com.rattlejar.starter", "com.rattlejar.starter", "ShopScreen", "{\"r\":1}", "sig");
        analytics.AdEvent(AdEventAction.Show, "testnet", "add_life", TimeSpan.FromSeconds(12.25));
        // A null duration leaves durationSeconds out of the line altogether, where the call above
        // writes 12.25.
        analytics.AdEvent(AdEventAction.RewardReceived, "testnet", "add_life", null);
        // JSON has no number for NaN, so the value is expected as the string "NaN", which keeps
        // the line valid JSON.
        analytics.DesignEvent("broken", float.NaN);

        // The fake clock starts at noon UTC on this date. Times are compared as text, with seven
        // fraction digits and a Z.
        const string t0 = "\"time\":\"2026-12-01T12:00:00.0000000Z\"", t1 = "\"time\":\"2026-12-01T12:00:01.5000000Z\"";
        Assert.Equal(new[]
        {
            "{" + t0 + ",\"event\":\"init\",\"version\":\"0.1.0\"}",
            "{" + t0 + ",\"event\":\"design\",\"name\":\"timedRewardClaim:REWARD/\\\"BIG\\\"\",\"value\":2.5}",
            "{" + t0 + ",\"event\":\"resource\",\"flow\":\"source\",\"currency\":\"coins\",\"amount\":25,\"itemType\":\"Mission\",\"itemId\":\"randomtask\"}",
            "{" + t1 + ",\"event\":\"resource\",\"flow\":\"sink\",\"currency\":\"gems\",\"amount\":30,\"itemType\":\"Shop\",\"itemId\":\"CoinTab\"}",
            "{" + t1 + ",\"event\":\"purchase\",\"currency\":\"USD\",\"amount\":99,\"itemType\":\"com.rattlejar.starter\",\"itemId\":\"com.rattlejar.starter\",\"cartType\":\"ShopScreen\",\"receipt\":\"{\\\"r\\\":1}\",\"signature\":\"sig\"}",
            "{" + t1 + ",\"event\":\"ad\",\"action\":\"show\",\"adType\":\"rewardedVideo\",\"adNetwork\":\"testnet\",\"placement\":\"add_life\",\"durationSeconds\":12.25}",
            "{" + t1 + ",\"event\":\"ad\",\"action\":\"rewardReceived\",\"adType\":\"rewardedVideo\",\"adNetwork\":\"testnet\",\"placement\":\"add_life\"}",
            "{" + t1 + ",\"event\":\"design\",\"name\":\"broken\",\"value\":\"NaN\"}",
        }, File.ReadAllLines(AnalyticsFile, Encoding.UTF8));
        Assert.Equal(0, _log.Count(LogLevel.Warning));

        // A new run appends to what the last one wrote.
        new JsonLinesAnalytics().DesignEvent("again", 1);
        // Eight lines from the first instance plus one make nine. The second instance was never
        // initialized, so it adds no init line of its own and still writes.
        Assert.Equal(9, File.ReadAllLines(AnalyticsFile).Length);
    }

    [Fact]
    public void A_file_that_cannot_be_written_loses_the_events_without_throwing_and_warns_once()
    {
        Directory.CreateDirectory(AnalyticsFile);       // a folder where the file should be
        var analytics = new JsonLinesAnalytics();

        // Five calls in a row fail to write, and together they may leave just one warning.
        analytics.Initialize();
        analytics.DesignEvent("LevelQuit", 0);
        analytics.ResourceEvent(ResourceFlow.Source, "coins", 25, "Mission", "randomtask");
        analytics.PurchaseEvent("USD", 99, "p", "p", "ShopScreen", "", "");
        analytics.AdEvent(AdEventAction.FailedShow, "testnet", "add_life", null);

        var warning = Assert.Single(_log.Lines(LogLevel.Warning));
        // Only the start is compared, since the text after the colon is the reason for the failure
        // and may differ between systems.
        Assert.StartsWith("Analytics events can't be written to " + AnalyticsFile + ": ", warning);

        // Once the file can be written again, events arrive.
        Directory.Delete(AnalyticsFile);
        analytics.DesignEvent("LevelRestart", 0);
        // One line, not six: the five events that failed are lost, not queued for later.
        Assert.Single(File.ReadAllLines(AnalyticsFile));
    }

    [Fact]
    public void A_device_clock_that_throws_does_not_reach_the_caller()
    {
        // Replaces the host's fake device, so reading the time for the event's timestamp throws.
        Engine.Platform.Device = new ThrowingClock();
        var analytics = new JsonLinesAnalytics();
        analytics.DesignEvent("LevelQuit", 0);
        Assert.Single(_log.Lines(LogLevel.Warning));
        // With no timestamp the event is dropped as a whole, and not even an empty file is left
        // behind.
        Assert.False(File.Exists(AnalyticsFile));
    }

    /// <summary>
    /// Only UtcNow throws. The other members return harmless values, so the failure can come from
    /// the clock alone.
    /// </summary>
    private sealed class ThrowingClock : IDeviceService
    {
        public long? SecondsSinceBoot() => null;
        public DateTime UtcNow => throw new InvalidOperationException("no clock");
        public string SystemVersion => "";
        public void Vibrate(float strength, TimeSpan duration) { }
        public void MoveToBackground() { }
    }
}
