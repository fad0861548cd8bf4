/*
 * Tests the files that hold start-up JIT profiles: which ones tidying deletes, and how one
 * recording begins, ends and is saved. Each test uses its own temp folder, removed in Dispose.
 * Recording happens once per process, so only one test here may call StartupProfile.Begin and
 * expect it to record.
 */
namespace Rattlejar.Engine.Tests.Hosting;

public sealed class StartupProfileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rattlejar-profile-" + Guid.NewGuid().ToString("N"));

    public StartupProfileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); }

    /// <summary>
    /// Writes a file whose last write time lies the given minutes before a fixed moment, so a
    /// larger age means an older file whatever the clock says.
    /// </summary>
    private string Touch(string name, int ageMinutes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, name);
        File.SetLastWriteTimeUtc(path, new DateTime(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc).AddMinutes(-ageMinutes));
        return path;
    }

    [Fact]
    public void Tidying_keeps_this_build_live_copies_and_the_newest_other_builds()
    {
        // The oldest profile in the folder, kept because it is passed to Tidy as this build's own.
        var shared = Touch("startup-aaaa.jitprofile", 500);
        var mine = Touch($"startup-aaaa.{Environment.ProcessId}.jitprofile", 0);
        // Age 0, so it goes because of the process id in its name and not its age. The test counts
        // on no running process having that id.
        var gone = Touch("startup-aaaa.999999999.jitprofile", 0);
        var goneOtherBuild = Touch("startup-bbbb.999999998.jitprofile", 0);
        var others = new[] { Touch("startup-b1.jitprofile", 1), Touch("startup-b2.jitprofile", 2), Touch("startup-b3.jitprofile", 3), Touch("startup-b4.jitprofile", 4) };
        var unrelated = Touch("notes.txt", 900);

        StartupProfile.Tidy(_dir, shared);

        Assert.True(File.Exists(shared));
        Assert.True(File.Exists(mine));
        Assert.False(File.Exists(gone));
        Assert.False(File.Exists(goneOtherBuild));
        // Of the other builds' profiles the three newest stay, aged 1, 2 and 3 minutes; the fourth
        // is deleted.
        Assert.Equal(new[] { true, true, true, false }, others.Select(File.Exists));
        Assert.True(File.Exists(unrelated));
    }

    [SkippableFact]
    public void A_start_writes_its_profile_under_the_builds_name_and_leaves_no_copy()
    {
        // The runtime compiles ahead only with a second processor to do it on.
        Skip.If(Environment.ProcessorCount < 2, "one processor: the runtime keeps no start-up profile");
        StartupProfile.Begin(_dir, typeof(StartupProfileTests).Module);
        Assert.True(StartupProfile.Recording);
        // Some code compiled while recording.
        Assert.NotEmpty(Enumerable.Range(0, 50).Select(i => i.ToString("x")).GroupBy(s => s.Length).ToDictionary(g => g.Key, g => g.Count()));
        // One second short of the limit must leave the recording running; reaching the limit
        // exactly ends it.
        StartupProfile.EndAfter(StartupProfile.RecordSeconds - 1);
        Assert.True(StartupProfile.Recording);
        StartupProfile.EndAfter(StartupProfile.RecordSeconds);
        Assert.False(StartupProfile.Recording);

        var files = Directory.GetFiles(_dir).Select(Path.GetFileName).ToArray();
        // A single file shows that no working copy with a process id in its name is left beside
        // the finished profile.
        var file = Assert.Single(files);
        Assert.Matches("^startup-[0-9a-f]{16}\\.jitprofile$", file);
        Assert.True(new FileInfo(Path.Combine(_dir, file!)).Length > 0);

        // Once per process: a second start neither records nor touches the folder.
        StartupProfile.Begin(Path.Combine(_dir, "again"), typeof(StartupProfileTests).Module);
        Assert.False(StartupProfile.Recording);
        Assert.False(Directory.Exists(Path.Combine(_dir, "again")));
    }
}
