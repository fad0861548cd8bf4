/*
 * Tests HttpGet over real sockets, with a LoopbackServer answering and a HeadlessHost stepping
 * frames so that awaiting code can go on. Host creates the host first and then allows plain http
 * to loopback, since a new host clears that setting. Run sends a request and steps until it ends,
 * while tests that act on a running request do those steps themselves. Network trouble, timeouts
 * and refused addresses come back as outcomes in the result. Exceptions are kept for misuse, such
 * as bad settings or sending after Dispose.
 */
using System.Net;
using System.Net.Sockets;
using Rattlejar.Engine;
using Rattlejar.Testing;
using Outcome = Rattlejar.Engine.HttpGetResult.Outcome;

namespace Rattlejar.Engine.Tests.Platform;

/// <summary>HTTP GET against a server of the test's own on 127.0.0.1. A real round trip takes real time, so these
/// tests step the host (frames are virtual and cheap) until the request has ended, within a frame bound.</summary>
public class HttpGetTests
{
    /// <summary>
    /// A limit on frames, not on time. It turns a request that never ends into a failed test and
    /// not an endless loop.
    /// </summary>
    private const int FrameBound = 3_000_000;

    private static HttpGetResult Run(HeadlessHost host, HttpGet request)
    {
        var task = request.SendAsync();
        // The frames have to be stepped on this thread, so the task must not be waited for in a
        // blocking way.
        Assert.True(host.StepUntil(() => task.IsCompleted, FrameBound), "The request did not end");
        return Done(task);
    }

    /// <summary>The result of a task that has ended.</summary>
    private static T Done<T>(Task<T> task)
    {
        // Checked first, because Result on an unfinished task would block the very thread that has
        // to step the frames.
        Assert.True(task.IsCompleted);
        return task.Result;
    }

    private static HeadlessHost Host()
    {
        var host = new HeadlessHost();
        // Must come after the host is created, which resets it to false. The server speaks plain
        // http, so requests to it would be refused without this.
        HttpGet.AllowLoopbackHttp = true;
        return host;
    }

    /// <summary>
    /// The cap is inclusive: 1000 bytes pass a cap of 1000 and 1001 do not. Error answers such as
    /// 404 keep their body, while one that is too large hands back none of it, even if part was
    /// read.
    /// </summary>
    public static TheoryData<int, int, bool, long, Outcome, int> Answers => new()
    {
        // status, body bytes, chunked, cap, outcome, body bytes received
        { 200, 10, false, HttpGet.DefaultMaxBodyBytes, Outcome.Success, 10 },
        { 204, 0, false, HttpGet.DefaultMaxBodyBytes, Outcome.Success, 0 },
        { 404, 9, false, HttpGet.DefaultMaxBodyBytes, Outcome.ProtocolError, 9 },
        { 500, 3, false, HttpGet.DefaultMaxBodyBytes, Outcome.ProtocolError, 3 },
        { 200, 1000, false, 1000, Outcome.Success, 1000 },
        { 200, 1001, false, 1000, Outcome.TooLarge, 0 },           // refused by its declared length
        { 200, 100_000, true, 50_000, Outcome.TooLarge, 0 },       // no length up front: counted while read
        { 200, 20_000, true, 50_000, Outcome.Success, 20_000 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Answers_come_back_with_status_body_and_the_size_cap_enforced(int status, int bytes, bool chunked, long cap, Outcome outcome, int received)
    {
        using var host = Host();
        using var server = new LoopbackServer();
        var body = new byte[bytes];
        // A pattern, not zeros, so bytes that are lost or out of place show up. The cast keeps the
        // low eight bits: index 37 gives 259, stored as 3.
        for (var i = 0; i < body.Length; i++) body[i] = (byte)(i * 7);
        server.Serve("/file", () => new LoopbackServer.Response { Status = status, Body = body, Chunked = chunked });

        using var request = new HttpGet(server.Url("/file")) { MaxBodyBytes = cap };
        var result = Run(host, request);

        Assert.Equal(outcome, result.Result);
        Assert.Equal(outcome == Outcome.Success, result.IsSuccess);
        // The server's status is kept even when the body was refused for its size.
        Assert.Equal(status, result.StatusCode);
        Assert.Equal(received, result.Body.Length);
        // For error answers only the length is compared, and an answer that is too large has no
        // body to compare.
        if (outcome == Outcome.Success) Assert.Equal(body, result.Body);
        Assert.Same(result, request.Result);
    }

    /// <summary>
    /// The port is known only once the server runs, so the addresses hold a marker that the test
    /// replaces. The expected error is this prefix followed by the full address.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:{port}/file", false, "Only https: addresses are fetched: ")]  // plain http only for a test that allows it
    [InlineData("http://localhost:{port}/file", true, "Only https: addresses are fetched: ")]   // and only to the loopback address itself
    [InlineData("ftp://127.0.0.1:{port}/file", true, "Only https: addresses are fetched: ")]
    [InlineData("file:///etc/passwd", true, "Only https: addresses are fetched: ")]
    [InlineData("/file", true, "Only https: addresses are fetched: ")]  // a rooted path reads as a file address
    [InlineData("not an address", true, "Not an address: ")]
    [InlineData("", true, "Not an address: ")]
    public void Addresses_other_than_https_are_refused_without_a_request(string address, bool allowLoopback, string error)
    {
        using var host = new HeadlessHost();
        HttpGet.AllowLoopbackHttp = allowLoopback;
        using var server = new LoopbackServer();
        // The path really is served, so a request that slipped through would be counted as a hit.
        server.Serve("/file", 200, new byte[] { 1 });
        var url = address.Replace("{port}", server.Port.ToString());

        using var request = new HttpGet(url);
        var task = request.SendAsync();

        // No frame has been stepped, so this also requires a refused request to have ended by the
        // time SendAsync returns.
        var result = Done(task);
        Assert.Equal(Outcome.Refused, result.Result);
        Assert.Equal(error + url, result.Error);
        Assert.Equal(0, server.Hits("/file"));
    }

    [Fact]
    public void A_fresh_host_forgets_that_a_test_allowed_loopback_http()
    {
        // This host is disposed with the setting still on, so the reset has to come from the next
        // host.
        using (new HeadlessHost()) HttpGet.AllowLoopbackHttp = true;
        using var host = new HeadlessHost();
        Assert.False(HttpGet.AllowLoopbackHttp);
        Assert.True(HttpGet.IsAllowedAddress("https://example.com/a.json", out _));
        Assert.False(HttpGet.IsAllowedAddress("http://127.0.0.1/a.json", out _));
    }

    [Fact]
    public void The_awaiting_flow_goes_on_on_the_main_thread_at_a_frame_start()
    {
        using var host = Host();
        using var server = new LoopbackServer();
        server.Serve("/file", 200, new byte[] { 1, 2, 3 });
        var testThread = Environment.CurrentManagedThreadId;
        int? resumedOn = null;
        var resumedInContext = false;

        // Runs on the test's thread up to the first await that has to wait, then returns to the
        // test.
        async Task Flow()
        {
            using var request = new HttpGet(server.Url("/file"));
            await request.SendAsync();
            resumedOn = Environment.CurrentManagedThreadId;
            resumedInContext = SynchronizationContext.Current == MainThread.Context;
        }

        var flow = Flow();
        // Still null, because the code after the await can't run before the host steps.
        Assert.Null(resumedOn);
        Assert.True(host.StepUntil(() => flow.IsCompleted, FrameBound));
        // Without a context to return to, the code could go on on a pool thread, where engine
        // state must not be touched.
        Assert.Equal(testThread, resumedOn);
        Assert.True(resumedInContext);
    }

    [Fact]
    public void No_answer_within_the_timeout_ends_as_timed_out()
    {
        using var host = Host();
        using var server = new LoopbackServer();
        var never = new TaskCompletionSource();
        // The answer is held back until the test completes the task, so only the timeout can end
        // the request.
        server.Serve("/slow", () => new LoopbackServer.Response { Hold = never.Task });

        using var request = new HttpGet(server.Url("/slow")) { Timeout = TimeSpan.FromMilliseconds(200) };
        var result = Run(host, request);

        Assert.Equal(Outcome.TimedOut, result.Result);
        // No answer arrived, so there is no status to report.
        Assert.Equal(0, result.StatusCode);
        // Lets the held answer go, so the server is not left waiting on it when it is disposed.
        never.SetResult();
    }

    [Fact]
    public void Disposing_a_running_request_gives_it_up()
    {
        using var host = Host();
        using var server = new LoopbackServer();
        var hold = new TaskCompletionSource();
        server.Serve("/slow", () => new LoopbackServer.Response { Hold = hold.Task });

        // No using here, since disposing the request is the step under test.
        var request = new HttpGet(server.Url("/slow"));
        var task = request.SendAsync();
        // Waits until the server has seen the request, so that Dispose hits one under way and not
        // one that has yet to go out.
        Assert.True(host.StepUntil(() => server.Hits("/slow") == 1, FrameBound));
        request.Dispose();
        Assert.True(host.StepUntil(() => task.IsCompleted, FrameBound));

        Assert.Equal(Outcome.Cancelled, Done(task).Result);
        // The exception comes straight from the call, not through the returned task.
        Assert.Throws<ObjectDisposedException>(() => { _ = request.SendAsync(); });
        hold.SetResult();
    }

    [Fact]
    public void A_host_that_does_not_answer_is_a_connection_error()
    {
        using var host = Host();
        // Port 0 lets the system pick a free port. It has to be read before the listener stops.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop(); // nothing listens there now

        using var request = new HttpGet($"http://127.0.0.1:{port}/file");
        var result = Run(host, request);

        Assert.Equal(Outcome.ConnectionError, result.Result);
        // The text comes from the system and varies, so it only has to be there.
        Assert.NotEqual("", result.Error);
    }

    [Fact]
    public void Bad_settings_are_refused()
    {
        var request = new HttpGet("https://example.com/");
        // Zero is refused for both settings as soon as it is assigned, before anything is sent.
        Assert.Throws<ArgumentOutOfRangeException>(() => request.Timeout = TimeSpan.Zero);
        Assert.Throws<ArgumentOutOfRangeException>(() => request.MaxBodyBytes = 0);
        // A null address throws in the constructor, while an empty one is accepted there and
        // refused by SendAsync.
        Assert.Throws<ArgumentNullException>(() => new HttpGet(null!));
    }
}
