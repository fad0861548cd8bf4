using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Base of components that place their children: padding, where the children sit when they take less room than
/// the rect (<see cref="ChildAlignment"/>), and the child placing helpers. Children that are inactive or ignore
/// layout are left alone; the others get top-left anchors. Laid out only when something changed
/// (see <see cref="LayoutRebuilder"/>).
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, ILayoutWatch
{
    private RectOffset _padding;
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;
    private Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>The children laid out in this pass (active, not ignoring layout), in sibling order.</summary>
    protected readonly List<RectTransform> RectChildren = new();

    public RectOffset Padding { get => _padding; set { if (_padding == value) return; _padding = value; SetDirty(); } }

    public TextAnchor ChildAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    long ILayoutWatch.Signature { get; set; }

    long ILayoutWatch.ComputeSignature()
    {
        var h = SignatureHash.Start();
        if (Transform is not RectTransform rt) return 0;
        h.Add(rt.Size);
        h.Add(rt.ChildCount);
        for (var i = 0; i < rt.ChildCount; i++)
        {
            var c = rt.GetChild(i);
            h.Add(c.InstanceId);
            h.Add(c.GameObject.ActiveSelf);
            if (c is not RectTransform r) continue;
            h.Add(r.AnchorMin); h.Add(r.AnchorMax); h.Add(r.Pivot); h.Add(r.SizeDelta); h.Add(r.AnchoredPosition);
        }
        return h.Value;
    }

    /// <summary>Lays out again at the next layout update.</summary>
    protected void SetDirty()
    {
        if (Transform is RectTransform rt && IsActiveAndEnabled) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnEnable() => LayoutRebuilder.Watch(this);

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnDisable() => LayoutRebuilder.Unwatch(this);

    /// <summary>Collects <see cref="RectChildren"/>; subclasses compute their horizontal sizes after calling this.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        var rt = RectTransform;
        for (var i = 0; i < rt.ChildCount; i++)
        {
            if (rt.GetChild(i) is not RectTransform c || !c.GameObject.ActiveInHierarchy) continue;
            if (Ignores(c)) continue;
            RectChildren.Add(c);
        }
    }

    private static bool Ignores(RectTransform c)
    {
        var comps = c.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && comps[i].IsActiveAndEnabled && ig.IgnoreLayout) return true;
        return false;
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float MinWidth => _totalMin.X;
    public virtual float PreferredWidth => _totalPreferred.X;
    public virtual float FlexibleWidth => _totalFlexible.X;
    public virtual float MinHeight => _totalMin.Y;
    public virtual float PreferredHeight => _totalPreferred.Y;
    public virtual float FlexibleHeight => _totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { _totalMin.X = min; _totalPreferred.X = preferred; _totalFlexible.X = flexible; }
        else { _totalMin.Y = min; _totalPreferred.Y = preferred; _totalFlexible.Y = flexible; }
    }

    /// <summary>0 for left/upper, 0.5 for centre/middle, 1 for right/lower.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Distance from the rect's left (axis 0) or top (axis 1) edge where content of the given size starts,
    /// after padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.Horizontal : _padding.Vertical);
        var available = axis == 0 ? RectTransform.Rect.width : RectTransform.Rect.height;
        var surplus = available - required;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1), keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
    {
        var size = axis == 0 ? child.Size.X : child.Size.Y;
        SetChildAlongAxis(child, axis, pos, size);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or top (axis 1) and sizes it.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
    {
        var corner = new Vector2(0f, 1f);
        if (child.AnchorMin != corner || child.AnchorMax != corner)
        {
            // Keep the other axis's size while switching to point anchors.
            var keep = child.Size;
            child.SetAnchors(corner, corner);
            if (child.SizeDelta != keep) child.SizeDelta = keep;
        }
        var sd = child.SizeDelta;
        var ap = child.AnchoredPosition;
        if (axis == 0)
        {
            sd.X = size;
            ap.X = pos + size * child.Pivot.X;
        }
        else
        {
            sd.Y = size;
            ap.Y = -pos - size * (1f - child.Pivot.Y);
        }
        if (child.SizeDelta != sd) child.SizeDelta = sd;
        if (child.AnchoredPosition != ap) child.AnchoredPosition = ap;
    }
}
