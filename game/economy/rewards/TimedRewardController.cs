using Rattlejar.App.Save;
using Rattlejar.App.Shell;

namespace Rattlejar.Economy;

/// <summary>
/// The login gifts' rules and saved state ("timedRewardState"): the next gift is due once its wait in days of trusted
/// time has passed since the previous claim (for the first, since the record was made). Claiming grants it and
/// starts the next wait at the claim. An empty schedule offers nothing and a gift with an item of no positive
/// quantity is refused before anything is paid, so a claim pays all of a gift or none of it. <see cref="ClaimNextReward"/>
/// neither checks that the gift is due nor saves: its caller does both. Main thread only.
/// </summary>
public static class TimedRewardController
{
    /// <summary>The saved record.</summary>
    public sealed class State : IPlayerProgressState
    {
        /// <summary>The last claim, or when the record was made when nothing has been claimed.</summary>
        public TrustedTime.TimeStamp lastRewardClaimed;

        /// <summary>Gifts claimed in total; never decreases.</summary>
        public int numClaimedRewards;

        /// <summary>For reading a saved record.</summary>
        private State() { }

        public static State CreateNew() => new() { lastRewardClaimed = TrustedTime.TimeStamp.Now, numClaimedRewards = 0 };

        public bool TryValidate() => lastRewardClaimed.IsValid && numClaimedRewards >= 0;
    }

    /// <summary>The saver of "timedRewardState".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset() => RewardState = State.CreateNew();
        protected override void LoadState(State state) => RewardState = state;
        protected override State GetState() => RewardState;
    }

    private static State? _state;

    [ProcessReset]
    private static void ResetStatics() => _state = null;

    public static State RewardState
    {
        get => _state ??= State.CreateNew();
        set => _state = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The schedule has at least one gift.</summary>
    public static bool HasRewards => TimedRewardData.Instance.timedRewards.Length > 0;

    /// <summary>The gift the next claim gives: the entry at the claim count, or the last once the list is used up.
    /// An empty schedule gives an empty gift that is never due.</summary>
    public static TimedRewardData.Reward GetNextRewardInfo()
    {
        var list = TimedRewardData.Instance.timedRewards;
        if (list.Length == 0) return new TimedRewardData.Reward { numDaysWaitRequired = int.MaxValue, titleTerm = new(), items = Array.Empty<CurrencyQuantity>() };
        var n = RewardState.numClaimedRewards;
        return list[n >= 0 && n < list.Length ? n : list.Length - 1];
    }

    /// <summary>Days of trusted time since the last claim (fractional).</summary>
    private static double ElapsedDays => TrustedTime.GetMinimumElapsedTimeSince(RewardState.lastRewardClaimed).elapsed.TotalDays;

    /// <summary>How far the wait for the next gift is, 0 to 1.</summary>
    public static float ProgressToNextReward
    {
        get
        {
            if (!HasRewards) return 0f;
            var wait = (float)GetNextRewardInfo().numDaysWaitRequired;
            var e = (float)ElapsedDays;
            return wait <= 0f ? 1f : Math.Clamp(e / wait, 0f, 1f);
        }
    }

    /// <summary>The wait left; negative once the gift is due.</summary>
    public static TimeSpan TimeToNextReward
    {
        get
        {
            if (!HasRewards) return TimeSpan.MaxValue;
            return TimeSpan.FromDays(GetNextRewardInfo().numDaysWaitRequired - ElapsedDays);
        }
    }

    public static bool CanClaimNextReward() => HasRewards && ElapsedDays >= GetNextRewardInfo().numDaysWaitRequired;

    /// <summary>Grants the next gift (source LoginReward, id "{days}_dayReward"), reports it and starts the next wait.
    /// A gift that can't be paid in full (an empty schedule, an item of no positive quantity or of no currency) is
    /// refused with an error before anything is credited, and null is returned.</summary>
    public static TimedRewardData.Reward? ClaimNextReward()
    {
        if (!HasRewards)
        {
            Log.Error("There are no timed rewards to claim");
            return null;
        }
        var r = GetNextRewardInfo();
        var items = r.items ?? Array.Empty<CurrencyQuantity>();
        foreach (var item in items)
        {
            if (item.quantity <= 0 || item.type == CurrencyType.None || !Enum.IsDefined(item.type))
            {
                Log.Error("Timed reward " + (r.titleTerm?.Term ?? "") + " has an item that can't be paid; nothing is claimed");
                return null;
            }
        }
        var id = r.numDaysWaitRequired.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_dayReward";
        foreach (var item in items) CurrencyController.AddCurrency(item.type, item.quantity, CurrencyController.CurrencySource.LoginReward, id);
        Analytics.Event("timedRewardClaim:" + (r.titleTerm?.Term ?? ""), 0f);
        RewardState.numClaimedRewards = RewardState.numClaimedRewards == int.MaxValue ? int.MaxValue : RewardState.numClaimedRewards + 1;
        RewardState.lastRewardClaimed = TrustedTime.TimeStamp.Now;
        return r;
    }
}
