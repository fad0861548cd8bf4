using System.Numerics;

namespace Rattlejar.Economy;

/// <summary>
/// The results screen's list of the currencies a round earned: one meter per earned currency, made from
/// <see cref="meterTemplate"/> (a template whose root holds a <see cref="CurrencyMeter"/>) the first time that many are
/// needed and kept for later rounds, laid out side by side and centred. Each meter shows 0 until its count-up starts.
/// </summary>
public sealed class ResultCurrencies : Component
{
    /// <summary>The meter each earned currency is shown with.</summary>
    public Template? meterTemplate;

    /// <summary>Distance between the centres of two shown meters.</summary>
    public float meterSpacing = 150f;

    private readonly List<CurrencyMeter> _meters = new(6);
    private readonly List<CurrencyQuantity> _shown = new(6);

    /// <summary>How many currencies the list shows.</summary>
    public int Count => _shown.Count;

    /// <summary>The meter of the <paramref name="index"/>-th shown currency.</summary>
    public CurrencyMeter MeterAt(int index) => _meters[index];

    /// <summary>The <paramref name="index"/>-th shown currency and the amount it counts up to.</summary>
    public CurrencyQuantity EarnedAt(int index) => _shown[index];

    /// <summary>Lists the earned currencies (amounts of 0 are left out) in the order given, each at 0, and hides the
    /// meters left over from a longer list.</summary>
    public void Show(IEnumerable<KeyValuePair<CurrencyType, int>> earned)
    {
        _shown.Clear();
        foreach (var (type, quantity) in earned)
            if (quantity != 0) _shown.Add(new CurrencyQuantity(type, quantity));
        while (_meters.Count < _shown.Count && meterTemplate is not null)
            _meters.Add(meterTemplate.Instantiate<CurrencyMeter>(Transform));
        if (_shown.Count > _meters.Count) _shown.RemoveRange(_meters.Count, _shown.Count - _meters.Count);
        for (var i = 0; i < _meters.Count; i++)
        {
            var meter = _meters[i];
            if (i >= _shown.Count)
            {
                meter.GameObject.SetActive(false);
                continue;
            }
            meter.GameObject.SetActive(true);
            meter.ShowCurrencyQuantity(new CurrencyQuantity(_shown[i].type, 0));
            if (meter.GameObject.RectTransform is { } rt)
                rt.AnchoredPosition = new Vector2((i - (_shown.Count - 1) * 0.5f) * meterSpacing, rt.AnchoredPosition.Y);
        }
    }

    /// <summary>Starts the <paramref name="index"/>-th meter counting from 0 to its amount over
    /// <paramref name="seconds"/> of game time.</summary>
    public void CountUp(int index, float seconds) => _meters[index].AnimateToCurrencyQuantity(_shown[index], seconds);
}
