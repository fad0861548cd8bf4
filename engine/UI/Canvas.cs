using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The root of a tree of UI elements drawn over the world as a screen overlay. A root canvas sizes its own rect to the
/// screen: its size is the screen size divided by the scale factor (from a <see cref="CanvasScaler"/> on the same
/// object, else 1) and its local scale is the scale factor, so its world space is screen pixels. Root canvases draw
/// by <see cref="SortingOrder"/> (lower first), then in hierarchy order; a canvas nested in another draws in place with
/// its parent's tree unless it has <see cref="OverrideSorting"/>, which gives it a draw slot of its own.
/// Needs an object made with a RectTransform.
/// </summary>
public sealed class Canvas : Component
{
    private int _sortingOrder;
    private bool _overrideSorting;
    private Action? _onResized;
    private float _appliedScale = -1f;
    private Vector2 _appliedSize;

    /// <summary>Where the canvas sits in the hierarchy: its scene's load position, then the sibling index of each
    /// node from its root down to it (refreshed with the draw order).</summary>
    internal readonly List<int> TreePath = new();

    internal void UpdateTreePath()
    {
        TreePath.Clear();
        for (var t = Transform; t is not null; t = t.Parent) TreePath.Add(t.SiblingIndex);
        TreePath.Add(SceneOrder(GameObject.Scene));
        TreePath.Reverse();
    }

    private static int SceneOrder(Scene? scene)
    {
        for (var i = 0; i < SceneManager.SceneCount; i++) if (SceneManager.GetSceneAt(i) == scene) return i;
        return SceneManager.SceneCount; // the persistent holder is searched last
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set { if (_sortingOrder == value) return; _sortingOrder = value; UISystem.MarkOrderDirty(); }
    }

    /// <summary>For a nested canvas: draw in a slot of its own by <see cref="SortingOrder"/> instead of with its parent's tree.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting == value) return; _overrideSorting = value; UISystem.MarkOrderDirty(); }
    }

    /// <summary>Kept for scripts that hand a canvas a render camera; screen overlays draw without one.</summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>Sprite pixels that make one canvas unit at a sprite's 100 pixels per unit (set by the scaler).</summary>
    public float ReferencePixelsPerUnit => RootCanvas.GetComponent<CanvasScaler>() is { Enabled: true } s ? s.ReferencePixelsPerUnit : 100f;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>No canvas above this one.</summary>
    public bool IsRootCanvas => ParentCanvas(Transform) is null;

    /// <summary>The top-most canvas of this tree (itself for a root canvas).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(Transform); p is not null; p = ParentCanvas(p.Transform)) c = p;
            return c;
        }
    }

    /// <summary>Canvas units to screen pixels (the root canvas's factor).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            return root._appliedScale > 0f ? root._appliedScale : root.ComputeScale();
        }
    }

    /// <summary>The canvas's rect in screen pixels (the whole screen for a root canvas).</summary>
    public Rect PixelRect => IsRootCanvas ? new Rect(0, 0, Screen.Width, Screen.Height) : RectTransformUtility.ScreenRect(RectTransform);

    /// <summary>Runs the pending UI layout now, so rect sizes and positions are current.</summary>
    public static void ForceUpdateCanvases()
    {
        for (var i = 0; i < UISystem.Canvases.Count; i++) UISystem.Canvases[i].ApplyRootLayout();
        LayoutRebuilder.Update();
    }

    /// <summary>The nearest canvas above <paramref name="t"/> (not on it).</summary>
    internal static Canvas? ParentCanvas(Transform t)
    {
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            var c = p.GameObject.GetComponent<Canvas>();
            if (c is not null) return c;
        }
        return null;
    }

    protected override void Awake()
    {
        if (GameObject.RectTransform is null)
            Log.Error($"Canvas on '{Name}' needs an object made with a RectTransform; it draws nothing");
    }

    protected override void OnEnable()
    {
        if (GameObject.RectTransform is null) return;
        UISystem.AddCanvas(this);
        _onResized ??= ApplyRootLayout;
        Screen.Resized += _onResized;
        _appliedScale = -1f;
        ApplyRootLayout();
    }

    protected override void OnDisable()
    {
        if (_onResized is not null) Screen.Resized -= _onResized;
        UISystem.RemoveCanvas(this);
    }

    private float ComputeScale()
    {
        // The scaler's own switch counts, not whether it has woken: a tree measured while it is being built
        // (before anything wakes) gets the scale it will be drawn at.
        var scaler = GetComponent<CanvasScaler>();
        var s = scaler is { Enabled: true } && GameObject.ActiveSelf ? scaler.Compute() : 1f;
        if (!(s > 0f) || float.IsInfinity(s))
        {
            Log.Warning($"Canvas '{Name}' got scale factor {s}; it must be above 0, so 1 is used");
            s = 1f;
        }
        return s;
    }

    /// <summary>A root canvas covers the screen: size = screen / scale, local scale = scale, centred on the screen.</summary>
    internal void ApplyRootLayout()
    {
        if (!IsActiveAndEnabled || Transform is not RectTransform rt || !IsRootCanvas) return;
        var s = ComputeScale();
        var size = new Vector2(Screen.Width / s, Screen.Height / s);
        if (s == _appliedScale && size == _appliedSize && rt.LocalScale == new Vector3(s, s, 1f)) return;
        _appliedScale = s;
        _appliedSize = size;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != new Vector2(0.5f, 0.5f) || rt.AnchorMax != new Vector2(0.5f, 0.5f)) rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = size;
        rt.LocalRotation = 0f;
        rt.LocalScale = new Vector3(s, s, 1f);
        rt.Position = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0f);
    }
}
