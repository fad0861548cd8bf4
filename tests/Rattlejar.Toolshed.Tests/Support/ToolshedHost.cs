using Rattlejar.Engine;

namespace Rattlejar.Toolshed.Tests.Support;

/// <summary>A headless host that runs this library's process resets and load hooks, on frames of 1/64 s so that
/// delays made of whole frames add up exactly in float.</summary>
internal static class ToolshedHost
{
    public const float Frame = 1f / 64f;

    public static HeadlessHost Create(Action? register = null)
    {
        var options = new HostOptions { Register = register };
        options.Assemblies.Add(typeof(ToolshedAssembly).Assembly);
        return new HeadlessHost(options) { FrameDelta = Frame };
    }

    /// <summary>Steps single frames until the condition holds; the number of frames stepped, or -1.</summary>
    public static int FramesUntil(this HeadlessHost host, Func<bool> condition, int maxFrames = 1000)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            host.Step();
            if (condition()) return i;
        }
        return -1;
    }
}

/// <summary>A listener that counts the calls it gets and can run an action on each frame.</summary>
internal sealed class RecordingListener : IAppLifecycleListener
{
    public int Frames;
    public readonly List<bool> Pauses = new();
    public int Quits;
    public Action? OnFrameAction;

    public void OnFrame()
    {
        Frames++;
        OnFrameAction?.Invoke();
    }

    public void OnAppPause(bool isPaused) => Pauses.Add(isPaused);

    public void OnAppQuit() => Quits++;
}

/// <summary>A component that counts its lifecycle callbacks.</summary>
internal sealed class Probe : Component
{
    public int Awakes, Enables, Disables, Destroys;
    protected override void Awake() => Awakes++;
    protected override void OnEnable() => Enables++;
    protected override void OnDisable() => Disables++;
    protected override void OnDestroy() => Destroys++;
}
