using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Sizes its own rect to an aspect ratio (width over height) from its parent's rect: <see cref="AspectMode.FitInParent"/>
/// makes it as large as fits inside the parent, <see cref="AspectMode.EnvelopeParent"/> as small as covers the parent.
/// Either mode stretches the anchors over the parent and places the rect by its pivot (a centred pivot centres it).
/// It fits when it becomes enabled, when a setting changes, and at the next layout update after the parent's size or
/// its own rect was changed by anything else. <see cref="AspectMode.None"/> leaves the rect alone.
/// </summary>
public sealed class RatioFitter : Component, ILayoutSelfController, ILayoutWatch
{
    public enum AspectMode { None = 0, FitInParent = 1, EnvelopeParent = 2 }

    private AspectMode _mode = AspectMode.FitInParent;
    private float _aspectRatio = 1f;

    public AspectMode Mode { get => _mode; set { if (_mode == value) return; _mode = value; Refit(); } }

    /// <summary>Width over height; values that are not above zero (or not numbers) count as 1.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            var v = float.IsFinite(value) && value > 0f ? value : 1f;
            if (v == _aspectRatio) return;
            _aspectRatio = v;
            Refit();
        }
    }

    long ILayoutWatch.Signature { get; set; }

    long ILayoutWatch.ComputeSignature()
    {
        if (Transform is not RectTransform rt) return 0;
        var h = SignatureHash.Start();
        h.Add(rt.Parent is RectTransform p ? p.Size : Vector2.Zero);
        h.Add(rt.AnchorMin);
        h.Add(rt.AnchorMax);
        h.Add(rt.SizeDelta);
        h.Add(rt.AnchoredPosition);
        h.Add((int)_mode);
        h.Add(_aspectRatio);
        return h.Value;
    }

    public void SetLayoutHorizontal() => Fit();
    public void SetLayoutVertical() => Fit();

    protected override void OnEnable()
    {
        LayoutRebuilder.Watch(this);
        Refit();
    }

    protected override void OnDisable() => LayoutRebuilder.Unwatch(this);

    /// <summary>Fits now (while enabled) and remembers the result as laid out.</summary>
    private void Refit()
    {
        if (!IsActiveAndEnabled) return;
        Fit();
        ((ILayoutWatch)this).Signature = ((ILayoutWatch)this).ComputeSignature();
    }

    private void Fit()
    {
        if (_mode == AspectMode.None || Transform is not RectTransform rt) return;
        var parent = rt.Parent is RectTransform p ? p.Size : Vector2.Zero;
        var size = FittedSize(parent, _aspectRatio, _mode == AspectMode.EnvelopeParent);
        var sizeDelta = size - parent;
        if (rt.AnchorMin == Vector2.Zero && rt.AnchorMax == Vector2.One && rt.SizeDelta == sizeDelta && rt.AnchoredPosition == Vector2.Zero) return;
        rt.SetAnchors(Vector2.Zero, Vector2.One);
        rt.SizeDelta = sizeDelta;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>The largest size of the aspect inside <paramref name="parent"/>, or the smallest covering it.</summary>
    public static Vector2 FittedSize(Vector2 parent, float aspect, bool envelope)
    {
        if (parent.X <= 0f || parent.Y <= 0f) return Vector2.Max(parent, Vector2.Zero);
        var byWidth = new Vector2(parent.X, parent.X / aspect);
        var byHeight = new Vector2(parent.Y * aspect, parent.Y);
        var widthLimits = byWidth.Y <= parent.Y;
        return envelope ^ widthLimits ? byWidth : byHeight;
    }
}
