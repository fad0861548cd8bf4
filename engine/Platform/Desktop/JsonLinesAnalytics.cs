using System.Buffers;
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Rattlejar.Engine;

/// <summary>
/// The desktop's analytics service: appends each event as one compact JSON object on its own line to
/// "analytics.jsonl" in the data folder, for example
/// <c>{"time":"2026-12-01T12:00:00.0000000Z","event":"resource","flow":"source","currency":"coins","amount":25,"itemType":"Mission","itemId":"randomtask"}</c>.
/// The time is the device's UTC clock. A file that can't be written loses the event and nothing else: the first
/// failure is logged as a warning, later ones are silent. Never throws. Main thread only.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FILE_NAME = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private Utf8JsonWriter? _writer;
    private bool _failureLogged;

    /// <summary>The file the events go to (in the data folder of the moment).</summary>
    public static string FilePath => Path.Combine(Application.PersistentDataPath, FILE_NAME);

    public void Initialize()
    {
        try
        {
            var w = Begin("init");
            w.WriteString("version", Application.Version);
            Commit();
        }
        catch (Exception e) { Fail(e); }
    }

    public void DesignEvent(string eventName, float value)
    {
        try
        {
            var w = Begin("design");
            w.WriteString("name", eventName);
            WriteFloat(w, "value", value);
            Commit();
        }
        catch (Exception e) { Fail(e); }
    }

    public void ResourceEvent(ResourceFlow flow, string currency, int amount, string itemType, string itemId)
    {
        try
        {
            var w = Begin("resource");
            w.WriteString("flow", flow == ResourceFlow.Source ? "source" : "sink");
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
            Commit();
        }
        catch (Exception e) { Fail(e); }
    }

    public void PurchaseEvent(string currency, int amount, string itemType, string itemId, string cartType, string receipt, string signature)
    {
        try
        {
            var w = Begin("purchase");
            w.WriteString("currency", currency);
            w.WriteNumber("amount", amount);
            w.WriteString("itemType", itemType);
            w.WriteString("itemId", itemId);
            w.WriteString("cartType", cartType);
            w.WriteString("receipt", receipt);
            w.WriteString("signature", signature);
            Commit();
        }
        catch (Exception e) { Fail(e); }
    }

    public void AdEvent(AdEventAction action, string adNetwork, string placement, TimeSpan? duration)
    {
        try
        {
            var w = Begin("ad");
            w.WriteString("action", action switch
            {
                AdEventAction.Show => "show",
                AdEventAction.RewardReceived => "rewardReceived",
                AdEventAction.FailedShow => "failedShow",
                _ => ((int)action).ToString(CultureInfo.InvariantCulture),
            });
            w.WriteString("adType", "rewardedVideo");
            w.WriteString("adNetwork", adNetwork);
            w.WriteString("placement", placement);
            if (duration is TimeSpan d) w.WriteNumber("durationSeconds", d.TotalSeconds);
            Commit();
        }
        catch (Exception e) { Fail(e); }
    }

    /// <summary>Starts a new line's object with its time and kind.</summary>
    private Utf8JsonWriter Begin(string kind)
    {
        _buffer.Clear();
        if (_writer is null) _writer = new Utf8JsonWriter(_buffer, WriterOptions);
        else _writer.Reset(_buffer);
        _writer.WriteStartObject();
        _writer.WriteString("time", Platform.Device.UtcNow.ToUniversalTime().ToString("o", CultureInfo.InvariantCulture));
        _writer.WriteString("event", kind);
        return _writer;
    }

    /// <summary>Closes the object and appends it with a line break to the file.</summary>
    private void Commit()
    {
        var w = _writer!;
        w.WriteEndObject();
        w.Flush();
        _buffer.Write("\n"u8);

        Directory.CreateDirectory(Application.PersistentDataPath);
        using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        file.Write(_buffer.WrittenSpan);
    }

    /// <summary>A number where it is one; NaN and infinities (not JSON numbers) as their names.</summary>
    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        if (float.IsFinite(value)) w.WriteNumber(name, value);
        else w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
    }

    private void Fail(Exception e)
    {
        if (_failureLogged) return;
        _failureLogged = true;
        Log.Warning("Analytics events can't be written to " + FilePath + ": " + e.Message);
    }
}
