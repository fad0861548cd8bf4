using System.Globalization;

namespace Rattlejar.App.UI;

/// <summary>
/// A whole number shown with the culture's group separators ("N0") that counts up (or down) to each new value over
/// <see cref="rollTime"/> seconds of unscaled time, easing out, instead of jumping. The text is written only in frames
/// in which the shown number changes; a number that stands still costs nothing.
/// </summary>
public sealed class RollingNumberText : Component
{
    public UIText? text;

    /// <summary>Seconds a roll to a new value takes (0: jump at once).</summary>
    public float rollTime = 0.5f;

    private int _target, _from, _shown = int.MinValue;
    private float _elapsed = -1f;

    /// <summary>The value the text is rolling to (or shows).</summary>
    public int Target => _target;

    /// <summary>The value the text shows now.</summary>
    public int Shown => _shown;

    public bool IsRolling => _elapsed >= 0f;

    /// <summary>Rolls to <paramref name="value"/> from what is shown now; <paramref name="snap"/> shows it at once.</summary>
    public void SetValue(int value, bool snap = false)
    {
        _target = value;
        if (snap || rollTime <= 0f || _shown == int.MinValue || !IsActiveAndEnabled)
        {
            _elapsed = -1f;
            Show(value);
            return;
        }
        if (_shown == value) { _elapsed = -1f; return; }
        _from = _shown;
        _elapsed = 0f;
        ReleaseUpdate();
    }

    protected override void OnDisable()
    {
        // A hidden counter does not roll; it shows its value when it comes back.
        if (_elapsed < 0f) return;
        _elapsed = -1f;
        Show(_target);
    }

    protected override void Update()
    {
        // A number standing still is passed by on the walk until it rolls again.
        if (_elapsed < 0f) { HoldUpdate(); return; }
        _elapsed += Time.UnscaledDeltaTime;
        var p = Math.Min(1f, _elapsed / rollTime);
        var e = 1f - (1f - p) * (1f - p) * (1f - p);
        var v = p >= 1f ? _target : _from + (int)MathF.Round((_target - (long)_from) * e);
        if (p >= 1f) _elapsed = -1f;
        Show(v);
    }

    private void Show(int value)
    {
        if (value == _shown) return;
        _shown = value;
        var t = text ??= GetComponent<UIText>();
        // Written into the label's own characters: a roll shows a new number each frame without making a string.
        t?.SetNumber(value, "N0", CultureInfo.CurrentCulture);
    }
}
