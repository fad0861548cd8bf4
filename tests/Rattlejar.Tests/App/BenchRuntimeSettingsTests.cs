using System.Xml.Linq;

namespace Rattlejar.Tests.App;

/// <summary>
/// The bench process runs with the game's runtime settings. Its headless rounds stand in for the game's frames, and
/// allocation lines of 0 hold only there: with profile-guided tiering or the background collector on (neither is the
/// game's), the main thread's allocation count grew by a few kilobytes at random points of allocation-free frames in
/// some runs and not in others.
/// </summary>
public sealed class BenchRuntimeSettingsTests
{
    [Theory]
    // Property, and its value when a project doesn't set it (the SDK's default).
    [InlineData("TieredPGO", "true")]
    [InlineData("ConcurrentGarbageCollection", "true")]
    [InlineData("ServerGarbageCollection", "false")]
    [InlineData("TieredCompilation", "true")]
    public void BenchRunsWithTheGamesRuntimeSetting(string property, string sdkDefault)
    {
        var root = RepositoryRoot();
        var game = Setting(Path.Combine(root, "game", "Rattlejar.csproj"), property) ?? sdkDefault;
        var bench = Setting(Path.Combine(root, "bench", "Rattlejar.Bench.csproj"), property) ?? sdkDefault;
        Assert.Equal(game.ToLowerInvariant(), bench.ToLowerInvariant());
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
