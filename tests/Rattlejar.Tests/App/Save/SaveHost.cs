using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Save;

/// <summary>
/// A headless game host for the save tests: the game's resets and start-up hooks, a fake device (boot clock 1000 s,
/// UTC 2026-12-01 12:00) and a log capture. <see cref="Restart"/> stands for a new process on the same data folder.
/// </summary>
public sealed class SaveHost : IDisposable
{
    public SaveHost(string? dataFolder = null)
    {
        var options = GameSetup.CreateOptions();
        options.DataFolder = dataFolder;
        Host = new HeadlessHost(options);
        Device = (FakeDevice)Platform.Device;
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        Log = Engine.Log.Capture();
    }

    public HeadlessHost Host { get; }
    public FakeDevice Device { get; }
    public LogCapture Log { get; }

    /// <summary>The text stored under "player_progress" ("" when absent).</summary>
    public static string Stored => Preferences.GetString(PlayerProgressController.PLAYER_PROGRESS_KEY);

    public static void Store(string record) => Preferences.SetString(PlayerProgressController.PLAYER_PROGRESS_KEY, record);

    /// <summary>A new process: static state as at start, the preferences read again from the file.</summary>
    public void Restart()
    {
        Preferences.Reset();
        LoadHooks.RunProcessResets(EngineBoot.Assemblies);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        Log.Clear();
    }

    /// <summary>Moves both device clocks and the engine's wall clock on together, as time passing does.</summary>
    public void Pass(TimeSpan t)
    {
        Device.Advance(t);
        Host.AdvanceWallClock(t.TotalSeconds);
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
