/*
 * Checks which letters the mailbox hands out and when, by moving a fake clock and running the mail
 * check again. A test typically calls CheckForNewMail, opens or removes letters through the
 * mailbox, lets time pass and checks again, then looks at the inbox, its time stamps, the log or
 * the saved text. The mailbox, the missions and the mail tables are static state, so the
 * constructor loads the progress, resets the mailbox and the missions, and only then clears the
 * records. Opening the daily letter matters most for the timing: both the 23-hour and the
 * four-hour wait are measured from it.
 */
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Tests.Economy;
using static Rattlejar.LiveOps.MailController;
using MailType = Rattlejar.LiveOps.MailController.InboxItem.MailType;

namespace Rattlejar.Tests.LiveOps.Mail;

/// <summary>The mailbox's letter rules on the fake clock (UTC 2026-12-01 12:00, boot clock 1000 s).</summary>
public sealed class MailControllerTests : IDisposable
{
    /// <summary>
    /// Created before the constructor's body runs, so the host is in place when the progress is
    /// loaded there.
    /// </summary>
    private readonly WalletHost _h = new();

    public MailControllerTests()
    {
        PlayerProgressController.LoadPlayerProgress();
        new ProgressSaver().Reset();
        MissionControl.State = new MissionControl.MissionState();
        _h.ClearRecords();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Asked for anew on each use, not kept in a field, so a test that resets or reloads the
    /// mailbox goes on looking at the current one.
    /// </summary>
    private static MailboxState Box => Mailbox;
    private void Pass(TimeSpan t) => _h.Save.Pass(t);
    /// <summary>
    /// Counts the log's save messages, so it depends on their exact wording and starts again from
    /// zero when a test clears the log.
    /// </summary>
    private int Saves => _h.Log.Entries.Count(e => e.Message.Contains("Player Data Saved", StringComparison.Ordinal));
    private static InboxItem? First(MailType type) => Box.inboxItems.FirstOrDefault(i => i.Type == type);

    /// <summary>
    /// Builds a chain row whose subject and body follow from its uuid. With the default reward of 0
    /// the letter has nothing to claim.
    /// </summary>
    private static BosunMissions.Data Bosun(string uuid, int reward = 0) =>
        new() { uuid = uuid, subject = new("S_" + uuid), body = new("B_" + uuid), rewardType = CurrencyType.Gems, rewardQuantity = reward };

    [Fact]
    public void A_new_player_s_first_check_brings_an_unread_daily_letter_and_the_first_Bosun_letter_and_saves_twice()
    {
        // No random letter can come yet, because that needs a daily letter that has been opened.
        CheckForNewMail();

        Assert.Equal([MailType.DailyReward, MailType.BosunMission], Box.inboxItems.Select(i => i.Type));
        Assert.All(Box.inboxItems, i => Assert.Equal(MailState.Unread, i.state));
        var daily = First(MailType.DailyReward)!.mail;
        // The row is drawn at random, so the test can only ask that the id belongs to the table.
        Assert.Contains(daily.id, MailData.DailyRewardMailData.Select(r => r.uuid));
        Assert.Equal(("MAIL_CONTENT/DAILY_REWARD_SUBJECT", "", false), (daily.subjectLocTerm, daily.bodyLocTerm, daily.hasClaimableReward));
        var bosun = First(MailType.BosunMission)!.mail;
        Assert.Equal(MailData.BosunMissionsMailData[0].uuid, bosun.id);
        // The place in the chain is noted when the letter arrives, not when its mission is done;
        // the next letter is looked up from this id and index.
        Assert.Equal((bosun.id, 0), (Box.lastBosunMailId, Box.lastBosunMailIdx));
        Assert.Equal(MissionData.Instance.mailMissionTargets[0], MissionControl.BosunMission!.target);
        Assert.Equal(2, Box.UnreadCount);
        Assert.True(Box.HaveUnclaimedFreeDailyReward);
        Assert.Equal(2, Saves);

        CheckForNewMail(); // nothing new
        // A check that brings no letter must not save either, so the count stays at 2.
        Assert.Equal(2, Box.inboxItems.Count);
        Assert.Equal(2, Saves);
    }

    [Fact]
    public void An_opened_daily_letter_is_replaced_after_23_hours_and_an_unopened_one_never()
    {
        CheckForNewMail();
        var daily = First(MailType.DailyReward)!;
        // Five days is far beyond the 23 hours, which shows that the wait doesn't start until the
        // letter is opened.
        Pass(TimeSpan.FromDays(5));
        CheckForNewMail();
        Assert.Same(daily, First(MailType.DailyReward)); // never opened: no new one

        Box.Read(daily.mail.id);
        Assert.Equal(_h.Device.Now, Box.LastDailyRewardClaimed.DeviceTimestamp);
        // Stops at 22:59:59 after the opening, one second short.
        Pass(TimeSpan.FromHours(23) - TimeSpan.FromSeconds(1));
        CheckForNewMail();
        Assert.Same(daily, First(MailType.DailyReward));

        // Now exactly 23 hours have gone by, and that is enough: this limit is inclusive, unlike
        // the four hours of the random letter.
        Pass(TimeSpan.FromSeconds(1));
        CheckForNewMail();
        var fresh = First(MailType.DailyReward)!;
        Assert.NotSame(daily, fresh);
        Assert.Equal(MailState.Unread, fresh.state);
        // The new letter takes the old one's place, so there is still one daily letter in the box.
        Assert.Single(Box.inboxItems, i => i.Type == MailType.DailyReward);
    }

    [Fact]
    public void A_random_letter_needs_more_than_four_hours_since_the_daily_was_opened_and_no_unread_random_letter()
    {
        CheckForNewMail();
        Assert.False(DoDeserveRandomMail()); // no daily letter opened yet
        Box.Read(First(MailType.DailyReward)!.mail.id);
        Pass(TimeSpan.FromHours(4));
        CheckForNewMail();
        Assert.Null(First(MailType.Random)); // exactly four hours is not enough

        // At 4:00:01 the wait is over; the limit itself does not count.
        Pass(TimeSpan.FromSeconds(1));
        var saves = Saves;
        CheckForNewMail();
        var random = First(MailType.Random)!;
        Assert.Equal(saves + 1, Saves);
        // The id is a freshly made lowercase GUID, not the uuid of a table row.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", random.mail.id);
        Assert.True(random.mail.HasPayableReward);
        Assert.Equal(_h.Device.Now, Box.LastRandomMailReceiveTime.DeviceTimestamp);

        // The four hours are long past, so only the unread random letter can hold the next one
        // back.
        Pass(TimeSpan.FromDays(2));
        Assert.False(DoDeserveRandomMail()); // the first is still unread
        Box.Read(random.mail.id);
        Box.Read(First(MailType.DailyReward)!.mail.id); // (already read: no change)
        // Reading an opened letter again must leave its stamp alone. It is now 2 days, 4 hours and
        // 1 second old; moved to the present, it would start the four hours again and the next
        // assertion would fail.
        Assert.False(Box.LastDailyRewardClaimed.DeviceTimestamp == _h.Device.Now);
        Assert.True(DoDeserveRandomMail());
    }

    public static TheoryData<CurrencyType, int[]> RandomRewards => new()
    {
        { CurrencyType.Coins, [25, 50, 100, 250, 500] },
        { CurrencyType.Lives, [1, 2, 3, 4] },
        { CurrencyType.Apples, [1, 2, 3, 5, 10] },
    };

    [Theory]
    [MemberData(nameof(RandomRewards))]
    public void A_random_letter_s_reward_comes_from_its_type_s_table_unless_the_row_fixes_it(CurrencyType type, int[] table)
    {
        // A fixed quantity of 0 leaves the amount to be drawn from the type's table, while the
        // currency itself is fixed.
        MailData.UseTables(random: [new RandomMissions.Data { subject = new("S"), body = new("B"), fixedReward = new CurrencyQuantity(type, 0) }]);
        var seen = new HashSet<int>();
        // With five equally likely amounts, the chance that 300 draws miss one is negligible, so
        // the test can ask for the complete table.
        for (var i = 0; i < 300; i++)
        {
            var mail = MailData.GenerateRandomMail();
            Assert.Equal((type, "S", "B"), (mail.rewardType, mail.subjectLocTerm, mail.bodyLocTerm));
            seen.Add(mail.rewardQuantity);
        }
        // Comparing whole sets catches both an amount that never comes and one that doesn't
        // belong. Both are sorted because a hash set promises no order.
        Assert.Equal(table.Order(), seen.Order());

        // The other way round: no currency is fixed but the quantity is, so the 7 is kept and a
        // payable currency is drawn.
        MailData.UseTables(random: [new RandomMissions.Data { fixedReward = new CurrencyQuantity(CurrencyType.None, 7) }]);
        var drawn = MailData.GenerateRandomMail();
        Assert.Equal(7, drawn.rewardQuantity);
        Assert.True(MailItem.IsPayableCurrency(drawn.rewardType));
    }

    [Fact]
    public void A_check_that_meets_an_empty_table_or_a_reward_without_a_table_logs_and_goes_on()
    {
        // Drawing from the empty daily table throws inside the check; the exception is logged and
        // the Bosun letter is still dealt.
        MailData.UseTables(daily: [], bosun: [Bosun("b0")]);
        CheckForNewMail(); // no daily letter can be made; the Bosun letter still comes
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "Can't get random element from empty collection"));
        Assert.Equal([MailType.BosunMission], Box.inboxItems.Select(i => i.Type));

        // 42 is no currency with a reward table, and the quantity of 0 forces a look into one, so
        // making the random letter must fail.
        MailData.UseTables(random: [new RandomMissions.Data { fixedReward = new CurrencyQuantity((CurrencyType)42, 0) }], daily: [new DailyScratcherData { uuid = "d" }]);
        CheckForNewMail();
        Box.Read("d");
        // Five hours is past the random letter's four and short of the daily letter's 23, so only
        // a random letter is due.
        Pass(TimeSpan.FromHours(5));
        _h.Log.Clear();
        CheckForNewMail();
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "No suitable reward for currency type"));
        Assert.Null(First(MailType.Random));
    }

    [Fact]
    public void The_Bosun_chain_follows_uuids_ends_after_the_last_row_and_a_row_without_a_mission_target_does_not_block_it()
    {
        MailData.UseTables(bosun: [Bosun("b0", 5), Bosun("b1"), Bosun("b2")]);
        // The targets belong to a shared instance, so the old ones are put back in the finally
        // block even when an assertion fails.
        var saved = MissionData.Instance.mailMissionTargets;
        try
        {
            // One target for three rows: only the letter at index 0 gets a mission.
            MissionData.Instance.mailMissionTargets = [new Mission.Target(Mission.GoalType.Bombs, 2)];
            CheckForNewMail();
            var first = First(MailType.BosunMission)!;
            Assert.Equal(("b0", true, 5, CurrencyType.Gems), (first.mail.id, first.mail.hasClaimableReward, first.mail.rewardQuantity, first.mail.rewardType));
            // Two bombs meet the target of 2 exactly. The claim then takes the letter out of the
            // box and stamps the completion, which lets the next check go on.
            MissionControl.AddMissionProgress(Mission.GoalType.Bombs, 2);
            MissionControl.ClaimCurrentBosunMission();
            Assert.False(Box.HasBosunMission);
            Assert.Equal(_h.Device.Now, Box.LastBosunmailCompleted.DeviceTimestamp);

            // Index 1 has no mission target: the letter comes without a mission (and no reward), and its removal goes on.
            CheckForNewMail();
            var second = First(MailType.BosunMission)!;
            Assert.Equal(("b1", false, 1), (second.mail.id, second.mail.hasClaimableReward, Box.lastBosunMailIdx));
            Assert.Null(MissionControl.BosunMission);
            Assert.True(_h.Log.Has(LogLevel.Warning, "Bosun letter 1 has no mission target; it comes without a mission"));
            // There is no mission to claim here, so the test ends the letter directly; the chain
            // moves on just as after a claim.
            MarkBosunMissionComplete();
            CheckForNewMail();
            Assert.Equal("b2", First(MailType.BosunMission)!.mail.id);
            MarkBosunMissionComplete();
            CheckForNewMail();
            Assert.False(Box.HasBosunMission); // the chain is over
            Assert.Equal((null, -1), MailData.GetNextBosunMission("b2", 2));
        }
        finally { MissionData.Instance.mailMissionTargets = saved; }

        // A stored uuid that no row has any more continues after the stored index; an index past the end ends it.
        Assert.Equal(("b2", 2), Next("gone", 1));
        Assert.Equal(("b1", 1), Next("b0", 2)); // the uuid wins over the index
        Assert.Equal(((string?)null, -1), Next("gone", 7));
        Assert.Equal(("b0", 0), Next("", 2));
        // Reduces the answer to a uuid and an index so that it compares as a tuple; when no row is
        // left the uuid is null.
        static (string?, int) Next(string id, int idx) { var (m, i) = MailData.GetNextBosunMission(id, idx); return (m?.id, i); }
    }

    [Fact]
    public void Receiving_a_known_id_refreshes_its_content_and_reads_and_removes_raise_the_event_only_on_change()
    {
        var events = 0;
        Box.MailUpdated += () => events++;
        Box.ReceiveMail(MailType.Server, new MailItem("s1", "A", "B"));
        Box.Read("s1");
        Box.Read("s1");
        // One event for the arrival and one for the first read; the second read changes nothing
        // and raises none.
        Assert.Equal(2, events);

        // The same id again replaces the content but not the entry's state, so a letter already
        // read doesn't become unread.
        Box.ReceiveMail(MailType.Server, new MailItem("s1", "A2", "B2", CurrencyType.Coins, 50));
        var entry = Assert.Single(Box.inboxItems);
        Assert.Equal((MailState.Read, "A2", 50), (entry.state, entry.mail.subjectLocTerm, entry.mail.rewardQuantity));
        Assert.Equal(3, events);

        // An unknown id is logged as an exception, not thrown, and raises no event.
        Box.Read("nope");
        Box.Remove("nope");
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "Tried to read a mail item that doesn't exist"));
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "Tried to remove a mail item that has already been removed"));
        Assert.Equal(3, events);

        Box.Remove("s1");
        // Removing a server letter also records its id as the last one claimed.
        Assert.Equal(("s1", 4), (Box.lastClaimedServerMailId, events));
        Assert.Empty(Box.inboxItems);
    }

    [Fact]
    public void The_mailbox_is_saved_in_its_pinned_form_and_entries_without_an_id_or_receive_time_are_dropped_on_load()
    {
        _h.Device.Now = new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
        Box.ReceiveMail(MailType.Random, new MailItem("r1", "S", "B", CurrencyType.Gems, 3));
        // No time passes between arrival and reading, so both carry the same stamp in the saved
        // text.
        Box.Read("r1");
        Box.lastBosunMailId = "bosun-00";
        Box.lastBosunMailIdx = 0;
        var stamp = "{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":1000}";
        var unset = "{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0}";
        // The text is compared as a whole, so key names, key order and enum numbers are all
        // pinned: state 1 is Read, _type 1 is Random and rewardType 3 is Gems. Renumbering an enum
        // or renaming a field would break existing saves and fails here.
        var golden =
            "{\"inboxItems\":[{\"mail\":{\"id\":\"r1\",\"subjectLocTerm\":\"S\",\"bodyLocTerm\":\"B\",\"hasClaimableReward\":true,\"rewardType\":3,\"rewardQuantity\":3}," +
            "\"state\":1,\"_receiveTime\":" + stamp + ",\"_readTime\":" + stamp + ",\"_type\":1}]," +
            "\"_lastRandomMailReceiveTime\":" + stamp + ",\"_lastDailyRewardClaimed\":" + unset +
            ",\"lastBosunMailId\":\"bosun-00\",\"lastBosunMailIdx\":0,\"lastClaimedServerMailId\":\"\",\"_lastBosunmailCompleted\":" + unset + "}";
        var saver = new ProgressSaver();
        Assert.Equal(golden, saver.GetData());

        // Puts three bad entries before the good one: a null, one with no id and one with no
        // receive time. All three are dropped, so saving again gives the same text as before.
        var damaged = golden.Replace("\"inboxItems\":[", "\"inboxItems\":[null,{\"mail\":{\"id\":\"\"},\"_receiveTime\":" + stamp + "},{\"mail\":{\"id\":\"x\"}},");
        saver.LoadData(damaged);
        Assert.Equal(golden, saver.GetData());
        saver.LoadData("{\"lastBosunMailIdx\":4}"); // missing keys keep their defaults
        Assert.Equal((4, "", 0), (Box.lastBosunMailIdx, Box.lastBosunMailId, Box.inboxItems.Count));
        // An array is not a mailbox. The index goes back to its default of -1 instead of keeping
        // the 4 loaded just before.
        saver.LoadData("[1]");
        Assert.Equal(-1, Box.lastBosunMailIdx);
    }

    [Fact]
    public void Resetting_the_daily_reward_clears_its_stamp_and_removes_the_newest_daily_letter_quietly()
    {
        CheckForNewMail();
        Box.Read(First(MailType.DailyReward)!.mail.id);
        // Counting starts after the check and the read, so only events raised by the reset would
        // show.
        var events = 0;
        Box.MailUpdated += () => events++;
        Box.ResetDailyReward();
        Assert.False(Box.LastDailyRewardClaimed.IsValid);
        Assert.Null(First(MailType.DailyReward));
        Assert.Equal(0, events);
    }
}
