using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// The rules of the hub's news popups: which of the five (need hearts, daily-reward letter, rate us, weekend event,
/// daily run) may show at a hub entry. Each popup has a record of when it was last closed and whether its
/// don't-show-again toggle was on then; for four of them the toggle holds them back for 24 hours of trusted time,
/// for the rate-us popup for good (closed without the toggle it may come back after 7 days).
/// <para>Saved under "hubNewsState" (<see cref="ProgressSaver"/>). Nothing here saves: the closing popup stamps its
/// record and saves. Main thread only.</para>
/// </summary>
public static class HubNewsPopupController
{
    /// <summary>How long a popup closed with its toggle on stays away (the four daily rules).</summary>
    public static readonly TimeSpan SuppressFor = TimeSpan.FromDays(1);

    /// <summary>How long the rate-us popup waits after a close without its toggle.</summary>
    public static readonly TimeSpan RateUsAgainAfter = TimeSpan.FromDays(7);

    /// <summary>Characters the player must own before being asked to rate the game.</summary>
    public const int RATE_US_MIN_CHARACTERS = 3;

    /// <summary>Fewer whole lives than this makes the need-hearts popup due (after a round).</summary>
    public const int NEED_HEARTS_BELOW = 2;

    /// <summary>The saved record: one <see cref="NewsPopupRecord"/> per popup, in this order.</summary>
    [Serializable]
    public sealed class HubNewsRecord : IPlayerProgressState
    {
        /// <summary>One popup's record: when it was last closed (unset when never) and its toggle's state then.</summary>
        [Serializable]
        public sealed class NewsPopupRecord
        {
            public TrustedTime.TimeStamp lastShownTime;
            public bool dontShowAgainFlag;

            /// <summary>Closed less than 24 hours of trusted time ago (a rolling day, not a calendar day).</summary>
            public bool HasShownToday =>
                lastShownTime.IsValid && TrustedTime.GetMinimumElapsedTimeSince(lastShownTime).elapsed.TotalDays < SuppressFor.TotalDays;

            /// <summary>Closed with the toggle on less than a day ago.</summary>
            public bool SuppressedToday => dontShowAgainFlag && HasShownToday;

            /// <summary>Stamps the close: now, and the toggle as it is (a close without it clears an earlier flag).</summary>
            public void MarkAsShown(bool dontShowAgainFlag)
            {
                lastShownTime = TrustedTime.TimeStamp.Now;
                this.dontShowAgainFlag = dontShowAgainFlag;
            }
        }

        public NewsPopupRecord needHeartsRecord = new();
        public NewsPopupRecord dailyRewardRecord = new();
        public NewsPopupRecord eventNewsRecord = new();
        public NewsPopupRecord dailyNewsRecord = new();
        public NewsPopupRecord rateUsRecord = new();

        /// <summary>Always accepts; a record the saved text lacks (or holds as null) reads as never shown.</summary>
        public bool TryValidate()
        {
            needHeartsRecord ??= new NewsPopupRecord();
            dailyRewardRecord ??= new NewsPopupRecord();
            eventNewsRecord ??= new NewsPopupRecord();
            dailyNewsRecord ??= new NewsPopupRecord();
            rateUsRecord ??= new NewsPopupRecord();
            return true;
        }
    }

    /// <summary>The saver of "hubNewsState": a reset is five popups never shown.</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<HubNewsRecord>
    {
        public override void Reset() => _record = new HubNewsRecord();
        protected override void LoadState(HubNewsRecord state) => _record = state;
        protected override HubNewsRecord GetState() => _record;
    }

    private static HubNewsRecord _record = new();

    [ProcessReset]
    private static void ResetForNewProcess() => _record = new HubNewsRecord();

    /// <summary>The current record (replaced when the save record loads).</summary>
    public static HubNewsRecord Record
    {
        get => _record;
        internal set => _record = value ?? new HubNewsRecord();
    }

    // ----- the rules -----

    /// <summary>After a regular round this run, under two whole lives, unless closed with the toggle within a day.</summary>
    public static bool CanShowNeedHeartsPopup()
    {
        if (_record.needHeartsRecord.SuppressedToday) return false;
        if (!GameManager.HasEnteredRound) return false;
        return PlayerLives.NumLives < NEED_HEARTS_BELOW;
    }

    /// <summary>After a regular round this run, with an unread daily-reward letter, unless closed with the toggle within a day.</summary>
    public static bool CanShowDailyRewardPopup()
    {
        if (_record.dailyRewardRecord.SuppressedToday) return false;
        Log.Info("Has uncliamed reward: " + (LiveOpsMail.HasUnreadDailyRewardLetter() ? "True" : "False"));
        if (!GameManager.HasEnteredRound) return false;
        return LiveOpsMail.HasUnreadDailyRewardLetter();
    }

    /// <summary>Never after a close with the toggle; with three characters owned, when never shown or 7 days after the last.</summary>
    public static bool CanShowRateUsPopup()
    {
        var r = _record.rateUsRecord;
        if (r.dontShowAgainFlag) return false;
        if ((PlayerCharactersController.CharactersState.toys?.Count ?? 0) < RATE_US_MIN_CHARACTERS) return false;
        if (!r.lastShownTime.IsValid) return true;
        return TrustedTime.GetMinimumElapsedTimeSince(r.lastShownTime).elapsed.TotalDays >= RateUsAgainAfter.TotalDays;
    }

    /// <summary>The missions screen would show the map and the current event is not started yet.</summary>
    public static bool CanShowEventNewsPopup()
    {
        if (_record.eventNewsRecord.SuppressedToday) return false;
        if (!MissionsScreensContainer.CanShowEventMap()) return false;
        return !EventControl.HaveStartedCurrentEvent;
    }

    /// <summary>The missions screen would show the daily run and today's daily is not played yet.</summary>
    public static bool CanShowDailyEventNewsPopup()
    {
        var r = _record.dailyNewsRecord;
        Log.Info((r.dontShowAgainFlag ? "True" : "False") + " " + (r.HasShownToday ? "True" : "False"));
        if (r.SuppressedToday) return false;
        if (MissionsScreensContainer.CanShowEventMap()) return false;
        return !DailyControl.HasPlayedCurrentDaily;
    }

    // ----- the stamps (the closing popup saves) -----

    public static void SetNeedHeartsShown(bool flagDontShowAgainToday) => _record.needHeartsRecord.MarkAsShown(flagDontShowAgainToday);
    public static void SetDailyRewardPopupShown(bool flagDontShowAgainToday) => _record.dailyRewardRecord.MarkAsShown(flagDontShowAgainToday);
    public static void SetRateUsPopupShown(bool flagDontShowAgain) => _record.rateUsRecord.MarkAsShown(flagDontShowAgain);
    public static void SetEventNewsPopupShown(bool flagDontShowAgainToday) => _record.eventNewsRecord.MarkAsShown(flagDontShowAgainToday);
    public static void SetDailyNewsPopupShown(bool flagDontShowAgainToday) => _record.dailyNewsRecord.MarkAsShown(flagDontShowAgainToday);
}
