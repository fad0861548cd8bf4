using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The prize-machine hub screen: the two machines on a paged slider (card 0 the coin machine, card 1 the premium
/// one), the pay button with the shown machine's price, the drop-rate button and the back button. A paid pull is made,
/// saved (price, character and next premium price together) and revealed in the capsule popup.
/// <para>In the forced first pull (asked for by the hub when it shows the first mission letter) the back button is
/// hidden and the back key does nothing until one pull has been made, but only while a pull can be made: a player who
/// can't pay, or a machine with nothing to give, always has the way back.</para>
/// </summary>
public sealed class GachaScreen : Component, HubScreens.IHubScreen
{
    public ScrollSnap? cardSlider;
    public GachaBuyButton? buyButton;
    public GameObject? infoButton, backButton;
    public AnimateInOut? screen;

    public GachaController.GachaType currentType = GachaController.GachaType.Trash;
    public bool doForceGacha;

    /// <summary>The next showing is the forced first pull (set by the hub's first-letter flow).</summary>
    public bool forceNextShow;

    private Action<int>? _onCardChanged;
    private Action? _onBuy;
    private BackButtonHandler.HandleBackDelegate? _back;

    public HubScreens.TopInfoLevel TopInfoLevel => HubScreens.TopInfoLevel.Full;

    public void Show() => screen?.AnimateIn();

    public void Hide() => screen?.AnimateOut();

    protected override void OnEnable()
    {
        if (cardSlider is not null)
        {
            cardSlider.SetCurrentCard(GetCardIdxForGachaType(currentType));
            OnCurrentPullChanged(cardSlider.CurrentIdx);
            cardSlider.CurrentCardChanged += _onCardChanged ??= OnCurrentPullChanged;
        }
        else SetGachaType(currentType);
        if (buyButton is not null)
        {
            buyButton.DidBuy += _onBuy ??= DoPull;
            buyButton.CanBuy = CanPullNow;
        }
        // Forced only when the hub asked for it and the first letter hasn't been marked seen already: a letter read
        // in the mailbox first counts as seen.
        doForceGacha = forceNextShow && !Rattlejar.Powers.FtueController.FtueState.hasSeenBosunMail;
        forceNextShow = false;
        RefreshBackButton();
        BackButtonHandler.AddHandler(_back ??= HandleBackButton);
    }

    protected override void OnDisable()
    {
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
        if (cardSlider is not null && _onCardChanged is not null) cardSlider.CurrentCardChanged -= _onCardChanged;
        if (buyButton is not null && _onBuy is not null) buyButton.DidBuy -= _onBuy;
    }

    /// <summary>Whether a pull of the shown machine can be made now: affordable, and every rank it draws has a character.</summary>
    public bool CanMakePull() =>
        CurrencyController.CanAffordCost(GachaController.GetCostOfPull(currentType)) && GachaController.CanPull(currentType);

    private bool CanPullNow()
    {
        if (GachaController.CanPull(currentType)) return true;
        Log.Error("The prize machine " + currentType + " has a rank without characters; nothing was spent");
        return false;
    }

    /// <summary>The forced mode holds only while a pull can be made.</summary>
    private bool IsForcedNow => doForceGacha && CanMakePull();

    private void RefreshBackButton() => backButton?.SetActive(!IsForcedNow);

    public void OnCurrentPullChanged(int newPullIdx)
    {
        var known = newPullIdx is 0 or 1;
        buyButton?.GameObject.SetActive(known);
        infoButton?.SetActive(known);
        if (known) SetGachaType(newPullIdx == 0 ? GachaController.GachaType.Trash : GachaController.GachaType.Premium);
    }

    public void SetGachaType(GachaController.GachaType type)
    {
        currentType = type;
        buyButton?.SetCost(GachaController.GetCostOfPull(type));
        if (doForceGacha) RefreshBackButton();
    }

    public static int GetCardIdxForGachaType(GachaController.GachaType type) => type switch
    {
        GachaController.GachaType.Trash => 0,
        GachaController.GachaType.Premium => 1,
        _ => throw new ArgumentException("No card for gacha type"),
    };

    /// <summary>After the price was spent: pull, save, reveal, show the next price.</summary>
    public void DoPull()
    {
        Log.Info("Pull");
        var type = currentType;
        var result = GachaController.DoPull(type);
        if (result is null)
        {
            // Nothing to give: the price goes back rather than being lost.
            var cost = buyButton?.Cost ?? GachaController.GetCostOfPull(type);
            CurrencyController.AddCurrencyNoAnalytics(cost.type, cost.quantity);
            PlayerProgressController.SavePlayerProgress();
            return;
        }
        PlayerProgressController.SavePlayerProgress();
        var popup = HubManager.Instance?.screens?.gachaRewardPopup?.GetOrCreateInstance<GachaReward>();
        if (popup is null) Log.Error("The hub has no capsule popup");
        else popup.ShowReward(type, result.Value.toy, result.Value.isNewUnlock);
        SetGachaType(type);
        if (doForceGacha)
        {
            doForceGacha = false;
            backButton?.SetActive(true);
        }
    }

    public void ShowInfo()
    {
        var anchor = HubManager.Instance?.screens?.gachaDropRatePopupAnchor;
        if (!HubScreens.HasPopup(anchor)) { Log.Warning("The drop-rate popup is not in the game"); return; }
        var shown = anchor!.Show(false);
        shown?.GetComponent<GachaDropratePopup>()?.Show(currentType);
    }

    public void OnBackButtonPressed()
    {
        if (IsForcedNow) return;
        HubManager.Instance?.screens?.Back();
    }

    /// <summary>The back key: swallowed during the forced first pull while a pull can be made; else the hub goes back.</summary>
    public bool HandleBackButton()
    {
        var forced = IsForcedNow;
        RefreshBackButton();
        return forced;
    }
}
