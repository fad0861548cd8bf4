/*
 * Checks the log of player events: what an entry holds, when two entries count as the same, and
 * how the age of an event is measured. DoEvent stamps a key with the current moment, the HasDone
 * queries look through the log, and GetRecord, LoadRecord and ProgressSaver carry it to and from
 * the save. SaveHost supplies the clock: Pass moves device time and seconds since boot together,
 * while changing Device.Now moves device time alone.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Save;

public sealed class PlayerEventsTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Every_occurrence_is_logged_with_its_trusted_moment_in_the_saved_form()
    {
        PlayerEvents.DoEvent("TOS_Accepted");
        _h.Pass(TimeSpan.FromSeconds(61));
        PlayerEvents.DoEvent("TOS_Accepted");
        PlayerEvents.DoEvent("HasSeenEventInfo");

        // The host starts at 12:00:00 with 1000 seconds since boot, so a pass of 61 seconds gives
        // 12:01:01 and 1061. The repeated key stays as a second entry because its stamp differs.
        Assert.Equal(
            "{\"events\":[" +
            "{\"key\":\"TOS_Accepted\",\"time\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":1000}}," +
            "{\"key\":\"TOS_Accepted\",\"time\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:01:01.0000000Z\"},\"_secondsSinceBoot\":1061}}," +
            "{\"key\":\"HasSeenEventInfo\",\"time\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:01:01.0000000Z\"},\"_secondsSinceBoot\":1061}}]}",
            new PlayerEvents.ProgressSaver().GetData());
        Assert.True(PlayerEvents.HasDoneEvent("TOS_Accepted"));
        // Keys are compared with case.
        Assert.False(PlayerEvents.HasDoneEvent("tos_accepted"));
        Assert.False(PlayerEvents.HasDoneEvent("HasSeenDailyInfo"));
    }

    [Fact]
    public void An_event_equal_in_key_and_stamp_to_one_logged_is_not_added_twice()
    {
        PlayerEvents.DoEvent("HasSeenDailyInfo");
        PlayerEvents.DoEvent("HasSeenDailyInfo");         // same second on both clocks: the same stamp
        Assert.Single(PlayerEvents.GetRecord().events);
        _h.Pass(TimeSpan.FromSeconds(1));
        PlayerEvents.DoEvent("HasSeenDailyInfo");
        Assert.Equal(2, PlayerEvents.GetRecord().events.Count);
    }

    [Fact]
    public void Within_time_asks_about_the_most_recent_occurrence()
    {
        const string key = "BuyLivesWithEvent";
        var day = TimeSpan.FromHours(24);
        Assert.False(PlayerEvents.HasDoneEventWtihinTime(key, day));

        PlayerEvents.DoEvent(key);
        Assert.True(PlayerEvents.HasDoneEventWtihinTime(key, day));
        // The limit is inclusive: an age of exactly 24 hours still counts, and one second more
        // doesn't.
        _h.Pass(day);
        Assert.True(PlayerEvents.HasDoneEventWtihinTime(key, day));   // exactly 24 hours: still within
        _h.Pass(TimeSpan.FromSeconds(1));
        Assert.False(PlayerEvents.HasDoneEventWtihinTime(key, day));

        PlayerEvents.DoEvent(key);                                     // a new occurrence opens the window again
        Assert.True(PlayerEvents.HasDoneEventWtihinTime(key, day));
        // The first occurrence is now 47 hours and 1 second old and the second 23 hours, so the
        // answer can only come from the newer one.
        _h.Pass(TimeSpan.FromHours(23));
        Assert.True(PlayerEvents.HasDoneEventWtihinTime(key, day));
    }

    [Fact]
    public void Within_time_follows_trusted_time_not_the_device_clock()
    {
        PlayerEvents.DoEvent("HasSeenEventInfo");
        // Seconds since boot don't move here. Measured by the device clock the event would be 72
        // hours old and fall outside the 24 hour window.
        _h.Device.Now += TimeSpan.FromDays(3);                         // the player moves the clock on
        Assert.True(PlayerEvents.HasDoneEventWtihinTime("HasSeenEventInfo", TimeSpan.FromHours(24)));
    }

    [Fact]
    public void The_log_survives_a_save_and_a_restart()
    {
        // The load has to come first, because a save before the record is loaded writes nothing.
        PlayerProgressController.LoadPlayerProgress();
        PlayerEvents.DoEvent("TOS_Accepted");
        Assert.DoesNotContain("TOS_Accepted", SaveHost.Stored);        // logging does not save
        PlayerProgressController.SavePlayerProgress();

        _h.Restart();
        // Shows that the restart emptied the live log, so the later true must come from the stored
        // record.
        Assert.False(PlayerEvents.HasDoneEvent("TOS_Accepted"));
        PlayerProgressController.LoadPlayerProgress();
        Assert.True(PlayerEvents.HasDoneEvent("TOS_Accepted"));
        Assert.Equal(0, _h.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Loading_no_record_gives_an_empty_log()
    {
        PlayerEvents.DoEvent("TOS_Accepted");
        // A null record replaces the log with an empty one; it doesn't leave the earlier event in
        // place.
        PlayerEvents.LoadRecord(null);
        Assert.Empty(PlayerEvents.GetRecord().events);
    }
}
