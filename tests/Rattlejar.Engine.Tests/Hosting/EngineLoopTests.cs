/*
 * Pins down the order of work inside one engine frame, and how the loop handles quitting, throwing
 * callbacks and a restart. PhaseProbe components write each callback into a shared static log,
 * while frame systems, posted actions and events add their own lines to the same list. Each test
 * sets up its objects, usually clears the log to drop set-up noise, runs frames on a HeadlessHost
 * and compares the whole list, so an extra or missing callback fails as surely as a misplaced one.
 */
using System.Collections;
using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>Writes each frame callback and app event it gets as "Object.Callback".</summary>
public sealed class PhaseProbe : Component, IPointerDownHandler
{
    /// <summary>
    /// Static, so every probe shares it. EngineLoopTests sets it for each test and puts null back
    /// in Dispose, after which Note drops what it is given.
    /// </summary>
    public static List<string>? Log;

    private void Note(string what) => Log?.Add(GameObject.Name + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void Start() => Note("Start");
    protected override void FixedUpdate() => Note("FixedUpdate");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationFocus(bool hasFocus) => Note("Focus " + hasFocus);
    protected override void OnApplicationPause(bool isPaused) => Note("Pause " + isPaused);
    protected override void OnApplicationQuit() => Note("Quit");
    public void OnPointerDown(PointerEventData e) => Note("PointerDown");

    public IEnumerator Routine()
    {
        while (true)
        {
            Note("routine");
            yield return null;
        }
    }
}

public sealed class EngineLoopTests : IDisposable
{
    private readonly List<string> _log = new();

    public EngineLoopTests() => PhaseProbe.Log = _log;

    public void Dispose() => PhaseProbe.Log = null;

    private async Task WallFlow()
    {
        await WallClock.Delay(0.001f);
        _log.Add("wall continuation");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Next", _ => new GameObject("Next").AddComponent<PhaseProbe>());
        var rays = new TestRaycaster();
        EventSystem.AddRaycaster(rays);
        var probe = new GameObject("P").AddComponent<PhaseProbe>();
        rays.Add(probe.GameObject, new Rect(0, 0, 100, 100));
        // Runs P's Start before the frame under test, so that only Fresh.Start appears in the
        // expected list.
        host.Frame(0f);
        // Registered before the system at 100 but expected after it: the number sets the order,
        // not the time of registration.
        EngineLoop.AddFrameSystem(300, () =>
        {
            _log.Add("timelines");
            // Both requests are made in mid-frame, yet P still gets its LateUpdate. The
            // destruction and the new scene's Awake come only after that phase.
            EngineObject.Destroy(probe.GameObject);
            SceneManager.LoadSceneAsync("Next");
        });
        EngineLoop.AddFrameSystem(100, () => _log.Add("tweens"));
        EngineLoop.AddFixedSystem(100, () => _log.Add("physics"));
        EngineLoop.FocusChanged += f => _log.Add("focus event " + f);
        probe.StartCoroutine(probe.Routine());
        new GameObject("Fresh").AddComponent<PhaseProbe>();
        MainThread.Post(() => _log.Add("posted"));
        _ = WallFlow();
        host.SetFocus(false);
        host.SetPause(true);
        host.PointerDown(new Vector2(50, 50));
        // Drops the Awake lines and the first routine step, which StartCoroutine ran at once. What
        // was queued above is still waiting for the frame.
        _log.Clear();

        // A frame exactly one fixed step long gives one FixedUpdate and one physics call.
        host.Frame(Time.FixedDeltaTime);

        Assert.Equal([
            "posted", "wall continuation",
            "P.Focus False", "Fresh.Focus False", "focus event False", "P.Pause True", "Fresh.Pause True", "P.PointerDown",
            "P.FixedUpdate", "physics",
            "Fresh.Start", "P.Update", "Fresh.Update", "P.routine",
            "tweens", "timelines",
            "P.LateUpdate", "Fresh.LateUpdate",
            "P.OnDestroy", "Next.Awake",
        ], _log);
        Assert.False(Application.IsFocused);
        Assert.True(Application.IsPaused);
    }

    [Fact]
    public void Quitting_is_heard_once_by_components_and_then_by_services()
    {
        using var host = new HeadlessHost();
        new GameObject("A").AddComponent<PhaseProbe>();
        var off = new GameObject("Off").AddComponent<PhaseProbe>();
        off.Enabled = false;
        EngineLoop.Quitting += () => _log.Add("quitting event");
        _log.Clear();

        host.Quit();
        // The second call must add nothing to the log. Off is missing from the expected list
        // because its component is disabled.
        host.Quit();

        Assert.Equal(["A.Quit", "quitting event"], _log);
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void An_exception_in_a_callback_is_logged_and_the_frame_goes_on()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // With a fixed step this long, the two frames bring no FixedUpdate line into the expected
        // list.
        Time.FixedDeltaTime = 1f;
        new GameObject("Bad").AddComponent<UpdateHook>().Run = () => throw new InvalidOperationException("update broke");
        EngineLoop.AddFrameSystem(100, () => throw new InvalidOperationException("system broke"));
        var after = new GameObject("After").AddComponent<PhaseProbe>();
        _log.Clear();

        host.Step(2);

        Assert.Equal(["After.Start", "After.Update", "After.LateUpdate", "After.Update", "After.LateUpdate"], _log);
        // Two frames give two entries, so a component that throws is called again in the next
        // frame and not switched off. The same holds for the frame system below.
        Assert.Equal(2, log.Lines(LogLevel.Exception).Count(l => l.Contains("update broke")));
        Assert.Equal(2, log.Lines(LogLevel.Exception).Count(l => l.Contains("system broke")));
        Assert.True(after.IsActiveAndEnabled);
    }

    [Fact]
    public void A_new_host_starts_from_a_clean_engine()
    {
        // The first host is disposed at the end of this block, leaving a registered scene, a
        // halved time scale, a pending delay and disabled input for the second host to clear.
        using (var first = new HeadlessHost())
        {
            SceneManager.Register("Old", _ => new GameObject("Old"));
            first.Boot("Old");
            Time.TimeScale = 0.5f;
            first.Step(3);
            _ = WallClock.Delay(10f);
            EventSystem.Enabled = false;
        }

        using var host = new HeadlessHost();

        Assert.False(SceneManager.IsRegistered("Old"));
        Assert.Equal(0, SceneManager.SceneCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0.0, WallClock.Now);
        Assert.Equal(0, WallClock.PendingCount);
        Assert.True(EventSystem.Enabled);
        Assert.True(MainThread.IsCurrent);
        Assert.Same(MainThread.Context, SynchronizationContext.Current);
    }
}
