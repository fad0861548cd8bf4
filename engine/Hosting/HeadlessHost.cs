using System.Numerics;

namespace Rattlejar.Engine;

/// <summary>
/// Runs the engine without a window or graphics device, on virtual clocks: every frame advances game time and the
/// wall clock by <see cref="FrameDelta"/> and nothing ever sleeps. Tests load scenes, inject pointer and key input at
/// screen or world points, and step frames. Disposing restores the thread's previous synchronisation context.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly SynchronizationContext? _previousContext;
    private bool _disposed;

    public HeadlessHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        options.Seed ??= 12345;
        options.DataFolder ??= Path.Combine(Path.GetTempPath(), "rattlejar-tests", Guid.NewGuid().ToString("N"));
        Options = options;
        EngineBoot.Reset(options);
        Application.IsHeadless = true;
        Platform.Device = new FakeDevice();
        Platform.Analytics = new RecordingAnalytics();
        Platform.Attribution = new RecordingAttribution();
        Platform.Notifications = new RecordingNotifications();
        Platform.Browser = new RecordingBrowser();
        Platform.Review = new RecordingReview();
        Platform.Purchases = new FakePurchaseService();
        Platform.Ads = new RecordingAds();
        _previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(MainThread.Context);
    }

    public HostOptions Options { get; }

    /// <summary>Seconds of game and wall-clock time per stepped frame (time scale 1).</summary>
    public float FrameDelta { get; set; } = 1f / 60f;

    /// <summary>Start-up: load-time hooks and the first scene (which wakes now; it starts in the first frame).</summary>
    public void Boot(string firstScene) => EngineBoot.Start(firstScene);

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameDelta"/> each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Frame(FrameDelta);
    }

    /// <summary>Runs one frame of the given length.</summary>
    public void Frame(float delta)
    {
        WallClock.AdvanceTo(WallClock.Now + delta);
        EngineLoop.RunFrame(delta);
    }

    /// <summary>Runs frames until the time has passed (rounded up to whole frames).</summary>
    public void StepSeconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameDelta - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if it still
    /// doesn't after <paramref name="maxFrames"/> frames.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(FrameDelta);
        }
        return condition();
    }

    /// <summary>Moves the wall clock on without running a frame (delays fire at the next frame).</summary>
    public void AdvanceWallClock(double seconds) => WallClock.AdvanceTo(WallClock.Now + seconds);

    // Input, in screen pixels (origin bottom-left). The event system handles it in the next frame.
    public void PointerDown(Vector2 screen, int id = 0) => Input.QueuePointer(PointerAction.Down, screen, id);
    public void PointerMove(Vector2 screen, int id = 0) => Input.QueuePointer(PointerAction.Move, screen, id);
    public void PointerUp(Vector2 screen, int id = 0) => Input.QueuePointer(PointerAction.Up, screen, id);

    /// <summary>Press and release at one point, handled in the next frame.</summary>
    public void Tap(Vector2 screen, int id = 0) { PointerDown(screen, id); PointerUp(screen, id); }

    /// <summary>A world point as seen by the main camera, in screen pixels.</summary>
    public static Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("No camera to map a world point");
        return cam.WorldToScreenPoint(new Vector3(world, 0)).XY();
    }

    public void PointerDownWorld(Vector2 world, int id = 0) => PointerDown(WorldToScreen(world), id);
    public void PointerMoveWorld(Vector2 world, int id = 0) => PointerMove(WorldToScreen(world), id);
    public void PointerUpWorld(Vector2 world, int id = 0) => PointerUp(WorldToScreen(world), id);

    public void PressKey(Key key) { Input.QueueKeyDown(key); Input.QueueKeyUp(key); }

    /// <summary>The device back key, handled in the next frame.</summary>
    public void PressBack() => PressKey(Key.Escape);

    /// <summary>App focus change, dispatched in the next frame's app-event phase.</summary>
    public void SetFocus(bool hasFocus) => EngineLoop.QueueFocus(hasFocus);

    /// <summary>App pause or resume, dispatched in the next frame's app-event phase.</summary>
    public void SetPause(bool paused) => EngineLoop.QueuePause(paused);

    /// <summary>The app quits: quit callbacks run at once.</summary>
    public void Quit() => EngineLoop.DispatchQuit();

    public void SetScreenSize(int width, int height) => Screen.SetSize(width, height);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SynchronizationContext.SetSynchronizationContext(_previousContext);
        Log.ClearSinks();
        try { if (Directory.Exists(Options.DataFolder!) && Options.DataFolder!.Contains("rattlejar-tests")) Directory.Delete(Options.DataFolder!, true); }
        catch (IOException) { }
    }
}
