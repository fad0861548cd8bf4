/*
 * Fixes the frame in which coroutines start, resume, finish and stop. The tests start the iterator
 * helpers on a component and step a HeadlessHost; the helpers write "label@frame" to _log, so
 * comparing one list checks order and timing together. The frame count is 0 until the first Step
 * and rises by one with each, which is what the numbers in the expected lists rest on. The host is
 * created first in each test, before any object or routine.
 */
using System.Collections;

namespace Rattlejar.Engine.Tests;

public sealed class CoroutineTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the log starts out empty.
    /// </summary>
    private readonly List<string> _log = new();

    private void Note(string what) => _log.Add($"{what}@{Time.FrameCount}");

    /// <summary>
    /// Logs once in each of count frames and ends one frame later: Frames(2, "x") started in frame
    /// 0 gives x0@0, x1@1 and x end@2.
    /// </summary>
    private IEnumerator Frames(int count, string label)
    {
        for (var i = 0; i < count; i++)
        {
            Note($"{label}{i}");
            yield return null;
        }
        Note($"{label} end");
    }

    /// <summary>
    /// Yields the given instruction as it is, so one helper serves for every kind of wait; the end
    /// line carries the frame in which the wait let go.
    /// </summary>
    private IEnumerator Waiting(object instruction, string label)
    {
        Note(label + " begin");
        yield return instruction;
        Note(label + " end");
    }

    /// <summary>
    /// An iterator cannot take ref parameters, so the count lives in a one-element array that the
    /// test reads while the routine runs on.
    /// </summary>
    private IEnumerator Forever(int[] counter)
    {
        while (true)
        {
            counter[0]++;
            yield return null;
        }
    }

    [Fact]
    public void The_first_step_runs_at_once_and_each_yield_null_waits_one_frame()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Marker>();
        owner.StartCoroutine(Frames(2, "outside"));
        var hook = owner.GameObject.AddComponent<UpdateHook>();
        // Clearing Run first makes the hook fire once only. The routine it starts during frame 1
        // takes its first step at once and must not be stepped again in that frame: inside1 comes
        // at 2.
        hook.Run = () => { hook.Run = null; owner.StartCoroutine(Frames(2, "inside")); };

        host.Step(4);

        Assert.Equal(["outside0@0", "inside0@1", "outside1@1", "outside end@2", "inside1@2", "inside end@3"], _log);
    }

    /// <summary>
    /// The wait is one second and a frame lasts 0.25, so it ends in frame 4. At half speed game
    /// time grows by 0.125 a frame and needs 8, while real time still needs 4. At scale 0 game time
    /// stands still, and -1 means that the wait must not end within the 12 steps.
    /// </summary>
    [Theory]
    [InlineData("game", 1f, 4)]
    [InlineData("game", 0.5f, 8)]
    [InlineData("game", 0f, -1)]
    [InlineData("realtime", 1f, 4)]
    [InlineData("realtime", 0.5f, 4)]
    [InlineData("realtime", 0f, 4)]
    public void Timed_waits_count_their_own_clock(string clock, float timeScale, int expectedFrame)
    {
        using var host = new HeadlessHost();
        host.FrameDelta = 0.25f;
        Time.TimeScale = timeScale;
        var owner = new GameObject("Owner").AddComponent<Marker>();
        object wait = clock == "game" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);

        owner.StartCoroutine(Waiting(wait, "wait"));
        host.Step(12);

        Assert.Equal(expectedFrame < 0 ? ["wait begin@0"] : ["wait begin@0", $"wait end@{expectedFrame}"], _log);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_resume_in_the_frame_their_condition_turns()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Marker>();
        var open = false;
        owner.StartCoroutine(Waiting(new WaitUntil(() => open), "until"));
        owner.StartCoroutine(Waiting(new WaitWhile(() => !open), "while"));

        host.Step(3);
        // Set between two steps: frames 1 to 3 have found the condition unmet, so both waits end
        // in frame 4, in the order they were started.
        open = true;
        host.Step(2);

        Assert.Equal(["until begin@0", "while begin@0", "until end@4", "while end@4"], _log);
    }

    private IEnumerator Outer()
    {
        Note("outer begin");
        // Yields the bare enumerator without StartCoroutine, so it is stepped as a part of this
        // routine.
        yield return Frames(2, "inner");
        Note("outer after inner");
        yield return null;
        Note("outer end");
    }

    [Fact]
    public void A_yielded_enumerator_runs_inside_its_caller()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Marker>();
        var co = owner.StartCoroutine(Outer())!;

        host.Step(3);

        // Nesting costs no frame of its own: inner0 shares frame 0 with the outer begin, and the
        // outer goes on in frame 2, where the inner ends.
        Assert.Equal(["outer begin@0", "inner0@0", "inner1@1", "inner end@2", "outer after inner@2", "outer end@3"], _log);
        Assert.True(co.IsDone);
    }

    /// <summary>
    /// Takes a function so that the other routine can be started from inside this one, after the
    /// begin line; it may as well return one that is already running.
    /// </summary>
    private IEnumerator WaitFor(Func<Coroutine> other, string label)
    {
        Note(label + " begin");
        yield return other();
        Note(label + " end");
    }

    [Fact]
    public void A_routine_can_wait_for_another_one_to_finish()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Owner").AddComponent<Marker>();
        var elsewhere = new GameObject("Elsewhere").AddComponent<Marker>().StartCoroutine(Frames(3, "long"))!;

        owner.StartCoroutine(WaitFor(() => owner.StartCoroutine(Frames(1, "child"))!, "started"));
        owner.StartCoroutine(WaitFor(() => elsewhere, "handed"));
        host.Step(4);

        // A waiter goes on in the same frame in which the awaited routine ends: child end and
        // started end both in frame 1, long end and handed end both in frame 3.
        Assert.Equal(["long0@0", "started begin@0", "child0@0", "handed begin@0", "long1@1", "child end@1", "started end@1",
            "long2@2", "long end@3", "handed end@3"], _log);
    }

    // What happens to the owner; whether its running routine goes on.
    public static TheoryData<string, bool> Interruptions => new()
    {
        { "component disabled", true },
        { "object deactivated", false },
        { "parent deactivated", false },
        { "object destroyed", false },
        { "component destroyed", false },
        { "component disabled, then object deactivated", false },
        { "StopCoroutine", false },
        { "StopAllCoroutines", false },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_routine_stops_with_its_object_but_not_with_its_component(string interruption, bool goesOn)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var owner = new GameObject("Owner", parent.Transform).AddComponent<Marker>();
        var counter = new int[1];
        var co = owner.StartCoroutine(Forever(counter))!;
        host.Step(2);

        switch (interruption)
        {
            case "component disabled": owner.Enabled = false; break;
            case "object deactivated": owner.GameObject.SetActive(false); break;
            case "parent deactivated": parent.SetActive(false); break;
            case "object destroyed": EngineObject.Destroy(owner.GameObject); break;
            case "component destroyed": EngineObject.Destroy(owner); break;
            case "component disabled, then object deactivated":
                owner.Enabled = false;
                // This step lets the routine run on with its component disabled, so the
                // deactivation that follows meets an owner that is already off.
                host.Step();
                owner.GameObject.SetActive(false);
                break;
            case "StopCoroutine": owner.StopCoroutine(co); break;
            case "StopAllCoroutines": owner.StopAllCoroutines(); break;
        }
        // Read after the interruption, not before it. The start and two steps make 3; the case
        // with a step of its own in between has 4.
        var before = counter[0];
        host.Step(3);
        // Coming back does not revive a stopped routine.
        if (owner.IsAlive) { owner.Enabled = true; parent.SetActive(true); owner.GameObject.SetActive(true); }
        host.Step(2);

        // A routine that goes on runs in the 3 steps after the interruption and the 2 after
        // everything is switched on again, hence 5.
        Assert.Equal(goesOn ? before + 5 : before, counter[0]);
        Assert.Equal(!goesOn, co.IsDone);
    }

    [Fact]
    public void Starting_on_an_inactive_object_fails_with_an_error()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var owner = new GameObject("Sleeper").AddComponent<Marker>();
        owner.GameObject.SetActive(false);

        // The null result and the empty log together show that not even the first step ran.
        Assert.Null(owner.StartCoroutine(Frames(1, "never")));
        Assert.Empty(_log);
        Assert.True(log.Has(LogLevel.Error, "Coroutine couldn't be started because the game object 'Sleeper' is inactive"));
    }

    /// <summary>
    /// The throw comes after a yield, so it happens while the host steps the routine and not inside
    /// StartCoroutine.
    /// </summary>
    private IEnumerator Throws()
    {
        Note("before");
        yield return null;
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_stopped_while_others_go_on()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var owner = new GameObject("Owner").AddComponent<Marker>();
        var bad = owner.StartCoroutine(Throws())!;
        owner.StartCoroutine(Frames(3, "good"));

        host.Step(3);

        Assert.True(bad.IsDone);
        Assert.True(log.HasContaining(LogLevel.Exception, "routine broke"));
        // "good" was started after the throwing routine, so good1@1 shows that the exception in
        // frame 1 did not cut that frame's walk short.
        Assert.Equal(["before@0", "good0@0", "good1@1", "good2@2", "good end@3"], _log);
    }
}
