using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// Base of the hub's news popups: a show and hide of its own and a don't-show-again toggle. Closing stamps the
/// popup's record with the moment and the toggle's state, saves, and sends the popup out; a popup already on its way
/// out is not closed (nor stamped) again. The back key closes it like its close button, while it is shown.
/// </summary>
public abstract class NewsPopup : Component
{
    public AnimateInOut? anim;
    public Toggle? doNotShowAgainToggle;

    private BackButtonHandler.HandleBackDelegate? _backHandler;
    private bool _closing;

    /// <summary>How often the popup was closed (stamped and saved) in this showing's life (for the tests).</summary>
    internal int Closes { get; private set; }

    protected override void OnEnable()
    {
        _closing = false;
        BackButtonHandler.AddHandler(_backHandler ??= HandleBack);
        OnOpened();
    }

    protected override void OnDisable()
    {
        if (_backHandler is not null) BackButtonHandler.RemoveHandler(_backHandler);
        OnClosed();
    }

    /// <summary>The popup opens (it has just been enabled).</summary>
    protected virtual void OnOpened() { }

    /// <summary>The popup has gone (it has just been disabled).</summary>
    protected virtual void OnClosed() { }

    /// <summary>Stamps this popup's record (the controller's stamp of it).</summary>
    protected abstract void Stamp(bool dontShowAgain);

    /// <summary>Let go of what the popup holds, before it animates out.</summary>
    protected virtual void ReleaseShown() { }

    private bool HandleBack()
    {
        Close();
        return true;
    }

    public void Close()
    {
        if (_closing) return;
        _closing = true;
        Closes++;
        Stamp(doNotShowAgainToggle?.IsOn ?? false);
        PlayerProgressController.SavePlayerProgress();
        ReleaseShown();
        anim?.AnimateOut();
    }
}
