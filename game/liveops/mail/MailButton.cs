using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>The hub's mail button: each time it is shown it checks for new mail, and its badge shows the number of
/// unread letters (hidden at none), following the mailbox's changes while it is shown.</summary>
public sealed class MailButton : Component
{
    public GameObject? indicatorRoot;
    public LocTextDisplay? indicatorQuantityText;

    private MailController.MailboxState? _listeningTo;
    private Action? _update;

    protected override void OnEnable()
    {
        MailController.CheckForNewMail();
        UpdateIndicator();
        _listeningTo = MailController.Mailbox;
        _listeningTo.MailUpdated += _update ??= UpdateIndicator;
    }

    protected override void OnDisable()
    {
        if (_listeningTo is not null && _update is not null) _listeningTo.MailUpdated -= _update;
        _listeningTo = null;
    }

    public void UpdateIndicator()
    {
        var n = MailController.Mailbox.UnreadCount;
        if (n > 0 && indicatorQuantityText is not null) indicatorQuantityText.Text = n.ToString(CultureInfo.InvariantCulture);
        indicatorRoot?.SetActive(n > 0);
    }
}
