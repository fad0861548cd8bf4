using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The mailbox: one row per letter in order of arrival, rebuilt whenever it is shown, whenever the mailbox changes
/// while it is shown, and after a letter is opened from it. A row opens its letter in the letter popup; the close
/// button and the back key close the mailbox.
/// </summary>
public sealed class MailboxScreen : Component
{
    public PooledObjectList<MailItemDisplay> itemList = new();
    public AnimateInOut? screen;

    /// <summary>Shown while the box is empty.</summary>
    public GameObject? emptyNote;

    private MailController.MailboxState? _listeningTo;
    private Action? _update;
    private BackButtonHandler.HandleBackDelegate? _back;

    protected override void OnEnable()
    {
        UpdateMailList();
        _listeningTo = MailController.Mailbox;
        _listeningTo.MailUpdated += _update ??= UpdateMailList;
        BackButtonHandler.AddHandler(_back ??= TryHandleBackButton);
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null && _update is not null) _listeningTo.MailUpdated -= _update;
        _listeningTo = null;
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
    }

    public void UpdateMailList()
    {
        itemList.Clear();
        var items = MailController.Mailbox.inboxItems;
        for (var i = 0; i < items.Count; i++)
        {
            var row = itemList.Spawn();
            row.MailboxScreen = this;
            row.ShowInboxItem(items[i]);
        }
        emptyNote?.SetActive(items.Count == 0);
    }

    /// <summary>Opens the row's letter, then rebuilds the rows.</summary>
    public void ShowLetter(MailItemDisplay fromDisplay)
    {
        if (fromDisplay.Mail is not { } mail) return;
        HubManager.Instance?.screens?.ShowLetterPopup(mail);
        UpdateMailList();
    }

    public bool TryHandleBackButton()
    {
        screen?.AnimateOut();
        return true;
    }

    public void Close() => screen?.AnimateOut();
}
