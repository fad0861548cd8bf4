using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.App.Hub;

/// <summary>A currency count of the hub's top bar: the wallet's amount with thousands separators, kept up to date
/// while shown (also written again when the language, and with it the separators, changes).</summary>
public sealed class TopBarCurrency : Component
{
    public CurrencyType currency = CurrencyType.Coins;
    public UIText? countText;

    private Inventory.InventoryChangedEvent? _onChanged;
    private string _item = "";
    private Action<string>? _onLanguage;

    protected override void OnEnable()
    {
        _item = CurrencyController.GetInventoryNameForCurrency(currency);
        Inventory.Global.ItemChanged += _onChanged ??= OnItemChanged;
        Localization.LanguageChanged += _onLanguage ??= _ => Refresh();
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_onChanged is not null) Inventory.Global.ItemChanged -= _onChanged;
        if (_onLanguage is not null) Localization.LanguageChanged -= _onLanguage;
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
