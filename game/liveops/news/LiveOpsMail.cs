namespace Rattlejar.LiveOps;

/// <summary>
/// What the mission displays and the news popups ask of the mailbox: whether an unread daily-reward letter waits,
/// and opening the first daily-reward or Bosun letter in the hub's letter popup. Until the mailbox is in the game
/// there are no letters: every question answers no and nothing opens. The mailbox puts its own answers here.
/// Main thread only.
/// </summary>
public static class LiveOpsMail
{
    /// <summary>The mailbox holds an unread daily-reward letter.</summary>
    public static Func<bool> HasUnreadDailyRewardLetter = NoLetter;

    /// <summary>Opens the first daily-reward letter of the inbox (in list order) in the letter popup; false when there is none.</summary>
    public static Func<bool> TryShowDailyRewardLetter = NoLetter;

    /// <summary>Opens the first Bosun letter of the inbox in the letter popup; false when there is none.</summary>
    public static Func<bool> TryShowBosunLetter = NoLetter;

    private static bool NoLetter() => false;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        HasUnreadDailyRewardLetter = NoLetter;
        TryShowDailyRewardLetter = NoLetter;
        TryShowBosunLetter = NoLetter;
    }
}
