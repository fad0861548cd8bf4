using Rattlejar.App.Save;

namespace Rattlejar.LiveOps;

/// <summary>
/// The player's mailbox: one daily-reward letter at a time (opened as the scratch-card letter), random letters with a
/// currency reward, the mascot Bosun's chain of mission letters and the server's broadcast letter. New letters are
/// made by time rules whenever a check is asked for (<see cref="CheckForNewMail"/>: at wake-up, when the hub's mail
/// button is shown, after a Bosun claim). The box is saved as "mailbox" (<see cref="ProgressSaver"/>);
/// <see cref="MailboxState.ReceiveMail"/>, <see cref="MailboxState.Read"/> and <see cref="MailboxState.Remove"/> never
/// save: the callers do. Main thread only.
/// </summary>
public static partial class MailController
{
    /// <summary>Hours from opening a daily letter to the next one.</summary>
    public const int HOURS_BETWEEN_DAILY_MAILS = 23;

    /// <summary>Hours from opening a daily letter before a random letter may come (strictly more).</summary>
    public const int HOURS_BETWEEN_DAILY_REWARD_AND_RANDOM = 4;

    public enum MailState
    {
        Unread = 0,
        Read = 1,
        /// <summary>Kept for saved data; nothing sets it.</summary>
        Completed = 2,
    }

    private static MailboxState _mailbox = new();

    /// <summary>The current mailbox; a default one until the save record loads one.</summary>
    public static MailboxState Mailbox
    {
        get => _mailbox;
        set => _mailbox = value ?? new MailboxState();
    }

    [ProcessReset]
    private static void ResetForNewProcess() => _mailbox = new MailboxState();

    /// <summary>The saver of "mailbox".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<MailboxState>
    {
        public override void Reset() => _mailbox = new MailboxState();
        protected override void LoadState(MailboxState state) => _mailbox = state;
        protected override MailboxState GetState() => _mailbox;
    }

    /// <summary>
    /// Brings the mailbox up to date, in order: begins the server-mail fetch (without waiting: what it brings reaches
    /// the box at a later check), the daily-reward letter, a random letter when one is due (saved), the next Bosun
    /// letter, the cached server letter. A step that fails (a table that is empty, a reward type without a reward
    /// table) is logged and the other steps still run: a check never throws, so the app always starts.
    /// </summary>
    public static void CheckForNewMail()
    {
        Log.Info("Mail: checking for new mail");
        Step(static () => MailServer.FetchServerMail());
        Step(UpdateDailyReward);
        Step(static () =>
        {
            if (!DoDeserveRandomMail()) return;
            _mailbox.ReceiveMail(InboxItem.MailType.Random, MailData.GenerateRandomMail());
            PlayerProgressController.SavePlayerProgress();
        });
        Step(UpdateBosunMission);
        Step(UpdateServerMail);
    }

    private static void Step(Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Exception(e); }
    }

    private static TimeSpan Since(TrustedTime.TimeStamp stamp) => TrustedTime.GetMinimumElapsedTimeSince(stamp).elapsed;

    /// <summary>A new daily letter once 23 hours have passed since the last was opened (at once for a new player); an
    /// unopened one is never replaced, an opened one is replaced. Saves when a letter arrives.</summary>
    public static void UpdateDailyReward()
    {
        var box = _mailbox;
        if (box._lastDailyRewardClaimed.IsValid && Since(box._lastDailyRewardClaimed).TotalHours < HOURS_BETWEEN_DAILY_MAILS) return;
        var current = box.FirstOfType(InboxItem.MailType.DailyReward);
        if (current is not null)
        {
            if (current.state == MailState.Unread) return;
            box.Remove(current.mail.id);
        }
        box.ReceiveMail(InboxItem.MailType.DailyReward, MailData.GenerateDailyRewardMail());
        PlayerProgressController.SavePlayerProgress();
    }

    /// <summary>A random letter is due: a daily letter has been opened, no random letter is unread, none came in the
    /// last 23 hours, and more than 4 hours have passed since the daily letter was opened.</summary>
    public static bool DoDeserveRandomMail()
    {
        var box = _mailbox;
        if (!box._lastDailyRewardClaimed.IsValid) return false;
        foreach (var item in box.inboxItems)
            if (item._type == InboxItem.MailType.Random && item.state == MailState.Unread) return false;
        if (box._lastRandomMailReceiveTime.IsValid && Since(box._lastRandomMailReceiveTime).TotalHours < HOURS_BETWEEN_DAILY_MAILS) return false;
        return Since(box._lastDailyRewardClaimed).TotalHours > HOURS_BETWEEN_DAILY_REWARD_AND_RANDOM;
    }

    /// <summary>The next Bosun letter when none is in the box.</summary>
    public static void UpdateBosunMission()
    {
        if (!_mailbox.HasBosunMission) CreateBosunMission();
    }

    /// <summary>
    /// Sends the chain's next letter with its Bosun mission, and saves; nothing when the chain is over. A letter whose
    /// index the missions table has no target for still comes, without a mission (logged): its letter can be
    /// claimed without one, so the chain goes on.
    /// </summary>
    public static void CreateBosunMission()
    {
        var box = _mailbox;
        var (mail, index) = MailData.GetNextBosunMission(box.lastBosunMailId, box.lastBosunMailIdx);
        if (mail is null) return;
        box.lastBosunMailId = mail.id;
        box.lastBosunMailIdx = index;
        var targets = MissionData.Instance.mailMissionTargets;
        if (index < targets.Length) MissionControl.CreateCurrentBosunMission(index);
        else Log.Warning($"Bosun letter {index} has no mission target; it comes without a mission");
        box.ReceiveMail(InboxItem.MailType.BosunMission, mail);
        PlayerProgressController.SavePlayerProgress();
    }

    /// <summary>Offers the cached server letter unless it was claimed before. Does not save.</summary>
    public static void UpdateServerMail()
    {
        var response = MailServer.GetServerMail();
        if (response is null || response.id == _mailbox.lastClaimedServerMailId) return;
        _mailbox.ReceiveMail(InboxItem.MailType.Server, response.CreateMailItem());
    }

    /// <summary>The Bosun mission was claimed: its letter leaves the box (the next check sends the next one).</summary>
    public static void MarkBosunMissionComplete()
    {
        Log.Info("Mail: Bosun mission complete");
        if (_mailbox.HasBosunMission) _mailbox.Remove(_mailbox.lastBosunMailId);
    }
}
