using System.Globalization;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;

namespace Rattlejar.Round;

/// <summary>
/// The offer of ten more seconds after time-up, made at most once per round: for a price (coins or a premium
/// currency, rolled per offer) or a rewarded video of the placement "last_chance". The weekly-high-score variant shows
/// the score against the weekly best, the mission variant the round's mission. Taking it plays the continue
/// timeline, whose end resumes play; declining (the button or the back key) plays the decline timeline, whose end
/// runs the final bonus. A price that can't be paid opens the game scene's own shop over the offer. A video covers
/// the offer while it plays and takes the presses and the back key itself; one that shows nothing and reports
/// nothing leaves the offer in view, and declining it then gives that video up, so the offer is never held.
/// </summary>
public sealed class LastChanceScreen : Component
{
    public const string LAST_CHANCE_PLACEMENT_NAME = "last_chance";
    public const string SIGNAL_CONTINUE_COMPLETE = "OnContinueAnimComplete", SIGNAL_NO_THANKS_COMPLETE = "OnNoThanksAnimComplete";

    /// <summary>The price button and its label (the currency's icon and the amount).</summary>
    public Button? continueButton;
    public Image? costIcon;
    public UIText? costText;

    /// <summary>The price button's spending; a price that can't be paid opens the game scene's shop.</summary>
    public BuyButton? buyButton;

    public Button? adButton;

    /// <summary>The game scene's shop, when it has one (opened over the offer when the price can't be paid).</summary>
    public AnimateInOutAnchor? shopScreen;

    public GameObject? highScoreRoot;
    public UIText? currentScoreText, highScoreText;
    public GameObject? eventRoot;
    public UIText? eventScoreText;
    public GameEventProgressUI? eventProgressMeter;
    public LocTextDisplay? bosunBubbleText;
    public LocTerm highScoreBosunBubbleText = new(), eventBosunBubbleText = new();

    /// <summary>Plays the three timelines and raises their end signals.</summary>
    public IntroDirector? director;

    /// <summary>The screen's show and hide animation, which the timelines drive.</summary>
    public AnimateInOut? animator;

    public IntroTimeline lastChanceIntroAnim = new("lastChanceIntro", 0.4f);
    public IntroTimeline lastChanceContinueAnim = new("lastChanceContinue", 0.3f, new IntroTimeline.Signal(0.3f, SIGNAL_CONTINUE_COMPLETE));
    public IntroTimeline lastChanceNoThanksAnim = new("lastChanceNoThanks", 0.3f, new IntroTimeline.Signal(0.3f, SIGNAL_NO_THANKS_COMPLETE));

    public bool watchingAd;

    /// <summary>The price of this offer.</summary>
    public CurrencyQuantity Cost { get; private set; }

    /// <summary>A timeline that ends the offer is playing (its buttons no longer answer).</summary>
    public bool IsLeaving { get; private set; }

    private Func<bool>? _backHandler;

    private IntroDirector? _listening;

    protected override void Awake()
    {
        _backHandler = OnBackButtonPressed;
        if (buyButton is not null)
        {
            buyButton.source = CurrencyController.CurrencySource.Shop;
            buyButton.spendId = "LastChance";
            buyButton.doGoToStoreWhenCantAfford = true;
            buyButton.openShop = ShowShop;
            buyButton.canPress = () => !IsLeaving && !watchingAd;
            buyButton.DidBuy += OnBoughtContinue;
        }
    }

    protected override void OnEnable()
    {
        if (adButton is not null) adButton.Interactable = RoundServices.CanShowRewardedPlacement(LAST_CHANCE_PLACEMENT_NAME);
        RoundServices.AddBackHandler(_backHandler!);
    }

    protected override void OnDisable() => RoundServices.RemoveBackHandler(_backHandler!);

    /// <summary>Prices the offer, fills in its variant and plays its intro.</summary>
    public void ShowLastChance(bool isForHighScore)
    {
        Cost = GameRandom.Value < 0.2f
            ? new CurrencyQuantity(CurrencyType.Coins, GameRandom.Range(500, 2000))
            : new CurrencyQuantity(CurrencyController.GetRandomPremiumCurrency(), GameRandom.Range(25, 50));
        SetCost(Cost);
        var round = GameManager.Instance?.CurrentRound;
        var score = round?.Score ?? 0;
        if (isForHighScore)
        {
            if (bosunBubbleText is not null) bosunBubbleText.LocTerm = highScoreBosunBubbleText.Term;
            highScoreRoot?.SetActive(true);
            eventRoot?.SetActive(false);
            if (currentScoreText is not null) currentScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
            if (highScoreText is not null) highScoreText.Text = PlayerScores.WeeklyHighScore.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            if (bosunBubbleText is not null) bosunBubbleText.LocTerm = eventBosunBubbleText.Term;
            highScoreRoot?.SetActive(false);
            eventRoot?.SetActive(true);
            if (eventScoreText is not null) eventScoreText.Text = score.ToString(CultureInfo.InvariantCulture);
            if (round?.Mission is { } mission) eventProgressMeter?.Show(mission);
        }
        IsLeaving = false;
        watchingAd = false;
        if (continueButton is not null) continueButton.Interactable = true;
        Play(lastChanceIntroAnim);
    }

    private void SetCost(CurrencyQuantity cost)
    {
        if (buyButton is not null)
        {
            buyButton.SetCost(cost);
            return;
        }
        if (costText is not null) costText.Text = cost.quantity.ToString(CultureInfo.InvariantCulture);
        if (costIcon is not null) DisplayData.GetCurrencyDisplayInfo(cost.type).iconSprite.LoadIntoImage(costIcon);
    }

    /// <summary>The price button: spent when the wallet can pay it, else the game scene's shop (when it has one).</summary>
    public void OnContinueButtonPressed()
    {
        if (IsLeaving || watchingAd) return;
        if (buyButton is not null)
        {
            buyButton.Press();
            return;
        }
        if (CurrencyController.CanAffordCost(Cost))
        {
            CurrencyController.SpendCurrency(Cost.type, Cost.quantity, CurrencyController.CurrencySource.Shop, "LastChance");
            OnBoughtContinue();
        }
        else ShowShop();
    }

    public void OnBoughtContinue()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        Play(lastChanceContinueAnim);
    }

    /// <summary>The price can't be paid: the game scene's shop opens over the offer, which stays.</summary>
    public void ShowShop()
    {
        if (shopScreen is not null) shopScreen.Show(false);
        else Log.Info("Can't afford the last chance, and the game scene has no shop");
    }

    /// <summary>The ad button: a rewarded video; its reward takes the offer, anything else leaves the offer up.</summary>
    public async void OnAdButtonPressed()
    {
        if (watchingAd || IsLeaving) return;
        watchingAd = true;
        if (continueButton is not null) continueButton.Interactable = false;
        try
        {
            var rewarded = await RoundServices.ShowRewardedVideoAsync(LAST_CHANCE_PLACEMENT_NAME);
            if (rewarded) OnBoughtContinue();
            else if (adButton is not null) adButton.Interactable = RoundServices.CanShowRewardedPlacement(LAST_CHANCE_PLACEMENT_NAME);
        }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            watchingAd = false;
            if (continueButton is not null) continueButton.Interactable = true;
        }
    }

    /// <summary>The round ended another way while the offer showed (the boss died): the offer goes without an
    /// outcome, and no later press or timeline signal of it acts.</summary>
    public void Dismiss()
    {
        if (!GameObject.ActiveSelf) return;
        IsLeaving = true;
        GameObject.SetActive(false);
    }

    /// <summary>Declines the offer. A video still awaited is given up first (it earns nothing it hasn't reported).</summary>
    public void OnNoThanksButtonPressed()
    {
        if (IsLeaving) return;
        IsLeaving = true;
        if (watchingAd) RoundServices.GiveUpRewardedVideo(LAST_CHANCE_PLACEMENT_NAME);
        Play(lastChanceNoThanksAnim);
    }

    /// <summary>The back key declines the offer (a video on screen takes the key before the offer). Always consumed.</summary>
    public bool OnBackButtonPressed()
    {
        OnNoThanksButtonPressed();
        return true;
    }

    /// <summary>End of the continue timeline: ten more seconds of play.</summary>
    public void OnContinueAnimComplete()
    {
        GameManager.Instance?.ContinueForLastChance();
        GameObject.SetActive(false);
    }

    /// <summary>End of the decline timeline: the final bonus and the result.</summary>
    public void OnNoThanksAnimComplete()
    {
        GameManager.Instance?.endSequence?.DoCleanupBoardSequence();
        GameObject.SetActive(false);
    }

    private void Play(IntroTimeline timeline)
    {
        if (timeline == lastChanceIntroAnim)
        {
            GameObject.SetActive(true);
            animator?.AnimateIn();
        }
        else animator?.AnimateOut();
        if (director is not null && _listening != director)
        {
            if (_listening is not null) _listening.SignalRaised -= OnSignal;
            director.SignalRaised += OnSignal;
            _listening = director;
        }
        if (director is not null) director.Play(timeline);
        else if (timeline.signals.Length > 0) OnSignal(timeline.signals[^1].name);
    }

    private void OnSignal(string signal)
    {
        switch (signal)
        {
            case SIGNAL_CONTINUE_COMPLETE: OnContinueAnimComplete(); break;
            case SIGNAL_NO_THANKS_COMPLETE: OnNoThanksAnimComplete(); break;
        }
    }
}
