using System.Text.Json;

namespace Rattlejar.App.Shell;

/// <summary>
/// Starts the install-attribution service (<see cref="Platform.Attribution"/>) when it first runs, with the developer
/// key of <see cref="AttributionSettings"/>, an empty app id and itself as the listener, and logs what the service
/// reports through the service's own logger, under a tag naming the report. Reports that carry data are parsed into
/// a key-value map (kept in <see cref="LastConversionData"/> and <see cref="LastAppOpenData"/>; nothing else reads
/// them). A failed app-open report is also logged as an exception. Nothing else changes on a failure.
/// </summary>
public sealed class AttributionHandler : Component, IAttributionListener
{
    public const string ConversionDataReceivedTag = "ConversionDataReceived";
    public const string ConversionDataFailedTag = "ConversionDataFailed";
    public const string AppOpenAttributionReceivedTag = "AppOpenAttributionReceived";
    public const string AppOpenAttributionFailedTag = "AppOpenAttributionFailed";

    /// <summary>The fields of the last conversion report (empty until one came).</summary>
    public IReadOnlyDictionary<string, string> LastConversionData { get; private set; } = new Dictionary<string, string>();

    /// <summary>The fields of the last app-open report (empty until one came).</summary>
    public IReadOnlyDictionary<string, string> LastAppOpenData { get; private set; } = new Dictionary<string, string>();

    protected override void Start()
    {
        Platform.Attribution.Init(AttributionSettings.Instance.devKey ?? "", "", this);
        Platform.Attribution.Start();
    }

    public void OnConversionDataReceived(string conversionData)
    {
        Platform.Attribution.LogMessage(ConversionDataReceivedTag, conversionData);
        LastConversionData = Parse(conversionData);
    }

    public void OnConversionDataFailed(string error) => Platform.Attribution.LogMessage(ConversionDataFailedTag, error);

    public void OnAppOpenAttributionReceived(string attributionData)
    {
        Platform.Attribution.LogMessage(AppOpenAttributionReceivedTag, attributionData);
        LastAppOpenData = Parse(attributionData);
    }

    public void OnAppOpenAttributionFailed(string error)
    {
        Platform.Attribution.LogMessage(AppOpenAttributionFailedTag, error);
        Log.Exception(new Exception("Failed to open attribution: " + error));
    }

    /// <summary>A JSON object's fields as texts (strings as they are, other values as their JSON). Anything that is
    /// not a JSON object gives an empty map and a warning.</summary>
    public static Dictionary<string, string> Parse(string? data)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(string.IsNullOrEmpty(data) ? "null" : data);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning("Attribution data is not a JSON object");
                return map;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
                map[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
        }
        catch (JsonException e)
        {
            Log.Warning("Attribution data is not valid JSON: " + e.Message);
        }
        return map;
    }
}
