using Rattlejar.App.Shell;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Shell;

/// <summary>
/// A scene loader for the scene-flow tests. Every request is written down ("load Hub", "unload Home", "assets").
/// While <see cref="Hold"/> is on, a request is held open until the test completes it (the engine does the work
/// then); while off, it goes straight to the engine. <see cref="FailNext"/> makes the next request of a kind throw.
/// </summary>
public sealed class HeldSceneLoader : ISceneLoader
{
    /// <summary>A held request.</summary>
    public sealed class Held : AsyncOperation
    {
        public Held(string request) => Request = request;
        public string Request { get; }
        internal void Finish() => Complete();
    }

    public bool Hold { get; set; }
    public List<string> Calls { get; } = new();
    public List<Held> Pending { get; } = new();

    /// <summary>Requests ("load Game", "unload Hub") that throw once, when next asked for.</summary>
    public HashSet<string> FailNext { get; } = new();

    public AsyncOperation LoadSceneAsync(string sceneName) => Request("load " + sceneName, () => SceneManager.LoadSceneAsync(sceneName));

    public AsyncOperation UnloadSceneAsync(string sceneName) => Request("unload " + sceneName, () => SceneManager.UnloadSceneAsync(sceneName));

    public AsyncOperation UnloadUnusedAssets() => Request("assets", Resources.UnloadUnusedAssets);

    public bool IsLoaded(string sceneName) => EngineSceneLoader.Instance.IsLoaded(sceneName);

    public bool SetActiveScene(string sceneName) => EngineSceneLoader.Instance.SetActiveScene(sceneName);

    private readonly Dictionary<Held, Func<AsyncOperation>> _work = new();

    private AsyncOperation Request(string request, Func<AsyncOperation> work)
    {
        Calls.Add(request);
        if (FailNext.Remove(request)) throw new InvalidOperationException("Test failure of " + request);
        if (!Hold) return work();
        var held = new Held(request);
        Pending.Add(held);
        _work[held] = work;
        return held;
    }

    /// <summary>Does the held request's work now (outside a frame, so the engine does it at once) and completes it.</summary>
    public void Complete(string request)
    {
        var held = Pending.FirstOrDefault(p => p.Request == request)
                   ?? throw new InvalidOperationException($"No held '{request}' (held: {string.Join(", ", Pending.Select(p => p.Request))})");
        Pending.Remove(held);
        _work.Remove(held, out var work);
        work!();
        held.Finish();
    }
}
