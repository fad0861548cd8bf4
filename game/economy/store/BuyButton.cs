using System.Globalization;
using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// A button that spends a fixed currency cost through the wallet and reports whether it could (<see cref="DidBuy"/>)
/// or not (<see cref="DidTryToBuy"/>, after opening the hub's shop when <see cref="doGoToStoreWhenCantAfford"/> is
/// set). A button whose cost was never set is not affordable. It does not save: the handlers of its events do.
/// </summary>
public sealed class BuyButton : ButtonBehaviour
{
    public Image? icon;
    public UIText? text;
    public bool doGoToStoreWhenCantAfford = true;
    public CurrencyController.CurrencySource source = CurrencyController.CurrencySource.Shop;
    public string spendId = "";

    /// <summary>Where a button outside the hub sends the player who can't pay (the game scene's shop); none: the hub's.</summary>
    public Action? openShop;

    /// <summary>When set and false, a press does nothing (the owner is busy, e.g. leaving).</summary>
    public Func<bool>? canPress;

    public CurrencyQuantity Cost { get; private set; } = CurrencyQuantity.None;

    public event Action? DidBuy;
    public event Action? DidTryToBuy;

    public void SetCost(CurrencyQuantity cost)
    {
        Cost = cost;
        if (icon is not null && cost.type != CurrencyType.None) DisplayData.GetCurrencyDisplayInfo(cost.type).iconSprite.LoadIntoImage(icon);
        if (text is not null) text.Text = cost.quantity.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>A cost that is set (a currency and a positive amount) and that the wallet holds.</summary>
    public bool CanAfford => Cost.type != CurrencyType.None && Cost.quantity > 0 && CurrencyController.CanAffordCost(Cost);

    /// <summary>The click: spend and raise <see cref="DidBuy"/>, or open the shop and raise <see cref="DidTryToBuy"/>.</summary>
    public void Press() => OnButtonClicked();

    protected override void OnButtonClicked()
    {
        if (canPress is not null && !canPress()) return;
        if (CanAfford)
        {
            CurrencyController.SpendCurrency(Cost.type, Cost.quantity, source, spendId);
            DidBuy?.Invoke();
            return;
        }
        if (doGoToStoreWhenCantAfford)
        {
            if (openShop is not null) openShop();
            else if (HubManager.Instance?.screens is { } screens) screens.ShowShopScreen();
            else Log.Info("Can't afford " + Cost + ", and there is no shop here");
        }
        DidTryToBuy?.Invoke();
    }
}
