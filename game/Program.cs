using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;

namespace Rattlejar;

public static class Program
{
    /// <summary>Opens the game window. "--smoke DIR" instead runs the scripted smoke session, saving screenshots in DIR.</summary>
    public static int Main(string[] args)
    {
        string? smokeDir = null;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--smoke" && i + 1 < args.Length) smokeDir = args[++i];

        var options = GameSetup.CreateOptions();
        options.ConsoleLog = true;
        options.FileLog = smokeDir is null;
        try
        {
            using var host = new DesktopHost(options, GameSetup.FirstScene);
            if (smokeDir is not null) host.RunScript(h => SmokeSession.Run(h, smokeDir));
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
