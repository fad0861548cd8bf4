using System.Globalization;

namespace Rattlejar.Engine;

/// <summary>What the game asks of the device: clocks, system facts, vibration, backgrounding.</summary>
public interface IDeviceService
{
    /// <summary>Whole seconds since the device booted (suspend included), or null when the boot clock can't be read.</summary>
    long? SecondsSinceBoot();

    /// <summary>The device's settable wall clock in UTC.</summary>
    DateTime UtcNow { get; }

    /// <summary>The operating system's version text.</summary>
    string SystemVersion { get; }

    /// <summary>A vibration of the given strength (0..1) and length; a no-op where the device can't vibrate.</summary>
    void Vibrate(float strength, TimeSpan duration);

    /// <summary>Sends the app to the background (minimises the window).</summary>
    void MoveToBackground();
}

/// <summary>The desktop's device: the boot clock from /proc/uptime, the system clock, no vibrator.</summary>
public sealed class DesktopDevice : IDeviceService
{
    private readonly string _uptimePath;

    public DesktopDevice(string uptimePath = "/proc/uptime") => _uptimePath = uptimePath;

    public long? SecondsSinceBoot()
    {
        try
        {
            // "12345.67 54321.00": seconds since boot (suspend included), then idle time.
            var text = File.ReadAllText(_uptimePath);
            var first = text.Split(' ', 2)[0];
            if (double.TryParse(first, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s < 1e12)
                return (long)s;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }

    public DateTime UtcNow => DateTime.UtcNow;

    public string SystemVersion => Environment.OSVersion.VersionString;

    public void Vibrate(float strength, TimeSpan duration) { }

    public void MoveToBackground() => Platform.MinimiseRequested?.Invoke();
}

/// <summary>A device whose clocks the test sets: boot seconds (null = unreadable) and the UTC wall clock.</summary>
public sealed class FakeDevice : IDeviceService
{
    public long? BootSeconds { get; set; } = 1000;
    public DateTime Now { get; set; } = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
    public int BootReads { get; private set; }
    public List<(float strength, TimeSpan duration)> Vibrations { get; } = new();
    public int BackgroundRequests { get; private set; }

    public long? SecondsSinceBoot() { BootReads++; return BootSeconds; }
    public DateTime UtcNow => Now;
    public string SystemVersion { get; set; } = "Test OS 1.0";
    public void Vibrate(float strength, TimeSpan duration) => Vibrations.Add((strength, duration));
    public void MoveToBackground() => BackgroundRequests++;

    /// <summary>Both clocks move on by the same amount, as they do while the device runs.</summary>
    public void Advance(TimeSpan t) { if (BootSeconds is { } b) BootSeconds = b + (long)t.TotalSeconds; Now += t; }

    /// <summary>A restart: uptime starts again from <paramref name="newUptimeSeconds"/>; the wall clock runs on.</summary>
    public void Reboot(long newUptimeSeconds, TimeSpan offTime) { BootSeconds = newUptimeSeconds; Now += offTime; }
}

/// <summary>The platform services the game reaches; hosts install the desktop ones, tests install fakes.</summary>
public static class Platform
{
    private static IHttpService? _http;

    public static IDeviceService Device { get; set; } = new DesktopDevice();

    /// <summary>Where analytics events go: JSON lines in the data folder on the desktop, a recording fake headless.</summary>
    public static IAnalyticsService Analytics { get; set; } = new JsonLinesAnalytics();

    /// <summary>HTTP GET (the system's network stack unless replaced); reached through <see cref="HttpGet"/>.</summary>
    public static IHttpService Http
    {
        get => _http ??= new DesktopHttpService();
        set => _http = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Set by the desktop host: minimises the window.</summary>
    internal static Action? MinimiseRequested;

    internal static void Reset(bool headless)
    {
        Device = headless ? new FakeDevice() : new DesktopDevice();
        Analytics = headless ? new RecordingAnalytics() : new JsonLinesAnalytics();
        MinimiseRequested = null;
        (_http as IDisposable)?.Dispose();
        _http = null;
        HttpGet.AllowLoopbackHttp = false;
    }
}
