namespace Rattlejar.Engine;

/// <summary>Sizes its own rect on each axis to the minimum or preferred size of what is on its object (a text, a
/// layout group), around its pivot. Re-fitted only when that content or the rect's other axis changed.</summary>
public class ContentSizeFitter : Component, ILayoutSelfController, ILayoutWatch
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    private FitMode _horizontal;
    private FitMode _vertical;

    public FitMode HorizontalFit { get => _horizontal; set { if (_horizontal == value) return; _horizontal = value; SetDirty(); } }
    public FitMode VerticalFit { get => _vertical; set { if (_vertical == value) return; _vertical = value; SetDirty(); } }

    long ILayoutWatch.Signature { get; set; }

    long ILayoutWatch.ComputeSignature()
    {
        if (Transform is not RectTransform rt) return 0;
        var h = SignatureHash.Start();
        h.Add(rt.Size);
        h.Add((int)_horizontal);
        h.Add((int)_vertical);
        return h.Value;
    }

    public void SetLayoutHorizontal() => Fit(0);
    public void SetLayoutVertical() => Fit(1);

    private void Fit(int axis)
    {
        if (Transform is not RectTransform rt) return;
        var mode = axis == 0 ? _horizontal : _vertical;
        if (mode == FitMode.Unconstrained) return;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        var current = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (current != size) rt.SetSizeWithCurrentAnchors(axis == 0 ? RectTransform.Axis.Horizontal : RectTransform.Axis.Vertical, size);
    }

    private void SetDirty()
    {
        if (Transform is RectTransform rt && IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => LayoutRebuilder.Watch(this);
    protected override void OnDisable() => LayoutRebuilder.Unwatch(this);
}
