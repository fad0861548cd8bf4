using System.Numerics;
using Rattlejar.App.Shell;
using Rattlejar.Engine;

namespace Rattlejar.Tests.Support;

/// <summary>
/// A headless host with the game's content registered (scenes, templates, atlases), its resets and first load hooks
/// run, and a log capture; optionally reading content from another folder (for localisation fixtures).
/// </summary>
public sealed class GameHost : IDisposable
{
    /// <summary>A frame bound for waits that need real time (a network round trip to a local server).</summary>
    public const int RealTimeFrameBound = 3_000_000;

    public GameHost(string? contentRoot = null, int screenWidth = 1080, int screenHeight = 1920)
    {
        var options = GameSetup.CreateOptions();
        if (contentRoot is not null) options.ContentRoot = contentRoot;
        options.ScreenWidth = screenWidth;
        options.ScreenHeight = screenHeight;
        Host = new HeadlessHost(options);
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
        Log = Engine.Log.Capture();
    }

    public HeadlessHost Host { get; }
    public LogCapture Log { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A screen canvas at the game's reference resolution (1080 × 1920).</summary>
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name, rectTransform: true);
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>
    /// Makes the engine's main-thread context the current one. The test runner puts its own in place before each test
    /// method (after the test class's constructor, which may have made the host), and a flow awaited under the
    /// runner's context would go on off the main thread at a time of its own; tests that make their host in the
    /// constructor and await game flows call this first.
    /// </summary>
    public static void UseMainThreadContext() => SynchronizationContext.SetSynchronizationContext(MainThread.Context);

    /// <summary>Steps until the task has ended (it may need real time), then hands back its result.</summary>
    public T Await<T>(Task<T> task, int maxFrames = RealTimeFrameBound)
    {
        Assert.True(Host.StepUntil(() => task.IsCompleted, maxFrames), "The task did not end");
        return task.Result;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }
}
