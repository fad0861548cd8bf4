/*
 * Exercises a switch that eases a value between 0 and 1 over game time and hands out tasks telling
 * callers whether their direction was reached. Switcher builds a one-second switch and records its
 * reports, the host steps it 1/64 s at a time, and Outcome reads a task without blocking. Reaching
 * the requested end completes its tasks with true, while reversal or destruction completes them
 * with false. The linear position t moves at a steady rate and SwitchValue is t put through the
 * ease, so tests that need evenly spaced values choose the linear ease.
 */
using Rattlejar.Engine;
using Rattlejar.Toolshed.Tests.Support;
using State = Rattlejar.Toolshed.SmoothSwitcher.SwitchState;

namespace Rattlejar.Toolshed.Tests.Animation;

public class SmoothSwitcherTests
{
    /// <summary>
    /// Seconds per host step. With a switch time of 1 s it is also how far t moves in a frame.
    /// </summary>
    private const float F = ToolshedHost.Frame;

    /// <summary>The task's result once it has completed; null while it waits.</summary>
    private static bool? Outcome(Task<bool> task) => task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>A switcher taking 1 s (64 frames) along ease-in-quad, with every value it reports.</summary>
    private static (SmoothSwitcher switcher, List<float> told) Switcher(bool startOn = false, Easing.Ease ease = Easing.Ease.EaseInQuad)
    {
        var go = new GameObject("Switch");
        // The object stays inactive while the fields are set, so the switcher wakes at
        // SetActive(true) with StartOn already in place. Set after waking, StartOn would come too
        // late to pick the initial state.
        go.SetActive(false);
        var s = go.AddComponent<SmoothSwitcher>();
        s.StartOn = startOn;
        s.switchTime = 1f;
        s.easeType = ease;
        go.SetActive(true);
        var told = new List<float>();
        s.OnValueChanged.AddListener(told.Add);
        return (s, told);
    }

    [Theory]
    [InlineData(false, State.Off, 0f)]
    [InlineData(true, State.On, 1f)]
    public void It_wakes_in_its_start_state_without_telling_anyone(bool startOn, State state, float value)
    {
        using var host = ToolshedHost.Create();
        var (s, told) = Switcher(startOn);
        host.Step();
        Assert.Equal(state, s.State);
        Assert.Equal(value, s.SwitchValue);
        Assert.Equal(value, s.t);
        Assert.Empty(told);
    }

    [Fact]
    public void Switching_on_eases_the_value_each_frame_and_completes_every_awaiter_with_true_before_the_last_report()
    {
        using var host = ToolshedHost.Create();
        var (s, told) = Switcher();
        var first = s.SwitchOnAsync();
        var second = s.SwitchOnAsync(); // callers switching on together complete together
        // Two impossible states serve as markers: -1 remains if a value of 1 is never reported,
        // and -2 is stored if that report arrives before the first task has completed. Finding On
        // therefore proves the order of completion, state and last report.
        var stateWhenFirstDone = (State)(-1);
        s.OnValueChanged.AddListener(v => { if (v == 1f) stateWhenFirstDone = first.IsCompleted ? s.State : (State)(-2); });
        Assert.Equal(State.SwitchingOn, s.State);

        host.Step(32);
        Assert.Equal(0.25f, s.SwitchValue, 1e-6f); // (0.5)²
        Assert.Equal(32, told.Count);
        // The tenth report belongs to t = 10/64, so it is about 0.0244 after squaring. The first
        // report comes from the first frame, not from the call that started the switch.
        Assert.Equal(Easing.EaseInQuad(0f, 1f, 10 * F), told[9], 1e-6f);
        Assert.False(first.IsCompleted);

        host.Step(32);
        Assert.Equal(State.On, s.State);
        Assert.Equal(1f, s.SwitchValue);
        Assert.Equal(true, Outcome(first));
        Assert.Equal(true, Outcome(second));
        Assert.Equal(State.On, stateWhenFirstDone);
        Assert.Equal(1f, told[^1]);

        host.Step(5);
        Assert.Equal(64, told.Count); // on: nothing more
        // Asking for a state already reached returns a task that is complete at once, without
        // another step.
        var already = s.SwitchOnAsync();
        Assert.Equal(true, Outcome(already));
    }

    [Fact]
    public void Switching_on_while_switching_off_gives_the_off_awaiters_false_and_turns_round_without_a_jump()
    {
        using var host = ToolshedHost.Create();
        // Linear easing moves the value by 1/64 per frame, which is what the jump limit at the end
        // relies on; ease-in-quad takes larger steps near 1.
        var (s, told) = Switcher(startOn: true, ease: Easing.Ease.Linear);
        var off = s.SwitchOffAsync();
        host.Step(19); // t = 1 - 19/64 ≈ 0.703
        Assert.Equal(State.SwitchingOff, s.State);
        Assert.Equal(1f - 19 * F, s.t, 1e-6f);

        // The reversal settles the off task inside this call, before any further frame.
        var on = s.SwitchOnAsync();
        Assert.Equal(false, Outcome(off));
        Assert.Equal(State.SwitchingOn, s.State);

        var frames = host.FramesUntil(() => on.IsCompleted, 100);
        // The way back starts from t = 45/64, so it takes the 19 frames already spent and not a
        // full 64.
        Assert.Equal(19, frames);
        Assert.Equal(true, Outcome(on));
        for (var i = 1; i < told.Count; i++)
            Assert.True(MathF.Abs(told[i] - told[i - 1]) <= F + 1e-5f, $"jump from {told[i - 1]} to {told[i]}");
    }

    [Fact]
    public void An_instant_switch_on_completes_a_running_switch_on_at_once_without_telling_the_listeners()
    {
        using var host = ToolshedHost.Create();
        var (s, told) = Switcher();
        var pending = s.SwitchOnAsync();
        host.Step(10);
        var reported = told.Count;

        // The waiting task gets true because its own goal is reached, only sooner. The listener
        // count is compared after three more frames, so a delayed report would be caught as well.
        s.SwitchOn(isInstant: true);
        Assert.Equal(true, Outcome(pending));
        Assert.Equal(State.On, s.State);
        Assert.Equal((1f, 1f), (s.SwitchValue, s.t));
        host.Step(3);
        Assert.Equal(reported, told.Count);
    }

    [Fact]
    public void An_instant_switch_off_gives_a_running_switch_on_false_and_lands_off()
    {
        using var host = ToolshedHost.Create();
        var (s, told) = Switcher();
        var pending = s.SwitchOnAsync();
        host.Step(10);
        // Value, position and state jump to the off end together, and the waiting task gets false
        // because its direction was abandoned.
        s.SwitchOff(isInstant: true);
        Assert.Equal(false, Outcome(pending));
        Assert.Equal((State.Off, 0f, 0f), (s.State, s.SwitchValue, s.t));
    }

    [Theory]
    [InlineData(State.Off, State.SwitchingOn)]
    [InlineData(State.On, State.SwitchingOff)]
    public void Toggling_switches_the_other_way_from_a_resting_state_and_reverses_a_running_switch(State start, State after)
    {
        using var host = ToolshedHost.Create();
        var (s, _) = Switcher(startOn: start == State.On);
        s.Toggle();
        Assert.Equal(after, s.State);
        host.Step(5);
        // Taken before the second toggle, since that call changes the state immediately.
        var running = s.State;
        var reversed = s.ToggleAsync();
        Assert.NotEqual(running, s.State);
        // Five frames out need five frames back. The task returned by the reversal gives true, as
        // its target is the resting state the test began in.
        host.Step(5);
        Assert.Equal(true, Outcome(reversed));
        Assert.Equal(start, s.State);
    }

    [Fact]
    public void The_switch_stands_still_while_the_game_is_paused()
    {
        using var host = ToolshedHost.Create();
        var (s, _) = Switcher(ease: Easing.Ease.Linear);
        s.SwitchOn(false);
        host.Step(8);
        Time.TimeScale = 0f;
        host.Step(100);
        // Eight frames give 8/64 = 0.125, and the hundred paused ones add nothing, though they
        // would have been enough to finish the switch.
        Assert.Equal(8 * F, s.SwitchValue, 1e-6f);
        Assert.Equal(State.SwitchingOn, s.State);
    }

    [Fact]
    public void A_state_outside_the_four_values_is_an_invalid_operation()
    {
        using var host = ToolshedHost.Create();
        var (s, _) = Switcher();
        // One switcher serves all the calls below, so a call that throws must leave the state at
        // 7; otherwise the next one would find a valid state and not throw.
        s.State = (State)7;
        foreach (var call in new Func<Task<bool>>[] { s.SwitchOnAsync, s.SwitchOffAsync, s.ToggleAsync })
        {
            // Thrown at the call, not through the task, so a fire-and-forget caller sees it too.
            var thrown = Record.Exception(() => { _ = call(); });
            Assert.IsType<InvalidOperationException>(thrown);
            Assert.Equal("Unknown switch state", thrown.Message);
        }
        Assert.Throws<InvalidOperationException>(() => s.SwitchOn(false));
    }

    [Fact]
    public void Awaiters_still_waiting_when_the_switcher_is_destroyed_get_false()
    {
        using var host = ToolshedHost.Create();
        var (s, _) = Switcher();
        // Three of 64 frames pass before the destruction, so the task is certainly still waiting.
        // Without a completion on destroy, its awaiter would hang.
        var pending = s.SwitchOnAsync();
        host.Step(3);
        EngineObject.Destroy(s.GameObject);
        host.Step();
        Assert.Equal(false, Outcome(pending));
    }

    [Fact]
    public void An_awaiting_flow_resumes_on_the_main_thread_after_the_switch()
    {
        using var host = ToolshedHost.Create();
        var (s, _) = Switcher();
        var thread = Environment.CurrentManagedThreadId;
        var resumed = new List<(bool result, State state, int thread)>();
        // The continuation records what it sees on resuming. The final comparison asks for a
        // single entry with the state already On and the thread that called Step, so awaiting code
        // can go on using engine objects.
        async Task Flow()
        {
            var r = await s.SwitchOnAsync();
            resumed.Add((r, s.State, Environment.CurrentManagedThreadId));
        }
        _ = Flow();
        host.FramesUntil(() => resumed.Count > 0, 100);
        Assert.Equal(new[] { (true, State.On, thread) }, resumed);
    }
}
