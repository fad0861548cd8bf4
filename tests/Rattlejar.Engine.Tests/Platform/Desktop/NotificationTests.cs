/*
 * Takes DesktopNotifications through scheduling, saving, reloading and firing. Install puts an
 * instance into Engine.Platform and registers the shared channel, and fire times are set relative
 * to the fake device's clock. The JSON file is what links one run to the next, so a second
 * instance on the same data folder plays the part of a restarted app. To make an entry fire, a
 * test advances the clock and then steps the host. Bad files, bad entries and failed writes must
 * end in warnings, not exceptions.
 */
namespace Rattlejar.Engine.Tests.Platform;

/// <summary>The desktop's notification stand-in: its persisted schedule, the log line when one comes due, refusals,
/// and the recording fake the headless host installs.</summary>
public sealed class NotificationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log;
    /// <summary>
    /// Shared by the tests. Its id has to match the channel named in the Schedule calls, or they
    /// are refused.
    /// </summary>
    private static readonly NotificationChannel Channel = new("rj_notifs", "Rattlejar Notifications", "Generic notifications", NotificationImportance.Default);

    public NotificationTests() => _log = Log.Capture();

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Looked up on each use, because the device belongs to the platform of the current host. The
    /// cast fails if something other than the fake is installed.
    /// </summary>
    private static FakeDevice Device => (FakeDevice)Engine.Platform.Device;
    private static DateTime Now => Device.Now;
    private static string FilePath => Path.Combine(Application.PersistentDataPath, DesktopNotifications.FILE_NAME);

    /// <summary>A desktop stand-in installed as the platform's, with the game's channel.</summary>
    private static DesktopNotifications Install()
    {
        var n = new DesktopNotifications();
        Engine.Platform.Notifications = n;
        // Without a registered channel, Schedule would refuse the notification and return -1.
        n.RegisterChannel(Channel);
        return n;
    }

    [Fact]
    public void The_headless_host_installs_a_fresh_recording_fake()
    {
        var fake = Assert.IsType<RecordingNotifications>(Engine.Platform.Notifications);
        fake.RegisterChannel(Channel);
        Assert.Equal(1, fake.Schedule("rj_notifs", "T", "B", Now.AddHours(1)));
        // Replaces the platform services while the first fake still holds its entry, so empty
        // lists below prove that nothing is shared between hosts.
        using var next = new HeadlessHost();
        var fresh = Assert.IsType<RecordingNotifications>(Engine.Platform.Notifications);
        Assert.NotSame(fake, fresh);
        Assert.Empty(fresh.Scheduled);
        Assert.Empty(fresh.Registrations);
    }

    [Fact]
    public void The_schedule_is_kept_as_json_in_the_data_folder_and_read_back_by_the_next_run()
    {
        var n = Install();
        Assert.Equal(1, n.Schedule("rj_notifs", "Lives \"full\"", "Come back!", Now.AddMinutes(40)));
        Assert.Equal(2, n.Schedule("rj_notifs", "Daily", "New run", new DateTime(2026, 12, 2, 0, 0, 0, DateTimeKind.Utc)));
        // Compared as exact text: quotes are escaped and times are UTC with seven fraction digits.
        // The clock starts at 12:00, so 40 minutes later is 12:40.
        Assert.Equal(
            "{\"notifications\":[" +
            "{\"id\":1,\"channel\":\"rj_notifs\",\"title\":\"Lives \\\"full\\\"\",\"body\":\"Come back!\",\"fireTime\":\"2026-12-01T12:40:00.0000000Z\"}," +
            "{\"id\":2,\"channel\":\"rj_notifs\",\"title\":\"Daily\",\"body\":\"New run\",\"fireTime\":\"2026-12-02T00:00:00.0000000Z\"}]}",
            File.ReadAllText(FilePath));

        // Same data folder, new instance: all it knows about earlier entries comes from the file.
        var next = new DesktopNotifications();
        next.RegisterChannel(Channel);
        // These are different objects in the two lists, so entries must compare by value.
        Assert.Equal(n.Scheduled, next.Scheduled);
        Assert.Equal(3, next.Schedule("rj_notifs", "Later", "x", Now.AddDays(2))); // ids go on after the stored ones

        next.CancelAll();
        Assert.Empty(next.Scheduled);
        // Cancelling writes an empty list and does not delete the file, so the next run finds
        // nothing to bring back.
        Assert.Equal("{\"notifications\":[]}", File.ReadAllText(FilePath));
        Assert.Empty(new DesktopNotifications().Scheduled);
    }

    [Fact]
    public void A_local_fire_time_is_kept_as_the_moment_it_names()
    {
        var n = Install();
        // The UTC moment depends on the machine's time zone, so the expected value is converted
        // the same way and not written out.
        var local = new DateTime(2026, 7, 1, 9, 30, 0, DateTimeKind.Local);
        n.Schedule("rj_notifs", "T", "B", local);
        Assert.Equal(local.ToUniversalTime(), n.Scheduled[0].FireTimeUtc);
        // DateTime equality ignores Kind, so the check above would also pass with the wrong one.
        Assert.Equal(DateTimeKind.Utc, n.Scheduled[0].FireTimeUtc.Kind);
    }

    [Fact]
    public void A_notification_is_logged_once_when_its_moment_comes_and_leaves_the_schedule()
    {
        var n = Install();
        n.Schedule("rj_notifs", "Lives full", "Come back!", Now.AddMinutes(10));
        n.Schedule("rj_notifs", "Daily", "New run", Now.AddMinutes(30));
        // A frame before the fire time must log nothing.
        _host.Step();
        Assert.DoesNotContain(_log.Lines(LogLevel.Info), l => l.StartsWith("Notification fired", StringComparison.Ordinal));

        // Reaches the first fire time at 10 minutes but not the second at 30.
        Device.Advance(TimeSpan.FromMinutes(10));
        // Three frames, so an entry that stayed in the schedule would be logged again and break
        // the comparison.
        _host.Step(3);
        Assert.Equal(["Notification fired on rj_notifs: Lives full | Come back!"],
            _log.Lines(LogLevel.Info).Where(l => l.StartsWith("Notification fired", StringComparison.Ordinal)));
        Assert.Equal(["Daily"], n.Scheduled.Select(s => s.Title));
        // Firing also rewrites the file. Otherwise the entry would fire again after a restart.
        Assert.DoesNotContain("Lives full", File.ReadAllText(FilePath));
    }

    [Fact]
    public void One_that_came_due_while_the_app_was_closed_is_logged_at_the_next_runs_first_frame()
    {
        var n = Install();
        n.Schedule("rj_notifs", "Lives full", "Come back!", Now.AddMinutes(10));
        // No frame runs while the hour passes, so the first instance gets no chance to log the
        // entry.
        Device.Advance(TimeSpan.FromHours(1));
        Engine.Platform.Notifications = new DesktopNotifications(); // the next run, before any channel is registered
        _host.Step();
        // A stored entry fires even though its channel is not registered in this run. Registration
        // is checked when scheduling.
        Assert.True(_log.Has(LogLevel.Info, "Notification fired on rj_notifs: Lives full | Come back!"));
        Assert.Empty(((DesktopNotifications)Engine.Platform.Notifications).Scheduled);
    }

    /// <summary>
    /// Three ways to be unreadable: not JSON at all, JSON with an array at the root, and the right
    /// property holding a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"notifications\":3}")]
    public void An_unreadable_schedule_file_is_dropped_with_a_warning(string stored)
    {
        // The file is written before the service has had a chance to create its folder.
        Directory.CreateDirectory(Application.PersistentDataPath);
        File.WriteAllText(FilePath, stored);
        var n = Install();
        Assert.Empty(n.Scheduled);
        Assert.Contains(_log.Lines(LogLevel.Warning), l => l.StartsWith("Notification schedule at " + FilePath + " is not valid and was dropped", StringComparison.Ordinal));
        // Scheduling still works after the file was dropped, and ids start at 1 again.
        Assert.Equal(1, n.Schedule("rj_notifs", "T", "B", Now.AddHours(1)));
    }

    [Fact]
    public void Broken_entries_are_dropped_one_by_one_and_the_good_ones_kept()
    {
        Directory.CreateDirectory(Application.PersistentDataPath);
        // Only the first entry is complete. The others have an id stored as a string, a time that
        // does not parse, and no channel.
        File.WriteAllText(FilePath, "{\"notifications\":[" +
            "{\"id\":4,\"channel\":\"rj_notifs\",\"title\":\"Good\",\"body\":\"b\",\"fireTime\":\"2026-12-01T13:00:00.0000000Z\"}," +
            "{\"id\":\"5\",\"channel\":\"rj_notifs\",\"title\":\"Bad id\",\"body\":\"b\",\"fireTime\":\"2026-12-01T13:00:00Z\"}," +
            "{\"id\":6,\"channel\":\"rj_notifs\",\"title\":\"Bad time\",\"body\":\"b\",\"fireTime\":\"soon\"}," +
            "{\"id\":7,\"title\":\"No channel\",\"body\":\"b\",\"fireTime\":\"2026-12-01T13:00:00Z\"}]}");
        var n = Install();
        Assert.Equal(["Good"], n.Scheduled.Select(s => s.Title));
        Assert.Equal(3, _log.Lines(LogLevel.Warning).Count(l => l.StartsWith("Notification schedule: an entry that is not a notification was dropped", StringComparison.Ordinal)));
        // The highest id kept is 4, so the next is 5. The dropped entries with 6 and 7 do not
        // count.
        Assert.Equal(5, n.Schedule("rj_notifs", "Next", "b", Now.AddHours(1)));
    }

    [Fact]
    public void A_notification_on_an_unregistered_channel_is_refused_and_a_folder_that_cant_be_written_is_warned_once()
    {
        var n = Install();
        // Refusal is reported by the id -1, and nothing is added.
        Assert.Equal(-1, n.Schedule("other", "T", "B", Now));
        Assert.True(_log.Has(LogLevel.Warning, "Notification refused: the channel other is not registered"));
        Assert.Empty(n.Scheduled);

        var blocked = Path.Combine(Application.PersistentDataPath, "blocked");
        Directory.CreateDirectory(Application.PersistentDataPath);
        // A file with the folder's name makes it impossible to create the folder, so each save
        // fails.
        File.WriteAllText(blocked, "a file where the folder should be");
        var stuck = new DesktopNotifications(Path.Combine(blocked, "notifications.json"));
        stuck.RegisterChannel(Channel);
        // The schedule in memory goes on working without its file, so a normal id comes back.
        Assert.Equal(1, stuck.Schedule("rj_notifs", "T", "B", Now.AddHours(1)));
        stuck.Schedule("rj_notifs", "T2", "B", Now.AddHours(2));
        stuck.CancelAll();
        // Three saves were tried, two by Schedule and one by CancelAll, but only the first failure
        // is logged. The filter leaves out the refusal warning from above.
        Assert.Single(_log.Lines(LogLevel.Warning), l => l.Contains("can't be written", StringComparison.Ordinal));
        Assert.Empty(stuck.Scheduled);
    }
}
