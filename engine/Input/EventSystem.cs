using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Turns the frame's pointer samples into events. A press goes to the front-most receiver under the pointer (hits of
/// higher-priority raycasters first, then by depth), found by walking up from the object hit to the first that handles
/// the event. Moving past the drag threshold begins a drag on the nearest drag handler; a drag taken by an object
/// other than the pressed one releases the press (no click). Release sends up, then click (when released over the
/// pressed object and not dragged away), then end-drag.
/// </summary>
public static class EventSystem
{
    private static readonly List<IRaycaster> Raycasters = new();
    // Room for the hits of every raycaster under one press from the start: the first press on the board grew it.
    private static readonly List<RaycastResult> Hits = new(32);
    private static readonly Dictionary<int, PointerEventData> Pointers = new(4);
    // A released press's data, handed to a later press afresh: a press makes nothing. Receivers keep what they need
    // of a press (or the object, until its release), never the object past its release.
    private static readonly Stack<PointerEventData> Spare = new(4);
    private static bool _enabled = true;

    // The handlers' calls, made with the class: a call site's lambda is otherwise made at its first use, the first
    // press, drag or release of the process, which may fall in the middle of play.
    private static readonly Action<IPointerDownHandler, PointerEventData> OnDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IInitializePotentialDragHandler, PointerEventData> OnInitDrag = static (h, e) => h.OnInitializePotentialDrag(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> OnBeginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> OnUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IDragHandler, PointerEventData> OnDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> OnClick = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IEndDragHandler, PointerEventData> OnEndDrag = static (h, e) => h.OnEndDrag(e);

    /// <summary>Pixels the pointer must move (at 160 dpi) before a press becomes a drag.</summary>
    public static float DragThreshold { get; set; } = DefaultDragThreshold;

    private const float DefaultDragThreshold = 10f;

    internal static void Reset()
    {
        Raycasters.Clear();
        Hits.Clear();
        Pointers.Clear();
        Spare.Clear();
        _enabled = true;
        DragThreshold = DefaultDragThreshold;
        EngineLoop.InputPhase = Process;
    }

    /// <summary>The global input switch: while off, no pointer events are sent. Turning it off releases presses in
    /// progress (pointer-up and end-drag, never a click).</summary>
    public static bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!value) ReleaseAll();
        }
    }

    public static void AddRaycaster(IRaycaster r) { if (!Raycasters.Contains(r)) Raycasters.Add(r); }
    public static void RemoveRaycaster(IRaycaster r) => Raycasters.Remove(r);

    /// <summary>The press state of a pointer, if it is down.</summary>
    public static PointerEventData? GetPointer(int pointerId) => Pointers.TryGetValue(pointerId, out var p) ? p : null;

    /// <summary>Whether any pointer is down over an object that a raycaster hit.</summary>
    public static bool IsPointerOverGameObject(int pointerId = 0) => Pointers.TryGetValue(pointerId, out var p) && p.PointerCurrentRaycast.IsValid;

    /// <summary>All hits under a screen point, front-most first.</summary>
    public static void RaycastAll(Vector2 screen, List<RaycastResult> results)
    {
        results.Clear();
        for (var i = 0; i < Raycasters.Count; i++)
        {
            var r = Raycasters[i];
            if (!r.IsActive) continue;
            var start = results.Count;
            try { r.Raycast(screen, results); }
            catch (Exception e)
            {
                // A faulty raycaster must not take the frame down; what it added before failing is dropped.
                Log.Exception(e);
                results.RemoveRange(start, results.Count - start);
                continue;
            }
            for (var k = start; k < results.Count; k++)
            {
                var hit = results[k];
                hit.Module = r;
                hit.ModulePriority = r.Priority;
                hit.ScreenPosition = screen;
                results[k] = hit;
            }
        }
        // Insertion sort: hits are few, it keeps equal hits in raycaster order, and it allocates nothing
        // (List.Sort with a comparer makes a delegate on each call, and this runs on every pointer move).
        for (var i = 1; i < results.Count; i++)
        {
            var hit = results[i];
            var j = i - 1;
            while (j >= 0 && HitComparer.Instance.Compare(results[j], hit) > 0) { results[j + 1] = results[j]; j--; }
            results[j + 1] = hit;
        }
    }

    private sealed class HitComparer : IComparer<RaycastResult>
    {
        public static readonly HitComparer Instance = new();
        public int Compare(RaycastResult a, RaycastResult b)
        {
            if (a.ModulePriority != b.ModulePriority) return b.ModulePriority.CompareTo(a.ModulePriority);
            return b.Depth.CompareTo(a.Depth);
        }
    }

    /// <summary>The nearest object at or above <paramref name="go"/> with a live, active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (var t = go?.Transform; t is not null; t = t.Parent)
            if (HasHandler<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        if (!go.ActiveInHierarchy) return false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>Calls the handler of type T on every active, enabled component of the object; false when none.</summary>
    public static bool Execute<T>(GameObject? go, PointerEventData data, Action<T, PointerEventData> call) where T : class, IEventSystemHandler
    {
        if (go is null || !go.IsAlive) return false;
        var any = false;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            any = true;
            try { call(h, data); }
            catch (Exception e) { Log.Exception(e); }
        }
        return any;
    }

    private static void Process()
    {
        Input.BeginFrame();
        if (!_enabled) return;
        var samples = Input.ThisFrame;
        for (var i = 0; i < samples.Count; i++)
        {
            var s = samples[i];
            switch (s.Action)
            {
                case PointerAction.Down: Press(s.PointerId, s.Position); break;
                case PointerAction.Move: Move(s.PointerId, s.Position); break;
                case PointerAction.Up: Release(s.PointerId, s.Position); break;
            }
            if (!_enabled) return;
        }
    }

    private static RaycastResult FirstHit(Vector2 screen)
    {
        RaycastAll(screen, Hits);
        return Hits.Count > 0 ? Hits[0] : default;
    }

    private static void Press(int id, Vector2 pos)
    {
        if (Pointers.ContainsKey(id)) Release(id, pos);
        var data = Spare.Count > 0 ? Spare.Pop() : new PointerEventData();
        data.Begin(id, pos, WallClock.Now);
        Pointers[id] = data;
        var hit = FirstHit(pos);
        data.PointerCurrentRaycast = hit;
        data.PointerPressRaycast = hit;
        data.RawPointerPress = hit.GameObject;
        data.PointerEnter = hit.GameObject;

        var pressTarget = GetEventHandler<IPointerDownHandler>(hit.GameObject);
        if (pressTarget is not null) Execute<IPointerDownHandler>(pressTarget, data, OnDown);
        else pressTarget = GetEventHandler<IPointerClickHandler>(hit.GameObject);
        data.PointerPress = pressTarget;
        data.PointerDrag = GetEventHandler<IDragHandler>(hit.GameObject);
        if (data.PointerDrag is not null)
            Execute<IInitializePotentialDragHandler>(data.PointerDrag, data, OnInitDrag);
    }

    private static void Move(int id, Vector2 pos)
    {
        if (!Pointers.TryGetValue(id, out var data)) return;
        data.Delta = pos - data.Position;
        data.Position = pos;
        data.PointerCurrentRaycast = FirstHit(pos);
        if (data.PointerDrag is null || data.Delta == Vector2.Zero && !data.Dragging) return;

        if (!data.Dragging)
        {
            var threshold = DragThreshold * Screen.Dpi / 160f;
            if (data.UseDragThreshold && (pos - data.PressPosition).LengthSquared() < threshold * threshold) return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, data, OnBeginDrag);
            // A drag taken by another object than the pressed one ends the press without a click.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, data, OnUp);
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
            else data.EligibleForClick = false;
        }
        Execute<IDragHandler>(data.PointerDrag, data, OnDrag);
    }

    private static void Release(int id, Vector2 pos)
    {
        if (!Pointers.TryGetValue(id, out var data)) return;
        if (pos != data.Position) { data.Delta = pos - data.Position; data.Position = pos; }
        var hit = FirstHit(pos);
        data.PointerCurrentRaycast = hit;
        Pointers.Remove(id);

        if (data.PointerPress is not null)
            Execute<IPointerUpHandler>(data.PointerPress, data, OnUp);
        var clickTarget = GetEventHandler<IPointerClickHandler>(hit.GameObject);
        if (data.PointerPress is not null && data.EligibleForClick && clickTarget == data.PointerPress)
        {
            data.ClickCount++;
            Execute<IPointerClickHandler>(data.PointerPress, data, OnClick);
        }
        if (data.Dragging && data.PointerDrag is not null)
            Execute<IEndDragHandler>(data.PointerDrag, data, OnEndDrag);
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        Recycle(data);
    }

    private static void Recycle(PointerEventData data)
    {
        data.Begin(data.PointerId, default, 0.0);
        Spare.Push(data);
    }

    private static void ReleaseAll()
    {
        var held = Pointers.Values.ToArray();
        foreach (var data in held)
        {
            if (data.PointerPress is not null) Execute<IPointerUpHandler>(data.PointerPress, data, OnUp);
            if (data.Dragging && data.PointerDrag is not null) Execute<IEndDragHandler>(data.PointerDrag, data, OnEndDrag);
        }
        Pointers.Clear();
        foreach (var data in held) Recycle(data);
    }
}
