/*
 * Checks which lifecycle callbacks components get, and in what order, when objects are created,
 * switched on and off, copied or destroyed. Each entry of Cases pairs a scenario with the full log
 * it must leave; CaseNames hands the keys to one theory, which runs the scenario with a new host
 * and a recorder capture and compares the logs. Recorders write lines such as "A.Awake", scenarios
 * put marks such as "|frame" between them, and Recorder.OnCall lets a scenario act from inside a
 * callback. A second theory covers destruction after a delay.
 */
using System.Numerics;

namespace Rattlejar.Engine.Tests;

public sealed class LifecycleTests
{
    /// <summary>
    /// Expected is the whole log, so an unexpected extra callback fails a case just as a missing
    /// one does.
    /// </summary>
    private sealed record Case(Action<HeadlessHost, CallLog> Run, string[] Expected);

    /// <summary>
    /// The keys double as test names. With this initializer syntax a repeated key would replace the
    /// earlier case without an error, so keep them unique.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["AddComponent on an active object wakes at once and starts next frame"] = new((host, log) =>
        {
            new GameObject("A").AddComponent<Recorder>();
            // The mark splits what ran inside AddComponent from what the step did: Awake and
            // OnEnable come before it, Start and Update after.
            log.Mark("added");
            host.Step();
            log.Mark("frame 2");
            host.Step();
        }, ["A.Awake", "A.OnEnable", "|added", "A.Start", "A.Update", "|frame 2", "A.Update"]),

        ["AddComponent on an inactive object waits for activation"] = new((host, log) =>
        {
            var go = new GameObject("A");
            go.SetActive(false);
            go.AddComponent<Recorder>();
            // A step while the object is inactive must leave no trace, which is why the expected
            // list begins with the next mark.
            host.Step();
            log.Mark("activate");
            go.SetActive(true);
            log.Mark("frame");
            host.Step();
        }, ["|activate", "A.Awake", "A.OnEnable", "|frame", "A.Start", "A.Update"]),

        ["a disabled component wakes but enables and starts only when enabled"] = new((host, log) =>
        {
            var go = new GameObject("A");
            go.SetActive(false);
            var r = go.AddComponent<Recorder>();
            // Disabled while still asleep. Activation then brings Awake alone, and OnEnable comes
            // inside the later Enabled = true, before the second frame mark.
            r.Enabled = false;
            go.SetActive(true);
            log.Mark("frame");
            host.Step();
            log.Mark("enable");
            r.Enabled = true;
            log.Mark("frame");
            host.Step();
        }, ["A.Awake", "|frame", "|enable", "A.OnEnable", "|frame", "A.Start", "A.Update"]),

        ["activating a parent wakes its tree parents first, inactive children stay asleep"] = new((host, log) =>
        {
            var p = new GameObject("P");
            p.SetActive(false);
            var c = new GameObject("C", p.Transform);
            var g = new GameObject("G", c.Transform);
            var off = new GameObject("Off", p.Transform);
            // Off is inactive by its own flag as well as through its parent, so activating P does
            // not reach it and it has no line in the log.
            off.SetActive(false);
            p.AddComponent<Recorder>();
            // A second component on P shows the pairing: each component gets Awake and OnEnable
            // together before the next one wakes, whereas in the frame all the Starts come before
            // the first Update.
            p.AddComponent<SecondRecorder>();
            c.AddComponent<Recorder>();
            g.AddComponent<Recorder>();
            off.AddComponent<Recorder>();
            log.Mark("activate");
            p.SetActive(true);
            log.Mark("frame");
            host.Step();
        }, ["|activate", "P.Awake", "P.OnEnable", "P#2.Awake", "P#2.OnEnable", "C.Awake", "C.OnEnable", "G.Awake", "G.OnEnable",
            "|frame", "P.Start", "P#2.Start", "C.Start", "G.Start", "P.Update", "P#2.Update", "C.Update", "G.Update"]),

        ["deactivating itself in OnEnable disables at once and never starts"] = new((host, log) =>
        {
            // Set before AddComponent, because OnEnable already runs inside that call. The
            // recorder logs its own line before OnCall, so A.OnDisable standing between A.OnEnable
            // and "A returned" proves that SetActive disables before it returns.
            Recorder.OnCall = (r, what) =>
            {
                if (what != "OnEnable") return;
                r.GameObject.SetActive(false);
                log.Add("A returned");
            };
            new GameObject("A").AddComponent<Recorder>();
            log.Mark("frame");
            host.Step();
        }, ["A.Awake", "A.OnEnable", "A.OnDisable", "A returned", "|frame"]),

        ["deactivating itself in Update disables at once, the walk goes on, no Update afterwards"] = new((host, log) =>
        {
            new GameObject("A").AddComponent<Recorder>();
            new GameObject("B").AddComponent<Recorder>();
            Recorder.OnCall = (r, what) =>
            {
                // Only A switches itself off. B.Update still follows in the same frame, so losing
                // a member during the walk must not skip the next one.
                if (what != "Update" || r.Who != "A") return;
                r.GameObject.SetActive(false);
                log.Add("A returned");
            };
            log.Mark("frame");
            host.Step();
            log.Mark("frame");
            host.Step();
        }, ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "|frame", "A.Start", "B.Start", "A.Update", "A.OnDisable", "A returned",
            "B.Update", "|frame", "B.Update"]),

        ["destroyed in Update it lives to the end of the frame, then disables and is destroyed"] = new((host, log) =>
        {
            var a = new GameObject("A").AddComponent<Recorder>();
            new GameObject("B").AddComponent<Recorder>();
            Recorder.OnCall = (r, what) =>
            {
                if (what != "Update") return;
                // Destroy called during the walk takes effect at the end of the frame: B updates
                // later in the same frame and still sees A alive.
                if (r.Who == "A") EngineObject.Destroy(r.GameObject);
                else log.Add($"B sees A alive={a.IsAlive}");
            };
            log.Mark("frame");
            host.Step();
            // By the time Step returns the destruction is done, for the component and its object
            // alike.
            log.Add($"A alive={a.IsAlive} object alive={a.GameObject.IsAlive}");
            log.Mark("frame");
            host.Step();
        }, ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "|frame", "A.Start", "B.Start", "A.Update", "B.Update", "B sees A alive=True",
            "A.OnDisable", "A.OnDestroy", "A alive=False object alive=False", "|frame", "B.Update", "B sees A alive=False"]),

        ["destroying one component in Update leaves the object and its other components"] = new((host, log) =>
        {
            var go = new GameObject("A");
            var first = go.AddComponent<Recorder>();
            go.AddComponent<SecondRecorder>();
            // Compares the instance, because both recorders sit on the same object and only the
            // first is to go.
            Recorder.OnCall = (r, what) => { if (what == "Update" && r == first) EngineObject.Destroy(r); };
            host.Step();
            // SecondRecorder counts as a Recorder in GetComponents, so 1 means that it alone is
            // left.
            log.Add($"alive={first.IsAlive} object={go.IsAlive} recorders={go.GetComponents<Recorder>().Length}");
            host.Step();
        }, ["A.Awake", "A.OnEnable", "A#2.Awake", "A#2.OnEnable", "A.Start", "A#2.Start", "A.Update", "A#2.Update",
            "A.OnDisable", "A.OnDestroy", "alive=False object=True recorders=1", "A#2.Update"]),

        ["unloading a scene disables and destroys its objects at the end of the frame, persistent ones go on"] = new((host, log) =>
        {
            SceneManager.Register("Level", _ =>
            {
                var r = new GameObject("R");
                r.AddComponent<Recorder>();
                new GameObject("C", r.Transform).AddComponent<Recorder>();
            });
            var keep = new GameObject("Keep");
            keep.AddComponent<Recorder>();
            // Keeps this object out of the scene unload below, so its Update is still there in the
            // last frame.
            EngineObject.DontDestroyOnLoad(keep);
            host.Boot("Level");
            host.Step();
            // Keep updates in every frame; the flag limits the unload to one request.
            var asked = false;
            Recorder.OnCall = (r, what) =>
            {
                if (asked || r.Who != "Keep" || what != "Update") return;
                asked = true;
                SceneManager.UnloadSceneAsync("Level");
                log.Add("unload asked");
            };
            // Drops the waking and starting lines of the set-up, so that the expected list begins
            // with the frame that asks for the unload.
            log.Clear();
            log.Mark("frame");
            host.Step();
            log.Mark("frame");
            // The unload waits for the end of the frame before, so R and C still update after the
            // request. Then both are disabled before either is destroyed, and this frame has Keep
            // alone.
            host.Step();
        }, ["|frame", "Keep.Update", "unload asked", "R.Update", "C.Update", "R.OnDisable", "C.OnDisable", "R.OnDestroy", "C.OnDestroy",
            "|frame", "Keep.Update"]),

        ["a template copy wakes after the build, placed under its parent, with its fields set"] = new((_, log) =>
        {
            var holder = new GameObject("Holder");
            var template = Templates.Register("Templates/Test/Thing", () =>
            {
                var root = new GameObject("Thing");
                // The build leaves no callback lines of its own: the single set of Awake lines
                // comes after "built", from the copy. Value is set here so that the copy can show
                // it.
                root.AddComponent<Recorder>().Value = 7;
                new GameObject("Part", root.Transform).AddComponent<Recorder>();
                log.Add("built");
                return root;
            });
            Recorder.OnCall = (r, what) =>
            {
                // Checked inside Awake, because that is where a component first relies on its
                // parent and fields; both must be in place by then, not just after Instantiate
                // returns.
                if (what == "Awake" && r.Who == "Thing") log.Add($"Thing sees parent={r.Transform.Parent?.Name} value={r.Value}");
            };
            template.Instantiate(holder.Transform);
        }, ["built", "Thing.Awake", "Thing sees parent=Holder value=7", "Thing.OnEnable", "Part.Awake", "Part.OnEnable"]),

        ["a template copy made at a pose wakes at that pose"] = new((_, log) =>
        {
            var holder = new GameObject("Holder");
            // An offset holder tells world from local: a position of (3,4) taken relative to it
            // would be logged as (13,4).
            holder.Transform.Position = new Vector3(10, 0, 0);
            var template = Templates.Register("Templates/Test/Posed", () =>
            {
                var root = new GameObject("Thing");
                root.AddComponent<Recorder>();
                return root;
            });
            Recorder.OnCall = (r, what) =>
            {
                // The pose is read in Awake, so placing the copy after waking it would fail the
                // case.
                if (what != "Awake") return;
                var p = r.Transform.Position;
                log.Add($"Thing sees parent={r.Transform.Parent?.Name} at ({p.X:0},{p.Y:0}) rotation {r.Transform.Rotation:0}");
            };
            template.Instantiate(new Vector3(3, 4, 0), 90f, holder.Transform);
        }, ["Thing.Awake", "Thing sees parent=Holder at (3,4) rotation 90", "Thing.OnEnable"]),

        ["Start runs once across disable and enable of the component and of its object"] = new((host, log) =>
        {
            var r = new GameObject("A").AddComponent<Recorder>();
            host.Step();
            log.Mark("disable");
            // OnDisable runs inside the assignment, and the step after it adds no Update.
            r.Enabled = false;
            host.Step();
            log.Mark("enable");
            r.Enabled = true;
            host.Step();
            log.Mark("object off and on");
            // Off and on again with no step between still gives both OnDisable and OnEnable, and
            // the next frame brings Update without a second Start.
            r.GameObject.SetActive(false);
            r.GameObject.SetActive(true);
            host.Step();
        }, ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "|disable", "A.OnDisable", "|enable", "A.OnEnable", "A.Update",
            "|object off and on", "A.OnDisable", "A.OnEnable", "A.Update"]),

        ["disabled before its first frame, it starts in the frame after it is enabled again"] = new((host, log) =>
        {
            var r = new GameObject("A").AddComponent<Recorder>();
            // Start was still due when the component was disabled. It is held back, not lost: the
            // next step logs nothing, and the one after enabling runs Start before Update.
            r.Enabled = false;
            host.Step();
            log.Mark("enable");
            r.Enabled = true;
            host.Step();
        }, ["A.Awake", "A.OnEnable", "A.OnDisable", "|enable", "A.OnEnable", "A.Start", "A.Update"]),

        ["a component that never woke gets no OnDestroy"] = new((host, log) =>
        {
            var go = new GameObject("A");
            go.SetActive(false);
            go.AddComponent<Recorder>();
            EngineObject.Destroy(go);
            // Outside a step Destroy takes effect at once, so the object is dead on the very next
            // line. With no Awake before it, there is no OnDisable or OnDestroy either.
            log.Add($"alive={go.IsAlive}");
            host.Step();
        }, ["alive=False"]),

        ["a woken component on an inactive object gets OnDestroy without a second OnDisable"] = new((_, log) =>
        {
            var go = new GameObject("A");
            go.AddComponent<Recorder>();
            // OnDisable belongs to this call; the later Destroy must add OnDestroy alone.
            go.SetActive(false);
            log.Mark("destroy");
            EngineObject.Destroy(go);
        }, ["A.Awake", "A.OnEnable", "A.OnDisable", "|destroy", "A.OnDestroy"]),

        ["a component destroying itself in Awake at start-up does not keep its neighbour asleep"] = new((host, _) =>
        {
            SceneManager.Register("Start", _ =>
            {
                var go = new GameObject("X");
                go.AddComponent<Recorder>();
                go.AddComponent<SecondRecorder>();
            });
            // Removes the first component while those of its object are being woken; the second
            // must still get its turn. The first was never enabled, so its OnDestroy follows Awake
            // with no OnEnable or OnDisable between.
            Recorder.OnCall = (r, what) => { if (what == "Awake" && r is not SecondRecorder) EngineObject.Destroy(r); };
            host.Boot("Start");
        }, ["X.Awake", "X.OnDestroy", "X#2.Awake", "X#2.OnEnable"]),

        ["a child deactivated by its parent's OnEnable never wakes"] = new((host, _) =>
        {
            var p = new GameObject("P");
            p.SetActive(false);
            var c = new GameObject("C", p.Transform);
            p.AddComponent<Recorder>();
            c.AddComponent<Recorder>();
            // Parents wake before their children, so C is already inactive when the activation
            // would get to it, and it leaves no line at all.
            Recorder.OnCall = (r, what) => { if (r.Who == "P" && what == "OnEnable") c.SetActive(false); };
            p.SetActive(true);
            host.Step();
        }, ["P.Awake", "P.OnEnable", "P.Start", "P.Update"]),
    };

    /// <summary>
    /// Hands over the names alone and lets the test look each case up: a Case holds a delegate,
    /// which xUnit cannot serialize to list the rows one by one.
    /// </summary>
    public static TheoryData<string> CaseNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Cases.Keys) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Callbacks_come_in_lifecycle_order(string name)
    {
        using var host = new HeadlessHost();
        // Declared after the host and so disposed before it, which ends the recording before the
        // host is taken down.
        using var rec = Recorder.Capture();
        var c = Cases[name];
        c.Run(host, rec.Log);
        Assert.Equal(c.Expected, rec.Log.Lines);
    }

    /// <summary>
    /// A frame lasts 0.25 of game time at scale 1, so a delay of 0.5 ends in frame 2 and one of 1
    /// in frame 4. At scale 0 no game time passes, and -1 stands for an object that is still alive
    /// at the end.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 2)]
    [InlineData(1f, 1f, 4)]
    [InlineData(0f, 1f, -1)]
    public void Timed_destroy_counts_game_time(float timeScale, float delay, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.FrameDelta = 0.25f;
        Time.TimeScale = timeScale;
        var go = new GameObject("Doomed");
        EngineObject.Destroy(go, delay);
        var diedAt = -1;
        // Stops at the first frame that finds the object dead. The limit of 8 goes well past the
        // latest expected frame, 4, and ends the row in which it survives.
        for (var frame = 1; frame <= 8 && diedAt < 0; frame++)
        {
            host.Step();
            if (!go.IsAlive) diedAt = frame;
        }
        Assert.Equal(expectedFrame, diedAt);
    }
}
