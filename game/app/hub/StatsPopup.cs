using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.App.Hub;

/// <summary>
/// The hub's stats popup: the all-time best score, the biggest connection, the characters owned and the rounds played,
/// with thousands separators, read each time it opens. The back key closes it.
/// </summary>
public sealed class StatsPopup : Component
{
    public LocTextDisplay? allTimeStat, biggestMatchStat, charactersGotStat, totalPlaysStat;
    public AnimateInOut? screen;

    private BackButtonHandler.HandleBackDelegate? _backHandler;

    protected override void OnEnable()
    {
        var s = PlayerScores.ScoreState;
        if (allTimeStat is not null) allTimeStat.Text = DisplayUtils.FormatBigNumber(s.allTimeHighScore);
        if (biggestMatchStat is not null) biggestMatchStat.Text = DisplayUtils.FormatBigNumber(s.allTimeBiggestMatch);
        if (charactersGotStat is not null) charactersGotStat.Text = DisplayUtils.FormatBigNumber(PlayerCharactersController.CharactersState.toys?.Count ?? 0);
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
