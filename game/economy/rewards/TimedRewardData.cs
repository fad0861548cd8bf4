using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The login gifts ("StaticDataAssets/TimedRewardData"), in schedule order: each is claimable once its number of
/// whole days of trusted time have passed since the previous claim; after the last, the last repeats. The list must
/// hold at least one gift.
/// </summary>
public sealed class TimedRewardData : StaticDataAsset<TimedRewardData>
{
    /// <summary>One gift.</summary>
    [Serializable]
    public struct Reward
    {
        /// <summary>Days of trusted time to wait after the previous claim.</summary>
        public int numDaysWaitRequired;

        /// <summary>The gift's title term (its text also names the gift in analytics).</summary>
        public LocTerm titleTerm;

        public RewardBox.RewardTier tier;

        /// <summary>The currencies granted, in order.</summary>
        public CurrencyQuantity[] items;
    }

    public Reward[] timedRewards = Array.Empty<Reward>();
}
