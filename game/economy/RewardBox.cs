namespace Rattlejar.Economy;

/// <summary>
/// The gift box of the hub's rewards popup. Whoever hands it a reward has already put the currencies into the wallet;
/// the box only presents them. This holds what callers hand over (<see cref="RewardInfo"/>) and the box's looks
/// (<see cref="RewardTier"/>); the box's animation and the popup around it come with the rewards popup.
/// </summary>
public sealed partial class RewardBox : Component
{
    /// <summary>The box's look.</summary>
    public enum RewardTier
    {
        SmallBox = 0,
        FancyGift = 1,
        DailyReward = 2,
    }

    /// <summary>A reward to present: the popup title's term, the box's look and the amounts (at most three are shown).</summary>
    [Serializable]
    public struct RewardInfo
    {
        public string titleTerm;
        public RewardTier rewardTier;
        public CurrencyQuantity[] rewards;

        public RewardInfo(string titleTerm, RewardTier rewardTier, CurrencyQuantity[] rewards)
        {
            this.titleTerm = titleTerm;
            this.rewardTier = rewardTier;
            this.rewards = rewards;
        }
    }
}
