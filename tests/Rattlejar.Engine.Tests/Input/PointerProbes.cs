/*
 * Test doubles for pointer input: raycasters that report hits from fixed rectangles or throw, and
 * components that write each pointer callback they get to one shared list. Objects registered with
 * TestRaycaster become hits for a screen point, and probes attached to them add a line to
 * PointerLog when an event reaches them, so the list shows which object got which event and in
 * what order. The list is static and is not emptied here, so a reader that compares it whole has
 * to clear it first.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>Hits the registered objects whose screen rect holds the point (active objects only), each at its depth.</summary>
public sealed class TestRaycaster : IRaycaster
{
    private readonly List<(GameObject go, Rect area, int depth)> _targets = new();

    public TestRaycaster(int priority = 0) => Priority = priority;

    public int Priority { get; }
    public bool IsActive => true;

    public GameObject Add(GameObject go, Rect area, int depth = 0)
    {
        _targets.Add((go, area, depth));
        return go;
    }

    public void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        // Hits are appended in the order of registration, not of depth, and results is not cleared
        // first. A dead or inactive target is skipped but stays registered, so it can be hit again
        // once it is active.
        foreach (var (go, area, depth) in _targets)
            if (go.IsAlive && go.ActiveInHierarchy && area.Contains(screenPosition))
                results.Add(new RaycastResult { GameObject = go, Depth = depth, WorldPosition = new Vector3(screenPosition, 0) });
    }
}

/// <summary>A raycaster with a fault: every cast throws.</summary>
public sealed class BrokenRaycaster : IRaycaster
{
    public int Priority => 100;
    public bool IsActive => true;
    public void Raycast(Vector2 screenPosition, List<RaycastResult> results) => throw new InvalidOperationException("raycaster broke");
}

/// <summary>Shared record of pointer events, "Object.Event".</summary>
public static class PointerLog
{
    public static readonly List<string> Lines = new();
    public static void Add(Component c, string what) => Lines.Add(c.GameObject.Name + "." + what);
}

public sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData e) => PointerLog.Add(this, "Down");
    public void OnPointerUp(PointerEventData e) => PointerLog.Add(this, "Up");
    public void OnPointerClick(PointerEventData e) => PointerLog.Add(this, "Click");
}

public sealed class ClickProbe : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) => PointerLog.Add(this, "Click");
}

public sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData e) => PointerLog.Add(this, "BeginDrag");
    /// <summary>
    /// Positions are rounded to whole numbers: a drag of "Knob" at (12.4, 7) logs "Knob.Drag 12,7".
    /// </summary>
    public void OnDrag(PointerEventData e) => PointerLog.Add(this, $"Drag {e.Position.X:0},{e.Position.Y:0}");
    public void OnEndDrag(PointerEventData e) => PointerLog.Add(this, "EndDrag");
}
