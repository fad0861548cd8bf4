namespace Rattlejar.Engine;

/// <summary>
/// One engine frame, the same on every host. Order:
/// <list type="number">
/// <item>Clocks: game and unscaled frame time advance; the wall clock's due delays complete and the main-thread
/// queue is pumped (awaiting flows resume here).</item>
/// <item>App events (focus, then pause/resume) and input: the event system turns this frame's pointer and key
/// input into press, release, click and drag events on the front-most receiver.</item>
/// <item>Fixed steps: as many fixed steps as the game time asks for, capped per frame; each runs FixedUpdate, then the
/// fixed-step systems (physics steps, then its contact and trigger events are delivered after the step).</item>
/// <item>Start for newly enabled components, then Update, then one step of every routine.</item>
/// <item>Frame systems in their order: tweens, animators, timelines, particles.</item>
/// <item>LateUpdate.</item>
/// <item>End of frame: deferred and timed destroys take effect, then the scene loads and unloads asked for run.</item>
/// <item>The host draws (not part of this loop; nothing in the object model draws).</item>
/// </list>
/// </summary>
public static class EngineLoop
{
    private static readonly List<(int order, Action run)> FrameSystems = new();
    private static readonly List<(int order, Action run)> FixedSystems = new();
    private static readonly Queue<(AppEventKind kind, bool flag)> AppEventQueue = new();

    internal enum AppEventKind { Focus, Pause }

    /// <summary>Hook for the input phase (the event system registers itself here).</summary>
    internal static Action? InputPhase;

    /// <summary>Raised with each app event after the components got it (for plain services).</summary>
    public static event Action<bool>? FocusChanged;
    public static event Action<bool>? PauseChanged;
    public static event Action? Quitting;

    internal static void Reset()
    {
        FrameSystems.Clear();
        FixedSystems.Clear();
        AppEventQueue.Clear();
        InputPhase = null;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
    }

    /// <summary>Adds a frame system (order: tweens 100, animators 200, timelines 300, particles 400).</summary>
    public static void AddFrameSystem(int order, Action run) => Insert(FrameSystems, order, run);

    /// <summary>Adds a fixed-step system (physics 100); it runs after FixedUpdate in each fixed step.</summary>
    public static void AddFixedSystem(int order, Action run) => Insert(FixedSystems, order, run);

    public static void RemoveFrameSystem(Action run) => FrameSystems.RemoveAll(s => s.run == run);
    public static void RemoveFixedSystem(Action run) => FixedSystems.RemoveAll(s => s.run == run);

    private static void Insert(List<(int order, Action run)> list, int order, Action run)
    {
        var i = 0;
        while (i < list.Count && list[i].order <= order) i++;
        list.Insert(i, (order, run));
    }

    internal static void QueueFocus(bool hasFocus) => AppEventQueue.Enqueue((AppEventKind.Focus, hasFocus));
    internal static void QueuePause(bool paused) => AppEventQueue.Enqueue((AppEventKind.Pause, paused));

    /// <summary>Runs one frame. <paramref name="unscaledDelta"/> is the real seconds since the last frame.</summary>
    public static void RunFrame(float unscaledDelta)
    {
        ObjectRegistry.InFrame = true;
        try
        {
            // 1. Clocks and continuations.
            FrameProfile.Enter(FramePhase.Clocks);
            Time.BeginFrame(unscaledDelta);
            WallClock.FireDue();
            MainThread.Context.Pump();

            // 2. App events and input.
            FrameProfile.Enter(FramePhase.Input);
            while (AppEventQueue.Count > 0)
            {
                var (kind, flag) = AppEventQueue.Dequeue();
                if (kind == AppEventKind.Focus) DispatchFocus(flag);
                else DispatchPause(flag);
            }
            InputPhase?.Invoke();

            // 3. Fixed steps.
            FrameProfile.Enter(FramePhase.Fixed);
            RunFixedSteps();

            // 4. Start, Update, routines.
            FrameProfile.Enter(FramePhase.Update);
            ObjectRegistry.RunStarts();
            ObjectRegistry.Walk(ObjectRegistry.UpdateList);
            Coroutines.Step(Time.DeltaTime, Time.UnscaledDeltaTime);

            // 5. Frame systems.
            FrameProfile.Enter(FramePhase.Systems);
            for (var i = 0; i < FrameSystems.Count; i++) Guard(FrameSystems[i].run);

            // 6. LateUpdate.
            FrameProfile.Enter(FramePhase.Late);
            ObjectRegistry.Walk(ObjectRegistry.LateList);

            // 7. End of frame.
            FrameProfile.Enter(FramePhase.EndOfFrame);
            ObjectRegistry.FlushDestroys(Time.DeltaTime);
            SceneManager.RunPending();
            ObjectRegistry.FlushDestroys(0f);
        }
        finally { ObjectRegistry.InFrame = false; }
    }

    private static void RunFixedSteps()
    {
        Time.FixedAccumulator += Time.DeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime - 1e-6f)
        {
            if (steps == Time.MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0f; // drop what the cap left over rather than spiral
                break;
            }
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                ObjectRegistry.Walk(ObjectRegistry.FixedList);
                for (var i = 0; i < FixedSystems.Count; i++) Guard(FixedSystems[i].run);
            }
            finally { Time.InFixedStep = false; }
        }
        if (Time.FixedAccumulator < 0f) Time.FixedAccumulator = 0f;
        LastFixedSteps = steps;
    }

    /// <summary>How many fixed steps the last frame ran.</summary>
    public static int LastFixedSteps { get; private set; }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal static void DispatchFocus(bool hasFocus)
    {
        Application.IsFocused = hasFocus;
        ObjectRegistry.WalkApp(ObjectRegistry.FocusList, hasFocus);
        try { FocusChanged?.Invoke(hasFocus); } catch (Exception e) { Log.Exception(e); }
    }

    internal static void DispatchPause(bool paused)
    {
        Application.IsPaused = paused;
        ObjectRegistry.WalkApp(ObjectRegistry.PauseList, paused);
        try { PauseChanged?.Invoke(paused); } catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>The app quits: every active component and then the plain services hear it once.</summary>
    public static void DispatchQuit()
    {
        if (Application.IsQuitting) return;
        Application.IsQuitting = true;
        ObjectRegistry.WalkApp(ObjectRegistry.QuitList, false);
        try { Quitting?.Invoke(); } catch (Exception e) { Log.Exception(e); }
    }
}
