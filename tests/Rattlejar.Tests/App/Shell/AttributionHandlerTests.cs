/*
 * Runs the attribution start-up inside a whole AppHost and reads the outcome from the recording
 * service behind Platform.Attribution. The service gets its listener only once frames have run, so
 * a test steps the host before it reports anything. Reports then go in through the service's
 * Report methods, and their effects are read in three places: the service's messages, the
 * handler's parsed maps and the host's log.
 */
using Rattlejar.App.Shell;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The attribution starter of the first scene: started once with the key of its settings, and what it does
/// with each report.</summary>
public sealed class AttributionHandlerTests
{
    /// <summary>
    /// Looked up again on every use, so it follows the service the platform holds at that moment;
    /// the cast throws if that is not the recording one.
    /// </summary>
    private static RecordingAttribution Service => (RecordingAttribution)Platform.Attribution;

    [Fact]
    public void The_first_frame_starts_the_service_once_with_the_settings_key_an_empty_app_id_and_the_handler_as_listener()
    {
        using var a = new AppHost();
        Assert.Equal(0, Service.Starts);
        // Three frames rather than one, so a start repeated on a later frame would push the counts
        // above 1.
        a.Host.Step(3);
        Assert.Equal((1, 1), (Service.Inits, Service.Starts));
        var key = AttributionSettings.Instance.devKey;
        Assert.Equal(key, Service.DevKey);
        Assert.True(DesktopAttribution.IsValidKey(key), "The settings hold a key of 22 letters and digits");
        Assert.Equal("", Service.AppId);
        Assert.IsType<AttributionHandler>(Service.Listener);
        // The key must not appear in any log entry, whatever its level.
        Assert.DoesNotContain(a.Log.Entries, e => e.Message.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void Reports_are_logged_under_their_tags_data_is_parsed_and_a_failed_app_open_is_an_exception()
    {
        using var a = new AppHost();
        a.Host.Step();
        var handler = (AttributionHandler)Service.Listener!;

        Service.ReportConversionData("{\"status\":\"organic\",\"firstLaunch\":true,\"n\":3}");
        Service.ReportConversionFailure("no network");
        Service.ReportAppOpen("{\"link\":\"https://rattlejar.example/x\"}");
        Service.ReportAppOpenFailure("bad link");
        Assert.Equal(
            [
                (AttributionHandler.ConversionDataReceivedTag, "{\"status\":\"organic\",\"firstLaunch\":true,\"n\":3}"),
                (AttributionHandler.ConversionDataFailedTag, "no network"),
                (AttributionHandler.AppOpenAttributionReceivedTag, "{\"link\":\"https://rattlejar.example/x\"}"),
                (AttributionHandler.AppOpenAttributionFailedTag, "bad link"),
            ], Service.Messages);
        // The map holds only strings, so the JSON true and the number 3 come out as "true" and
        // "3".
        Assert.Equal(new Dictionary<string, string> { ["status"] = "organic", ["firstLaunch"] = "true", ["n"] = "3" }, handler.LastConversionData);
        Assert.Equal("https://rattlejar.example/x", handler.LastAppOpenData["link"]);
        // The whole list is compared, so the failed conversion data must not add an exception
        // entry of its own.
        Assert.Equal(["Exception: Failed to open attribution: bad link"], a.Log.Lines(LogLevel.Exception));
    }

    /// <summary>
    /// "[1,2]" parses but is not an object, so it gets the second warning and not the first.
    /// </summary>
    [Theory]
    [InlineData("not json", "Attribution data is not valid JSON")]
    [InlineData("[1,2]", "Attribution data is not a JSON object")]
    [InlineData("", "Attribution data is not a JSON object")]
    public void Data_that_is_not_a_json_object_gives_an_empty_map_and_a_warning(string data, string warning)
    {
        using var a = new AppHost();
        a.Host.Step();
        Service.ReportConversionData(data);
        Assert.Empty(((AttributionHandler)Service.Listener!).LastConversionData);
        Assert.Contains(a.Log.Lines(LogLevel.Warning), w => w.StartsWith(warning, StringComparison.Ordinal));
        Assert.Empty(a.Log.Lines(LogLevel.Exception));
    }
}
