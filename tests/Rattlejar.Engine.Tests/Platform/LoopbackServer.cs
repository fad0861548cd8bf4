/*
 * Answers HTTP requests over a raw loopback socket, so a test can steer what a network client sees
 * without leaving the machine. A background loop takes connections and hands each to its own task,
 * which reads the request head, counts the path, looks up its route and writes one answer. Tests
 * call in from their own thread while those tasks run, so routes and counts live in concurrent
 * dictionaries. Disposing cancels one shared token, which ends the loop and the wait of held
 * answers.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Rattlejar.Testing;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 (a free port) for tests of code that fetches from the network: each path
/// answers what the test set (status, body, chunked or with a length, held back until the test releases it);
/// unknown paths answer 404. Every answer closes its connection. Requests are counted per path.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public sealed class Response
    {
        public int Status = 200;
        public byte[] Body = Array.Empty<byte>();
        /// <summary>Send the body in chunks without a length up front.</summary>
        public bool Chunked;
        /// <summary>The answer waits until this completes (the request is counted at once).</summary>
        public Task? Hold;
    }

    private readonly TcpListener _listener;
    private readonly CancellationTokenSource _stop = new();
    private readonly ConcurrentDictionary<string, Func<Response>> _routes = new();
    private readonly ConcurrentDictionary<string, int> _hits = new();

    public LoopbackServer()
    {
        // Port 0 lets the system pick a free port; the real number exists only after Start, so
        // Port is read after it.
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The last call for a path wins, and the factory runs anew for each request, so a test can
    /// vary the answer from one request to the next.
    /// </summary>
    public void Serve(string path, Func<Response> respond) => _routes[path] = respond;

    public void Serve(string path, int status, byte[] body) => Serve(path, () => new Response { Status = status, Body = body });

    public int Hits(string path) => _hits.TryGetValue(path, out var n) ? n : 0;

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes this throw, which is how the
            // loop ends.
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so an answer held back does not keep other connections waiting.
            _ = Task.Run(() => Handle(client));
        }
    }

    private async Task Handle(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHead(stream);
                var line = head.Split("\r\n", 2)[0].Split(' ');
                // The second word of the request line, query included: "GET /a?x=1 HTTP/1.1" gives
                // "/a?x=1", which must equal the routed path exactly.
                var path = line.Length > 1 ? line[1] : "/";
                // Counted before the route is looked up, so paths without a route count too.
                _hits.AddOrUpdate(path, 1, (_, n) => n + 1);
                var response = _routes.TryGetValue(path, out var respond) ? respond() : new Response { Status = 404, Body = Encoding.UTF8.GetBytes("not found") };
                // Waiting with the stop token lets Dispose end a hold the test never released; the
                // client then sees the connection close without an answer.
                if (response.Hold is not null) await response.Hold.WaitAsync(_stop.Token);
                var sb = new StringBuilder();
                sb.Append("HTTP/1.1 ").Append(response.Status).Append(' ').Append(Reason(response.Status)).Append("\r\n");
                sb.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n");
                if (response.Chunked) sb.Append("Transfer-Encoding: chunked\r\n");
                else sb.Append("Content-Length: ").Append(response.Body.Length).Append("\r\n");
                sb.Append("\r\n");
                await stream.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), _stop.Token);
                if (!response.Chunked) await stream.WriteAsync(response.Body, _stop.Token);
                else
                {
                    // Chunk sizes go out in hex: a body of 5000 bytes is sent as "1000" (4096) and
                    // "388" (904), then the zero chunk. An empty body sends the zero chunk alone.
                    for (var at = 0; at < response.Body.Length; at += 4096)
                    {
                        var n = Math.Min(4096, response.Body.Length - at);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes(n.ToString("x") + "\r\n"), _stop.Token);
                        await stream.WriteAsync(response.Body.AsMemory(at, n), _stop.Token);
                        await stream.WriteAsync("\r\n"u8.ToArray(), _stop.Token);
                    }
                    await stream.WriteAsync("0\r\n\r\n"u8.ToArray(), _stop.Token);
                }
                await stream.FlushAsync(_stop.Token);
            }
            catch (Exception) { /* the client went away or the server stopped */ }
        }
    }

    private static async Task<string> ReadHead(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reads byte by byte up to the blank line, the end of the stream or 16 KiB; a request body
        // is left unread.
        while (buffer.Count < 16 * 1024)
        {
            var n = await stream.ReadAsync(one);
            if (n == 0) break;
            buffer.Add(one[0]);
            var c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
        }
        return Encoding.ASCII.GetString(buffer.ToArray());
    }

    private static string Reason(int status) => status switch { 200 => "OK", 204 => "No Content", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
    }
}
