/*
 * Passes addresses straight to CustomBrowser.LaunchURL and checks three traces of the outcome: the
 * returned result, the addresses the recording browser opened and the error lines in the log.
 */
using Rattlejar.App.Media;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

public sealed class CustomBrowserTests
{
    [Theory]
    [InlineData("https://rattlejar.example/feedback?v=1&from=rate", true, "")]
    [InlineData("http://rattlejar.example/feedback", false, "Couldn't open the address: Only https: addresses are opened: http://rattlejar.example/feedback")]
    [InlineData("https://rattlejar.example/$(reboot)", false, "Couldn't open the address: The address holds the character '$', which is not opened: https://rattlejar.example/$(reboot)")]
    public void Addresses_open_in_the_browser_and_refusals_are_logged_as_errors(string url, bool opened, string error)
    {
        using var game = new GameHost();
        var result = CustomBrowser.LaunchURL(url);
        Assert.Equal(opened, result.IsOpened);
        var browser = (RecordingBrowser)Platform.Browser;
        Assert.Equal(opened ? [url] : [], browser.Opened);
        // The whole list of errors is compared, so a refusal logs one line and no more, and a
        // success logs none.
        if (opened) Assert.Empty(game.Log.Lines(LogLevel.Error));
        else Assert.Equal([error], game.Log.Lines(LogLevel.Error));
    }
}
