using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar;

public static class Program
{
    private delegate IEnumerator<SmokeStep> Session(DesktopHost host, string dir);

    /// <summary>Which path of the first smoke session ("--smoke-path") and which half of the hub's ("--smoke-hub-part").</summary>
    private static string _smokePath = SmokeSession.FirstPath;
    private static string _smokeHubPart = SmokeHubSteps.FirstPart;

    /// <summary>The scripted window sessions, by their command-line flag; each takes the folder its screenshots go
    /// to. They write no log file (the test that runs them reads the console).</summary>
    private static readonly Dictionary<string, Session> Sessions = new(StringComparer.Ordinal)
    {
        // The title, the terms and the tutorial for a new save ("first"), or the loading screen and the hub for the
        // save the first left ("returning"), as --smoke-path says.
        ["--smoke"] = (h, dir) => SmokeSession.Run(h, dir, _smokePath),
        // Straight to a round: hold and clear a connection, the HUD.
        ["--smoke-round"] = SmokeRoundSteps.Run,
        // The hub's screens and popups; --smoke-hub-part first|second picks the half (second needs the first's save).
        ["--smoke-hub"] = (h, dir) => SmokeHubSteps.Run(h, dir, _smokeHubPart),
        // The title music and a round's effects, with the settings' switches in between.
        ["--smoke-audio"] = SmokeAudioSteps.Run,
        // Pulls from the prize machine and chooses characters.
        ["--smoke-characters"] = SmokeCharacterSteps.Run,
        // Charges and fires the special in a round.
        ["--smoke-special"] = SmokeSpecialSteps.Run,
        // Fires each character special once.
        ["--smoke-specials"] = SmokeSpecialsSteps.Run,
        // Fires each toy-changing, morsel, clock and meta special once.
        ["--smoke-specials2"] = SmokeSpecials2Steps.Run,
        // A round from the hub to its end, its results and the next round.
        ["--smoke-endround"] = SmokeEndRoundSteps.Run,
        // Claims a timed gift and watches the bonus video.
        ["--smoke-rewards"] = SmokeRewardSteps.Run,
        // The daily run with a mission held, showing its goal meter.
        ["--smoke-missions"] = SmokeMissionSteps.Run,
        // Out of lives: the lives popup, an ad and a buy, the shop, a pack through the test store, the coin trade.
        ["--smoke-store"] = SmokeStoreSteps.Run,
        // Boss rounds from the weekend event: the offer, a fight won, one lost, a win bought.
        ["--smoke-boss"] = SmokeBossSteps.Run,
        // Whole frames' managed allocation: the title at rest, a settled board, a held connection.
        ["--smoke-alloc"] = SmokeAllocationSteps.Run,
        // The missions screen on a set clock: a weekday's daily run and its claim, a Saturday's map and one of its levels.
        ["--smoke-liveops"] = SmokeLiveOpsSteps.Run,
        // The mailbox: a letter of each kind, a letter read and claimed, a scratch card scratched.
        ["--smoke-mail"] = SmokeMailSteps.Run,
        // The title's text on a glyph page that keeps one channel.
        ["--smoke-memory"] = SmokeMemorySteps.Run,
    };

    /// <summary>Opens the game window. A session flag of <see cref="Sessions"/> with a folder runs that scripted
    /// session instead; "--smoke-signal DIR" accepts the terms and plays on until a quit signal (with the log file);
    /// "--bench-startup" and "--bench-window SECONDS" (with "--bench-driven": in stretches the harness asks for on
    /// standard input) are the performance harness's timed sessions; "--debug-log"
    /// writes debug lines (whole saved records).</summary>
    public static int Main(string[] args)
    {
        // The runtime prepares the code this build needed at its last start on a worker thread, ahead of need.
        StartupProfile.Begin(StartupProfile.DefaultFolder(), typeof(Program).Module);
        Func<DesktopHost, IEnumerator<SmokeStep>>? script = null;
        var benchStartup = false;
        var benchWindowSeconds = 0;
        var benchDriven = false;
        string? smokeSignalDir = null;
        var debugLog = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            var hasValue = i + 1 < args.Length;
            if (Sessions.TryGetValue(a, out var session) && hasValue)
            {
                var dir = args[++i];
                script = h => session(h, dir);
            }
            else if (a == "--smoke-path" && hasValue) _smokePath = args[++i];
            else if (a == "--smoke-hub-part" && hasValue) _smokeHubPart = args[++i];
            else if (a == "--smoke-signal" && hasValue) smokeSignalDir = args[++i];
            else if (a == "--bench-startup") benchStartup = true;
            else if (a == "--bench-window" && hasValue && int.TryParse(args[++i], out var s) && s > 0) benchWindowSeconds = s;
            else if (a == "--bench-driven") benchDriven = true;
            else if (a == "--debug-log") debugLog = true;
        }

        // The window keeps its painted atlases on disk (a later start reads them) and no copy of them in memory.
        AtlasCache.DiskFolder = AtlasCache.DefaultDiskFolder();
        AtlasCache.KeepInMemory = false;
        StartupWarmup.Begin(typeof(Program).Module);
        var options = GameSetup.CreateOptions();
        options.ConsoleLog = true;
        options.FileLog = script is null && !benchStartup && benchWindowSeconds == 0;
        options.DebugLog = debugLog;
        // The instance lock, the saved data's check and the quit signals come before anything touches the data folder.
        using var startup = DesktopStartup.Prepare(options, out var refused);
        if (startup is null) return refused;
        try
        {
            using var host = new DesktopHost(options, GameSetup.FirstScene);
            if (startup.NotSaving is not null) host.Window.Title += " (not saving)";
            if (script is not null) host.RunScript(script);
            else if (benchStartup) host.RunScript(BenchWindowSteps.Startup);
            else if (benchWindowSeconds > 0) host.RunScript(h => BenchWindowSteps.Round(h, benchWindowSeconds, benchDriven));
            else if (smokeSignalDir is not null) host.RunScript(h => SignalSessionSteps.Run(h, smokeSignalDir));
            host.Run();
            return host.ExitCode;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("Rattlejar could not start: " + e.Message);
            Console.Error.WriteLine(e);
            return 2;
        }
    }
}
