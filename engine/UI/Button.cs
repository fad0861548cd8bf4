namespace Rattlejar.Engine;

/// <summary>A control that raises <see cref="OnClick"/> when it is clicked (pressed and released on it without the
/// press becoming a drag) while it is active and interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
