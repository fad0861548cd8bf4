using System.Net;

namespace Rattlejar.Engine;

/// <summary>
/// One HTTP GET: the address, a timeout and a cap on the body's size. Only "https:" addresses are fetched; anything
/// else ends at once with a <see cref="HttpGetResult.Outcome.Refused"/> result, without touching the network (tests
/// may turn on <see cref="AllowLoopbackHttp"/> to reach a server of their own on http://127.0.0.1; the game never
/// does). Send it once with <see cref="SendAsync"/>; the task never faults and resumes the awaiting flow on the main
/// thread. Disposing it gives up a request that still runs (its result is then
/// <see cref="HttpGetResult.Outcome.Cancelled"/>).
/// </summary>
public sealed class HttpGet : IDisposable
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(20);

    /// <summary>4 MiB.</summary>
    public const long DefaultMaxBodyBytes = 4L * 1024 * 1024;

    private readonly CancellationTokenSource _cancel = new();
    private Task<HttpGetResult>? _task;
    private TimeSpan _timeout = DefaultTimeout;
    private long _maxBodyBytes = DefaultMaxBodyBytes;
    private bool _disposed;

    /// <summary>Lets plain "http:" reach 127.0.0.1 (a test's own server). Off on every fresh start.</summary>
    public static bool AllowLoopbackHttp { get; set; }

    public HttpGet(string url) => Url = url ?? throw new ArgumentNullException(nameof(url));

    public string Url { get; }

    /// <summary>How long the whole exchange may take (above zero).</summary>
    public TimeSpan Timeout
    {
        get => _timeout;
        set
        {
            if (value <= TimeSpan.Zero) throw new ArgumentOutOfRangeException(nameof(value), "A request's timeout must be above zero");
            _timeout = value;
        }
    }

    /// <summary>The largest body accepted, in bytes (above zero); a larger one ends the request as too large.</summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value), "A request's body cap must be above zero");
            _maxBodyBytes = value;
        }
    }

    /// <summary>The result once the request has ended, else null.</summary>
    public HttpGetResult? Result { get; private set; }

    public bool IsDone => Result is not null;

    /// <summary>Sends the request (the first call) and gives the task of its result; later calls give the same task.</summary>
    public Task<HttpGetResult> SendAsync()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return _task ??= Run();
    }

    private async Task<HttpGetResult> Run()
    {
        HttpGetResult result;
        if (!IsAllowedAddress(Url, out var reason)) result = new HttpGetResult(Url, HttpGetResult.Outcome.Refused, 0, null, reason);
        else
        {
            try { result = await Platform.Http.SendAsync(this, _cancel.Token); }
            catch (Exception e) { result = new HttpGetResult(Url, HttpGetResult.Outcome.ConnectionError, 0, null, e.Message); }
        }
        Result = result;
        return result;
    }

    /// <summary>Whether the game may fetch this address: an absolute "https:" address (or "http://127.0.0.1" while
    /// <see cref="AllowLoopbackHttp"/> is on); <paramref name="reason"/> says why not.</summary>
    public static bool IsAllowedAddress(string? url, out string reason)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var uri))
        {
            reason = "Not an address: " + url;
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttps)
        {
            reason = "";
            return true;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && AllowLoopbackHttp && uri.HostNameType == UriHostNameType.IPv4 && IPAddress.Parse(uri.Host).Equals(IPAddress.Loopback))
        {
            reason = "";
            return true;
        }
        reason = "Only https: addresses are fetched: " + url;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _cancel.Cancel();
    }
}
