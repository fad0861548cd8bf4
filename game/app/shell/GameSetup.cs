using Rattlejar.Engine;

namespace Rattlejar.App.Shell;

/// <summary>How every host (window, tests, benchmarks) sets the game up: its assemblies, content and scenes.</summary>
public static class GameSetup
{
    public const string FirstScene = "Init";

    public static HostOptions CreateOptions()
    {
        var options = new HostOptions
        {
            ContentRoot = Path.Combine(AppContext.BaseDirectory, "content"),
            Register = GameContent.Register,
        };
        options.Assemblies.Add(typeof(Rattlejar.Toolshed.ToolshedAssembly).Assembly);
        options.Assemblies.Add(typeof(GameSetup).Assembly);
        return options;
    }
}
