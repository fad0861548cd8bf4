/*
 * Keeps one number within a range and mirrors it in the anchors of a fill and a handle rect.
 * Pointer input runs from UpdateDrag through NormalizedValue and Value into Set, where values set
 * by code also arrive: clamp, store, redraw, then notify. Reversed flips the fraction both when
 * drawing and when reading the pointer, so those two places must stay in step.
 */
using System.Numerics;

namespace Rattlejar.Engine;

public enum SliderDirection { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers when <see cref="WholeNumbers"/>),
/// shown by a fill rect stretched from the start to the value and a handle rect placed at it. Pressing or dragging
/// sets the value from the pointer's position along the handle's parent rect (else the fill's parent rect, else its
/// own); a drag starts at once, without the drag threshold, and stays with the slider even inside a scroll view.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _whole;
    private SliderDirection _direction;
    private RectTransform? _fill, _handle;

    public UIEvent<float> OnValueChanged { get; } = new();

    public RectTransform? FillRect { get => _fill; set { _fill = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => _handle; set { _handle = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => _direction; set { _direction = value; UpdateVisuals(); } }

    /// <summary>
    /// Set redraws only when the value changes, but a new range moves even an unchanged value: 5 is
    /// at 0.5 of 0..10 and at 0.25 of 0..20. Hence the extra UpdateVisuals.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); UpdateVisuals(); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => _whole; set { _whole = value; Set(_value, true); UpdateVisuals(); } }

    public float Value { get => _value; set => Set(value, true); }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(_min, _max) ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    private float Clamp(float v)
    {
        // NaN would pass through the clamp and, never being equal to itself, look like a change
        // each time in Set.
        if (float.IsNaN(v)) v = _min;
        // MinValue may be above MaxValue, and Math.Clamp throws when its bounds are out of order.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (_whole) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool notify)
    {
        var v = Clamp(input);
        if (v == _value) return;
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private int AxisIndex => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the value into range without raising OnValueChanged.
        _value = Clamp(_value);
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = AxisIndex;
        if (_fill.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // A filled image keeps its full rect and shows the value by its fill amount. Other
            // fills are stretched by anchors: at 0.25 they cover 0..0.25, or 0.75..1 when
            // reversed.
            if (_fill!.GetComponent<Image>() is { Type: ImageType.Filled } img)
            {
                img.FillAmount = n;
            }
            else if (Reversed) Set(ref min, axis, 1f - n);
            else Set(ref max, axis, n);
            if (_fill.AnchorMin != min || _fill.AnchorMax != max) _fill.SetAnchors(min, max);
        }
        if (_handle.Exists())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var p = Reversed ? 1f - n : n;
            // Equal anchors pin the handle to one point along the axis; across it the anchors span
            // the whole parent.
            Set(ref min, axis, p);
            Set(ref max, axis, p);
            if (_handle!.AnchorMin != min || _handle.AnchorMax != max) _handle.SetAnchors(min, max);
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>
    /// Anchors are fractions of the parent's rect, so reading the pointer against that same rect
    /// puts the handle where the pointer is.
    /// </summary>
    private RectTransform? ClickRect =>
        _handle.Exists() && _handle!.Parent is RectTransform hp ? hp
        : _fill.Exists() && _fill!.Parent is RectTransform fp ? fp
        : Transform as RectTransform;

    private void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        if (rect is null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, e.Position, null, out var local)) return;
        var r = rect.Rect;
        var axis = AxisIndex;
        var size = axis == 0 ? r.width : r.height;
        if (size <= 0f) return;
        // With xMin -100, width 200 and the pointer at 50, t is 150 / 200 = 0.75, or 0.25 once
        // reversed. Pointers beyond the ends give 0 or 1.
        var t = Mathf.Clamp01(((axis == 0 ? local.X - r.xMin : local.Y - r.yMin)) / size);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base call has already recorded the press, even for a slider that can't be used; only
        // the value is held back.
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }

    public virtual void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) UpdateDrag(e);
    }
}
