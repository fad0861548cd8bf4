using System.Text.Json.Nodes;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Engine.Tests.Data;

namespace Rattlejar.Tests.Smoke;

/// <summary>
/// The desktop game as real processes on one data folder: a second instance is refused and touches nothing, quit
/// signals save like closing the window, and saved data that can't be used is named to the player and left alone.
/// </summary>
public sealed class DesktopReliabilityTests : IDisposable
{
    private static readonly TimeSpan Start = TimeSpan.FromSeconds(60), End = TimeSpan.FromSeconds(20);
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rattlejar-desktop-" + Guid.NewGuid().ToString("N"));

    private string Data => Path.Combine(_root, "Rattlejar");
    private string Prefs => Path.Combine(Data, Preferences.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Every entry of the data folder with its size, time and, for files, content; not the lock file's
    /// content, which its holder keeps from being opened, and only the name of a log a running game may still be
    /// writing to (<see cref="LogText"/> reads it).</summary>
    private string Snapshot(bool logStillWritten = false) => string.Join("\n", Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => f + " " + (!File.Exists(f) ? "dir"
            : logStillWritten && Path.GetFileName(f) == LogName ? ""
            : new FileInfo(f).Length + " " + File.GetLastWriteTimeUtc(f).Ticks + " " +
              (Path.GetFileName(f) == InstanceLock.FileName ? "" : Convert.ToBase64String(File.ReadAllBytes(f))))));

    private const string LogName = "rattlejar.log";

    private string LogText()
    {
        using var read = new FileStream(Path.Combine(Data, LogName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(read).ReadToEnd();
    }

    private bool TermsSaved()
    {
        var stored = JsonNode.Parse(File.ReadAllText(Prefs))!["strings"]!["player_progress"]!.GetValue<string>();
        return stored.Contains("TOS_Accepted", StringComparison.Ordinal);
    }

    [SkippableFact]
    public void A_second_instance_is_refused_without_touching_a_file_and_a_terminate_signal_saves_the_first()
    {
        using var first = new GameProcess(_root, display: true, "--smoke-signal", Path.Combine(_root, "shots"));
        Assert.True(first.WaitForLine(SignalSessionSteps.ReadyLine, Start), "The first instance did not get ready:\n" + first.Output);
        Assert.False(TermsSaved());                       // accepted in play, not saved yet
        var before = Snapshot(logStillWritten: true);
        var logBefore = LogText();

        using (var second = new GameProcess(_root, display: false))
        {
            Assert.Equal(DesktopStartup.AlreadyRunningExitCode, second.WaitForExit(Start));
            Assert.Contains("Rattlejar is already running", second.Output);
            Assert.Contains(Data, second.Output);
        }
        Assert.Equal(before, Snapshot(logStillWritten: true));   // not the lock, not the preferences, no new file
        Assert.StartsWith(logBefore, LogText());                  // the first's log goes on, not started over
        Assert.DoesNotContain("already running", LogText());

        first.Signal("TERM");
        Assert.True(first.WaitForExit(End) == 0, "The first instance did not end well:\n" + first.Output);
        Assert.Contains("Signal SIGTERM: saving and quitting", first.Output);
        Assert.True(TermsSaved(), "The terms accepted in play were lost");

        // The lock went with the process: the next start may take it.
        Assert.Equal(InstanceLock.Outcome.Acquired, InstanceLock.TryAcquire(Data, out var next, out _));
        next!.Dispose();
    }

    [SkippableFact]
    public void An_interrupt_signal_saves_like_closing_the_window()
    {
        using var game = new GameProcess(_root, display: true, "--smoke-signal", Path.Combine(_root, "shots"));
        Assert.True(game.WaitForLine(SignalSessionSteps.ReadyLine, Start), "The game did not get ready:\n" + game.Output);
        Assert.False(TermsSaved());

        game.Signal("INT");
        Assert.True(game.WaitForExit(End) == 0, "The game did not end well:\n" + game.Output);
        Assert.Contains("Signal SIGINT: saving and quitting", game.Output);
        Assert.True(TermsSaved(), "The terms accepted in play were lost");
        var shot = Path.Combine(_root, "shots", "signal.png");
        Assert.True(WindowSession.DistinctColours(shot) > 100, "signal.png looks blank");
    }

    /// <summary>Without a display the player can't be asked, so the game says why on the terminal and ends, with the
    /// data as it was: nothing moved aside, nothing written but the lock.</summary>
    private void AssertRefusedAndUntouched(string reason, string before)
    {
        using var game = new GameProcess(_root, display: false);
        Assert.Equal(DesktopStartup.DataUnusableExitCode, game.WaitForExit(Start));
        Assert.Contains("Rattlejar can't use its saved game", game.Output);
        Assert.Contains(reason, game.Output);
        Assert.Contains("Nothing has been changed, moved or deleted", game.Output);
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void A_folder_in_place_of_the_preferences_file_is_named_and_left_alone()
    {
        Directory.CreateDirectory(Path.Combine(Prefs, "inside"));
        File.WriteAllText(Path.Combine(Data, InstanceLock.FileName), "");
        AssertRefusedAndUntouched("'" + Prefs + "' is a folder, not a file", Snapshot());
    }

    [SkippableFact]
    public void A_data_folder_that_can_not_be_written_is_named_and_left_alone()
    {
        Directory.CreateDirectory(Data);
        File.WriteAllText(Prefs, "{\"strings\":{\"player_progress\":\"the old player\"}}");
        File.WriteAllText(Path.Combine(Data, InstanceLock.FileName), "");
        var before = Snapshot();
        using var readOnly = new ReadOnlyFolder(Data);
        Skip.IfNot(readOnly.Available, "no way to make a folder read-only here");
        AssertRefusedAndUntouched("the folder '" + Data + "' can't be written", before);
    }
}
