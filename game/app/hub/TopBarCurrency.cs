using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.App.Hub;

/// <summary>A currency count of the hub's top bar: the wallet's amount with thousands separators, kept up to date
/// while shown.</summary>
public sealed class TopBarCurrency : Component
{
    public CurrencyType currency = CurrencyType.Coins;
    public UIText? countText;

    private Inventory.InventoryChangedEvent? _onChanged;
    private string _item = "";

    protected override void OnEnable()
    {
        _item = CurrencyController.GetInventoryNameForCurrency(currency);
        Inventory.Global.ItemChanged += _onChanged ??= OnItemChanged;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) Inventory.Global.ItemChanged -= _onChanged;
    }

    private void OnItemChanged(string item, int count, int change)
    {
        if (item == _item) Refresh();
    }

    public void Refresh()
    {
        if (countText is not null) countText.Text = DisplayUtils.FormatBigNumber(CurrencyController.GetCurrencyAmount(currency));
    }
}
