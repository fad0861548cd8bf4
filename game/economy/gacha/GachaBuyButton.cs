using Rattlejar.App.Hub;

namespace Rattlejar.Economy;

/// <summary>
/// The machine screen's pay button: shows a price (the currency's icon and the amount) and, on a press, spends it and
/// raises <see cref="DidBuy"/>; a price the player can't afford opens the shop when the hub has one and raises
/// <see cref="DidTryToBuy"/>. <see cref="CanBuy"/> can refuse a press before anything is spent.
/// </summary>
public sealed class GachaBuyButton : ButtonBehaviour
{
    public Image? currencyIcon;
    public UIText? amountText;
    public CurrencyController.CurrencySource source = CurrencyController.CurrencySource.Gacha;
    public string spendId = "gacha";

    public CurrencyQuantity Cost { get; private set; }

    /// <summary>Asked before the price is taken; false refuses the press (nothing spent, nothing raised).</summary>
    public Func<bool>? CanBuy;

    public event Action? DidBuy, DidTryToBuy;

    public void SetCost(CurrencyQuantity cost)
    {
        Cost = cost;
        if (amountText is not null) amountText.Text = cost.quantity.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        if (currencyIcon is not null && cost.type != CurrencyType.None)
            App.UI.DisplayData.GetCurrencyDisplayInfo(cost.type).iconSpriteSm.LoadIntoImage(currencyIcon);
    }

    protected override void OnButtonClicked() => TryBuy();

    /// <summary>The press: spend and raise <see cref="DidBuy"/>, or lead to the shop.</summary>
    public void TryBuy()
    {
        if (CanBuy is not null && !CanBuy()) return;
        if (CurrencyController.CanAffordCost(Cost))
        {
            CurrencyController.SpendCurrency(Cost.type, Cost.quantity, source, spendId);
            DidBuy?.Invoke();
            return;
        }
        Log.Info("Can't afford " + Cost);
        var screens = HubManager.Instance?.screens;
        if (screens is not null && screens.HasScreen(HubScreens.ScreenIdx.Shop)) screens.ShowShopScreen();
        DidTryToBuy?.Invoke();
    }
}
