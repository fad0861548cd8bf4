/*
 * Downloads an address into memory and reports failures as outcomes of an HttpGetResult rather
 * than as exceptions. SendAsync copies the request's values, runs Fetch on the thread pool and
 * posts what it returns to the main-thread context, where the task given to the caller completes.
 * Fetch does the exchange under a time limit and a size cap. Requests share one HttpClient, which
 * lives until Dispose.
 */
using System.Net;

namespace Rattlejar.Engine;

/// <summary>
/// HTTP GET over the system's network stack. The exchange runs off the main thread; its result is handed back
/// through the main-thread queue, so the request's task completes (and its awaiting flow goes on) on the main thread at
/// the next frame start. Redirects are followed only to addresses the game may fetch.
/// </summary>
public sealed class DesktopHttpService : IHttpService, IDisposable
{
    private readonly HttpClient _client;

    public DesktopHttpService()
    {
        var handler = new SocketsHttpHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        // The client's own timeout is off because Fetch limits each request with a token, which
        // covers reading the body too.
        _client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        // An empty version becomes "0", since a product with nothing after the slash does not
        // parse. The version is read once, here.
        _client.DefaultRequestHeaders.UserAgent.ParseAdd("Rattlejar/" + (Application.Version.Length > 0 ? Application.Version : "0"));
    }

    public Task<HttpGetResult> SendAsync(HttpGet request, CancellationToken cancellation)
    {
        // Continuations may run inside TrySetResult, which is what keeps the awaiting code on the
        // main thread.
        var done = new TaskCompletionSource<HttpGetResult>();
        var mainThread = MainThread.Context;
        var url = request.Url;
        var timeout = request.Timeout;
        var cap = request.MaxBodyBytes;
        // The caller's token is not passed to Task.Run: if already cancelled, it would keep the
        // lambda from running and the returned task would never complete.
        _ = Task.Run(async () =>
        {
            HttpGetResult result;
            try { result = await Fetch(url, timeout, cap, cancellation).ConfigureAwait(false); }
            catch (Exception e) { result = new HttpGetResult(url, HttpGetResult.Outcome.ConnectionError, 0, null, e.Message); }
            mainThread.Post(static s =>
            {
                var (tcs, r) = ((TaskCompletionSource<HttpGetResult>, HttpGetResult))s!;
                tcs.TrySetResult(r);
            }, (done, result));
        }, CancellationToken.None);
        return done.Task;
    }

    private async Task<HttpGetResult> Fetch(string url, TimeSpan timeout, long cap, CancellationToken cancellation)
    {
        // Fires on the caller's cancellation or the timeout, whichever comes first.
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        limit.CancelAfter(timeout);
        try
        {
            // Returns once the headers are in, so the address and size are checked before the body
            // is read.
            using var response = await _client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, limit.Token).ConfigureAwait(false);
            var final = response.RequestMessage?.RequestUri?.AbsoluteUri ?? url;
            if (!HttpGet.IsAllowedAddress(final, out _))
                return new HttpGetResult(url, HttpGetResult.Outcome.Refused, 0, null, "Redirected to an address that is not fetched: " + final);
            var status = (int)response.StatusCode;
            // The declared length may be missing, so the loop below counts the bytes as well.
            if (response.Content.Headers.ContentLength is { } declared && declared > cap)
                return new HttpGetResult(url, HttpGetResult.Outcome.TooLarge, status, null, $"The body of {declared} bytes is over the cap of {cap}");
            await using var stream = await response.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
            using var body = new MemoryStream();
            var buffer = new byte[16 * 1024];
            long total = 0;
            while (true)
            {
                var n = await stream.ReadAsync(buffer, limit.Token).ConfigureAwait(false);
                if (n == 0) break;
                total += n;
                // With a cap of 1000, reads of 600 and 400 pass; 600 and 500 make 1100 and end the
                // download.
                if (total > cap) return new HttpGetResult(url, HttpGetResult.Outcome.TooLarge, status, null, $"The body is over the cap of {cap} bytes");
                body.Write(buffer, 0, n);
            }
            var bytes = body.ToArray();
            // An error status keeps its body.
            return response.IsSuccessStatusCode
                ? new HttpGetResult(url, HttpGetResult.Outcome.Success, status, bytes)
                : new HttpGetResult(url, HttpGetResult.Outcome.ProtocolError, status, bytes, "HTTP " + status);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
            // The caller's token is tested first, so a request both cancelled and out of time
            // counts as cancelled.
            return new HttpGetResult(url, HttpGetResult.Outcome.Cancelled, 0, null, "The request was given up");
        }
        catch (OperationCanceledException)
        {
            return new HttpGetResult(url, HttpGetResult.Outcome.TimedOut, 0, null, $"No answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            return new HttpGetResult(url, HttpGetResult.Outcome.ConnectionError, 0, null, e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}
