using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The popup that opens one letter: the daily-reward letter as the scratch letter, any other as the plain letter.
/// A plain letter is marked read and saved as soon as it is in (the daily letter is read when its free card is paid).
/// The back key closes it as the letter's close does. Made once by the hub and kept; each showing gets its letter
/// first (<see cref="ShowLetter"/>) and forgets it once out.
/// </summary>
public sealed class LetterPopup : Component
{
    public PlainLetterContents? plainLetter;
    public DailyScratchPopup? scrachCardLetter;
    public AnimateInOut? screen;

    public MailController.InboxItem? _mail;

    private Action? _in, _out;
    private BackButtonHandler.HandleBackDelegate? _back;

    /// <summary>The letter shown, or none.</summary>
    public MailController.InboxItem? Mail => _mail;

    protected override void Awake()
    {
        if (screen is null) return;
        screen.AnimatedIn += _in = OnAnimatedIn;
        screen.AnimatedOut += _out = OnAnimatedOut;
    }

    protected override void OnDestroy()
    {
        if (screen is null) return;
        if (_in is not null) screen.AnimatedIn -= _in;
        if (_out is not null) screen.AnimatedOut -= _out;
    }

    protected override void OnEnable() => BackButtonHandler.AddHandler(_back ??= TryHandleBackButton);

    protected override void OnDisable()
    {
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
    }

    /// <summary>Keeps the letter to show when the popup is in.</summary>
    public void ShowLetter(MailController.InboxItem mail) => _mail = mail;

    private void OnAnimatedIn()
    {
        if (_mail is not { } mail)
        {
            Log.Exception(new InvalidOperationException("Can't show null letter"));
            screen?.AnimateOut();
            return;
        }
        if (mail.Type == MailController.InboxItem.MailType.DailyReward)
        {
            scrachCardLetter?.ShowDailyReward(mail);
            return;
        }
        if (plainLetter is not null)
        {
            plainLetter.Transform.LocalScale = Vector3.Zero;
            plainLetter.ShowLetter(mail);
        }
        if (MailController.Mailbox.inboxItems.Contains(mail))
        {
            MailController.Mailbox.Read(mail.mail.id);
            PlayerProgressController.SavePlayerProgress();
        }
    }

    private void OnAnimatedOut()
    {
        _mail = null;
        scrachCardLetter?.GameObject.SetActive(false);
        plainLetter?.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    public void Hide() => screen?.AnimateOut();

    /// <summary>The back key: the plain letter's close (ignored while its claim runs), else closes.</summary>
    public bool TryHandleBackButton()
    {
        if (plainLetter is { IsActiveAndEnabled: true } plain) plain.OnCloseButtonPressed();
        else Hide();
        return true;
    }
}
