namespace Rattlejar.Economy;

/// <summary>
/// The gift box of the rewards popup: it bounces until tapped (<see cref="Reveal"/>), opens to show up to three
/// currency amounts, and on the second tap (<see cref="Claim"/>) flies each amount into the hub's currency slots. A
/// display only: the currencies are in the wallet before it is shown. The look (tier) picks the box and its light.
/// </summary>
public sealed partial class RewardBox : Component
{
    public enum RewardTier { SmallBox = 0, FancyGift = 1, DailyReward = 2 }

    public enum State { Intro = 0, Bump = 1, Reveal = 2, Claim = 3 }

    /// <summary>What a caller hands over: the title's term, the box's look and the currencies (at most three shown).</summary>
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
