namespace Rattlejar.Engine;

/// <summary>App-wide facts: focus, pause, quitting, the data folder and the version.</summary>
public static class Application
{
    public static bool IsFocused { get; internal set; } = true;
    public static bool IsPaused { get; internal set; }
    public static bool IsQuitting { get; internal set; }

    /// <summary>The user's data folder for this game: saved preferences, logs, caches.</summary>
    public static string PersistentDataPath { get; internal set; } = DefaultDataFolder();

    /// <summary>The game's version text ("0.1.0").</summary>
    public static string Version { get; set; } = "0.0.0";

    /// <summary>True on the headless host (tests and tools).</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>Set by the host: asks it to close the app after this frame.</summary>
    internal static Action? QuitRequested;

    /// <summary>Asks the host to quit (quit callbacks run, then the window closes).</summary>
    public static void Quit()
    {
        Log.Info("Application quit requested");
        QuitRequested?.Invoke();
    }

    /// <summary>$XDG_DATA_HOME/Rattlejar, else ~/.local/share/Rattlejar.</summary>
    public static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Rattlejar");
    }

    internal static void Reset(string dataFolder)
    {
        IsFocused = true; IsPaused = false; IsQuitting = false;
        PersistentDataPath = dataFolder;
        QuitRequested = null;
    }
}
