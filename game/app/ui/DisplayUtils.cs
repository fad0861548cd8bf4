using System.Globalization;

namespace Rattlejar.App.UI;

/// <summary>How numbers and durations are shown to the player. Group separators follow the current culture, which
/// the localisation service switches with the language.</summary>
public static class DisplayUtils
{
    /// <summary>The number with the culture's group separators and no decimals (1,234,567).</summary>
    public static string FormatBigNumber(int number) => number.ToString("N0", CultureInfo.CurrentCulture);

    /// <summary>Whole millions as "{0}mil" from 1,000,000, whole thousands as "{0}k" from 1,000 (truncated), the plain
    /// number below (negatives included).</summary>
    public static string GetShortNumberString(int number)
    {
        if (number >= 1_000_000) return string.Format(CultureInfo.CurrentCulture, "{0}mil", number / 1_000_000);
        if (number >= 1_000) return string.Format(CultureInfo.CurrentCulture, "{0}k", number / 1_000);
        return number.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Sets "DAYS" (whole days, truncated), "HOURS" and "MINUTES" (two digits each) on a countdown text, in
    /// that order, each localising the text again.</summary>
    public static void SetParamsForTimeSpan(LocTextDisplay textDisplay, TimeSpan span)
    {
        ArgumentNullException.ThrowIfNull(textDisplay);
        textDisplay.SetParameterValue("DAYS", (int)span.TotalDays, true);
        textDisplay.SetParameterValue("HOURS", span.Hours.ToString("d2", CultureInfo.CurrentCulture), true);
        textDisplay.SetParameterValue("MINUTES", span.Minutes.ToString("d2", CultureInfo.CurrentCulture), true);
    }
}
