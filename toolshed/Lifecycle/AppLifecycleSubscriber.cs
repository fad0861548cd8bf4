using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// The lifecycle hub: a persistent scene component that passes the engine's per-frame call, app pause/resume and
/// app quit on to registered <see cref="IAppLifecycleListener"/>s. The listener list is static and holds strong
/// references, so a listener lives until it is removed. The hub object is made by the first
/// <see cref="AddListener"/> and survives scene loads.
/// </summary>
public sealed class AppLifecycleSubscriber : Component
{
    // Registered listeners in registration order; the same listener may stand in it more than once.
    private static readonly List<IAppLifecycleListener> _listeners = new();

    // The dispatch copy, reused by every dispatch so a frame allocates nothing. Dispatches never nest.
    private static readonly List<IAppLifecycleListener> _listenerCache = new();

    private static AppLifecycleSubscriber? _instance;

    /// <summary>Number of registrations (a listener added twice counts twice).</summary>
    public static int ListenerCount => _listeners.Count;

    /// <summary>Makes the hub if needed, then appends the listener. No duplicate check: a listener added twice is
    /// called twice per dispatch.</summary>
    public static void AddListener(IAppLifecycleListener listener)
    {
        SubscribeToAppEvents();
        _listeners.Add(listener);
        WakeFrames();
    }

    /// <summary>A listener has frame work again (see <see cref="IAppLifecycleListener.FrameIdle"/>): the hub is walked
    /// again from its place, so work given before its turn in a frame is done in that frame, as always.</summary>
    public static void WakeFrames()
    {
        if (_instance.Exists()) _instance!.ReleaseUpdate();
    }

    /// <summary>Every registered listener is idle (none registered counts as idle).</summary>
    private static bool AllIdle()
    {
        for (var i = 0; i < _listeners.Count; i++)
            if (!_listeners[i].FrameIdle) return false;
        return true;
    }

    /// <summary>Removes the first registration of the listener; an absent listener changes nothing. Never makes the hub.</summary>
    public static void RemoveListener(IAppLifecycleListener listener) => _listeners.Remove(listener);

    /// <summary>Makes the hub object when there is no live one.</summary>
    public static void SubscribeToAppEvents()
    {
        if (_instance.Exists()) return;
        var go = new GameObject(nameof(AppLifecycleSubscriber));
        _instance = go.AddComponent<AppLifecycleSubscriber>();
        DontDestroyOnLoad(go);
    }

    /// <summary>Calls <see cref="IAppLifecycleListener.OnFrame"/> on every listener.</summary>
    public static void HandleUpdate()
    {
        FillCache();
        for (var i = 0; i < _listenerCache.Count; i++)
        {
            var listener = _listenerCache[i];
            if (listener is null) continue;
            try { listener.OnFrame(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _listenerCache.Clear();
    }

    /// <summary>Calls <see cref="IAppLifecycleListener.OnAppPause"/> on every listener.</summary>
    public static void HandleAppPause(bool isPaused)
    {
        FillCache();
        for (var i = 0; i < _listenerCache.Count; i++)
        {
            var listener = _listenerCache[i];
            if (listener is null) continue;
            try { listener.OnAppPause(isPaused); }
            catch (Exception e) { Log.Exception(e); }
        }
        _listenerCache.Clear();
    }

    /// <summary>Calls <see cref="IAppLifecycleListener.OnAppQuit"/> on every listener.</summary>
    public static void HandleAppQuit()
    {
        FillCache();
        for (var i = 0; i < _listenerCache.Count; i++)
        {
            var listener = _listenerCache[i];
            if (listener is null) continue;
            try { listener.OnAppQuit(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _listenerCache.Clear();
    }

    // Listeners added during a walk are first called at the next dispatch; one removed during the walk is still
    // called in this one when it stands later in the copy.
    private static void FillCache()
    {
        _listenerCache.Clear();
        for (var i = 0; i < _listeners.Count; i++) _listenerCache.Add(_listeners[i]);
    }

    // Only the registered hub dispatches, so a stray second hub component can't double every frame.
    protected override void Update()
    {
        if (_instance != this) return;
        HandleUpdate();
        // Nothing to do until a listener is added or asks again: passed by on the walk (a round's frames mostly).
        if (AllIdle()) HoldUpdate();
    }

    protected override void OnApplicationPause(bool isPaused)
    {
        if (_instance == this) HandleAppPause(isPaused);
    }

    protected override void OnApplicationQuit()
    {
        if (_instance == this) HandleAppQuit();
    }

    // The listener lists live for the whole run; a fresh process starts with none.
    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _listeners.Clear();
        _listenerCache.Clear();
        _instance = null;
    }
}
