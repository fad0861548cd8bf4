namespace Rattlejar.Toolshed;

/// <summary>
/// A plain object (not a scene component) that hears the engine's frame, the app's pause/resume and the app's quit
/// through <see cref="AppLifecycleSubscriber"/>. Calls arrive on the main thread, in registration order.
/// </summary>
public interface IAppLifecycleListener
{
    /// <summary>Once per engine frame, in the update phase.</summary>
    void OnFrame();

    /// <summary>The app was paused (true) or resumed (false).</summary>
    void OnAppPause(bool isPaused);

    /// <summary>The app is quitting.</summary>
    void OnAppQuit();

    /// <summary>Whether <see cref="OnFrame"/> would do nothing now and until the listener calls
    /// <see cref="AppLifecycleSubscriber.WakeFrames"/> (the hub is passed by on the Update walk while every listener is
    /// idle). Not idle unless a listener says so.</summary>
    bool FrameIdle => false;
}
