using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The daily run: one special round a day, played with the day's star character whether owned or not, as often as
/// the player likes; the best score counts and its rank against two targets decides the reward, claimed once the day
/// is over. Claiming starts the daily of the claim's date; a daily that ends unplayed is replaced silently by today's.
/// <para>One saved record, <see cref="State"/> ("dailyEventState"). Nothing here saves: the end of a round, the claim's
/// caller and the next save of the record keep the changes (a rolled-over day that is not saved before the app stops
/// rolls over to the same daily again at the next start). Main thread only.</para>
/// </summary>
public static class DailyControl
{
    public enum DailyRank
    {
        None = 0,
        Bronze = 1,
        Silver = 2,
    }

    /// <summary>The saved record: {"activeDaily":{…},"maxScore"}.</summary>
    [Serializable]
    public sealed class State : IPlayerProgressState
    {
        public DailyEventInfo activeDaily = new();

        /// <summary>The best recorded score of the active daily; 0 while unplayed.</summary>
        public int maxScore;

        public bool HavePlayed => maxScore > 0;

        /// <summary>Today's daily begins, with no best score.</summary>
        public void StartNewDaily()
        {
            activeDaily = DailyEventInfo.CreateEvent();
            Log.Info("Creating new daily for: " + activeDaily.forDate);
            maxScore = 0;
        }

        /// <summary>Always accepts; a stored daily that is not valid is first replaced by today's (its best score is lost).</summary>
        public bool TryValidate()
        {
            if (activeDaily is null || !activeDaily.IsValid) StartNewDaily();
            if (maxScore < 0) maxScore = 0;
            return true;
        }
    }

    /// <summary>The saver of "dailyEventState": a reset starts today's daily.</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset()
        {
            var state = new State();
            state.StartNewDaily();
            _progressState = state;
        }

        protected override void LoadState(State state) => _progressState = state;
        protected override State GetState() => _progressState;
    }

    private static State _progressState = new();

    [ProcessReset]
    private static void ResetForNewProcess() => _progressState = new State();

    /// <summary>The saved record (for the tests and the save system).</summary>
    internal static State CurrentState => _progressState;

    /// <summary>The active daily; an unplayed one whose day has ended is first replaced by today's (not saved here).</summary>
    public static DailyEventInfo CurrentActiveDaily
    {
        get
        {
            if (_progressState.maxScore == 0 && _progressState.activeDaily.HasEnded) _progressState.StartNewDaily();
            return _progressState.activeDaily;
        }
    }

    /// <summary>A positive score has been recorded for the active daily (does not roll the day over).</summary>
    public static bool HasPlayedCurrentDaily => _progressState.HavePlayed;

    /// <summary>The best score and its rank on the active daily.</summary>
    public static (DailyRank rank, int score) CurrentRank =>
        (_progressState.activeDaily.GetRankForScore(_progressState.maxScore), _progressState.maxScore);

    /// <summary>Played, and the active daily's day is over.</summary>
    public static bool CanClaimDaily => _progressState.HavePlayed && _progressState.activeDaily.HasEnded;

    /// <summary>A new daily round: the star character, 18 toys to charge the special, 60 seconds, five kinds picked for it.</summary>
    public static RoundData GetDailyRound()
    {
        var round = new RoundData
        {
            roundType = RoundData.RoundType.Daily,
            playerToyId = CurrentActiveDaily.starToy,
            playerToyReq = RoundData.NUM_TOYS_TO_CHARGE_SPECIAL,
            time = RoundData.ROUND_LENGTH,
        };
        round.AddRandomDropToys();
        return round;
    }

    /// <summary>
    /// Records a daily round's score (its star bonus included): true when it beats the best (an equal score does not).
    /// The first positive score of a daily counts as a daily started for the missions. The daily's end is not looked
    /// at: a round begun before midnight counts for the daily it began on. Does not save.
    /// </summary>
    public static bool RecordNewGameScore(int score)
    {
        if (_progressState.maxScore >= score) return false;
        if (_progressState.maxScore == 0) MissionControl.OnDailyStarted();
        _progressState.maxScore = score;
        return true;
    }

    /// <summary>
    /// After the played daily's day: pays the reward of the best score (source Mission, "dailyreward_" and the rank),
    /// sends "dailyClaim" with the whole days since the daily's date, and starts today's daily. Before that, or
    /// unplayed, nothing changes and none is returned (logged). Does not save.
    /// </summary>
    public static RewardBox.RewardInfo? ClaimDaily()
    {
        if (!CanClaimDaily)
        {
            Log.Error("Tried to claim daily reward before day is over");
            return null;
        }
        var daily = _progressState.activeDaily;
        var (rank, score) = CurrentRank;
        var reward = GetReward(daily, score);
        foreach (var amount in reward.rewards)
            CurrencyController.AddCurrency(amount.type, amount.quantity, CurrencyController.CurrencySource.Mission, "dailyreward_" + rank);
        var days = (int)(TrustedTime.GetTrustedNow() - daily.StartTime).TotalDays;
        Analytics.Event("dailyClaim", days);
        _progressState.StartNewDaily();
        return reward;
    }

    /// <summary>The reward of a best score: 500 coins unranked, 1000 coins at Bronze, 100 of a random premium currency at Silver.</summary>
    public static RewardBox.RewardInfo GetReward(DailyEventInfo daily, int highScore)
    {
        ArgumentNullException.ThrowIfNull(daily);
        var amount = daily.GetRankForScore(highScore) switch
        {
            DailyRank.None => new CurrencyQuantity(CurrencyType.Coins, 500),
            DailyRank.Bronze => new CurrencyQuantity(CurrencyType.Coins, 1000),
            DailyRank.Silver => new CurrencyQuantity(CurrencyController.GetRandomPremiumCurrency(), 100),
            _ => throw new ArgumentException("No reward for daily rank"),
        };
        return new RewardBox.RewardInfo("DAILY/REWARD_TITLE", RewardBox.RewardTier.DailyReward, new[] { amount });
    }
}
