using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.App.Hub;

/// <summary>The weekly best score and the time left in the score week, written when the display is enabled (not
/// refreshed while shown).</summary>
public sealed class HubHiScoreDisplay : Component
{
    public UIText? scoreText;

    /// <summary>A countdown term with the parameters "DAYS", "HOURS" and "MINUTES".</summary>
    public LocTextDisplay? countdownText;

    protected override void OnEnable()
    {
        if (scoreText is not null) scoreText.Text = DisplayUtils.FormatBigNumber(PlayerScores.WeeklyHighScore);
        if (countdownText is not null) DisplayUtils.SetParamsForTimeSpan(countdownText, PlayerScores.TimeLeftInScoreWeek);
    }
}
