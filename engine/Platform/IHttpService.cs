namespace Rattlejar.Engine;

/// <summary>
/// Sends HTTP GET requests for <see cref="HttpGet"/>, which has already checked the address. The task completes on the
/// main thread (at a frame start, when the main-thread queue is pumped), so the flow awaiting it goes on there; it
/// never faults: failures come back as results.
/// </summary>
public interface IHttpService
{
    Task<HttpGetResult> SendAsync(HttpGet request, CancellationToken cancellation);
}
