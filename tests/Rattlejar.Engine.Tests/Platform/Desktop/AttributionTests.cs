/*
 * Drives DesktopAttribution through Init, Start and host frames, then looks at what the listener
 * heard and what the log holds. Callbacks come while the host steps, so a test has to step before
 * it expects one. One listener records its calls and the other throws, which shows where an
 * exception from game code ends up. The services are created directly, so Engine.Platform keeps
 * its recording fake throughout.
 */
namespace Rattlejar.Engine.Tests.Platform;

/// <summary>The desktop's attribution stand-in: an organic install reported at the next frame, a bad key reported as
/// a failure, and the key never logged.</summary>
public sealed class AttributionTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;

    public AttributionTests() => _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Puts all four callbacks into one list, each with its own prefix, so a single comparison
    /// shows which were called, with what text and how often.
    /// </summary>
    private sealed class Listener : IAttributionListener
    {
        public readonly List<string> Heard = new();
        public void OnConversionDataReceived(string conversionData) => Heard.Add("data " + conversionData);
        public void OnConversionDataFailed(string error) => Heard.Add("fail " + error);
        public void OnAppOpenAttributionReceived(string attributionData) => Heard.Add("open " + attributionData);
        public void OnAppOpenAttributionFailed(string error) => Heard.Add("open fail " + error);
    }

    /// <summary>
    /// The first key has exactly 22 letters and digits (9 + 7 + 3 + 3). The third also has 22
    /// characters, but one is a hyphen, so length alone is not enough.
    /// </summary>
    [Theory]
    [InlineData("rattlejarDesktopKey001", "data {\"status\":\"organic\",\"source\":\"desktop\"}")]
    [InlineData("short", "fail The developer key is not a key of 22 letters and digits")]
    [InlineData("rattlejar-DesktopKey01", "fail The developer key is not a key of 22 letters and digits")]
    [InlineData("", "fail The developer key is not a key of 22 letters and digits")]
    public void A_started_service_reports_once_at_the_next_frame_and_never_logs_the_key(string key, string heard)
    {
        var service = new DesktopAttribution();
        var listener = new Listener();
        service.Init(key, "", listener);
        service.Start();
        // A second Start must not lead to a second report.
        service.Start();
        // Nothing is reported from inside Start, not even a bad key.
        Assert.Empty(listener.Heard);
        // Two frames, so a report repeated in the second one would show up in the list.
        _host.Step(2);
        Assert.Equal([heard], listener.Heard);
        // Every string contains the empty string, so the check would fail for the empty key on any
        // log entry.
        if (key.Length > 0) Assert.DoesNotContain(_log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Starting_before_set_up_warns_and_a_throwing_listener_is_logged_not_raised()
    {
        var service = new DesktopAttribution();
        // No listener has been given yet, so the only visible result is the warning.
        service.Start();
        Assert.True(_log.Has(LogLevel.Warning, "Attribution: started before it was set up"));

        var throwing = new DesktopAttribution();
        throwing.Init("rattlejarDesktopKey001", "", new ThrowingListener());
        throwing.Start();
        // The listener throws during this frame. The test goes on only if the exception does not
        // leave Step.
        _host.Step();
        Assert.True(_log.Has(LogLevel.Exception, "InvalidOperationException: listener broke"));

        // Logging works on a service that was never set up.
        service.LogMessage("Tag", "text");
        Assert.True(_log.Has(LogLevel.Info, "[Tag] text"));
        Assert.IsType<RecordingAttribution>(Engine.Platform.Attribution);
    }

    /// <summary>
    /// Only the success callback throws, which is the one a well-formed key leads to.
    /// </summary>
    private sealed class ThrowingListener : IAttributionListener
    {
        public void OnConversionDataReceived(string conversionData) => throw new InvalidOperationException("listener broke");
        public void OnConversionDataFailed(string error) { }
        public void OnAppOpenAttributionReceived(string attributionData) { }
        public void OnAppOpenAttributionFailed(string error) { }
    }
}
