using System.Xml.Linq;

namespace Rattlejar.Tests.App;

/// <summary>
/// The bench process and the test projects holding allocation guards run with the game's runtime settings. Their
/// headless rounds stand in for the game's frames, and allocation counts of 0 hold only there: with profile-guided tiering or the background collector on (neither is the
/// game's), the main thread's allocation count grew by a few kilobytes at random points of allocation-free frames in
/// some runs and not in others.
/// </summary>
public sealed class BenchRuntimeSettingsTests
{
    public static TheoryData<string, string, string> Settings()
    {
        var data = new TheoryData<string, string, string>();
        string[] projects = ["bench/Rattlejar.Bench.csproj", "tests/Rattlejar.Tests/Rattlejar.Tests.csproj", "tests/Rattlejar.Engine.Tests/Rattlejar.Engine.Tests.csproj"];
        // Property, and its value when a project doesn't set it (the SDK's default).
        (string, string)[] settings = [("TieredPGO", "true"), ("ConcurrentGarbageCollection", "true"), ("ServerGarbageCollection", "false"), ("TieredCompilation", "true")];
        foreach (var project in projects)
            foreach (var (property, sdkDefault) in settings) data.Add(project, property, sdkDefault);
        return data;
    }

    [Theory]
    [MemberData(nameof(Settings))]
    public void RunsWithTheGamesRuntimeSetting(string project, string property, string sdkDefault)
    {
        var root = RepositoryRoot();
        var game = Setting(Path.Combine(root, "game", "Rattlejar.csproj"), property) ?? sdkDefault;
        var other = Setting(Path.Combine(root, project), property) ?? sdkDefault;
        Assert.Equal(game.ToLowerInvariant(), other.ToLowerInvariant());
    }

    private static string? Setting(string project, string property) =>
        XDocument.Load(project).Descendants(property).LastOrDefault()?.Value.Trim();

    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Rattlejar.slnx"))) dir = dir.Parent;
        if (dir is null) throw new DirectoryNotFoundException("Repository root (Rattlejar.slnx) not found above " + AppContext.BaseDirectory);
        return dir.FullName;
    }
}
