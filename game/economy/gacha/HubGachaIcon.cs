using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// A hub icon of one machine: the price's currency, a meter of the balance over the price (a quarter full even when
/// empty) and, when a pull is affordable, the mark and a wiggle. It refreshes when it becomes enabled; a press opens
/// the machine.
/// </summary>
public sealed class HubGachaIcon : ButtonBehaviour
{
    public const string WIGGLE_ANIM_KEY = "wiggle";

    public GachaController.GachaType type;
    public GameObject? indicator;
    public Image? icon, meterFill;
    public IAnimatorStateMachine? wiggler;

    /// <summary>The meter's fill for a balance and a price: 1 when affordable, else 0.25 up to 1 by balance / price.</summary>
    public static float MeterFill(int balance, int cost) =>
        balance >= cost || cost <= 0 ? 1f : 0.25f + 0.75f * Math.Clamp(balance / (float)cost, 0f, 1f);

    protected override void OnActivated()
    {
        base.OnActivated();
        var cost = GachaController.GetCostOfPull(type);
        if (icon is not null && cost.type != CurrencyType.None)
        {
            DisplayData.GetCurrencyDisplayInfo(cost.type).iconSpriteSm.LoadIntoImage(icon);
        }
        var balance = CurrencyController.GetCurrencyAmount(cost.type);
        var affordable = balance >= cost.quantity;
        if (meterFill is not null) meterFill.FillAmount = MeterFill(balance, cost.quantity);
        indicator?.SetActive(affordable);
        wiggler?.SetBool(WIGGLE_ANIM_KEY, affordable);
    }

    protected override void OnButtonClicked() => HubManager.Instance?.ShowGachaScreen(type);
}
