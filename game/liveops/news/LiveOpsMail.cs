using Rattlejar.App.Hub;

namespace Rattlejar.LiveOps;

/// <summary>
/// What the mission bubble and the news popups ask of the mailbox: whether an unread daily-reward letter waits, and
/// opening the first daily-reward or Bosun letter (from the oldest) in the hub's letter popup. The answers are the
/// mailbox's own; tests put theirs in their place. Main thread only.
/// </summary>
public static class LiveOpsMail
{
    /// <summary>The mailbox holds an unread daily-reward letter.</summary>
    public static Func<bool> HasUnreadDailyRewardLetter = HasUnreadDailyReward;

    /// <summary>Opens the first daily-reward letter of the inbox (in list order) in the letter popup; false when there is none.</summary>
    public static Func<bool> TryShowDailyRewardLetter = ShowDailyRewardLetter;

    /// <summary>Opens the first Bosun letter of the inbox in the letter popup; false when there is none.</summary>
    public static Func<bool> TryShowBosunLetter = ShowBosunLetter;

    private static bool HasUnreadDailyReward() => MailController.Mailbox.HaveUnclaimedFreeDailyReward;

    private static bool ShowDailyRewardLetter()
    {
        foreach (var item in MailController.Mailbox.inboxItems)
        {
            if (item.Type != MailController.InboxItem.MailType.DailyReward) continue;
            return Show(item);
        }
        return false;
    }

    private static bool ShowBosunLetter() => MailController.Mailbox.TryGetBosunMission(out var item) && item is not null && Show(item);

    private static bool Show(MailController.InboxItem item)
    {
        var screens = HubManager.Instance?.screens;
        if (screens is null) return false;
        screens.ShowLetterPopup(item);
        return true;
    }

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        HasUnreadDailyRewardLetter = HasUnreadDailyReward;
        TryShowDailyRewardLetter = ShowDailyRewardLetter;
        TryShowBosunLetter = ShowBosunLetter;
    }
}
