namespace Rattlejar.App.UI;

/// <summary>
/// Base of popups: shown and hidden through its <see cref="AnimateInOut"/>, and closed by the back key. Its back
/// handler is registered exactly while the component is enabled (its view active). Subclasses may override the three
/// steps; an override of <see cref="OnActivated"/> or <see cref="OnDeactivated"/> calls the base step or registers or
/// removes the handler itself.
/// </summary>
public class Popup : Component
{
    public AnimateInOut? animator;

    protected override void OnEnable() => OnActivated();

    protected override void OnDisable() => OnDeactivated();

    /// <summary>Registers the popup's back handler (bound to its own <see cref="TryHandleBackButton"/>).</summary>
    protected virtual void OnActivated() => BackButtonHandler.AddHandler(TryHandleBackButton);

    /// <summary>Removes that handler.</summary>
    protected virtual void OnDeactivated() => BackButtonHandler.RemoveHandler(TryHandleBackButton);

    /// <summary>The back handler: sends the popup out and consumes the press.</summary>
    protected virtual bool TryHandleBackButton()
    {
        Hide();
        return true;
    }

    public void Show() => animator?.AnimateIn();

    public void Hide() => animator?.AnimateOut();
}
