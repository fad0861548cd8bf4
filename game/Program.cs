using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar;

public static class Program
{
    /// <summary>Opens the game window. "--smoke DIR" instead runs a scripted smoke session, saving screenshots in DIR;
    /// "--smoke-path first|returning" picks which (first, the default, needs a new save; returning the one it left);
    /// "--smoke-round DIR" goes straight to a round and holds and clears a connection; "--smoke-hub DIR" walks the hub,
    /// "--smoke-hub-part first|second" picking which half (second needs the save the first left); "--smoke-audio DIR"
    /// plays the title music and a round's effects with the settings' switches in between; "--smoke-special DIR"
    /// charges and fires the special in a round; "--smoke-characters DIR" pulls from the prize machine and
    /// chooses characters; "--smoke-rewards DIR" claims a timed gift and watches the bonus video;
    /// "--smoke-endround DIR" plays a round from the hub to its end, its
    /// results and the next round; "--bench-startup" and "--bench-window SECONDS" are the performance harness's timed
    /// sessions.</summary>
    public static int Main(string[] args)
    {
        string? smokeDir = null, smokeRoundDir = null, smokeHubDir = null, smokeAudioDir = null, smokeSpecialDir = null,
            smokeEndRoundDir = null, smokeCharactersDir = null, smokeRewardsDir = null, smokeStoreDir = null;
        var smokeHubPart = SmokeHubSteps.FirstPart;
        var benchStartup = false;
        var benchWindowSeconds = 0;
        var smokePath = SmokeSession.FirstPath;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--smoke" && i + 1 < args.Length) smokeDir = args[++i];
            else if (args[i] == "--smoke-path" && i + 1 < args.Length) smokePath = args[++i];
            else if (args[i] == "--smoke-round" && i + 1 < args.Length) smokeRoundDir = args[++i];
            else if (args[i] == "--smoke-hub" && i + 1 < args.Length) smokeHubDir = args[++i];
            else if (args[i] == "--smoke-hub-part" && i + 1 < args.Length) smokeHubPart = args[++i];
            else if (args[i] == "--smoke-audio" && i + 1 < args.Length) smokeAudioDir = args[++i];
            else if (args[i] == "--smoke-characters" && i + 1 < args.Length) smokeCharactersDir = args[++i];
            else if (args[i] == "--smoke-special" && i + 1 < args.Length) smokeSpecialDir = args[++i];
            else if (args[i] == "--smoke-endround" && i + 1 < args.Length) smokeEndRoundDir = args[++i];
            else if (args[i] == "--smoke-store" && i + 1 < args.Length) smokeStoreDir = args[++i];
            else if (args[i] == "--smoke-rewards" && i + 1 < args.Length) smokeRewardsDir = args[++i];
            else if (args[i] == "--bench-startup") benchStartup = true;
            else if (args[i] == "--bench-window" && i + 1 < args.Length && int.TryParse(args[++i], out var s) && s > 0) benchWindowSeconds = s;
        }

        // The window keeps its painted atlases on disk (a later start reads them) and no copy of them in memory.
        AtlasCache.DiskFolder = AtlasCache.DefaultDiskFolder();
        AtlasCache.KeepInMemory = false;
        StartupWarmup.Begin(typeof(Program).Module);
        var options = GameSetup.CreateOptions();
        options.ConsoleLog = true;
        options.FileLog = smokeDir is null && smokeRoundDir is null && smokeHubDir is null && smokeAudioDir is null
                          && smokeSpecialDir is null && smokeEndRoundDir is null && smokeCharactersDir is null
                          && smokeRewardsDir is null && smokeStoreDir is null && !benchStartup && benchWindowSeconds == 0;
        try
        {
            using var host = new DesktopHost(options, GameSetup.FirstScene);
            if (smokeDir is not null) host.RunScript(h => SmokeSession.Run(h, smokeDir, smokePath));
            else if (smokeRoundDir is not null) host.RunScript(h => SmokeRoundSteps.Run(h, smokeRoundDir));
            else if (smokeHubDir is not null) host.RunScript(h => SmokeHubSteps.Run(h, smokeHubDir, smokeHubPart));
            else if (smokeAudioDir is not null) host.RunScript(h => SmokeAudioSteps.Run(h, smokeAudioDir));
            else if (smokeCharactersDir is not null) host.RunScript(h => SmokeCharacterSteps.Run(h, smokeCharactersDir));
            else if (smokeSpecialDir is not null) host.RunScript(h => SmokeSpecialSteps.Run(h, smokeSpecialDir));
            else if (smokeEndRoundDir is not null) host.RunScript(h => SmokeEndRoundSteps.Run(h, smokeEndRoundDir));
            else if (smokeStoreDir is not null) host.RunScript(h => SmokeStoreSteps.Run(h, smokeStoreDir));
            else if (smokeRewardsDir is not null) host.RunScript(h => SmokeRewardSteps.Run(h, smokeRewardsDir));
            else if (benchStartup) host.RunScript(BenchWindowSteps.Startup);
            else if (benchWindowSeconds > 0) host.RunScript(h => BenchWindowSteps.Round(h, benchWindowSeconds));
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
