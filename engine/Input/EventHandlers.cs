using System.Numerics;

namespace Rattlejar.Engine;

public interface IEventSystemHandler { }
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventSystemHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventSystemHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData e); }
/// <summary>Told when a press begins that might become a drag, before the drag threshold is crossed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData e); }

/// <summary>One hit of a raycast: the object hit and how to order it against other hits.</summary>
public struct RaycastResult
{
    public GameObject? GameObject;
    public IRaycaster? Module;
    /// <summary>Raycaster priority; higher is in front (UI above the world).</summary>
    public int ModulePriority;
    /// <summary>Order inside the raycaster; higher is in front.</summary>
    public int Depth;
    /// <summary>The hit in world units.</summary>
    public Vector3 WorldPosition;
    /// <summary>The point that was tested, in screen pixels (origin bottom-left).</summary>
    public Vector2 ScreenPosition;
    public bool IsValid => GameObject is not null;
}

/// <summary>Finds what lies under a screen point. The UI raycaster comes first; the physics raycaster fills in the world.</summary>
public interface IRaycaster
{
    /// <summary>Higher priority hits are in front of lower ones.</summary>
    int Priority { get; }
    bool IsActive { get; }
    void Raycast(Vector2 screenPosition, List<RaycastResult> results);
}

/// <summary>The state of one pointer through a press: handed to every handler. Once the press is released the event
/// system hands the same object to a later press: keep its values past the release, not the object.</summary>
public sealed class PointerEventData
{
    public int PointerId;
    /// <summary>Where the pointer is, in screen pixels (origin bottom-left).</summary>
    public Vector2 Position;
    /// <summary>How far it moved since the last event, in screen pixels.</summary>
    public Vector2 Delta;
    /// <summary>Where the press began, in screen pixels (origin bottom-left).</summary>
    public Vector2 PressPosition;
    public GameObject? PointerEnter;
    /// <summary>The object that received the press (and will receive release and click).</summary>
    public GameObject? PointerPress;
    /// <summary>What the press hit first, even where nothing handles presses.</summary>
    public GameObject? RawPointerPress;
    public GameObject? PointerDrag;
    public RaycastResult PointerCurrentRaycast;
    public RaycastResult PointerPressRaycast;
    public bool Dragging;
    public bool EligibleForClick;
    public bool UseDragThreshold = true;
    public int ClickCount;
    /// <summary>Wall-clock seconds since start-up (<see cref="WallClock.Now"/>, runs on while paused) at the press.</summary>
    public double ClickTime;
    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;
    public bool IsPointerMoving => Delta.LengthSquared() > 0f;

    /// <summary>Every field as a new press of <paramref name="id"/> at <paramref name="at"/> starts it (the event
    /// system hands a released press's data to the next press).</summary>
    internal void Begin(int id, Vector2 at, double clickTime)
    {
        PointerId = id;
        Position = at;
        Delta = default;
        PressPosition = at;
        PointerEnter = null;
        PointerPress = null;
        RawPointerPress = null;
        PointerDrag = null;
        PointerCurrentRaycast = default;
        PointerPressRaycast = default;
        Dragging = false;
        EligibleForClick = true;
        UseDragThreshold = true;
        ClickCount = 0;
        ClickTime = clickTime;
        Used = false;
    }
}
