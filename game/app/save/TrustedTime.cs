using Rattlejar.Engine;
using Rattlejar.Toolshed;

namespace Rattlejar.App.Save;

/// <summary>
/// Measures real elapsed time for the rules that wait on it (life refills, letters, mission expiry, timed rewards,
/// the weekend event's end, news popups) without trusting the device's settable clock.
/// <para>The boot clock (whole seconds since the device was switched on, sleep included) is read from the device
/// service once per focus period and carried forward on the engine's wall clock; losing focus drops the reading, so
/// time spent in the background or asleep is measured by the boot clock itself at the next read.</para>
/// <para>Where the boot clock can't be read at all, nothing throws: stamps are taken without a boot reading (see
/// <see cref="TimeStamp.NoBootReading"/>) and elapsed times come from the device clock, reported as not trusted.
/// A failed read is remembered until the next loss of focus, so a missing clock is not asked for every frame.</para>
/// Calendar rules (which day, which week) read <see cref="GetTrustedNow"/>, the device's UTC clock.
/// Main thread only.
/// </summary>
public static class TrustedTime
{
    /// <summary>The boot clock's whole seconds at the last system read; absent at first and after each loss of focus.</summary>
    private static long? _trustedBootSeconds;

    /// <summary>The engine's wall clock (seconds since start-up) at that read.</summary>
    private static double _realTimeAtBootSeconds;

    /// <summary>The last read found the boot clock unreadable; kept until the next loss of focus.</summary>
    private static bool _bootClockUnreadable;

    private static bool _warnedUnreadable;
    private static bool _subscribedToFocus;

    /// <summary>The longest span a whole-seconds difference can give (TimeSpan's range).</summary>
    private const long MaxSpanSeconds = long.MaxValue / TimeSpan.TicksPerSecond;

    [ProcessReset]
    private static void ResetStatics()
    {
        _trustedBootSeconds = null;
        _realTimeAtBootSeconds = 0;
        _bootClockUnreadable = false;
        _warnedUnreadable = false;
        // The engine's reset drops every focus listener, so the next use subscribes again.
        _subscribedToFocus = false;
    }

    /// <summary>The device's current UTC time.</summary>
    public static DateTime GetTrustedNow() => Platform.Device.UtcNow;

    /// <summary>Asks the device for the boot clock: whole seconds since boot, or null when it can't be read.</summary>
    public static long? GetSecondsSinceBoot()
    {
        try
        {
            return Platform.Device.SecondsSinceBoot() is long s && s >= 0 ? s : null;
        }
        catch (Exception e)
        {
            Log.Warning("Boot clock read failed: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// The boot clock's whole seconds now: the cached reading carried forward by the engine's wall clock, or a fresh
    /// read when there is none; null when the boot clock can't be read. Cheap enough for per-frame countdowns.
    /// </summary>
    public static long? TrustedBootTime
    {
        get
        {
            EnsureSubscribedToFocus();
            if (_trustedBootSeconds is long cached)
            {
                var sinceRead = WallClock.Now - _realTimeAtBootSeconds;
                return cached + (long)Math.Truncate(sinceRead);
            }
            if (_bootClockUnreadable) return null;

            var read = GetSecondsSinceBoot();
            if (read is null)
            {
                _bootClockUnreadable = true;
                if (!_warnedUnreadable)
                {
                    _warnedUnreadable = true;
                    Log.Warning("Boot clock unreadable; elapsed times fall back to the device clock and are not trusted");
                }
                return null;
            }
            _trustedBootSeconds = read;
            _realTimeAtBootSeconds = WallClock.Now;
            return read;
        }
    }

    /// <summary>
    /// Time since <paramref name="timeStamp"/> and whether the boot clock measured it (trusted). The boot clock answers
    /// when it can be read, the stamp holds a boot reading and the stamp's reading is not ahead of it (no restart since);
    /// otherwise the device clock answers (not trusted; the span may be negative). The stamp's validity is not looked
    /// at: an unset stamp measures as the whole uptime. Never throws.
    /// </summary>
    public static (TimeSpan elapsed, bool trusted) GetMinimumElapsedTimeSince(TimeStamp timeStamp)
    {
        if (timeStamp.HasBootReading && TrustedBootTime is long boot)
        {
            var d = (Int128)boot - timeStamp.SecondsSinceBoot;
            if (d >= 0 && d <= MaxSpanSeconds)
                return (TimeSpan.FromTicks((long)d * TimeSpan.TicksPerSecond), true);
        }
        return (GetTrustedNow() - timeStamp.DeviceTimestamp, false);
    }

    private static void EnsureSubscribedToFocus()
    {
        if (_subscribedToFocus) return;
        _subscribedToFocus = true;
        EngineLoop.FocusChanged += OnFocusChanged;
    }

    private static void OnFocusChanged(bool hasFocus)
    {
        if (hasFocus) return;
        _trustedBootSeconds = null;
        _bootClockUnreadable = false;
    }

    /// <summary>
    /// A saved moment: the device's UTC time and the boot clock's reading at it. As JSON
    /// {"_deviceTimestamp":{"timeString":…},"_secondsSinceBoot":…}.
    /// <para>A default stamp (never set, or missing from a record) has no valid device time and zero boot seconds.
    /// A stamp taken while the boot clock could not be read holds <see cref="NoBootReading"/> as its boot seconds, so
    /// every later measurement of it uses the device clock and reports it as not trusted — also for code that only
    /// compares boot seconds, since no boot clock ever reaches that value.</para>
    /// </summary>
    [Serializable]
    public struct TimeStamp : IEquatable<TimeStamp>
    {
        /// <summary>The boot seconds of a stamp taken without a boot reading.</summary>
        public const long NoBootReading = long.MaxValue;

        private SerializableDateTime _deviceTimestamp;
        private long _secondsSinceBoot;

        internal TimeStamp(DateTime deviceTime, long secondsSinceBoot)
        {
            _deviceTimestamp = new SerializableDateTime(deviceTime);
            _secondsSinceBoot = secondsSinceBoot;
        }

        /// <summary>The device's UTC time of the moment (default when not valid).</summary>
        public readonly DateTime DeviceTimestamp => _deviceTimestamp.Time;

        /// <summary>The boot clock's whole seconds at the moment; <see cref="NoBootReading"/> when there was none.</summary>
        public readonly long SecondsSinceBoot => _secondsSinceBoot;

        /// <summary>True when the device time holds a valid date-time.</summary>
        public readonly bool IsValid => _deviceTimestamp.IsValid;

        /// <summary>False for a stamp taken while the boot clock could not be read.</summary>
        public readonly bool HasBootReading => _secondsSinceBoot != NoBootReading;

        /// <summary>A stamp of this moment.</summary>
        public static TimeStamp Now => new(GetTrustedNow(), TrustedBootTime ?? NoBootReading);

        /// <summary>
        /// A stamp of another moment, past or future: its UTC time (a local or unspecified time is taken in the
        /// device's zone) and the boot reading of now shifted by the whole seconds between now and then.
        /// </summary>
        public static TimeStamp GetTimeStamp(DateTime forTime)
        {
            var utc = forTime.Kind == DateTimeKind.Utc ? forTime : forTime.ToUniversalTime();
            var boot = TrustedBootTime;
            if (boot is null) return new TimeStamp(utc, NoBootReading);
            var shift = (long)Math.Truncate((utc - GetTrustedNow()).TotalSeconds);
            return new TimeStamp(utc, boot.Value + shift);
        }

        public readonly bool Equals(TimeStamp other) =>
            _deviceTimestamp.Equals(other._deviceTimestamp) && _secondsSinceBoot == other._secondsSinceBoot;

        public override readonly bool Equals(object? obj) => obj is TimeStamp other && Equals(other);
        public override readonly int GetHashCode() => HashCode.Combine(_deviceTimestamp, _secondsSinceBoot);
        public static bool operator ==(TimeStamp a, TimeStamp b) => a.Equals(b);
        public static bool operator !=(TimeStamp a, TimeStamp b) => !a.Equals(b);

        public override readonly string ToString() =>
            _deviceTimestamp + " boot " + (HasBootReading ? _secondsSinceBoot.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s" : "unread");
    }
}
