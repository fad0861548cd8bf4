/*
 * Lets the player choose how many units of one premium currency to trade. A slider move is cut to
 * whole units, stored, shown and raised as an event, from which ShopCoinTab updates its coin
 * total. The tab calls Reset when enabled and after an exchange, as the range follows the balance
 * only then.
 */
using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>One premium currency's slider of the coin tab: how much of it to trade (0 up to the balance, whole steps).</summary>
public sealed class CoinTradeSlider : Component
{
    public CurrencyType currencyType;
    public Image? icon;
    public UIText? quantityText;
    public Slider? slider;

    public int Quantity { get; private set; }

    public event Action<CoinTradeSlider, int>? SliderValueChanged;

    private Action<float>? _valueHandler;

    protected override void OnEnable()
    {
        if (icon is not null && currencyType != CurrencyType.None) DisplayData.GetCurrencyDisplayInfo(currencyType).iconSprite.LoadIntoImage(icon);
        // The delegate is kept in a field so that OnDisable removes the same one that was added
        // here.
        slider?.OnValueChanged.AddListener(_valueHandler ??= OnValueChanged);
    }

    protected override void OnDisable()
    {
        if (_valueHandler is not null) slider?.OnValueChanged.RemoveListener(_valueHandler);
    }

    private void OnValueChanged(float value)
    {
        Log.Info(value.ToString(CultureInfo.InvariantCulture));
        SetQuantity((int)Math.Truncate(value));
    }

    /// <summary>
    /// Stores the amount as given: it neither clamps it nor moves the slider.
    /// </summary>
    public void SetQuantity(int q)
    {
        Quantity = q;
        if (quantityText is not null) quantityText.Text = "x" + q.ToString(CultureInfo.InvariantCulture);
        SliderValueChanged?.Invoke(this, q);
    }

    /// <summary>The range becomes the balance (a balance of 0 locks the slider), and the amount 0.</summary>
    public void Reset()
    {
        var b = CurrencyController.GetCurrencyAmount(currencyType);
        if (slider is not null)
        {
            if (b != 0)
            {
                slider.Interactable = true;
                slider.MaxValue = b;
            }
            else slider.Interactable = false;
            // Set silently, so listeners hear of the reset once, from SetQuantity below.
            slider.SetValueWithoutNotify(0f);
        }
        SetQuantity(0);
    }

    public override string ToString() => "CoinTradeSlider " + currencyType;
}
