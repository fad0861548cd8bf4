namespace Rattlejar.LiveOps;

/// <summary>The news popup that points at the unread daily-reward letter; a tap opens the letter and closes it.</summary>
public sealed class DailyRewardNewsPopup : NewsPopup
{
    protected override void Stamp(bool dontShowAgain) => HubNewsPopupController.SetDailyRewardPopupShown(dontShowAgain);

    public void HandleTapped()
    {
        if (!LiveOpsMail.TryShowDailyRewardLetter())
            Log.Exception(new InvalidOperationException("Showing daily reward popup but no daily reward"));
        Close();
    }
}
