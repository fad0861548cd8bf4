namespace Rattlejar.Engine;

/// <summary>How an HTTP GET ended: the outcome, the status code (0 when no answer came), the body and, for
/// failures, what went wrong.</summary>
public sealed class HttpGetResult
{
    public enum Outcome
    {
        /// <summary>An answer with a 2xx status.</summary>
        Success = 0,
        /// <summary>Not sent: the address is not one the game may fetch.</summary>
        Refused = 1,
        /// <summary>No answer: the host could not be reached, or the connection broke.</summary>
        ConnectionError = 2,
        /// <summary>An answer with a status outside 2xx.</summary>
        ProtocolError = 3,
        /// <summary>The body was larger than the request's cap.</summary>
        TooLarge = 4,
        /// <summary>No complete answer within the request's timeout.</summary>
        TimedOut = 5,
        /// <summary>The request was disposed while it ran.</summary>
        Cancelled = 6,
    }

    public HttpGetResult(string url, Outcome outcome, int statusCode, byte[]? body, string error = "")
    {
        Url = url;
        Result = outcome;
        StatusCode = statusCode;
        Body = body ?? Array.Empty<byte>();
        Error = error ?? "";
    }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    public Outcome Result { get; }

    public bool IsSuccess => Result == Outcome.Success;

    /// <summary>The HTTP status, 0 when no answer came.</summary>
    public int StatusCode { get; }

    /// <summary>The body received (empty for failures without one).</summary>
    public byte[] Body { get; }

    /// <summary>What went wrong ("" on success).</summary>
    public string Error { get; }

    public override string ToString() => $"GET {Url}: {Result} {StatusCode} ({Body.Length} bytes){(Error.Length > 0 ? " " + Error : "")}";
}
