namespace Rattlejar.Engine;

/// <summary>
/// Named scenes built by registered builders, loaded additively and asynchronously (the load and unload take
/// effect in the scene phase at the end of the frame in which they were asked), one active scene that receives new
/// objects, and the persistent holder for objects kept across loads.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
    private static readonly List<Scene> Loaded = new();
    private static readonly List<(Scene scene, bool load, AsyncOperation op, Action<Scene>? builder)> Pending = new();
    private static Scene? _active;
    private static Scene _persistent = new("DontDestroyOnLoad", persistent: true);

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene?, Scene?>? ActiveSceneChanged;

    /// <summary>Raised once, after the objects of the first loaded scene have woken and before any of them starts.</summary>
    internal static Action? FirstSceneLoaded;

    internal static void Reset()
    {
        Builders.Clear();
        Loaded.Clear();
        Pending.Clear();
        _active = null;
        _persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsLoaded = true };
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
        FirstSceneLoaded = null;
        _anyLoaded = false;
        _runningPending = false;
    }

    private static bool _anyLoaded;

    public static void Register(string name, Action<Scene> builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static Scene? ActiveScene => _active;

    public static Scene PersistentScene => _persistent;

    /// <summary>Loaded scenes in load order (the persistent holder is not among them).</summary>
    public static int SceneCount => Loaded.Count;

    public static Scene GetSceneAt(int index) => Loaded[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in Loaded) if (s.Name == name) return s;
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene.IsPersistent) return false;
        if (_active == scene) return true;
        var old = _active;
        _active = scene;
        RaiseActiveChanged(old, scene);
        return true;
    }

    /// <summary>Loads a scene additively. The returned operation completes in this frame's scene phase, after the new
    /// objects have woken. An unknown name fails with an error line and an operation that completes with no scene.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new SceneOperation(name);
        if (!Builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            op.Finish(null);
            return op;
        }
        var scene = new Scene(name);
        op.Scene = scene;
        Pending.Add((scene, true, op, builder));
        if (!ObjectRegistry.InFrame) RunPending();
        return op;
    }

    public static AsyncOperation UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is null)
        {
            foreach (var p in Pending) if (p.load && p.scene.Name == name) scene = p.scene;
        }
        if (scene is null)
        {
            Log.Error($"Scene '{name}' can't be unloaded because it is not loaded");
            var failed = new SceneOperation(name);
            failed.Finish(null);
            return failed;
        }
        return UnloadSceneAsync(scene);
    }

    public static AsyncOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Name) { Scene = scene };
        if (scene.IsPersistent) { Log.Error("The persistent holder can't be unloaded"); op.Finish(null); return op; }
        Pending.Add((scene, false, op, null));
        if (!ObjectRegistry.InFrame) RunPending();
        return op;
    }

    public static void MoveGameObjectToScene(GameObject go, Scene scene)
    {
        if (go.Transform.Parent is not null) { Log.Error("Only root objects can move to another scene"); return; }
        var from = go.SceneRef;
        if (from == scene) return;
        from?.RemoveRoot(go);
        go.SceneRef = scene;
        scene.AddRoot(go);
    }

    internal static void MoveToPersistent(GameObject root) => MoveGameObjectToScene(root, _persistent);

    internal static Scene? Building;

    internal static Scene SceneForNewObjects() => Building ?? _active ?? _persistent;

    /// <summary>Scenes to search for objects: loaded scenes in load order, then the persistent holder.</summary>
    internal static IEnumerable<Scene> AllScenesForSearch()
    {
        for (var i = 0; i < Loaded.Count; i++) yield return Loaded[i];
        yield return _persistent;
    }

    private static bool _runningPending;

    /// <summary>Scene phase: runs the loads and unloads asked for, in the order asked. Operations asked for while it
    /// runs (from Awake or a scene event) join the same pass instead of starting a nested one.</summary>
    internal static void RunPending()
    {
        if (_runningPending) return;
        _runningPending = true;
        try
        {
            for (var i = 0; i < Pending.Count; i++)
            {
                var (scene, load, op, builder) = Pending[i];
                if (load) DoLoad(scene, (SceneOperation)op, builder!);
                else DoUnload(scene, (SceneOperation)op);
            }
        }
        finally
        {
            Pending.Clear();
            _runningPending = false;
        }
    }

    private static void Raise(Action<Scene>? handler, Scene scene)
    {
        try { handler?.Invoke(scene); } catch (Exception e) { Log.Exception(e); }
    }

    private static void RaiseActiveChanged(Scene? from, Scene? to)
    {
        try { ActiveSceneChanged?.Invoke(from, to); } catch (Exception e) { Log.Exception(e); }
    }

    private static void DoLoad(Scene scene, SceneOperation op, Action<Scene> builder)
    {
        scene.IsLoaded = true;
        Loaded.Add(scene);
        var previous = Building;
        Building = scene;
        try
        {
            ObjectRegistry.Construct(() => { builder(scene); return scene; });
        }
        catch (Exception e)
        {
            Log.Error($"Scene '{scene.Name}' failed to build");
            Log.Exception(e);
        }
        finally { Building = previous; }
        if (_active is null) SetActiveScene(scene);
        if (!_anyLoaded)
        {
            _anyLoaded = true;
            try { FirstSceneLoaded?.Invoke(); } catch (Exception e) { Log.Exception(e); }
        }
        Raise(SceneLoaded, scene);
        op.Finish(scene);
    }

    private static void DoUnload(Scene scene, SceneOperation op)
    {
        if (!scene.IsLoaded) { op.Finish(scene); return; }
        foreach (var root in scene.Roots.ToArray()) ObjectRegistry.DestroyNow(root);
        scene.Roots.Clear();
        scene.IsLoaded = false;
        Loaded.Remove(scene);
        if (_active == scene)
        {
            var old = _active;
            _active = Loaded.Count > 0 ? Loaded[0] : null;
            RaiseActiveChanged(old, _active);
        }
        Raise(SceneUnloaded, scene);
        op.Finish(scene);
    }
}

/// <summary>A scene load or unload; <see cref="Scene"/> names the scene (null when it failed).</summary>
public sealed class SceneOperation : AsyncOperation
{
    internal SceneOperation(string name) => SceneName = name;
    public string SceneName { get; }
    public Scene? Scene { get; internal set; }
    internal void Finish(Scene? scene) { Scene = scene; Complete(); }
}
