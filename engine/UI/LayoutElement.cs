/*
 * Holds layout sizes set by hand and reports them through ILayoutElement, while LayoutGroup reads
 * IgnoreLayout when it collects its children. Each setter that changes a value, and each enable or
 * disable, marks the rect for a rebuild through SetDirty.
 */
namespace Rattlejar.Engine;

/// <summary>Overrides the layout sizes of its object (negative: no override) or takes it out of its group's layout.
/// It answers with priority 1, above what graphics and groups say of themselves.</summary>
public class LayoutElement : Component, ILayoutElement, ILayoutIgnorer
{
    private bool _ignoreLayout;
    /// <summary>
    /// Starts at -1, meaning no opinion; 0 is a real override that asks for no size.
    /// </summary>
    private float _minWidth = -1f, _minHeight = -1f, _preferredWidth = -1f, _preferredHeight = -1f, _flexibleWidth = -1f, _flexibleHeight = -1f;
    private int _priority = 1;

    public bool IgnoreLayout { get => _ignoreLayout; set { if (_ignoreLayout == value) return; _ignoreLayout = value; SetDirty(); } }
    public float MinWidth { get => _minWidth; set { if (_minWidth == value) return; _minWidth = value; SetDirty(); } }
    public float MinHeight { get => _minHeight; set { if (_minHeight == value) return; _minHeight = value; SetDirty(); } }
    public float PreferredWidth { get => _preferredWidth; set { if (_preferredWidth == value) return; _preferredWidth = value; SetDirty(); } }
    public float PreferredHeight { get => _preferredHeight; set { if (_preferredHeight == value) return; _preferredHeight = value; SetDirty(); } }
    public float FlexibleWidth { get => _flexibleWidth; set { if (_flexibleWidth == value) return; _flexibleWidth = value; SetDirty(); } }
    public float FlexibleHeight { get => _flexibleHeight; set { if (_flexibleHeight == value) return; _flexibleHeight = value; SetDirty(); } }
    public int LayoutPriority { get => _priority; set { if (_priority == value) return; _priority = value; SetDirty(); } }

    /// <summary>
    /// Nothing to compute, as the sizes are stored directly by the setters.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void SetDirty()
    {
        // Without a RectTransform there is no rect to lay out, so the change is only stored.
        if (Transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    /// <summary>
    /// LayoutGroup skips disabled ignorers, so switching this component on or off can change which
    /// children are laid out.
    /// </summary>
    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
