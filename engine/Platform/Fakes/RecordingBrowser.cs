namespace Rattlejar.Engine;

/// <summary>The browser of the headless host: checks addresses as the desktop's does, opens nothing and keeps every
/// result for tests to read.</summary>
public sealed class RecordingBrowser : IBrowserService
{
    /// <summary>Every result, oldest first.</summary>
    public List<BrowserResult> Results { get; } = new();

    /// <summary>The addresses that would have been opened (as handed to the browser), oldest first.</summary>
    public List<string> Opened { get; } = new();

    public BrowserResult Open(string url)
    {
        BrowserResult result;
        if (!BrowserAddress.TryValidate(url, out var uri, out var reason)) result = new BrowserResult(url, BrowserResult.Outcome.Refused, reason);
        else
        {
            Opened.Add(uri!.AbsoluteUri);
            result = new BrowserResult(url, BrowserResult.Outcome.Opened);
        }
        Results.Add(result);
        return result;
    }
}
