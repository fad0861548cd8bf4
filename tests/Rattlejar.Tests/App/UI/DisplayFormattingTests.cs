/*
 * Pins down how numbers become text for the player: shortened, grouped by culture, shown as a
 * progress meter, or rewritten inside an existing text element. The static formatters are called
 * directly, while the meter and the in-place formatter are built as components on a fresh canvas.
 * Tests whose expected text depends on separators set the current culture themselves, so the
 * result doesn't hang on the machine's own.
 */
using System.Globalization;
using System.Numerics;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>Numbers as the player sees them: short forms, group separators, the "a / b" meter and texts formatted in place.</summary>
public class DisplayFormattingTests
{
    /// <summary>
    /// Division drops the remainder, so 999,999 gives 999k and doesn't round up to a million.
    /// Negative numbers aren't shortened: -5,000 keeps all its digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1_000, "1k")]
    [InlineData(1_999, "1k")]
    [InlineData(999_999, "999k")]
    [InlineData(1_000_000, "1mil")]
    [InlineData(2_500_000, "2mil")]
    [InlineData(int.MaxValue, "2147mil")]
    [InlineData(-5_000, "-5000")]
    public void Short_numbers_truncate_to_thousands_and_millions(int number, string shown)
    {
        using var game = new GameHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        Assert.Equal(shown, DisplayUtils.GetShortNumberString(number));
    }

    [Theory]
    [InlineData("en-US", 1_234_567, "1,234,567")]
    [InlineData("en-US", 0, "0")]
    [InlineData("en-US", -1_000, "-1,000")]
    [InlineData("de-DE", 1_234_567, "1.234.567")] // the separator follows the culture of the language
    public void Big_numbers_get_the_cultures_group_separators(string culture, int number, string shown)
    {
        using var game = new GameHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(shown, DisplayUtils.FormatBigNumber(number));
    }

    /// <summary>
    /// Builds a meter with its fill image and text wired by hand; the canvas comes first because
    /// the meter is parented to it.
    /// </summary>
    private static ProgressMeter Meter()
    {
        var canvas = GameHost.MakeCanvas();
        var go = new GameObject("Meter", canvas.Transform, rectTransform: true);
        var meter = go.AddComponent<ProgressMeter>();
        meter.fill = go.AddComponent<Image>();
        meter.fill.Type = ImageType.Filled;
        meter.progressText = new GameObject("Text", go.Transform, rectTransform: true).AddComponent<UIText>();
        return meter;
    }

    /// <summary>
    /// Progress is capped at the maximum, and a maximum of zero or less shows "0 / 0" with no fill,
    /// which avoids a division by zero. The fill uses the real values, not the shortened ones:
    /// 1,500 of 2,000 is 0.75 although the text reads 1k of 2k. Negative progress stays visible in
    /// the text but fills nothing.
    /// </summary>
    [Theory]
    [InlineData(10, 15, "10 / 10", 1f)]
    [InlineData(10, 4, "4 / 10", 0.4f)]
    [InlineData(0, 5, "0 / 0", 0f)]
    [InlineData(-3, 5, "0 / 0", 0f)]
    [InlineData(2_000, 1_500, "1k / 2k", 0.75f)]
    [InlineData(10, -3, "-3 / 10", 0f)]
    public void A_meter_shows_capped_progress_in_short_numbers_and_fills_by_the_fraction(int max, int progress, string shown, float fill)
    {
        using var game = new GameHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var meter = Meter();
        // The maximum goes in first, since progress is capped against it.
        meter.SetMax(max);
        meter.SetProgress(progress);
        Assert.Equal(shown, meter.progressText!.Text);
        Assert.Equal(fill, meter.fill!.FillAmount, 5);
    }

    /// <summary>
    /// Surrounding spaces and a sign still parse as a whole number; text that doesn't parse is left
    /// as it was and a warning is logged.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1,234,567", false)]
    [InlineData(" -42 ", "-42", false)]
    [InlineData("12 apples", "12 apples", true)]
    [InlineData("", "", true)]
    public void A_number_formatter_puts_separators_into_a_whole_number_once_it_starts(string text, string shown, bool warned)
    {
        using var game = new GameHost();
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var go = new GameObject("Count", GameHost.MakeCanvas().Transform, rectTransform: true);
        var t = go.AddComponent<UIText>();
        t.Text = text;
        go.AddComponent<NumberFormatter>().text = t;
        Assert.Equal(text, t.Text); // nothing before it starts
        game.Step();
        Assert.Equal(shown, t.Text);
        Assert.Equal(warned, game.Log.Has(LogLevel.Warning, "Tried to format numeric text that doesn't show an integer"));
    }
}
