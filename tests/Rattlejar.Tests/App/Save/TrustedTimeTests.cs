/*
 * Checks how elapsed time is measured from a stamp that pairs a device time with a boot-clock
 * reading in seconds. Each test moves the device's two clocks apart, takes or parses a stamp, and
 * compares the span together with its trusted flag. A usable, non-negative boot difference gives a
 * trusted span; otherwise the device clock answers and the span is untrusted. The boot reading is
 * cached until focus is lost or the host restarts, so a test must do one of these before a changed
 * BootSeconds is seen.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Stamp = Rattlejar.App.Save.TrustedTime.TimeStamp;

namespace Rattlejar.Tests.App.Save;

public sealed class TrustedTimeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no case inherits another's clocks or
    /// cached boot reading.
    /// </summary>
    private readonly SaveHost _h = new();
    private FakeDevice Device => _h.Device;

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The host's device starts at this moment with 1000 boot seconds; the expected numbers below
    /// count from both.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void A_stamp_saves_the_device_time_and_the_boot_seconds_exactly()
    {
        Assert.Equal("{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":1000}",
            JsonContract.ToJson(Stamp.Now));
        Assert.Equal("{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0}", JsonContract.ToJson(default(Stamp)));

        // Seven fraction digits are 100 ns ticks, so .1234567 must come back as exactly 1,234,567
        // ticks.
        var back = JsonContract.FromJson<Stamp>("{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T08:15:00.1234567Z\"},\"_secondsSinceBoot\":420}");
        Assert.True(back.IsValid);
        Assert.Equal((new DateTime(2026, 11, 30, 8, 15, 0, DateTimeKind.Utc).AddTicks(1234567), 420L), (back.DeviceTimestamp, back.SecondsSinceBoot));
        // DateTime equality ignores Kind, so the comparison above would also pass for a local or
        // unspecified time.
        Assert.Equal(DateTimeKind.Utc, back.DeviceTimestamp.Kind);
    }

    /// <summary>
    /// The boot difference is 1090 - 1000 = 90 s in each case, while the device clock set back a
    /// day would give 90 - 86400 = -86310 s.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-86400)]   // the device clock set back a day in between
    [InlineData(86400)]    // ... or forward a day
    [InlineData(-400_000_000)]
    public void Elapsed_time_on_the_same_boot_follows_the_boot_clock_whatever_the_device_clock_does(int clockShiftSeconds)
    {
        var stamp = Stamp.Now;
        _h.Pass(TimeSpan.FromSeconds(90));
        Device.Now += TimeSpan.FromSeconds(clockShiftSeconds);

        Assert.Equal((TimeSpan.FromSeconds(90), true), TrustedTime.GetMinimumElapsedTimeSince(stamp));
    }

    [Fact]
    public void After_a_restart_the_device_clock_answers_untrusted_until_the_new_uptime_passes_the_stamp()
    {
        // Set before the first stamp, because that read is cached and a later change would go
        // unseen.
        Device.BootSeconds = 50_000;
        var stamp = Stamp.Now;                          // boot 50000 at noon

        _h.Restart();                                   // a new process after the device restarted
        // The boot difference is now 100 - 50000, which is negative and proves a reboot, so the
        // two hours come from the device clock.
        Device.Reboot(newUptimeSeconds: 100, offTime: TimeSpan.FromHours(2));
        Assert.Equal((TimeSpan.FromSeconds(2 * 3600), false), TrustedTime.GetMinimumElapsedTimeSince(stamp));

        Device.Now -= TimeSpan.FromHours(3);            // clock set back: the untrusted span goes negative
        // 2 h - 3 h = -1 h: the span is not clamped to zero, so callers must expect negative
        // values.
        Assert.Equal((TimeSpan.FromHours(-1), false), TrustedTime.GetMinimumElapsedTimeSince(stamp));

        Device.Now += TimeSpan.FromHours(3);
        _h.Restart();
        // 50030 - 50000 gives 30 s although the device clock says two hours. A reboot can't be
        // noticed once the uptime has passed the stamp, but the answer is still a lower bound,
        // hence a minimum.
        Device.BootSeconds = 50_030;                    // the new uptime has passed the stamp's boot reading
        Assert.Equal((TimeSpan.FromSeconds(30), true), TrustedTime.GetMinimumElapsedTimeSince(stamp));
    }

    /// <summary>
    /// The default stamp holds zero boot seconds, so the result is 1000 - 0. The measurement
    /// doesn't reject such a stamp; only IsValid tells it apart from a real one.
    /// </summary>
    [Fact]
    public void A_never_set_stamp_measures_the_whole_uptime_as_trusted()
    {
        Assert.False(default(Stamp).IsValid);
        Assert.Equal((TimeSpan.FromSeconds(1000), true), TrustedTime.GetMinimumElapsedTimeSince(default));
    }

    [Fact]
    public void A_stamp_for_another_moment_shifts_the_boot_reading_by_the_whole_seconds_between()
    {
        // The boot reading moves by 172800 whole seconds and drops the 0.9, while the device time
        // keeps the fraction.
        var ahead = Stamp.GetTimeStamp(Noon.AddDays(2).AddSeconds(0.9));
        Assert.Equal((Noon.AddDays(2).AddSeconds(0.9), 1000 + 2 * 86400L), (ahead.DeviceTimestamp, ahead.SecondsSinceBoot));

        var past = Stamp.GetTimeStamp(Noon.AddHours(-1));
        // A reading may be negative: -2600 stands for a moment before this boot, and 1000 -
        // (-2600) gives the trusted hour below.
        Assert.Equal(1000 - 3600L, past.SecondsSinceBoot);
        Assert.Equal((TimeSpan.FromHours(1), true), TrustedTime.GetMinimumElapsedTimeSince(past));

        // A local time is taken in the device's zone.
        var local = Stamp.GetTimeStamp(Noon.AddHours(1).ToLocalTime());
        Assert.Equal((Noon.AddHours(1), DateTimeKind.Utc, 4600L), (local.DeviceTimestamp, local.DeviceTimestamp.Kind, local.SecondsSinceBoot));
    }

    [Fact]
    public void A_future_stamp_reports_a_negative_span_until_its_moment_passes()
    {
        var ahead = Stamp.GetTimeStamp(Noon.AddDays(2));
        // Negative boot difference: the device clock answers, and it says minus two days.
        Assert.Equal((TimeSpan.FromDays(-2), false), TrustedTime.GetMinimumElapsedTimeSince(ahead));
        // The stamp's boot reading is 173800 and the clock now reaches 173805, so the difference
        // turns positive and the answer trusted.
        _h.Pass(TimeSpan.FromDays(2) + TimeSpan.FromSeconds(5));
        Assert.Equal((TimeSpan.FromSeconds(5), true), TrustedTime.GetMinimumElapsedTimeSince(ahead));
    }

    [Fact]
    public void The_boot_clock_is_read_once_per_focus_period_and_carried_forward_on_the_wall_clock()
    {
        Assert.Equal(1000L, TrustedTime.TrustedBootTime);
        // 1000 + 10.5 s is reported as 1010, in whole seconds.
        _h.Host.StepSeconds(10.5f);
        Device.BootSeconds = 5_000;                      // what the system would say now; not asked while focused
        Assert.Equal(1010L, TrustedTime.TrustedBootTime);
        Assert.Equal(1, Device.BootReads);

        // Losing focus drops the cached reading; the step is needed for the host to deliver the
        // change.
        _h.Host.SetFocus(false);
        _h.Host.Step();
        Device.BootSeconds = 1_011;                      // asleep in the background: the boot clock ran on
        _h.Host.SetFocus(true);
        _h.Host.Step();
        Assert.Equal(1011L, TrustedTime.TrustedBootTime);
        Assert.Equal(2, Device.BootReads);
    }

    [Fact]
    public void Time_asleep_in_the_background_is_counted_by_the_boot_clock()
    {
        var stamp = Stamp.Now;
        _h.Host.SetFocus(false);
        _h.Host.Step();
        // Carrying the old reading forward would miss these five hours; only the fresh read after
        // the focus loss finds them.
        Device.Advance(TimeSpan.FromHours(5));           // the engine's clock barely moved; the device slept
        _h.Host.SetFocus(true);
        _h.Host.Step();
        var (elapsed, trusted) = TrustedTime.GetMinimumElapsedTimeSince(stamp);
        Assert.True(trusted);
        Assert.Equal(TimeSpan.FromHours(5), elapsed);
    }

    [Fact]
    public void Without_a_boot_clock_nothing_throws_and_the_device_clock_answers_untrusted()
    {
        var before = Stamp.Now;                          // taken with a boot reading (the device's first read)
        // Drops the cached reading, so that the missing clock is really asked for.
        _h.Restart();
        Device.BootSeconds = null;                       // the boot clock can't be read
        using var log = Log.Capture();

        var stamp = Stamp.Now;
        Assert.False(stamp.HasBootReading);
        // The marker is long.MaxValue, and it must survive JSON unchanged to be recognised after a
        // load.
        Assert.Equal(Stamp.NoBootReading, stamp.SecondsSinceBoot);
        Assert.Equal("{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":9223372036854775807}",
            JsonContract.ToJson(stamp));
        Assert.Null(TrustedTime.TrustedBootTime);
        // The marker is not shifted by the hour; adding 3600 to it would overflow.
        Assert.False(Stamp.GetTimeStamp(Noon.AddHours(1)).HasBootReading);

        Device.Now += TimeSpan.FromMinutes(10);
        Assert.Equal((TimeSpan.FromMinutes(10), false), TrustedTime.GetMinimumElapsedTimeSince(stamp));
        // This stamp has a boot reading, but there is no current one to compare it with, so it
        // falls back too.
        Assert.Equal((TimeSpan.FromMinutes(10), false), TrustedTime.GetMinimumElapsedTimeSince(before));
        Assert.Equal(1, log.Lines(LogLevel.Warning).Count(l => l.StartsWith("Boot clock unreadable", StringComparison.Ordinal)));
        Assert.Equal(2, Device.BootReads);               // a missing clock is not asked again within the focus period

        // The boot clock comes back (after a loss of focus): a stamp taken without it still measures untrusted,
        // also once the save record has carried it through JSON.
        Device.BootSeconds = 2_000;
        _h.Host.SetFocus(false);
        _h.Host.Step();
        var saved = JsonContract.FromJson<Stamp>(JsonContract.ToJson(stamp));
        Assert.Equal((TimeSpan.FromMinutes(10), false), TrustedTime.GetMinimumElapsedTimeSince(saved));
        Assert.Equal((TimeSpan.FromMinutes(10), false), TrustedTime.GetMinimumElapsedTimeSince(stamp));
        Assert.Equal(2_000L, TrustedTime.TrustedBootTime);
    }

    /// <summary>
    /// Throws only for the boot clock. UtcNow stands still at Noon, which is why the elapsed time
    /// below is exactly zero.
    /// </summary>
    private sealed class BrokenDevice : IDeviceService
    {
        public long? SecondsSinceBoot() => throw new InvalidOperationException("no bridge");
        public DateTime UtcNow => Noon;
        public string SystemVersion => "broken";
        public void Vibrate(float strength, TimeSpan duration) { }
        public void MoveToBackground() { }
    }

    [Fact]
    public void A_device_whose_boot_clock_throws_reads_as_unreadable()
    {
        Platform.Device = new BrokenDevice();
        var stamp = Stamp.Now;
        Assert.False(stamp.HasBootReading);
        Assert.Equal((TimeSpan.Zero, false), TrustedTime.GetMinimumElapsedTimeSince(stamp));
        Assert.True(_h.Log.Has(LogLevel.Warning, "Boot clock read failed: no bridge"));
    }

    /// <summary>
    /// Only the first field counts, cut to whole seconds: 86400.52 becomes 86400. Negative numbers,
    /// text and values beyond the range of long such as 1e40 read as no clock.
    /// </summary>
    [Theory]
    [InlineData("86400.52 12.00\n", 86400L)]
    [InlineData("garbled", null)]
    [InlineData("", null)]
    [InlineData("-5.0 1.0", null)]
    [InlineData("1e40 0", null)]
    [InlineData(null, null)]                             // no such file
    [InlineData("<folder>", null)]                       // not readable as a file
    public void On_the_desktop_the_boot_clock_comes_from_the_uptime_file(string? uptime, long? expected)
    {
        var dir = Path.Combine(_h.Host.Options.DataFolder!, "proc");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "uptime");
        // A directory in the file's place makes the path exist while reading it fails.
        if (uptime == "<folder>") Directory.CreateDirectory(file);
        else if (uptime is not null) File.WriteAllText(file, uptime);
        Platform.Device = new DesktopDevice(file);

        Assert.Equal(expected, TrustedTime.TrustedBootTime);
        var stamp = Stamp.Now;
        Assert.Equal(expected is not null, stamp.HasBootReading);
        Assert.Equal(expected is not null, TrustedTime.GetMinimumElapsedTimeSince(stamp).trusted);
    }

    /// <summary>
    /// Plain arithmetic would fail here: 1000 - long.MinValue overflows long, and 4e15 s exceeds
    /// the roughly 9.2e11 s a TimeSpan holds. long.MaxValue - 1 is just below the missing-reading
    /// marker, so it gives a hugely negative difference. The device clock answers instead: 12:00 -
    /// 11:00.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue)]
    [InlineData(-4_000_000_000_000_000L)]
    [InlineData(long.MaxValue - 1)]
    public void A_stamp_with_an_impossible_boot_reading_measures_on_the_device_clock_without_throwing(long bootSeconds)
    {
        var stamp = JsonContract.FromJson<Stamp>(
            "{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T11:00:00.0000000Z\"},\"_secondsSinceBoot\":" + bootSeconds + "}");
        Assert.Equal((TimeSpan.FromHours(1), false), TrustedTime.GetMinimumElapsedTimeSince(stamp));
    }

    /// <summary>
    /// Despite its name, the result follows the device clock at once, even when that is set years
    /// ahead.
    /// </summary>
    [Fact]
    public void Trusted_now_is_the_device_utc_clock()
    {
        Device.Now = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        Assert.Equal(Device.Now, TrustedTime.GetTrustedNow());
    }
}
