using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The lives popup: one offer of a few lives for a premium currency (rolled again after each purchase and kept in the
/// save record under "refillLivesState") and two rewarded-ad offers for the "add_life" placement: the one-ad button
/// gives 2 lives per rewarded ad; the two-ads button gives 1 life after every second rewarded ad (the first one ticks
/// its mark). The mark lasts as long as the popup object (one visit of the hub).
/// </summary>
public sealed class RefillLivesPopup : Popup
{
    public const string WATCH_AD_PLACEMENT_ID = "add_life";
    public const string STORE_AREA = "RefillLivesPopup";

    /// <summary>Lives per rewarded ad of the one-ad button, and per completed pair of the two-ads button.</summary>
    public const int ONE_AD_LIVES = 2, TWO_ADS_LIVES = 1;

    public Button? watchAdButton, watch2AdsButton;
    public Image? watch2AdsFirstAdIcon, watch2AdsFirstAdTick;
    public BuyButton? buyLivesWithPremiumButton;
    public UIText? numLivesText;

    /// <summary>The rewarded-ad door as this popup uses it (tests put stand-ins here).</summary>
    public static Func<string, bool> CanShowAd = AdNetwork.CanShowRewardedPlacement;
    public static Func<string, Task<bool>> ShowAd = ShowThroughAdNetwork;
    public static Action<string> GiveUpAd = GiveUpThroughAdNetwork;

    private static async Task<bool> ShowThroughAdNetwork(string placement) => (await AdNetwork.ShowRewardedVideoAsync(placement)).didReward;
    private static void GiveUpThroughAdNetwork(string placement) => AdNetwork.GiveUpShow(placement);

    // A video this popup asked for has not ended yet: closing the popup gives it up, so a show that never reports
    // its end doesn't hold back every later video until it times out.
    private bool _awaitingAd;

    private Action<bool>? _availabilityHandler;

    private bool _haveWatchedFirstOfTwoAds;

    public bool HaveWatchedFirstOfTwoAds => _haveWatchedFirstOfTwoAds;

    private static State? _refillLivesState;

    [ProcessReset]
    private static void ResetStatics()
    {
        _refillLivesState = null;
        CanShowAd = AdNetwork.CanShowRewardedPlacement;
        ShowAd = ShowThroughAdNetwork;
        GiveUpAd = GiveUpThroughAdNetwork;
    }

    /// <summary>The saved offer (a fresh one before the save record loads).</summary>
    public static State CurrentState => _refillLivesState ??= new State();

    [Serializable]
    public sealed class State : IPlayerProgressState
    {
        public int lastNumLivesToBuy;
        public CurrencyQuantity lastPremiumCost;

        public State() => RegeneratePremiumCost();

        public bool TryValidate() => lastNumLivesToBuy > 0 && lastPremiumCost.type != CurrencyType.None;

        public void RegeneratePremiumCost()
        {
            lastNumLivesToBuy = GameRandom.Range(1, 6);
            var type = CurrencyController.GetRandomPremiumCurrency();
            var quantity = GameRandom.Range(20, 50);
            lastPremiumCost = new CurrencyQuantity(type, quantity);
        }
    }

    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset() => _refillLivesState = new State();
        protected override void LoadState(State state) => _refillLivesState = state;
        protected override State GetState() => CurrentState;
    }

    protected override void Awake()
    {
        if (buyLivesWithPremiumButton is not null)
        {
            buyLivesWithPremiumButton.DidBuy += OnBoughtLives;
            buyLivesWithPremiumButton.DidTryToBuy += OnFailedToBuy;
        }
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        UpdatePremiumCostButton();
        StoreController.CurrentStoreArea = STORE_AREA;
        RefreshAdButtons();
        AdNetwork.RewardedVideoAvailabilityChanged += _availabilityHandler ??= _ => { if (this.Exists()) RefreshAdButtons(); };
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        StoreController.CurrentStoreArea = "";
        if (_availabilityHandler is not null) AdNetwork.RewardedVideoAvailabilityChanged -= _availabilityHandler;
        if (_awaitingAd) GiveUpAd(WATCH_AD_PLACEMENT_ID);
    }

    public void UpdatePremiumCostButton()
    {
        var s = CurrentState;
        buyLivesWithPremiumButton?.SetCost(s.lastPremiumCost);
        if (numLivesText is not null) numLivesText.Text = "+" + s.lastNumLivesToBuy.ToString(System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>Both ad buttons answer exactly while an "add_life" ad can be shown.</summary>
    public void RefreshAdButtons()
    {
        var available = CanShowAd(WATCH_AD_PLACEMENT_ID);
        if (watchAdButton is not null) watchAdButton.Interactable = available;
        if (watch2AdsButton is not null) watch2AdsButton.Interactable = available;
        if (watch2AdsFirstAdIcon is not null) watch2AdsFirstAdIcon.Color = watch2AdsFirstAdIcon.Color.WithAlpha(_haveWatchedFirstOfTwoAds ? 0.5f : 1f);
        watch2AdsFirstAdTick?.GameObject.SetActive(_haveWatchedFirstOfTwoAds);
    }

    private void OnBoughtLives()
    {
        var s = CurrentState;
        var n = s.lastNumLivesToBuy;
        s.RegeneratePremiumCost();
        UpdatePremiumCostButton();
        PlayerLives.AddLives(n);
        PlayerProgressController.SavePlayerProgress();
    }

    private void OnFailedToBuy() => Hide();

    /// <summary>Bound to the one-ad button with false and to the two-ads button with true.</summary>
    public async void WatchAds(bool watchTwo)
    {
        try
        {
            bool rewarded;
            _awaitingAd = true;
            try { rewarded = await ShowAd(WATCH_AD_PLACEMENT_ID); }
            finally { _awaitingAd = false; }
            Log.Info("Watched one ad for lives refill: Is watching two ads: " + (watchTwo ? "True" : "False"));
            if (rewarded)
            {
                if (!watchTwo) PlayerLives.AddLives(ONE_AD_LIVES);
                else if (_haveWatchedFirstOfTwoAds)
                {
                    PlayerLives.AddLives(TWO_ADS_LIVES);
                    _haveWatchedFirstOfTwoAds = false;
                }
                else
                {
                    _haveWatchedFirstOfTwoAds = true;
                    if (watch2AdsFirstAdTick.Exists())
                    {
                        var t = watch2AdsFirstAdTick!.Transform;
                        t.LocalScale = Vector3.Zero;
                        Tweens.Scale(t, Vector3.One, 0.4f).SetEase(Easing.Ease.EaseOutBack).SetUnscaledTime();
                    }
                }
            }
            if (this.Exists()) RefreshAdButtons();
            PlayerProgressController.SavePlayerProgress();
        }
        catch (Exception e) { Log.Exception(e); }
    }

    public void BuyLives(int numLives)
    {
        PlayerLives.AddLives(numLives);
        PlayerProgressController.SavePlayerProgress();
    }

    public void RefillLives()
    {
        PlayerLives.RefillLives();
        PlayerProgressController.SavePlayerProgress();
    }

    public void Close() => Hide();
}
