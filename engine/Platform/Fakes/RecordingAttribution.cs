namespace Rattlejar.Engine;

/// <summary>The attribution service of the headless host: keeps what it was given and lets a test raise the reports.</summary>
public sealed class RecordingAttribution : IAttributionService
{
    public string? DevKey { get; private set; }
    public string? AppId { get; private set; }
    public IAttributionListener? Listener { get; private set; }
    public int Inits { get; private set; }
    public int Starts { get; private set; }

    /// <summary>Lines of the service's logger: (tag, message), oldest first.</summary>
    public List<(string tag, string message)> Messages { get; } = new();

    public void Init(string devKey, string appId, IAttributionListener listener)
    {
        Inits++;
        DevKey = devKey;
        AppId = appId;
        Listener = listener;
    }

    public void Start() => Starts++;

    public void LogMessage(string tag, string message) => Messages.Add((tag, message));

    public void ReportConversionData(string data) => Need().OnConversionDataReceived(data);
    public void ReportConversionFailure(string error) => Need().OnConversionDataFailed(error);
    public void ReportAppOpen(string data) => Need().OnAppOpenAttributionReceived(data);
    public void ReportAppOpenFailure(string error) => Need().OnAppOpenAttributionFailed(error);

    private IAttributionListener Need() => Listener ?? throw new InvalidOperationException("The attribution service was not set up");
}
