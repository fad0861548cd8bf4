using Rattlejar.Engine.Desktop;

namespace Rattlejar.App.Shell;

/// <summary>
/// What the desktop game settles before its window opens: it takes the data folder's instance lock (a second copy of
/// the game says so and ends without touching a file, the log included), checks that the saved data can be read and
/// written (if not, the player is told which file and why, and chooses between playing without saving and quitting;
/// nothing is moved, changed or deleted), and arranges for the terminate and interrupt signals to save and quit as
/// closing the window does. These messages come before the game's texts are loaded, so they are in English.
/// </summary>
public static class DesktopStartup
{
    public const int AlreadyRunningExitCode = 3;
    public const int DataUnusableExitCode = 4;

    public const string AlreadyRunningTitle = "Rattlejar is already running";
    public const string DataProblemTitle = "Rattlejar can't use its saved game";
    public const string PlayWithoutSaving = "Play without saving";
    public const string QuitButton = "Quit";

    /// <summary>Holds the lock and the signal handlers for as long as the game runs.</summary>
    public sealed class Session : IDisposable
    {
        internal InstanceLock? Lock;
        internal QuitSignals? Signals;

        /// <summary>Why nothing is saved this session, or null when saving works.</summary>
        public string? NotSaving { get; internal set; }

        public void Dispose()
        {
            Signals?.Dispose();
            Lock?.Dispose();
        }
    }

    /// <summary>
    /// Settles the start; null when the game must not start, with the process's exit code. On success the options
    /// say whether saving is off.
    /// </summary>
    public static Session? Prepare(HostOptions options, out int exitCode)
    {
        exitCode = 0;
        var folder = Path.GetFullPath(options.DataFolder ?? Application.DefaultDataFolder());
        var session = new Session();
        string? problem;
        switch (InstanceLock.TryAcquire(folder, out var held, out var reason))
        {
            case InstanceLock.Outcome.HeldElsewhere:
                Tell(AlreadyRunningTitle,
                    "Rattlejar is already running on this computer with the same saved game (" + folder + ").\n\n" +
                    "Switch to its window, or close it before starting the game again.", error: false, "OK");
                exitCode = AlreadyRunningExitCode;
                return null;
            case InstanceLock.Outcome.Unavailable:
                problem = CheckData(folder) ?? reason;
                break;
            default:
                session.Lock = held;
                problem = CheckData(folder);
                break;
        }

        if (problem is not null)
        {
            var message = "Rattlejar can't use its saved game: " + problem + ".\n\n" +
                          "Nothing has been changed, moved or deleted. You can play without saving (nothing you do this time " +
                          "is kept), or quit and see to the file or folder first.";
            if (Tell(DataProblemTitle, message, error: true, PlayWithoutSaving, QuitButton) != 0)
            {
                session.Dispose();
                exitCode = DataUnusableExitCode;
                return null;
            }
            options.SavingDisabledReason = problem;
            session.NotSaving = problem;
        }

        session.Signals = QuitSignals.Install(QuitSignals.ForGameThread());
        return session;
    }

    /// <summary>Why the saved data can't be used, or null: the preferences file must be readable when it is there,
    /// and the folder writable.</summary>
    internal static string? CheckData(string folder)
    {
        var prefs = Path.Combine(folder, Preferences.FileName);
        if (Directory.Exists(prefs)) return "'" + prefs + "' is a folder, not a file";
        try
        {
            if (File.Exists(prefs))
            {
                using var read = new FileStream(prefs, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
                var buffer = new byte[1 << 16];
                while (read.Read(buffer, 0, buffer.Length) > 0) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "'" + prefs + "' can't be read (" + (e is UnauthorizedAccessException ? "access denied" : e.Message) + ")";
        }

        var probe = Path.Combine(folder, "rattlejar.write-check");
        try
        {
            using (var write = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
                write.WriteByte(0);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the folder '" + folder + "' can't be written (" + (e is UnauthorizedAccessException ? "access denied" : e.Message) + ")";
        }
    }

    /// <summary>Shows the message in a box when there is a display, and always on the terminal's error output;
    /// returns the button pressed, or the last (the way out) when no box could be shown.</summary>
    private static int Tell(string title, string message, bool error, params string[] buttons)
    {
        Console.Error.WriteLine(message.Replace("\n\n", " ", StringComparison.Ordinal));
        return NativeMessageBox.Show(title, message, error, buttons) ?? buttons.Length - 1;
    }
}
