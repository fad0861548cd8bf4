namespace Rattlejar.Engine;

/// <summary>
/// Runs UI layout only when something it depends on changed. Layout groups and size fitters are watched: each keeps
/// a signature of what its result depends on (its own size; its children's order, activity and rect settings), taken
/// right after it last laid out, so its own writes never count as a change. Text, sprites and layout elements whose
/// sizes change mark their layout explicitly. A change rebuilds the whole layout root: the top-most of a chain of
/// nested groups, horizontally (sizes bottom-up, then rects top-down), then vertically. It runs after the frame systems,
/// before each raycast and before drawing; when nothing changed it costs a signature check per watched component.
/// </summary>
public static class LayoutRebuilder
{
    private static readonly List<Component> Watched = new();
    private static readonly List<RectTransform> Pending = new();
    private static readonly List<ILayoutWatch> Visited = new();
    private static bool _running;

    /// <summary>How many times a layout root was rebuilt (for tests and benchmarks).</summary>
    public static int RebuildCount { get; private set; }

    internal static void Reset()
    {
        Watched.Clear();
        Pending.Clear();
        Visited.Clear();
        _running = false;
        RebuildCount = 0;
    }

    internal static void Watch(Component c)
    {
        if (!Watched.Contains(c)) Watched.Add(c);
        if (c.Transform is RectTransform rt) MarkLayoutForRebuild(rt);
    }

    internal static void Unwatch(Component c)
    {
        Watched.Remove(c);
        // The layout above may have counted this one's size.
        if (c.Transform.Parent is RectTransform p) MarkLayoutForRebuild(p);
    }

    /// <summary>The layout that places or sizes <paramref name="rect"/> runs at the next layout update.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var root = FindRoot(rect);
        if (root is not null && !Pending.Contains(root)) Pending.Add(root);
    }

    /// <summary>Lays out the root above <paramref name="rect"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        var root = FindRoot(rect) ?? rect;
        Rebuild(root);
    }

    /// <summary>The top-most rect whose layout covers <paramref name="rect"/>: climbs through parents that have a
    /// layout group; null when no layout controls it.</summary>
    internal static RectTransform? FindRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect) ? rect : null;
        for (var t = rect; t.Parent is RectTransform p && HasGroup(p); t = p) root = p;
        return root;
    }

    private static bool HasController(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    private static bool HasGroup(RectTransform rt)
    {
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Rebuilds what changed (a few rounds, so a rebuild that resizes another root settles in the same frame).</summary>
    internal static void Update()
    {
        if (_running || Watched.Count == 0 && Pending.Count == 0) return;
        _running = true;
        try
        {
            for (var round = 0; round < 4; round++)
            {
                for (var i = 0; i < Watched.Count; i++)
                {
                    var c = Watched[i];
                    if (!c.IsActiveAndEnabled) continue;
                    var w = (ILayoutWatch)c;
                    if (w.ComputeSignature() != w.Signature && c.Transform is RectTransform rt) MarkLayoutForRebuild(rt);
                }
                if (Pending.Count == 0) break;
                var n = Pending.Count;
                for (var i = 0; i < n; i++) Rebuild(Pending[i]);
                Pending.RemoveRange(0, n);
            }
        }
        finally { _running = false; }
    }

    private static void Rebuild(RectTransform root)
    {
        if (!root.IsAlive || !root.GameObject.ActiveInHierarchy) return;
        RebuildCount++;
        Visited.Clear();
        try
        {
            Calculate(root, 0);
            Set(root, 0);
            Calculate(root, 1);
            Set(root, 1);
        }
        catch (Exception e) { Log.Exception(e); }
        for (var i = 0; i < Visited.Count; i++) Visited[i].Signature = Visited[i].ComputeSignature();
        Visited.Clear();
    }

    /// <summary>Bottom-up: children of groups first, then this object's layout elements.</summary>
    private static void Calculate(RectTransform rt, int axis)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        if (HasGroup(rt))
            for (var i = 0; i < rt.ChildCount; i++)
                if (rt.GetChild(i) is RectTransform c) Calculate(c, axis);
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    /// <summary>Top-down: this object's self controllers size it, its groups place its children, then the children.</summary>
    private static void Set(RectTransform rt, int axis)
    {
        if (!rt.GameObject.ActiveInHierarchy) return;
        var comps = rt.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutSelfController s && comps[i].IsActiveAndEnabled) Apply(s, axis);
        var group = false;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup g && comps[i].IsActiveAndEnabled) { Apply(g, axis); group = true; }
        if (axis == 1)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is ILayoutWatch w && comps[i].IsActiveAndEnabled) Visited.Add(w);
        if (!group) return;
        for (var i = 0; i < rt.ChildCount; i++)
            if (rt.GetChild(i) is RectTransform c) Set(c, axis);
    }

    private static void Apply(ILayoutController c, int axis)
    {
        if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
    }
}
