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

    /// <summary>
    /// The level of the device's vibration interface, which decides the calls it takes: 29 and above plays the
    /// <see cref="PredefinedVibration"/> effects, 26 and above one-shot vibrations of a chosen strength, below that
    /// only plain vibrations of the device's own strength. 0 where there is no vibrator (the default).
    /// </summary>
    int ApiLevel => 0;

    /// <summary>A vibration of the given strength (0..1, or <see cref="DefaultStrength"/> for the device's own) and
    /// length; a no-op where the device can't vibrate.</summary>
    void Vibrate(float strength, TimeSpan duration);

    /// <summary>One of the device's own short effects; a no-op where the device can't vibrate (the default).</summary>
    void VibratePredefined(PredefinedVibration effect) { }

    /// <summary>The strength of a plain vibration: the device chooses it.</summary>
    public const float DefaultStrength = -1f;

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

    [System.Diagnostics.CodeAnalysis.SuppressMessage("ApiDesign", "RS0030", Justification = "The device clock's door: the game reads the system clock only through it")]
    public DateTime UtcNow => DateTime.UtcNow;

    public string SystemVersion => Environment.OSVersion.VersionString;

    /// <summary>No vibrator: the level is 0 and effects do nothing.</summary>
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
    public List<PredefinedVibration> PredefinedVibrations { get; } = new();
    public int BackgroundRequests { get; private set; }

    /// <summary>Level of the vibration interface (default 29: predefined effects).</summary>
    public int Level { get; set; } = 29;

    /// <summary>How often <see cref="ApiLevel"/> was read.</summary>
    public int ApiLevelReads { get; private set; }

    public long? SecondsSinceBoot() { BootReads++; return BootSeconds; }
    public DateTime UtcNow => Now;
    public string SystemVersion { get; set; } = "Test OS 1.0";
    public int ApiLevel { get { ApiLevelReads++; return Level; } }
    public void Vibrate(float strength, TimeSpan duration) => Vibrations.Add((strength, duration));
    public void VibratePredefined(PredefinedVibration effect) => PredefinedVibrations.Add(effect);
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

    /// <summary>Install attribution: a stand-in that reports an organic install on the desktop, a recording fake
    /// headless.</summary>
    public static IAttributionService Attribution { get; set; } = new DesktopAttribution();

    /// <summary>Local notifications: a schedule kept as JSON in the data folder on the desktop (its due entries are
    /// logged), a recording fake headless.</summary>
    public static INotificationService Notifications { get; set; } = new DesktopNotifications();

    /// <summary>Opens web addresses in the system's browser (only "https:"), a recording fake headless.</summary>
    public static IBrowserService Browser { get; set; } = new DesktopBrowser();

    /// <summary>The store's review prompt: a stand-in that logs on the desktop, a recording fake headless.</summary>
    public static IReviewService Review { get; set; } = new DesktopReview();

    /// <summary>In-app purchases: a stand-in that charges nothing on the desktop, a scripted fake headless.</summary>
    public static IPurchaseService Purchases { get; set; } = new DesktopPurchaseService();

    /// <summary>Rewarded videos: none on the desktop (the game may stand in with its own), a recording fake headless.</summary>
    public static IAdService Ads { get; set; } = new NoAdService();

    /// <summary>HTTP GET (the system's network stack unless replaced); reached through <see cref="HttpGet"/>.</summary>
    public static IHttpService Http
    {
        get => _http ??= new DesktopHttpService();
        set => _http = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Set by the desktop host: minimises the window.</summary>
    internal static Action? MinimiseRequested;

    /// <summary>The frame's check of the desktop notification schedule (logs the entries that have come due).</summary>
    private static readonly Action NotificationCheck = CheckNotifications;

    /// <summary>Frame-system order of the notification check (after the animation systems).</summary>
    internal const int NotificationFrameOrder = 950;

    private static void CheckNotifications()
    {
        if (Notifications is DesktopNotifications desktop) desktop.CheckDue();
    }

    internal static void Reset(bool headless)
    {
        Device = headless ? new FakeDevice() : new DesktopDevice();
        Analytics = headless ? new RecordingAnalytics() : new JsonLinesAnalytics();
        Attribution = headless ? new RecordingAttribution() : new DesktopAttribution();
        Notifications = headless ? new RecordingNotifications() : new DesktopNotifications();
        Browser = headless ? new RecordingBrowser() : new DesktopBrowser();
        Review = headless ? new RecordingReview() : new DesktopReview();
        Purchases = headless ? new FakePurchaseService() : new DesktopPurchaseService();
        Ads = headless ? new RecordingAds() : new NoAdService();
        EngineLoop.RemoveFrameSystem(NotificationCheck);
        EngineLoop.AddFrameSystem(NotificationFrameOrder, NotificationCheck);
        MinimiseRequested = null;
        (_http as IDisposable)?.Dispose();
        _http = null;
        HttpGet.AllowLoopbackHttp = false;
    }
}
