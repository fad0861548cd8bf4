using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The daily page's view after a play: the best score counted up from 0 in 1.2 s of game time with its rank word,
/// which pops in each time the count passes a rank's target, the star character, its level bar and the time left.
/// Leaving the view stops the count where it is; the next showing counts again from 0.
/// </summary>
public sealed class DailyProgressScreen : Component
{
    /// <summary>Seconds the count takes; seconds of the rank word's pop.</summary>
    public const float TALLY_SECONDS = 1.2f, RANK_POP_SECONDS = 0.4f;

    public LocTextDisplay? countdownTimer;
    public UIText? scoreText;
    public LocTextDisplay? rankText;
    public LocTerm goodRankTerm = new(), greatRankTerm = new(), awesomeRankTerm = new();
    public UIToyAnchor? toy;
    public ToyXPMeter? toyXPMeter;

    private DailyEventInfo? _tallyDaily;
    private int _tallyScore;
    private float _t;
    private DailyControl.DailyRank _shownRank;

    /// <summary>The count is under way.</summary>
    public bool IsCounting => _tallyDaily is not null;

    /// <summary>The rank word shown last (for the tests).</summary>
    public DailyControl.DailyRank ShownRank => _shownRank;

    public void ShowForDaily(DailyEventInfo daily, int playerScore)
    {
        ArgumentNullException.ThrowIfNull(daily);
        DailyCharacterPart.Show(daily, toy, toyXPMeter);
        if (countdownTimer is not null) DisplayUtils.SetParamsForTimeSpan(countdownTimer, daily.RemainingTime);
        GameObject.SetActive(true);
        AnimateProgress(daily, playerScore);
    }

    /// <summary>Starts the count from 0 to <paramref name="highScore"/>; each frame of game time moves it on.</summary>
    public void AnimateProgress(DailyEventInfo daily, int highScore)
    {
        if (scoreText is not null) scoreText.Text = "0";
        _t = 0f;
        _shownRank = DailyControl.DailyRank.None;
        ShowRank(DailyControl.DailyRank.None);
        _tallyDaily = daily;
        _tallyScore = highScore;
        Step();
    }

    /// <summary>One step of the count: the number at the current progress, and the rank word when it rose.</summary>
    private void Step()
    {
        var daily = _tallyDaily!;
        var number = (int)(_t * _tallyScore);
        if (scoreText is not null) scoreText.Text = DisplayUtils.FormatBigNumber(number);
        var rank = daily.GetRankForScore(number);
        if (rank > _shownRank)
        {
            _shownRank = rank;
            ShowRank(rank);
        }
    }

    protected override void Update()
    {
        if (_tallyDaily is not { } daily) return;
        _t += Time.DeltaTime / TALLY_SECONDS;
        if (_t < 1f)
        {
            Step();
            return;
        }
        if (scoreText is not null) scoreText.Text = DisplayUtils.FormatBigNumber(_tallyScore);
        _shownRank = daily.GetRankForScore(_tallyScore);
        ShowRank(_shownRank);
        _tallyDaily = null;
    }

    /// <summary>Leaving the view stops the count without its final step.</summary>
    protected override void OnDisable() => _tallyDaily = null;

    /// <summary>The rank's word pops in (scale 0 to 1 over 0.4 s, overshooting a little).</summary>
    public void ShowRank(DailyControl.DailyRank rank)
    {
        var term = rank switch
        {
            DailyControl.DailyRank.None => goodRankTerm,
            DailyControl.DailyRank.Bronze => greatRankTerm,
            DailyControl.DailyRank.Silver => awesomeRankTerm,
            _ => throw new ArgumentException("Unknown rank", nameof(rank)),
        };
        if (rankText is null) return;
        rankText.LocTerm = term.Term;
        rankText.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Tweens.Scale(rankText.Transform, new Vector3(1f, 1f, 1f), RANK_POP_SECONDS).SetEase(Easing.Ease.EaseOutBack);
    }

    public void Hide() => GameObject.SetActive(false);
}
