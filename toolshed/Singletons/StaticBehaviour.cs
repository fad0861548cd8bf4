using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>Base of the scene singletons: holds the one quit flag they all share.</summary>
public abstract class StaticBehaviour : Component
{
    /// <summary>Set by the first singleton's quit callback; from then on missing singletons are not made again.</summary>
    protected static bool applicationIsQuitting;

    /// <summary>Load-time reset of the quit flag (first phase, before any scene).</summary>
    [LoadHook(LoadPhase.SubsystemRegistration)]
    public static void Initialize() => applicationIsQuitting = false;

    protected override void OnApplicationQuit() => OnAppQuit();

    /// <summary>The engine's quit callback.</summary>
    protected virtual void OnAppQuit() => applicationIsQuitting = true;

    internal static bool IsQuitting => applicationIsQuitting;

    /// <summary>Per-type static state registers its reset here, so a fresh run forgets every singleton.</summary>
    internal static readonly List<Action> TypeResets = new();

    [ProcessReset]
    private static void ResetAllTypes()
    {
        applicationIsQuitting = false;
        lock (TypeResets) foreach (var r in TypeResets) r();
    }
}

/// <summary>
/// A scene singleton: the one live T, found in the loaded scenes or made on a new object on first access, kept
/// across scene loads for the whole run. The lookup holds a per-type lock (re-entrant: making one reads the
/// instance again from its own wake-up).
/// </summary>
public abstract class StaticBehaviour<T> : StaticBehaviour where T : StaticBehaviour<T>, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    static StaticBehaviour() { lock (TypeResets) TypeResets.Add(static () => _instance = null); }

    /// <summary>The singleton, found or made; null (with a warning) once the app is quitting and none is alive.</summary>
    public static T? Instance
    {
        get
        {
            lock (_lock)
            {
                if (_instance.Exists()) return _instance;
                if (applicationIsQuitting)
                {
                    Log.Warning("Application is quitting but something is trying to reference a static behaviour");
                    return null;
                }

                T taken;
                var found = GameObject.FindObjectsOfType<T>();
                if (found.Count > 1)
                {
                    Log.Error("Multiple singleton instances of type " + typeof(T).FullName);
                    taken = found[0];
                }
                else if (found.Count == 1) taken = found[0];
                else
                {
                    Log.Info("Static Behaviour instanced, creating: " + typeof(T).FullName);
                    var go = new GameObject(typeof(T).FullName + " - Static");
                    // Adding the component wakes it, and its wake-up reads Instance again and stores it.
                    taken = go.AddComponent<T>();
                }
                EngineObject.DontDestroyOnLoad(taken.GameObject);
                _instance = taken;
                return taken;
            }
        }
    }

    protected override void Awake() => OnWake();

    /// <summary>The engine's wake-up callback: a second copy destroys its own component and leaves the singleton in place.</summary>
    protected virtual void OnWake()
    {
        if (_instance.Exists() && _instance != this)
        {
            Log.Warning("Multiple singleton instances of type " + typeof(T).FullName);
            EngineObject.Destroy(this);
        }
        _instance = Instance;
    }
}
