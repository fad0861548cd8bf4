using System.Text;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Testing;
using Rattlejar.Tests.Economy;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.LiveOps.Feeds;

/// <summary>
/// The wallet host (fake clock at UTC 2026-12-01 12:00) with a local HTTP server on 127.0.0.1 as the feeds' content
/// host (plain http to the loopback address is allowed for these tests only) and the fixture documents it serves
/// ("{HOST}" in a fixture becomes the server's address). The network needs real time, so waits step the host until
/// the awaited task has ended.
/// </summary>
public sealed class FeedHost : IDisposable
{
    public FeedHost()
    {
        Wallet = new WalletHost();
        Server = new LoopbackServer();
        HttpGet.AllowLoopbackHttp = true;
        LiveOpsFeedSettings.Instance.contentHost = Server.Url("");
        PlayerProgressController.LoadPlayerProgress();
        new MailController.ProgressSaver().Reset();
        Wallet.ClearRecords();
    }

    public WalletHost Wallet { get; }
    public LoopbackServer Server { get; }
    public LogCapture Log => Wallet.Log;
    public FakeDevice Device => Wallet.Device;
    public HeadlessHost Host => Wallet.Save.Host;

    public static string FixturePath(string name) => Path.Combine(AppContext.BaseDirectory, "LiveOps", "Feeds", "Fixtures", name);

    public byte[] Fixture(string name) => Encoding.UTF8.GetBytes(File.ReadAllText(FixturePath(name)).Replace("{HOST}", Server.Url("")));

    public void Serve(string path, int status, string? fixture) => Server.Serve(path, status, fixture is null ? Array.Empty<byte>() : Fixture(fixture));

    public void Await(Task task) => Assert.True(Host.StepUntil(() => task.IsCompleted, GameHost.RealTimeFrameBound), "The task did not end");

    /// <summary>Steps until the server has counted <paramref name="hits"/> requests of the path.</summary>
    public void AwaitHits(string path, int hits) =>
        Assert.True(Host.StepUntil(() => Server.Hits(path) >= hits, GameHost.RealTimeFrameBound), "The request did not arrive");

    /// <summary>A new process on the same preferences (statics as at start; the host setting put back).</summary>
    public void Restart()
    {
        Wallet.Save.Restart();
        HttpGet.AllowLoopbackHttp = true;
        LiveOpsFeedSettings.Instance.contentHost = Server.Url("");
    }

    public void Dispose()
    {
        Server.Dispose();
        Wallet.Dispose();
    }
}
