namespace Rattlejar.Engine;

/// <summary>
/// The desktop's attribution service: there is no store and no campaign, so a started service reports an organic
/// install (<see cref="OrganicConversionData"/>) at the next frame. A developer key that is not 22 letters and digits
/// is reported as a failure instead; the key itself is never logged. Its logger writes "[tag] message" info lines.
/// </summary>
public sealed class DesktopAttribution : IAttributionService
{
    public const string OrganicConversionData = "{\"status\":\"organic\",\"source\":\"desktop\"}";
    public const string InvalidKeyError = "The developer key is not a key of 22 letters and digits";

    private IAttributionListener? _listener;
    private bool _keyValid;
    private bool _started;

    public void Init(string devKey, string appId, IAttributionListener listener)
    {
        _listener = listener;
        _keyValid = IsValidKey(devKey);
    }

    public void Start()
    {
        if (_listener is not { } listener)
        {
            Log.Warning("Attribution: started before it was set up");
            return;
        }
        if (_started) return;
        _started = true;
        var valid = _keyValid;
        MainThread.Context.Post(_ =>
        {
            try
            {
                if (valid) listener.OnConversionDataReceived(OrganicConversionData);
                else listener.OnConversionDataFailed(InvalidKeyError);
            }
            catch (Exception e) { Log.Exception(e); }
        }, null);
    }

    public void LogMessage(string tag, string message) => Log.Info("[" + tag + "] " + message);

    /// <summary>22 ASCII letters and digits.</summary>
    public static bool IsValidKey(string? key)
    {
        if (key is null || key.Length != 22) return false;
        foreach (var c in key) if (!char.IsAsciiLetterOrDigit(c)) return false;
        return true;
    }
}
