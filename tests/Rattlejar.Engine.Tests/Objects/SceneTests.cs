/*
 * Exercises the scene life cycle: loading, unloading, the active scene, the persistent scene,
 * events and load-time hooks. Scenes are registered by name with a builder delegate that runs when
 * the scene loads, and most tests do so after creating a HeadlessHost. A request made inside a
 * frame, through InNextFrame, waits for the end of that frame; one made outside completes before
 * the call returns. Order is checked by letting recorders, hooks and event handlers write to one
 * CallLog. The log references are static, so they must be cleared after use.
 */
namespace Rattlejar.Engine.Tests;

/// <summary>Load-time hooks of this assembly. They only write while <see cref="Log"/> is set by the hook test, and only
/// run for hosts whose options list this assembly.</summary>
public static class LoadHookProbe
{
    /// <summary>
    /// Must be set before the host is constructed, because the ProcessReset line is already written
    /// during construction. Being static, it outlives a test and has to be set back to null.
    /// </summary>
    public static CallLog? Log;

    [ProcessReset]
    private static void ProcessReset() => Log?.Add("ProcessReset");

    [LoadHook(LoadPhase.SubsystemRegistration)]
    private static void Subsystems() => Log?.Add($"SubsystemRegistration scenes={SceneManager.SceneCount}");

    [LoadHook(LoadPhase.BeforeSceneLoad)]
    private static void BeforeScene() => Log?.Add($"BeforeSceneLoad scenes={SceneManager.SceneCount}");

    /// <summary>
    /// The frame count shows that this phase runs before the first frame; the scene count shows
    /// that the first scene is already registered as loaded.
    /// </summary>
    [LoadHook(LoadPhase.AfterSceneLoad)]
    private static void AfterScene() => Log?.Add($"AfterSceneLoad scenes={SceneManager.SceneCount} frame={Time.FrameCount}");
}

public sealed class SceneTests
{
    /// <summary>
    /// The builder makes the roots in the order given, so their names also fix the expected
    /// callback order. It runs on each load, not at registration.
    /// </summary>
    private static void RegisterRecorded(string scene, params string[] roots) =>
        SceneManager.Register(scene, _ => { foreach (var r in roots) new GameObject(r).AddComponent<Recorder>(); });

    /// <summary>Runs <paramref name="action"/> once, inside the Update phase of the next frame.</summary>
    private static void InNextFrame(HeadlessHost host, Action action)
    {
        var hook = new GameObject("Driver").AddComponent<UpdateHook>();
        // Keeps the action from running again should the hook get another Update.
        var done = false;
        hook.Run = () => { if (!done) { done = true; action(); } };
        host.Step();
        // Happens outside a frame, so the driver is gone before the next Step. If the action
        // unloaded the active scene, the driver belonged to that scene and was already destroyed
        // with it, which Destroy has to accept.
        EngineObject.Destroy(hook.GameObject);
    }

    [Fact]
    public void A_load_asked_in_a_frame_completes_at_the_end_of_that_frame_after_its_objects_woke()
    {
        using var host = new HeadlessHost();
        using var rec = Recorder.Capture();
        RegisterRecorded("Extra", "E");
        SceneManager.SceneLoaded += s => rec.Log.Add("SceneLoaded " + s.Name);
        AsyncOperation? op = null;

        InNextFrame(host, () =>
        {
            op = SceneManager.LoadSceneAsync("Extra");
            rec.Log.Add($"asked done={op.IsDone} found={SceneManager.GetSceneByName("Extra") is not null}");
            // The handler receives the base operation type; the cast is needed to reach Scene,
            // which is filled in by the time Completed is raised.
            op.Completed += o => rec.Log.Add($"Completed {((SceneOperation)o).Scene?.Name}");
        });
        rec.Log.Mark("frame");
        host.Step();

        // While the frame runs, the operation is not done and the scene can't be found by name. At
        // its end the objects wake first, then SceneLoaded fires, then Completed. Start and Update
        // wait for the following frame.
        Assert.Equal(["asked done=False found=False", "E.Awake", "E.OnEnable", "SceneLoaded Extra", "Completed Extra", "|frame", "E.Start", "E.Update"],
            rec.Log.Lines);
        Assert.True(op!.IsDone);
        Assert.Equal(1f, op.Progress);
        var scene = SceneManager.GetSceneByName("Extra")!;
        Assert.True(scene.IsLoaded);
        Assert.Same(scene, GameObject.Find("E")!.Scene);
    }

    private static async Task LoadAndDescribe(string name, List<string> report)
    {
        var op = (SceneOperation)SceneManager.LoadSceneAsync(name);
        // Turns the event into something that can be awaited. The handler has to be attached
        // before the load finishes, which holds here because the load is asked inside a frame and
        // so is still pending.
        var finished = new TaskCompletionSource();
        op.Completed += _ => finished.SetResult();
        await finished.Task;
        report.Add($"{op.Scene?.Name} loaded={op.Scene?.IsLoaded} roots={op.Scene?.RootCount} main={MainThread.IsCurrent}");
    }

    [Fact]
    public void A_load_can_be_awaited_through_its_completion_event()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Extra", _ => { new GameObject("A"); new GameObject("B"); });
        Task? flow = null;
        var report = new List<string>();
        var completedWhenAsked = true;

        InNextFrame(host, () =>
        {
            flow = LoadAndDescribe("Extra", report);
            // An async method runs up to its first incomplete await before returning, so this
            // records that the load was still pending when asked.
            completedWhenAsked = flow.IsCompleted;
        });
        host.Step();

        Assert.False(completedWhenAsked);
        Assert.True(flow!.IsCompletedSuccessfully);
        // Two roots, not three: the driver was created while no scene was active and so went to
        // the persistent scene. main=True shows that the code after the await ran on the main
        // thread.
        Assert.Equal(["Extra loaded=True roots=2 main=True"], report);
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_and_forgets_the_scene()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("Level", _ =>
        {
            var root = new GameObject("R");
            root.AddComponent<Marker>();
            new GameObject("C", root.Transform).AddComponent<Marker>();
        });
        var unloaded = new List<string>();
        SceneManager.SceneUnloaded += s => unloaded.Add(s.Name);
        host.Boot("Level");
        var scene = SceneManager.GetSceneByName("Level")!;
        // Collected before the unload, as afterwards a search would no longer return them. The
        // references stay usable for checking IsAlive, and so does the Scene object.
        var markers = GameObject.FindObjectsOfType<Marker>();
        AsyncOperation? op = null;

        InNextFrame(host, () => op = SceneManager.UnloadSceneAsync("Level"));

        Assert.True(op!.IsDone);
        Assert.All(markers, m => Assert.False(m.IsAlive));
        Assert.All(markers, m => Assert.False(m.GameObject.IsAlive));
        Assert.False(scene.IsLoaded);
        Assert.Equal(0, scene.RootCount);
        Assert.Equal(0, SceneManager.SceneCount);
        Assert.Null(SceneManager.GetSceneByName("Level"));
        // No other scene is loaded to take over, so there is no active scene left.
        Assert.Null(SceneManager.ActiveScene);
        Assert.Equal(["Level"], unloaded);
    }

    [Fact]
    public void Load_and_unload_asked_in_one_frame_run_in_the_order_asked()
    {
        using var host = new HeadlessHost();
        using var rec = Recorder.Capture();
        RegisterRecorded("Blink", "B");
        AsyncOperation? load = null, unload = null;

        InNextFrame(host, () =>
        {
            load = SceneManager.LoadSceneAsync("Blink");
            // Blink is not loaded yet at this point. The unload is still accepted because it is
            // handled after the load queued ahead of it.
            unload = SceneManager.UnloadSceneAsync("Blink");
        });

        // Start and Update are missing because both operations run at the end of the same frame,
        // so the object never reaches another one.
        Assert.Equal(["B.Awake", "B.OnEnable", "B.OnDisable", "B.OnDestroy"], rec.Log.Lines);
        Assert.True(load!.IsDone && unload!.IsDone);
        Assert.Equal(0, SceneManager.SceneCount);
    }

    [Fact]
    public void The_active_scene_receives_new_objects_and_passes_on_when_unloaded()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("A", _ => { });
        SceneManager.Register("B", _ => { });
        var changes = new List<string>();
        // A null scene, meaning no active scene on that side of the change, is written as "-".
        SceneManager.ActiveSceneChanged += (from, to) => changes.Add($"{from?.Name ?? "-"}>{to?.Name ?? "-"}");

        Assert.Same(SceneManager.PersistentScene, new GameObject("Early").Scene);
        host.Boot("A");
        // Loading a second scene leaves the first one active.
        SceneManager.LoadSceneAsync("B");
        var a = SceneManager.GetSceneByName("A")!;
        var b = SceneManager.GetSceneByName("B")!;
        Assert.Same(a, SceneManager.ActiveScene);
        Assert.Same(a, new GameObject("InA").Scene);

        Assert.True(SceneManager.SetActiveScene(b));
        Assert.Same(b, new GameObject("InB").Scene);
        // The persistent scene can't be made active; the call returns false and b remains.
        Assert.False(SceneManager.SetActiveScene(SceneManager.PersistentScene));
        Assert.Same(b, SceneManager.ActiveScene);

        SceneManager.UnloadSceneAsync(b);
        Assert.Same(a, SceneManager.ActiveScene);
        // A scene that has been unloaded is refused too, even though the reference to it still
        // exists.
        Assert.False(SceneManager.SetActiveScene(b));
        SceneManager.UnloadSceneAsync(a);
        Assert.Null(SceneManager.ActiveScene);
        Assert.Same(SceneManager.PersistentScene, new GameObject("Late").Scene);

        // The two refused calls leave no entry, and unloading the active scene reports the
        // hand-over just as SetActiveScene does.
        Assert.Equal(["->A", "A>B", "B>A", "A>-"], changes);
    }

    [Fact]
    public void Objects_kept_with_DontDestroyOnLoad_survive_an_unload_and_keep_running()
    {
        using var host = new HeadlessHost();
        using var rec = Recorder.Capture();
        SceneManager.Register("Level", _ =>
        {
            var root = new GameObject("Keep");
            new GameObject("Part", root.Transform).AddComponent<Recorder>();
            new GameObject("Drop").AddComponent<Recorder>();
        });
        host.Boot("Level");
        var part = GameObject.Find("Part")!;
        // Called with a component on a child, yet the whole hierarchy moves: the root Keep ends up
        // among the persistent roots, and Part goes with it.
        EngineObject.DontDestroyOnLoad(part.GetComponent<Recorder>()!);
        var keep = part.Transform.Parent!.GameObject;
        // Uses up the Start callbacks before the log is cleared, so that the later frame adds
        // nothing but Part.Update.
        host.Step();
        rec.Log.Clear();

        SceneManager.UnloadSceneAsync("Level");
        host.Step();

        Assert.Equal(["Drop.OnDisable", "Drop.OnDestroy", "Part.Update"], rec.Log.Lines);
        Assert.True(keep.IsAlive && part.IsAlive && part.ActiveInHierarchy);
        Assert.Same(SceneManager.PersistentScene, part.Scene);
        Assert.Contains(keep, SceneManager.PersistentScene.GetRootGameObjects());
    }

    [Fact]
    public void Unknown_scenes_fail_with_an_error_and_a_finished_operation()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();

        var load = (SceneOperation)SceneManager.LoadSceneAsync("Nowhere");
        var unload = (SceneOperation)SceneManager.UnloadSceneAsync("Nowhere");

        // A failed request still returns a finished operation, without a scene, so code waiting on
        // IsDone does not wait forever. The reason goes to the error log instead of being thrown.
        Assert.True(load.IsDone && unload.IsDone);
        Assert.Null(load.Scene);
        Assert.Null(unload.Scene);
        Assert.True(log.Has(LogLevel.Error, "Scene 'Nowhere' couldn't be loaded because it has not been registered"));
        Assert.True(log.Has(LogLevel.Error, "Scene 'Nowhere' can't be unloaded because it is not loaded"));
        Assert.Equal(0, SceneManager.SceneCount);
    }

    [Fact]
    public void A_scene_that_loads_another_while_waking_at_start_up_is_built_once()
    {
        using var host = new HeadlessHost();
        using var rec = Recorder.Capture();
        var builds = new List<string>();
        SceneManager.Register("Init", _ => { builds.Add("Init"); new GameObject("Boot").AddComponent<Recorder>(); });
        SceneManager.Register("Hub", _ => { builds.Add("Hub"); new GameObject("HubRoot").AddComponent<Recorder>(); });
        // Has to come after Capture, which resets OnCall to null. It asks for Hub from inside
        // Boot's Awake, while Init is still being loaded.
        Recorder.OnCall = (r, what) => { if (r.Who == "Boot" && what == "Awake") SceneManager.LoadSceneAsync("Hub"); };

        host.Boot("Init");
        host.Step();

        Assert.Equal(["Init", "Hub"], builds);
        Assert.Equal(2, SceneManager.SceneCount);
        Assert.Equal("Init", SceneManager.GetSceneAt(0).Name);
        Assert.Equal("Hub", SceneManager.GetSceneAt(1).Name);
        // HubRoot wakes after Boot.OnEnable, so the nested load waits until Init's objects are
        // awake. Both Starts then come before either Update.
        Assert.Equal(["Boot.Awake", "Boot.OnEnable", "HubRoot.Awake", "HubRoot.OnEnable", "Boot.Start", "HubRoot.Start", "Boot.Update", "HubRoot.Update"],
            rec.Log.Lines);
    }

    [Fact]
    public void A_throwing_scene_event_handler_does_not_replay_the_load()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var builds = 0;
        SceneManager.Register("Level", _ => builds++);
        SceneManager.SceneLoaded += _ => throw new InvalidOperationException("listener broke");

        InNextFrame(host, () => SceneManager.LoadSceneAsync("Level"));
        // Further frames give a load left in the queue the chance to run again; the count of 1
        // shows that it did not.
        host.Step(3);

        Assert.Equal(1, builds);
        Assert.Equal(1, SceneManager.SceneCount);
        // The handler's exception ends up in the log and does not escape from Step.
        Assert.True(log.HasContaining(LogLevel.Exception, "listener broke"));
    }

    [Fact]
    public void Load_hooks_run_in_their_phases_around_the_first_scene()
    {
        var log = new CallLog();
        LoadHookProbe.Log = log;
        try
        {
            var options = new HostOptions();
            options.Assemblies.Add(typeof(LoadHookProbe).Assembly);
            // Invoked while the host is being constructed, after ProcessReset and before anything
            // is booted, so both scenes are known by the time Boot asks for one.
            options.Register = () =>
            {
                log.Add("Register");
                RegisterRecorded("First", "F");
                RegisterRecorded("Second", "S");
            };
            using var host = new HeadlessHost(options);
            // Set directly instead of through Capture, which would install a log of its own; hooks
            // and component callbacks must share one list for their order to be compared.
            Recorder.Sink = log;
            log.Mark("boot");
            host.Boot("First");
            log.Mark("frame");
            host.Step();
            log.Mark("second scene");
            SceneManager.LoadSceneAsync("Second");

            // Loading Second adds just the object's callbacks: the scene-load hooks belong to the
            // first boot and do not run again.
            Assert.Equal(["ProcessReset", "Register", "|boot", "SubsystemRegistration scenes=0", "BeforeSceneLoad scenes=0",
                "F.Awake", "F.OnEnable", "AfterSceneLoad scenes=1 frame=0", "|frame", "F.Start", "F.Update",
                "|second scene", "S.Awake", "S.OnEnable"], log.Lines);
        }
        finally
        {
            // In a finally block so that a failed assertion can't leave the static logs set for
            // later tests.
            LoadHookProbe.Log = null;
            Recorder.Sink = null;
        }
    }
}
