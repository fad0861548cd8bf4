using System.Reflection;

namespace Rattlejar.Engine;

/// <summary>Puts the engine into the state of a freshly started process and runs start-up.</summary>
public static class EngineBoot
{
    internal static readonly List<Action> ResetActions = new();
    private static List<Assembly> _assemblies = new();

    /// <summary>Engine parts outside the object model (input, rendering, physics...) add their reset here.</summary>
    internal static void OnReset(Action reset) { lock (ResetActions) if (!ResetActions.Contains(reset)) ResetActions.Add(reset); }

    public static IReadOnlyList<Assembly> Assemblies => _assemblies;

    /// <summary>Clears every engine registry, resets clocks and the random source, and runs the process resets.</summary>
    public static void Reset(HostOptions options)
    {
        Log.ClearSinks();
        Log.DebugEnabled = options.DebugLog;
        var dataFolder = options.DataFolder ?? Application.DefaultDataFolder();
        Application.Reset(dataFolder);
        if (options.ConsoleLog) Log.AddSink(new ConsoleLogSink());
        if (options.FileLog)
        {
            try { Log.AddSink(new FileLogSink(Path.Combine(dataFolder, "rattlejar.log"))); }
            catch (Exception e) { Log.Warning("Log file unavailable: " + e.Message); }
        }

        ObjectRegistry.Reset();
        Coroutines.Reset();
        SceneManager.Reset();
        Templates.Reset();
        Time.Reset();
        WallClock.Reset();
        EngineLoop.Reset();
        Screen.Reset(options.ScreenWidth, options.ScreenHeight);
        GameRandom.InitState(options.Seed ?? Environment.TickCount);
        MainThread.Context = new MainThreadContext();
        Action[] resets;
        lock (ResetActions) resets = ResetActions.ToArray();
        foreach (var r in resets) r();
        EngineParts.ResetAll(options);
        if (options.SavingDisabledReason is { } notSaving) Preferences.DisableSaving(notSaving);

        _assemblies = new List<Assembly> { typeof(EngineBoot).Assembly };
        foreach (var a in options.Assemblies) if (!_assemblies.Contains(a)) _assemblies.Add(a);
        LoadHooks.RunProcessResets(_assemblies);
        options.Register?.Invoke();
    }

    /// <summary>Start-up: the three load-time phases around the load of the first scene.</summary>
    public static void Start(string firstScene)
    {
        LoadHooks.RunPhase(_assemblies, LoadPhase.SubsystemRegistration);
        LoadHooks.RunPhase(_assemblies, LoadPhase.BeforeSceneLoad);
        SceneManager.FirstSceneLoaded = () => LoadHooks.RunPhase(_assemblies, LoadPhase.AfterSceneLoad);
        SceneManager.LoadSceneAsync(firstScene);
    }
}
