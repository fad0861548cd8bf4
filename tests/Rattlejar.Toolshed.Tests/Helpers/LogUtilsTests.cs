/*
 * Checks the exact text LogUtils produces: bracketed element lists, and messages wrapped in a
 * colour tag, read back from the captured log.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;

namespace Rattlejar.Toolshed.Tests.Helpers;

public class LogUtilsTests
{
    [Fact]
    public void Log_strings_list_the_elements_in_brackets()
    {
        Assert.Equal("[1, 2, 3]", LogUtils.GetLogString(new[] { 1, 2, 3 }));
        Assert.Equal("[]", LogUtils.GetLogString(Array.Empty<int>()));
        // A null element gives empty text but keeps its separators, so the positions stay
        // readable.
        Assert.Equal("[a, , b]", LogUtils.GetLogString(new[] { "a", null, "b" }));
        Assert.Equal("[x1, x2]", LogUtils.GetLogString(new[] { 1, 2 }, i => "x" + i));
        Assert.Equal("[1, 2, 3]", LogUtils.GetLogString(new[] { 1, 2, 3 })); // the shared builder starts empty each time
    }

    /// <summary>
    /// Each channel is clamped to 0..1, multiplied by 255 and written as two hex digits: 0.2 gives
    /// 51, which is 33.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, "FF0000")]
    [InlineData(0f, 1f, 0f, 0.2f, "00FF00")] // alpha left out
    [InlineData(2f, -1f, 0.5f, 1f, "FF0080")] // channels clamped, 127.5 to the nearest
    [InlineData(0.2f, 0.4f, 0.6f, 1f, "336699")]
    public void LogColor_writes_the_text_in_a_colour_tag(float r, float g, float b, float a, string hex)
    {
        using var host = ToolshedHost.Create();
        using var log = Log.Capture();
        LogUtils.LogColor("Saved", new Color(r, g, b, a), null);
        // Comparing the whole array also requires that exactly one info line was written.
        Assert.Equal(new[] { "<color=\"#" + hex + "\">Saved</color>" }, log.Lines(LogLevel.Info));
    }
}
