using System.Globalization;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// One scratch card: its possible rewards are shuffled and dealt under its squares; the player picks one square and
/// rubs it; releasing finishes the uncovering by itself and a second later the claim button shows; claiming pays the
/// square's reward (source Mail, "scratchCard"), saves, and flies it to the hub's display. A card is dealt again each
/// time it is shown.
/// </summary>
public sealed class ScratchCard : Component
{
    public const string SCRATCH_CARD_SPEND_ID = "scratchCard";

    /// <summary>Seconds from the release to the claim button, and from the payment to <see cref="OnRewardClaimed"/>.</summary>
    public const float CLAIM_BUTTON_DELAY = 1f, CLAIMED_DELAY = 1.8f;

    /// <summary>One possible reward: lives, coins, or a premium currency drawn when the card is dealt.</summary>
    [Serializable]
    public sealed class DailyReward
    {
        public enum RewardType
        {
            Lives = 0,
            Coins = 1,
            Premium = 2,
        }

        public RewardType rewardType;
        public int amount;

        public DailyReward() { }
        public DailyReward(RewardType type, int amount) { rewardType = type; this.amount = amount; }
    }

    public DailyReward[] possibleRewards = Array.Empty<DailyReward>();
    public ScratchSquare[] squares = Array.Empty<ScratchSquare>();
    public GameObject? claimButton;

    public bool isReadyToScratch;
    public ScratchSquare? chosenSquare;
    public bool hasClaimed;
    private bool _finishing;

    /// <summary>Raised once the reward has been paid and shown.</summary>
    public event Action? OnRewardClaimed;

    /// <summary>Raised right after the reward is credited and before the save, so the letter's own change (read,
    /// removed) is saved with the payment.</summary>
    public event Action? RewardPaid;

    protected override void OnEnable()
    {
        hasClaimed = false;
        chosenSquare = null;
        isReadyToScratch = false;
        _finishing = false;
        claimButton?.SetActive(false);
    }

    /// <summary>
    /// Deals the card: a shuffled copy of the possible rewards, entry i under square i. With fewer rewards than
    /// squares the shuffled entries are dealt again from the first (logged); without any, or with an unknown kind,
    /// the card is not dealt (logged) and can't be scratched.
    /// </summary>
    public void BeginScratch()
    {
        isReadyToScratch = false;
        var deck = new List<DailyReward>(possibleRewards ?? Array.Empty<DailyReward>());
        if (deck.Count == 0 || squares.Length == 0)
        {
            Log.Error("Scratch card '" + Name + "' has no rewards to deal");
            return;
        }
        if (deck.Count < squares.Length) Log.Warning($"Scratch card '{Name}' has {deck.Count} rewards for {squares.Length} squares; some are dealt twice");
        deck.Shuffle();
        try
        {
            for (var i = 0; i < squares.Length; i++)
            {
                var entry = deck[i % deck.Count];
                var reward = entry.rewardType switch
                {
                    DailyReward.RewardType.Lives => new CurrencyQuantity(CurrencyType.Lives, entry.amount),
                    DailyReward.RewardType.Coins => new CurrencyQuantity(CurrencyType.Coins, entry.amount),
                    DailyReward.RewardType.Premium => new CurrencyQuantity(CurrencyController.GetRandomPremiumCurrency(), entry.amount),
                    _ => throw new ArgumentException("Unknown daily reward type"),
                };
                squares[i].SetReward(reward);
            }
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
            return;
        }
        isReadyToScratch = true;
    }

    /// <summary>Picks the square when the card is dealt, nothing is picked yet and nothing claimed.</summary>
    public bool TryStartScratch(ScratchSquare square)
    {
        if (!isReadyToScratch || chosenSquare is not null || hasClaimed) return false;
        chosenSquare = square;
        return true;
    }

    /// <summary>The picked square's press ended: it is uncovered by itself and the claim button follows.</summary>
    public bool TryEndScratch(ScratchSquare square)
    {
        if (!isReadyToScratch || square != chosenSquare || hasClaimed) return false;
        if (!_finishing)
        {
            _finishing = true;
            FinishAsync(square);
        }
        return true;
    }

    private async void FinishAsync(ScratchSquare square)
    {
        try
        {
            square.CompleteScratchOut();
            await TimeSpan.FromSeconds(CLAIM_BUTTON_DELAY);
            if (!IsAlive || !IsActiveAndEnabled || chosenSquare != square || hasClaimed) return;
            square.scratchObject?.GameObject.SetActive(false); // the sweep is over: the coin goes
            claimButton?.SetActive(true);
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Pays the picked square once: credit, the letter's change, save, then the flight to the display.</summary>
    public async void OnClaimButtonPressed()
    {
        if (hasClaimed || chosenSquare is not { } square) return;
        try
        {
            hasClaimed = true;
            claimButton?.SetActive(false);
            square.rewardIcon?.GameObject.SetActive(false);
            var reward = square.Reward;
            if (reward.quantity > 0 && MailItem.IsPayableCurrency(reward.type))
                CurrencyController.AddCurrency(reward.type, reward.quantity, CurrencyController.CurrencySource.Mail, SCRATCH_CARD_SPEND_ID);
            Log.Info("Scratch card paid " + reward.quantity.ToString(CultureInfo.InvariantCulture) + " " + reward.type);
            RewardPaid?.Invoke();
            PlayerProgressController.SavePlayerProgress();
            var from = square.rewardIcon?.Transform.Position ?? square.Transform.Position;
            CurrencyParticles.CreateParticlesForReward(reward.type, reward.quantity, from, HubManager.Instance?.currencyRewardDisplay, true);
            await TimeSpan.FromSeconds(CLAIMED_DELAY);
            OnRewardClaimed?.Invoke();
        }
        catch (Exception e) { Log.Exception(e); }
    }
}
