namespace Rattlejar.LiveOps;

/// <summary>
/// The player's mailbox. The app's start-up asks it once, right after the save record is loaded, to check for new
/// mail. Until the mailbox feature is in the game there is no mailbox to bring up to date and no server mail to
/// fetch: the check only notes that it was asked. Main thread only.
/// </summary>
public static class MailController
{
    /// <summary>Returns at once; begins the server mail fetch and brings the mailbox up to date (daily reward letter,
    /// random letters, the Bosun chain, the server letter).</summary>
    public static void CheckForNewMail() => Log.Info("Mail: checking for new mail");

    /// <summary>The Bosun mission was claimed: its letter leaves the mailbox. Until the mailbox is in the game there is
    /// no letter to remove: the call only notes that it was made.</summary>
    public static void MarkBosunMissionComplete() => Log.Info("Mail: Bosun mission complete");
}
