using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// A selectable control that reports the drag of one pointer through three bindable events. A drag begins only while
/// the control is active and interactable and no other drag is in progress; moves and the end count only for the
/// pointer that began it, so a second finger is ignored while the first drags. Disabling the control forgets a drag
/// in progress (its end, which it no longer hears, would otherwise block every later drag).
/// </summary>
public class DragButton : Selectable, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>An event with the pointer's event data.</summary>
    public sealed class DragButtonEvent : EngineEvent<PointerEventData> { }

    private readonly DragButtonEvent _onBeginDrag = new();
    private readonly DragButtonEvent _onDrag = new();
    private readonly DragButtonEvent _onEndDrag = new();
    private PointerEventData? _currentDrag;

    public DragButtonEvent OnBeginDrag => _onBeginDrag;
    public DragButtonEvent OnDrag => _onDrag;
    public DragButtonEvent OnEndDrag => _onEndDrag;

    /// <summary>The pointer of the drag in progress, or null.</summary>
    public PointerEventData? CurrentDrag => _currentDrag;

    private bool IsUsable => IsActiveAndEnabled && IsInteractable();

    void IBeginDragHandler.OnBeginDrag(PointerEventData e)
    {
        if (!IsUsable || _currentDrag is not null) return;
        _currentDrag = e;
        _onBeginDrag.Invoke(e);
    }

    void IDragHandler.OnDrag(PointerEventData e)
    {
        if (!IsUsable || _currentDrag is null || e.PointerId != _currentDrag.PointerId) return;
        _onDrag.Invoke(e);
    }

    void IEndDragHandler.OnEndDrag(PointerEventData e)
    {
        if (!IsUsable || _currentDrag is null || e.PointerId != _currentDrag.PointerId) return;
        _currentDrag = null;
        _onEndDrag.Invoke(e);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        _currentDrag = null;
    }
}
