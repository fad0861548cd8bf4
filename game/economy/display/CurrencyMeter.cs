using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// A currency's icon and an amount. With <see cref="showInventoryQuantity"/> it shows the wallet's live balance of its
/// currency; otherwise what it is told (earnings, a reward's amount, the inside of a reward slot). A count-up
/// (<see cref="AnimateToCurrencyQuantity"/>) runs on game time and stops, showing its final amount, when the meter is
/// disabled.
/// </summary>
public sealed class CurrencyMeter : Component, ICurrencyListener
{
    public bool showInventoryQuantity;

    /// <summary>A composite format with the amount as argument 0 ("x{0}"); empty: the plain decimal number.</summary>
    public string quantityFormatString = "";

    public CurrencyType currencyType = CurrencyType.Coins;
    public Image? iconImage;
    public UIText? text;

    // The running count-up: its target, its length and how far it is (0..1); negative progress: none runs.
    private int _tallyTarget;
    private float _tallyTime, _tallyProgress = -1f;

    public CurrencyType CurrencyType => currencyType;

    /// <summary>The amount now shown.</summary>
    public int ShownQuantity { get; private set; }

    /// <summary>A count-up is running.</summary>
    public bool IsCounting => _tallyProgress >= 0f;

    protected override void OnEnable()
    {
        SetIcon();
        if (showInventoryQuantity && currencyType != CurrencyType.None) SetQuantity(CurrencyController.GetCurrencyAmount(currencyType));
        CurrencyController.Listen(this);
    }

    protected override void OnDisable()
    {
        CurrencyController.StopListening(this);
        if (IsCounting)
        {
            _tallyProgress = -1f;
            SetQuantity(_tallyTarget);
        }
    }

    void ICurrencyListener.OnCurrencyChanged(CurrencyType type, int value, int delta)
    {
        if (showInventoryQuantity && type == currencyType) SetQuantity(value);
    }

    public void SetType(CurrencyType type)
    {
        currencyType = type;
        SetIcon();
    }

    public void SetQuantity(int quantity)
    {
        ShownQuantity = quantity;
        if (text is null) return;
        var format = quantityFormatString ?? "";
        if (!ReferenceEquals(format, _splitFormat) && format != _splitFormat) SplitFormat(format);
        // The plain number, or one placeholder between fixed texts ("x{0}"), is written into the label's own
        // characters: a balance counting up makes no string per value. Other formats are made (and kept) as texts.
        if (_simpleFormat) text.SetNumber(quantity, "D", format.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.CurrentCulture, _prefix, _suffix);
        else text.Text = QuantityText(quantity);
    }

    private string? _splitFormat;
    private bool _simpleFormat;
    private string _prefix = "", _suffix = "";

    /// <summary>Splits a format with one bare "{0}" and no other braces into the texts before and after it.</summary>
    private void SplitFormat(string format)
    {
        _splitFormat = format;
        _prefix = _suffix = "";
        if (format.Length == 0) { _simpleFormat = true; return; }
        var at = format.IndexOf("{0}", StringComparison.Ordinal);
        _simpleFormat = at >= 0 && format.IndexOfAny(Braces, at + 3) < 0 && format.IndexOfAny(Braces, 0, at) < 0;
        if (!_simpleFormat) return;
        _prefix = format[..at];
        _suffix = format[(at + 3)..];
    }

    private static readonly char[] Braces = { '{', '}' };

    // The texts of the quantities shown so far with the current format, made once each: a slot counting up the
    // currencies of a clear shows the same small numbers round after round.
    private readonly Dictionary<int, string> _quantityTexts = new();
    private string _textsFormat = "";

    private string QuantityText(int quantity)
    {
        var format = quantityFormatString ?? "";
        if (!ReferenceEquals(format, _textsFormat) && format != _textsFormat)
        {
            _quantityTexts.Clear();
            _textsFormat = format;
        }
        if (_quantityTexts.TryGetValue(quantity, out var shown)) return shown;
        shown = format.Length == 0
            ? quantity.ToString(CultureInfo.InvariantCulture)
            : string.Format(CultureInfo.CurrentCulture, format, quantity);
        // Large counts (a wallet's balance) change rarely and would only fill the table.
        if (quantity is >= -1000 and <= 1000) _quantityTexts[quantity] = shown;
        return shown;
    }

    public void ShowCurrencyQuantity(CurrencyQuantity q)
    {
        _tallyProgress = -1f;
        SetType(q.type);
        SetQuantity(q.quantity);
    }

    /// <summary>Counts from 0 up to the quantity over <paramref name="tallyTime"/> game seconds.</summary>
    public void AnimateToCurrencyQuantity(CurrencyQuantity q, float tallyTime)
    {
        SetType(q.type);
        SetQuantity(0);
        _tallyTarget = q.quantity;
        _tallyTime = tallyTime;
        _tallyProgress = 0f;
        if (tallyTime <= 0f) FinishTally();
        else ReleaseUpdate();
    }

    protected override void Update()
    {
        // Showing a still quantity: passed by on the walk until the next tally.
        if (!IsCounting) { HoldUpdate(); return; }
        _tallyProgress += Time.DeltaTime / _tallyTime;
        if (_tallyProgress < 1f) SetQuantity((int)(_tallyProgress * _tallyTarget));
        else FinishTally();
    }

    private void FinishTally()
    {
        _tallyProgress = -1f;
        SetQuantity(_tallyTarget);
    }

    private void SetIcon()
    {
        if (iconImage is null || currencyType == CurrencyType.None) return;
        var sprite = IconOf(currencyType);
        if (sprite is not null) iconImage.Sprite = sprite;
    }

    /// <summary>The currency's icon from the display table (its atlas is one the game keeps drawn).</summary>
    public static Sprite? IconOf(CurrencyType type)
    {
        try
        {
            var info = DisplayData.GetCurrencyDisplayInfo(type);
            return Resources.Load<SpriteAtlas>(info.iconSprite.atlasResourcesPath ?? "")?.GetSprite(info.iconSprite.spriteName ?? "");
        }
        catch (ArgumentException e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
