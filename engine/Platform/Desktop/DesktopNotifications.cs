using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rattlejar.Engine;

/// <summary>
/// The desktop's notification service. The desktop shows no notifications; it keeps the schedule as the device would,
/// in "notifications.json" in the data folder, for example
/// <c>{"notifications":[{"id":1,"channel":"rj_notifs","title":"Lives full","body":"Come back!","fireTime":"2026-12-01T12:40:00.0000000Z"}]}</c>
/// (fire times in UTC), and logs each notification when it comes due while the app runs ("Notification fired on
/// rj_notifs: Lives full | Come back!"), or at the first frame of the next run when it came due while the app was
/// closed; then it leaves the schedule. Channels are registered per run. Writes are atomic (temp file, rename); a
/// schedule file that can't be read or written is logged once as a warning and the schedule lives on in memory.
/// Never throws. Main thread only.
/// </summary>
public sealed class DesktopNotifications : INotificationService
{
    public const string FILE_NAME = "notifications.json";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly string? _filePath;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private readonly List<ScheduledNotification> _scheduled = new();
    private bool _loaded;
    private bool _failureLogged;
    private int _nextId = 1;

    /// <param name="filePath">The schedule file; null: <see cref="FILE_NAME"/> in the data folder of the moment.</param>
    public DesktopNotifications(string? filePath = null) => _filePath = filePath;

    public string FilePath => _filePath ?? Path.Combine(Application.PersistentDataPath, FILE_NAME);

    /// <summary>The notifications waiting to fire, in the order they were scheduled.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled { get { EnsureLoaded(); return _scheduled; } }

    public void RegisterChannel(NotificationChannel channel)
    {
        if (channel is null || string.IsNullOrEmpty(channel.Id))
        {
            Log.Warning("Notification channel refused: it has no id");
            return;
        }
        _channels[channel.Id] = channel;
    }

    public int Schedule(string channelId, string title, string body, DateTime fireTime)
    {
        EnsureLoaded();
        if (channelId is null || !_channels.ContainsKey(channelId))
        {
            Log.Warning("Notification refused: the channel " + channelId + " is not registered");
            return -1;
        }
        var n = new ScheduledNotification(_nextId++, channelId, title ?? "", body ?? "", ToUtc(fireTime));
        _scheduled.Add(n);
        Save();
        return n.Id;
    }

    public void CancelAll()
    {
        EnsureLoaded();
        if (_scheduled.Count == 0 && !File.Exists(FilePath)) return;
        _scheduled.Clear();
        Save();
    }

    /// <summary>Logs and removes the notifications whose moment has come (by the device's clock). Called every frame.</summary>
    public void CheckDue()
    {
        EnsureLoaded();
        if (_scheduled.Count == 0) return;
        var now = Platform.Device.UtcNow;
        var removed = false;
        for (var i = 0; i < _scheduled.Count;)
        {
            var n = _scheduled[i];
            if (n.FireTimeUtc > now) { i++; continue; }
            Log.Info("Notification fired on " + n.ChannelId + ": " + n.Title + " | " + n.Body);
            _scheduled.RemoveAt(i);
            removed = true;
        }
        if (removed) Save();
    }

    /// <summary>The moment as UTC: a local (or unspecified) time is converted.</summary>
    public static DateTime ToUtc(DateTime t) => t.Kind == DateTimeKind.Utc ? t : t.ToUniversalTime();

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        string text;
        try
        {
            if (!File.Exists(FilePath)) return;
            text = File.ReadAllText(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("can't be read", e.Message);
            return;
        }
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("notifications", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("no notification list");
            foreach (var e in list.EnumerateArray())
            {
                if (TryRead(e) is { } n)
                {
                    _scheduled.Add(n);
                    if (n.Id >= _nextId) _nextId = n.Id + 1;
                }
                else Log.Warning("Notification schedule: an entry that is not a notification was dropped: " + e.GetRawText());
            }
        }
        catch (JsonException e)
        {
            Log.Warning("Notification schedule at " + FilePath + " is not valid and was dropped: " + e.Message);
        }
    }

    private static ScheduledNotification? TryRead(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) return null;
        if (!e.TryGetProperty("id", out var id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out var idValue) || idValue <= 0) return null;
        var channel = Text(e, "channel");
        var title = Text(e, "title");
        var body = Text(e, "body");
        var fire = Text(e, "fireTime");
        if (channel is null || title is null || body is null || fire is null) return null;
        if (!DateTime.TryParse(fire, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)) return null;
        return new ScheduledNotification(idValue, channel, title, body, DateTime.SpecifyKind(at, DateTimeKind.Utc));
    }

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>The schedule as it is stored.</summary>
    public string ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteStartArray("notifications");
            foreach (var n in _scheduled)
            {
                w.WriteStartObject();
                w.WriteNumber("id", n.Id);
                w.WriteString("channel", n.ChannelId);
                w.WriteString("title", n.Title);
                w.WriteString("body", n.Body);
                w.WriteString("fireTime", n.FireTimeUtc.ToString("o", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private void Save()
    {
        var path = FilePath;
        try
        {
            AtomicFile.WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(ToJson()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail("can't be written", e.Message);
        }
    }

    private void Fail(string what, string why)
    {
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Warning("Notification schedule at " + FilePath + " " + what + ": " + why);
    }
}
