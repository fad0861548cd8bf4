using System.Globalization;

namespace Rattlejar.Economy;

/// <summary>
/// The shop's coin tab: premium currencies traded for coins at <see cref="COINS_PER_PREMIUM"/> each, one slider per
/// currency. The exchange checks every slider's amount against its balance first and changes nothing if any falls
/// short; it then takes the premium currencies and only then credits the coins, and saves.
/// </summary>
public sealed class ShopCoinTab : Component
{
    public const int COINS_PER_PREMIUM = 10;
    public const string SPEND_ID = "CoinTab";

    public CoinTradeSlider[] sliders = Array.Empty<CoinTradeSlider>();
    public UIText? coinQuantityText;

    private Action<CoinTradeSlider, int>? _onChanged;

    protected override void OnEnable()
    {
        _onChanged ??= OnSliderChanged;
        foreach (var s in sliders)
        {
            if (s is null) continue;
            s.Reset();
            s.SliderValueChanged += _onChanged;
        }
        UpdateCost();
    }

    protected override void OnDisable()
    {
        if (_onChanged is null) return;
        foreach (var s in sliders) if (s is not null) s.SliderValueChanged -= _onChanged;
    }

    private void OnSliderChanged(CoinTradeSlider slider, int value)
    {
        Log.Info(slider + " " + value.ToString(CultureInfo.InvariantCulture));
        UpdateCost();
    }

    public int TotalQuantity
    {
        get
        {
            long total = 0;
            foreach (var s in sliders) if (s is not null && s.Quantity > 0) total += s.Quantity;
            return (int)Math.Min(total, int.MaxValue / COINS_PER_PREMIUM);
        }
    }

    public void UpdateCost()
    {
        if (coinQuantityText is not null) coinQuantityText.Text = "x" + (TotalQuantity * COINS_PER_PREMIUM).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Bound to the exchange button.</summary>
    public void DoExchange()
    {
        // The amounts asked of each currency, summed over every slider of that currency, must all be covered.
        var asked = new Dictionary<CurrencyType, long>();
        long total = 0;
        foreach (var s in sliders)
        {
            if (s is null || s.Quantity <= 0) continue;
            asked[s.currencyType] = asked.GetValueOrDefault(s.currencyType) + s.Quantity;
            total += s.Quantity;
        }
        foreach (var (type, q) in asked)
            if (q > int.MaxValue || !CurrencyController.CanAffordCost(type, (int)q)) return;
        var coins = total * COINS_PER_PREMIUM;
        if (coins <= 0 || coins > int.MaxValue) return;
        foreach (var s in sliders)
        {
            if (s is null || s.Quantity <= 0) continue;
            CurrencyController.SpendCurrency(s.currencyType, s.Quantity, CurrencyController.CurrencySource.Shop, SPEND_ID);
        }
        CurrencyController.AddCurrency(CurrencyType.Coins, (int)coins, CurrencyController.CurrencySource.Shop, SPEND_ID);
        foreach (var s in sliders) if (s is not null && s.Quantity > 0) s.Reset();
        App.Save.PlayerProgressController.SavePlayerProgress();
    }
}
