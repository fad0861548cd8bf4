using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// The UI's shared state: the enabled canvases, their draw order, the overlay pass that draws them and the traversal
/// the raycaster shares with it. Each canvas tree is walked depth-first: an object's graphics in component order,
/// then its children in sibling order, so a later sibling draws over an earlier one and children over their parent.
/// Canvas groups multiply their alpha down the tree; rect masks clip what is below them. Nothing here allocates per
/// frame once the order is known.
/// </summary>
internal static class UISystem
{
    internal static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> DrawOrder = new();
    private static bool _orderDirty;
    private static readonly Action<IDrawContext> DrawPass = Draw;
    private static readonly Action LayoutSystem = LayoutRebuilder.Update;
    private static readonly Action<Transform> OnChildOrderChanged = ChildOrderChanged;

    /// <summary>Overlay order of the UI pass (after the world).</summary>
    internal const int OverlayOrder = 1000;

    /// <summary>Frame-system order of the layout check (after tweens, animators, timelines and particles).</summary>
    internal const int LayoutFrameOrder = 900;

    internal static GraphicRaycaster Raycaster { get; private set; } = new();

    internal static void Reset()
    {
        Canvases.Clear();
        DrawOrder.Clear();
        _orderDirty = false;
        Raycaster = new GraphicRaycaster();
        LayoutRebuilder.Reset();
        RenderPipeline.RemoveOverlayPass(DrawPass);
        RenderPipeline.AddOverlayPass(OverlayOrder, DrawPass);
        EngineLoop.RemoveFrameSystem(LayoutSystem);
        EngineLoop.AddFrameSystem(LayoutFrameOrder, LayoutSystem);
        Transform.ChildOrderChangedHook = OnChildOrderChanged;
    }

    internal static void MarkOrderDirty() => _orderDirty = true;

    internal static void AddCanvas(Canvas c)
    {
        if (!Canvases.Contains(c)) Canvases.Add(c);
        _orderDirty = true;
        EventSystem.AddRaycaster(Raycaster);
    }

    internal static void RemoveCanvas(Canvas c)
    {
        Canvases.Remove(c);
        _orderDirty = true;
    }

    /// <summary>A node moved or its siblings were reordered: the canvas order changes only when it holds a canvas.</summary>
    private static void ChildOrderChanged(Transform t)
    {
        if (_orderDirty) return;
        for (var i = 0; i < Canvases.Count; i++)
            if (Canvases[i].Transform.IsChildOf(t)) { _orderDirty = true; return; }
    }

    /// <summary>The canvases with a draw slot of their own (root canvases and nested ones that override sorting),
    /// by sorting order, then hierarchy order (scenes in load order, then depth-first).</summary>
    internal static List<Canvas> SortedRoots()
    {
        if (!_orderDirty) return DrawOrder;
        _orderDirty = false;
        DrawOrder.Clear();
        for (var i = 0; i < Canvases.Count; i++)
        {
            var c = Canvases[i];
            if (!c.OverrideSorting && !c.IsRootCanvas) continue;
            c.UpdateTreePath();
            DrawOrder.Add(c);
        }
        DrawOrder.Sort(OrderComparer.Instance);
        return DrawOrder;
    }

    private sealed class OrderComparer : IComparer<Canvas>
    {
        public static readonly OrderComparer Instance = new();
        public int Compare(Canvas? a, Canvas? b)
        {
            if (a!.SortingOrder != b!.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
            var pa = a.TreePath;
            var pb = b.TreePath;
            for (var i = 0; i < pa.Count && i < pb.Count; i++)
                if (pa[i] != pb[i]) return pa[i].CompareTo(pb[i]);
            return pa.Count.CompareTo(pb.Count);
        }
    }

    /// <summary>What the tree above a node hands down: group alpha, whether raycasts are blocked, the clip.</summary>
    internal struct State
    {
        public float Alpha;
        public bool BlocksRaycasts;
        public bool HasClip;
        public Rect Clip;
        public float ScaleFactor;
    }

    /// <summary>The state a sorting root starts with: the groups and masks above a nested canvas still apply.
    /// False when something above hides it (a disabled canvas).</summary>
    private static bool RootState(Canvas canvas, out State state)
    {
        state = new State { Alpha = 1f, BlocksRaycasts = true, ScaleFactor = canvas.ScaleFactor };
        var groupsDone = false;
        for (var p = canvas.Transform.Parent; p is not null; p = p.Parent)
        {
            var comps = p.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Canvas c when !c.IsActiveAndEnabled: return false;
                    case CanvasGroup g when g.IsActiveAndEnabled && !groupsDone:
                        state.Alpha *= g.Alpha;
                        state.BlocksRaycasts &= g.BlocksRaycasts;
                        if (g.IgnoreParentGroups) groupsDone = true;
                        break;
                    case RectMask m when m.IsActiveAndEnabled:
                        Intersect(ref state, m.ScreenRect());
                        break;
                }
            }
        }
        return true;
    }

    private static void Intersect(ref State s, Rect r)
    {
        if (!s.HasClip) { s.Clip = r; s.HasClip = true; return; }
        var xMin = MathF.Max(s.Clip.xMin, r.xMin);
        var yMin = MathF.Max(s.Clip.yMin, r.yMin);
        var xMax = MathF.Max(xMin, MathF.Min(s.Clip.xMax, r.xMax));
        var yMax = MathF.Max(yMin, MathF.Min(s.Clip.yMax, r.yMax));
        s.Clip = Rect.MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>Applies the groups and masks of one object to the state handed to what is below it.</summary>
    private static void Enter(List<Component> comps, ref State s)
    {
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups) { s.Alpha = g.Alpha; s.BlocksRaycasts = g.BlocksRaycasts; }
                else { s.Alpha *= g.Alpha; s.BlocksRaycasts &= g.BlocksRaycasts; }
            }
        }
    }

    private static bool ApplyMasks(List<Component> comps, ref State s)
    {
        var masked = false;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask m && m.IsActiveAndEnabled) { Intersect(ref s, m.ScreenRect()); masked = true; }
        return masked;
    }

    /// <summary>A child that starts a separate canvas slot, or a disabled canvas, is not walked with its parent.</summary>
    private static bool StartsOwnTree(List<Component> comps)
    {
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && (!c.IsActiveAndEnabled || c.OverrideSorting)) return true;
        return false;
    }

    // ---- Drawing ----

    private static void Draw(IDrawContext ctx)
    {
        if (Canvases.Count == 0) return;
        LayoutRebuilder.Update();
        var roots = SortedRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (!c.IsActiveAndEnabled || !RootState(c, out var state)) continue;
            ctx.SetClip(state.HasClip ? state.Clip : null);
            DrawNode(ctx, c.Transform, state, true);
        }
        ctx.SetClip(null);
    }

    private static void DrawNode(IDrawContext ctx, Transform t, State state, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        // What the node is made of is known from its components' last change (most nodes hold a transform and one
        // graphic): a child starting a tree of its own is left to it (see StartsOwnTree), the groups apply as in
        // Enter, and the graphics and masks are gone through only where there are any.
        var outer = state;
        var kinds = go.UIKinds;
        var graphics = (kinds & GameObject.UIKind.Graphic) != 0;
        var masks = (kinds & GameObject.UIKind.Mask) != 0;
        if ((kinds & (GameObject.UIKind.Canvas | GameObject.UIKind.Group)) != 0)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Canvas c when !isRoot && (!c.IsActiveAndEnabled || c.OverrideSorting): return;
                    case CanvasGroup g when g.IsActiveAndEnabled:
                        if (g.IgnoreParentGroups) { state.Alpha = g.Alpha; state.BlocksRaycasts = g.BlocksRaycasts; }
                        else { state.Alpha *= g.Alpha; state.BlocksRaycasts &= g.BlocksRaycasts; }
                        break;
                }
            }
        }
        // A node scaled to nothing (a view popped in or out from zero) flattens itself and all below it onto a line or
        // a point, which covers no pixel: none of it is laid out or drawn.
        if (Collapsed(t)) return;
        if (graphics)
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.IsActiveAndEnabled) g.DrawGraphic(ctx, in state);
        if (t.ChildCount == 0) return;
        var masked = masks && ApplyMasks(comps, ref state);
        if (masked)
        {
            if (state.Clip.width <= 0f || state.Clip.height <= 0f) return;
            ctx.SetClip(state.Clip);
        }
        for (var i = 0; i < t.ChildCount; i++) DrawNode(ctx, t.GetChild(i), state, false);
        if (masked) ctx.SetClip(outer.HasClip ? outer.Clip : null);
    }

    /// <summary>Whether the node's world transform has no area (a scale of exactly zero on an axis).</summary>
    internal static bool Collapsed(Transform t)
    {
        var m = t.LocalToWorld;
        return m.M11 * m.M22 - m.M12 * m.M21 == 0f;
    }

    // ---- Raycasting ----

    /// <summary>Every raycast target under the screen point, with its draw position as depth (higher is in front).</summary>
    internal static void Raycast(Vector2 screen, List<RaycastResult> results)
    {
        if (Canvases.Count == 0) return;
        LayoutRebuilder.Update();
        var roots = SortedRoots();
        var depth = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            var c = roots[i];
            if (!c.IsActiveAndEnabled || !RootState(c, out var state)) continue;
            RaycastNode(c.Transform, state, true, screen, results, ref depth);
        }
    }

    private static void RaycastNode(Transform t, State state, bool isRoot, Vector2 screen, List<RaycastResult> results, ref int depth)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        if (!isRoot && StartsOwnTree(comps)) return;
        Enter(comps, ref state);
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            depth++;
            if (!g.RaycastTarget || !state.BlocksRaycasts) continue;
            if (state.HasClip && !state.Clip.Contains(screen)) continue;
            if (!g.Raycast(screen)) continue;
            results.Add(new RaycastResult { GameObject = go, Depth = depth, WorldPosition = new Vector3(screen, 0f) });
        }
        if (t.ChildCount == 0) return;
        if (ApplyMasks(comps, ref state) && !state.Clip.Contains(screen)) return;
        for (var i = 0; i < t.ChildCount; i++) RaycastNode(t.GetChild(i), state, false, screen, results, ref depth);
    }
}
