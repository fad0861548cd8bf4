using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.App.Hub;

/// <summary>
/// The hub's stats popup: the all-time best score, the biggest connection, the characters owned and the rounds played,
/// with thousands separators, read each time it opens. The back key closes it.
/// </summary>
public sealed class StatsPopup : Component
{
    public LocTextDisplay? allTimeStat, biggestMatchStat, charactersGotStat, totalPlaysStat;
    public AnimateInOut? screen;

    /// <summary>The number of characters the player owns, from the character roster. Until the roster is in the game
    /// the player owns exactly the starting character.</summary>
    public static Func<int> OwnedCharacterCount = DefaultOwned;

    private static int DefaultOwned() => 1;

    [ProcessReset]
    private static void ResetStatics() => OwnedCharacterCount = DefaultOwned;

    private BackButtonHandler.HandleBackDelegate? _backHandler;

    protected override void OnEnable()
    {
        var s = PlayerScores.ScoreState;
        if (allTimeStat is not null) allTimeStat.Text = DisplayUtils.FormatBigNumber(s.allTimeHighScore);
        if (biggestMatchStat is not null) biggestMatchStat.Text = DisplayUtils.FormatBigNumber(s.allTimeBiggestMatch);
        if (charactersGotStat is not null) charactersGotStat.Text = DisplayUtils.FormatBigNumber(OwnedCharacterCount());
        if (totalPlaysStat is not null) totalPlaysStat.Text = DisplayUtils.FormatBigNumber(s.totalPlays);
        BackButtonHandler.AddHandler(_backHandler ??= TryHandleBackButton);
    }

    protected override void OnDisable()
    {
        if (_backHandler is not null) BackButtonHandler.RemoveHandler(_backHandler);
    }

    public bool TryHandleBackButton()
    {
        screen?.AnimateOut();
        return true;
    }

    public void Close() => screen?.AnimateOut();
}
