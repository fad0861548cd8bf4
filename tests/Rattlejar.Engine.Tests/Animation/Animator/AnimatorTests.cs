/*
 * Tests how an Animator moves through its controller's states, poses its object and calls
 * operations on the components beside it. Several tests start from Popup, which puts a
 * CallRecorder and an Animator with the PopupController on one object; they set parameters,
 * advance the HeadlessHost by small or long frames and then read the state name, the pose or the
 * recorded calls. Others build small controllers of their own, and the last one checks curves and
 * gradients without a host. The expected numbers rest on one host.Step being 1/60 s, so 15 steps
 * are 0.25 s.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Animation;

/// <summary>Records the operations that animation events and timeline signals call on it.</summary>
public sealed class CallRecorder : Component
{
    public readonly List<string> Calls = new();
    public Action<string>? OnCall;

    /// <summary>
    /// The call is stored before OnCall runs, so a handler that stops playback from inside an event
    /// still leaves that call in the list.
    /// </summary>
    private void Add(string s) { Calls.Add(s); OnCall?.Invoke(s); }

    public void OnHit() => Add("OnHit");
    public void Step(int n) => Add("Step " + n);
    public void Say(string s) => Add("Say " + s);
    /// <summary>
    /// Events reach this operation although it is private. The invariant culture keeps 2.5 written
    /// with a point on any machine.
    /// </summary>
    private void Secret(float f) => Add("Secret " + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Boom() => throw new InvalidOperationException("boom");
    /// <summary>
    /// The two overloads record different text, so a test can tell which one an event picked.
    /// </summary>
    public void Both() => Add("Both()");
    public void Both(string s) => Add("Both(" + s + ")");
}

public sealed class SecondRecorder : Component
{
    public readonly List<string> Calls = new();
    public void OnHit() => Calls.Add("second OnHit");
}

public class AnimatorTests
{
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost();
        // Lets tests pass frames of several seconds, such as host.Frame(3f), without the delta
        // being cut to a smaller maximum.
        Time.MaximumDeltaTime = 10f;
        return host;
    }

    /// <summary>The show/hide machine of a popup plus a bump, a level and a speed branch.</summary>
    private static AnimatorController PopupController()
    {
        // With these defaults (level 0, speed 1) neither the Level3 nor the Fast branch is taken
        // until a test sets a parameter.
        var c = new AnimatorController("Popup")
            .AddBool("isShowing").AddBool("snap").AddTrigger("bump").AddInt("level").AddFloat("speed", 1f);
        var layer = c.BaseLayer;
        var outClip = new AnimationClip("Out", 0.25f).AddTrack("", ClipProperty.LocalScaleXY, AnimationCurve.Constant(0f));
        var inAnim = new AnimationClip("AnimIn", 0.5f).AddTrack("", ClipProperty.LocalScaleXY, AnimationCurve.Linear(0f, 0f, 0.5f, 1f));
        var idle = new AnimationClip("Idle", 1f, loop: true).AddTrack("", ClipProperty.LocalScaleXY, AnimationCurve.Constant(1f)).AddEvent(0.5f, "Step", 7);
        var bumpClip = new AnimationClip("Bump", 0.2f).AddTrack("", ClipProperty.LocalScaleXY, AnimationCurve.Linear(0f, 1.2f, 0.2f, 1f));
        // The machine starts in the first state added, so Out has to stay first.
        var sOut = layer.AddState("Out", outClip);
        var sAnimIn = layer.AddState("AnimIn", inAnim);
        var sIn = layer.AddState("In", idle);
        var sBump = layer.AddState("Bump", bumpClip);
        var sLevel = layer.AddState("Level3");
        var sFast = layer.AddState("Fast");
        // This transition and the next exclude each other through snap, so at most one of them can
        // apply.
        sOut.AddTransition(sIn).WhenTrue("isShowing").WhenTrue("snap").Snap();
        sOut.AddTransition(sAnimIn).WhenTrue("isShowing").WhenFalse("snap");
        sAnimIn.AddTransition(sIn).ExitAt(1f);
        sIn.AddTransition(sOut).WhenFalse("isShowing");
        sIn.AddTransition(sLevel).WhenEquals("level", 3);
        // Both speed conditions are strict: at exactly 2 neither In to Fast nor Fast to In
        // applies, and the row "speed=2" relies on that.
        sIn.AddTransition(sFast).WhenGreater("speed", 2f);
        sBump.AddTransition(sIn).ExitAt(1f);
        sLevel.AddTransition(sIn).WhenNotEqual("level", 3);
        sFast.AddTransition(sIn).WhenLess("speed", 2f);
        layer.AddAnyStateTransition(sBump).WhenTrigger("bump");
        return c;
    }

    private static (GameObject go, Animator animator, CallRecorder rec) Popup()
    {
        var go = new GameObject("Popup");
        var rec = go.AddComponent<CallRecorder>();
        var a = go.AddComponent<Animator>();
        a.Controller = PopupController();
        return (go, a, rec);
    }

    [Fact]
    public void Showing_plays_in_then_idles_and_snap_jumps_straight_in()
    {
        using var host = NewHost();
        var (go, a, _) = Popup();
        host.Step();
        Assert.Equal("Out", a.GetCurrentStateName());
        Assert.Equal(0f, go.Transform.LocalScale.X);

        a.SetBool("isShowing", true);
        // 15 frames are 0.25 s, half of the 0.5 s AnimIn clip, so scale and normalized time are
        // both 0.5. The frame that takes the transition already counts towards the new state.
        host.Step(15);
        Assert.Equal("AnimIn", a.GetCurrentStateName());
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 3);
        Assert.Equal(0.5f, a.GetNormalizedTime(), 3);
        // These frames bring AnimIn to its full 0.5 s, where ExitAt(1f) leads on to In with its
        // constant scale of 1.
        host.Step(15);
        Assert.Equal("In", a.GetCurrentStateName());
        Assert.Equal(1f, go.Transform.LocalScale.X);

        a.SetBool("isShowing", false);
        host.Step();
        Assert.True(a.IsInState("Out"));
        a.SetBool("snap", true);
        a.SetBool("isShowing", true);
        host.Step();
        Assert.True(a.IsInState("In"));
        Assert.Equal(1f, go.Transform.LocalScale.X);
    }

    public static TheoryData<string, string> ParameterRows => new()
    {
        // (what is set while idling "In", the state one frame later)
        { "nothing", "In" },
        { "bump", "Bump" },
        { "level=3", "Level3" },
        { "level=2", "In" },
        { "speed=2.5", "Fast" },
        { "speed=2", "In" },
        { "hide", "Out" },
    };

    [Theory]
    [MemberData(nameof(ParameterRows))]
    public void Parameters_choose_the_transition(string change, string expected)
    {
        using var host = NewHost();
        var (_, a, _) = Popup();
        // Without snap the machine would spend 0.5 s in AnimIn and not reach In within the single
        // step below.
        a.SetBool("snap", true);
        a.SetBool("isShowing", true);
        host.Step();
        Assert.Equal("In", a.GetCurrentStateName());
        // The row "nothing" matches no case and leaves the parameters alone. A misspelt row would
        // silently do the same.
        switch (change)
        {
            case "bump": a.SetTrigger("bump"); break;
            case "level=3": a.SetInteger("level", 3); break;
            case "level=2": a.SetInteger("level", 2); break;
            case "speed=2.5": a.SetFloat("speed", 2.5f); break;
            case "speed=2": a.SetFloat("speed", 2f); break;
            case "hide": a.SetBool("isShowing", false); break;
        }
        host.Step();
        Assert.Equal(expected, a.GetCurrentStateName());
    }

    [Fact]
    public void A_trigger_is_used_up_by_the_transition_it_fires_and_can_be_reset_before()
    {
        using var host = NewHost();
        var (_, a, _) = Popup();
        a.SetBool("snap", true);
        a.SetBool("isShowing", true);
        host.Step();
        a.SetTrigger("bump");
        // GetBool reads triggers too: true while one is waiting, false once a transition has used
        // it.
        Assert.True(a.GetBool("bump"));
        host.Step();
        Assert.Equal("Bump", a.GetCurrentStateName());
        Assert.False(a.GetBool("bump"));
        host.Step(12); // 0.2 s of bump, then back in
        Assert.Equal("In", a.GetCurrentStateName());
        host.Step(30);
        Assert.Equal("In", a.GetCurrentStateName()); // it didn't fire a second time

        a.SetTrigger("bump");
        a.ResetTrigger("bump");
        host.Step();
        Assert.Equal("In", a.GetCurrentStateName());
    }

    [Fact]
    public void Exit_time_hands_the_rest_of_a_long_frame_to_the_next_state()
    {
        // The same second is run as one frame of 1 s and as 60 frames of 1/60 s, and both must end
        // in the same state, time and calls.
        foreach (var frames in new[] { 1, 60 })
        {
            using var host = NewHost();
            var (_, a, rec) = Popup();
            // Settles the machine in Out first, so that AnimIn begins with the timed frames.
            host.Step();
            a.SetBool("isShowing", true);
            for (var i = 0; i < frames; i++) host.Frame(1f / frames);
            // 0.5 s of AnimIn, then 0.5 s of In: In's event at 0.5 s fires exactly once.
            Assert.Equal("In", a.GetCurrentStateName());
            Assert.Equal(0.5f, a.GetNormalizedTime(), 3);
            Assert.Equal(new[] { "Step 7" }, rec.Calls);
        }
    }

    [Fact]
    public void Events_fire_once_per_pass_even_across_a_big_frame_and_on_every_loop()
    {
        using var host = NewHost();
        var go = new GameObject("Hero");
        var rec = go.AddComponent<CallRecorder>();
        // OnHit exists on both components and must reach both; the other operations exist only on
        // the first recorder.
        var second = go.AddComponent<SecondRecorder>();
        var c = new AnimatorController();
        var once = new AnimationClip("Once", 1f)
            .AddEvent(0f, "OnHit").AddEvent(0.3f, "Say", "hi").AddEvent(0.6f, "Secret", 2.5f).AddEvent(0.9f, "Step", 3);
        var loop = new AnimationClip("Loop", 0.5f, loop: true).AddEvent(0.25f, "Step", 1);
        // The receiver is evaluated before the argument, so Once is added before Loop and remains
        // the start state.
        c.BaseLayer.AddState("Once", once).AddTransition(c.BaseLayer.AddState("Loop", loop)).ExitAt(1f);
        var a = go.AddComponent<Animator>();
        a.Controller = c;

        host.Frame(3f); // Once (1 s, every event), then 2 s of Loop: four passes
        Assert.Equal(new[] { "OnHit", "Say hi", "Secret 2.5", "Step 3", "Step 1", "Step 1", "Step 1", "Step 1" }, rec.Calls);
        Assert.Equal(new[] { "second OnHit" }, second.Calls);

        rec.Calls.Clear();
        host.Step(60); // one more second in small frames: two passes
        Assert.Equal(new[] { "Step 1", "Step 1" }, rec.Calls);
    }

    [Fact]
    public void A_missing_event_operation_is_reported_once_and_a_throwing_one_does_not_stop_the_others()
    {
        using var host = NewHost();
        var go = new GameObject("Hero");
        var rec = go.AddComponent<CallRecorder>();
        var c = new AnimatorController();
        // The throwing event lies between the missing one and OnHit, so OnHit is recorded only if
        // neither of them cuts the pass short.
        c.BaseLayer.AddState("Loop", new AnimationClip("Spin", 0.1f, loop: true).AddEvent(0.05f, "Nope").AddEvent(0.06f, "Boom").AddEvent(0.07f, "OnHit"));
        go.AddComponent<Animator>().Controller = c;
        using var log = Log.Capture();
        // 60 frames are 1 s, ten passes of the 0.1 s loop: ten OnHit calls, but a single report of
        // the missing operation.
        host.Step(60);
        // The exception from Boom is logged at its own level and doesn't add to this count.
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.True(log.Has(LogLevel.Error, "Animation event 'Nope' of 'Spin' found no receiver on 'Hero'"));
        Assert.True(log.Has(LogLevel.Exception, "InvalidOperationException: boom"));
        Assert.Equal(10, rec.Calls.Count);
    }

    [Fact]
    public void Overloads_prefer_the_events_argument_type_then_no_argument()
    {
        using var host = NewHost();
        var go = new GameObject("Hero");
        var rec = go.AddComponent<CallRecorder>();
        var c = new AnimatorController();
        // "x" finds Both(string) and the second event carries no argument. For 5 there is no int
        // overload, so it falls back to Both().
        c.BaseLayer.AddState("S", new AnimationClip("C", 1f).AddEvent(0.1f, "Both", "x").AddEvent(0.2f, "Both").AddEvent(0.3f, "Both", 5));
        go.AddComponent<Animator>().Controller = c;
        host.Frame(1f);
        Assert.Equal(new[] { "Both(x)", "Both()", "Both()" }, rec.Calls);
    }

    [Fact]
    public void Clip_tracks_drive_children_colours_and_activity_and_skip_missing_paths()
    {
        using var host = NewHost();
        var root = new GameObject("Root");
        var child = new GameObject("Child", root.Transform);
        var sub = new GameObject("Sub", child.Transform);
        var sr = sub.AddComponent<SpriteRenderer>();
        var flag = new GameObject("Flag", root.Transform);
        // Starts outside the curve's range of 10 to 20, so a setter that was never called would
        // show.
        float custom = -1f;
        // Paths are relative to the Animator's object: "" is Root itself and "Child/Sub" a
        // grandchild. "Nowhere" matches no object, and the tracks around it must still run.
        var clip = new AnimationClip("Mix", 1f)
            .AddTrack("Child", ClipProperty.LocalPositionX, AnimationCurve.Linear(0f, 0f, 1f, 4f))
            .AddTrack("Child/Sub", ClipProperty.ColorA, AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .AddTrack("Child/Sub", ClipProperty.LocalRotation, AnimationCurve.Steps((0f, 0f), (0.5f, 90f)))
            .AddTrack("Flag", ClipProperty.Active, AnimationCurve.Steps((0f, 1f), (0.5f, 0f)))
            .AddTrack("Nowhere", ClipProperty.LocalScaleX, AnimationCurve.Constant(3f))
            .AddTrack("", (go, v) => custom = v, AnimationCurve.Linear(0f, 10f, 1f, 20f));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Mix", clip);
        var a = root.AddComponent<Animator>();
        a.Controller = c;
        // At 0.25 s X is 0.25 * 4 = 1, alpha is 1 - 0.25 = 0.75 and the custom value is 10 + 0.25
        // * 10 = 12.5. The stepped tracks keep their first key until 0.5 s.
        host.Step(15);
        Assert.Equal(1f, child.Transform.LocalPosition.X, 3);
        Assert.Equal(0.75f, sr.Color.a, 3);
        Assert.Equal(0f, sub.Transform.LocalRotation);
        Assert.True(flag.ActiveSelf);
        Assert.Equal(12.5f, custom, 3);
        // 45 frames in all make 0.75 s, past the second key of both stepped tracks; the 30 after
        // that go beyond the clip's end at 1 s.
        host.Step(30);
        Assert.Equal(90f, sub.Transform.LocalRotation);
        Assert.False(flag.ActiveSelf);
        host.Step(30);
        Assert.Equal(4f, child.Transform.LocalPosition.X); // a clip that doesn't loop holds its end
        Assert.Equal(20f, custom);
    }

    [Fact]
    public void Disabling_goes_back_to_defaults_but_keeps_values_set_while_disabled()
    {
        using var host = NewHost();
        var (go, a, _) = Popup();
        a.SetBool("snap", true);
        a.SetBool("isShowing", true);
        host.Step();
        Assert.Equal("In", a.GetCurrentStateName());
        // The reset happens inside SetActive, so state and parameters can be read without another
        // frame.
        go.SetActive(false);
        Assert.Equal("Out", a.GetCurrentStateName());
        Assert.False(a.GetBool("isShowing"));
        a.SetBool("isShowing", true); // set while inactive, as a popup does right before showing
        go.SetActive(true);
        // Even the longer way through AnimIn takes only 0.5 s, which is 30 frames.
        host.Step(30);
        Assert.Equal("In", a.GetCurrentStateName());

        // From here on disabling must leave state and parameters alone. Level 3 first moves the
        // machine out of In, so the kept state differs from the default.
        a.KeepStateOnDisable = true;
        a.SetInteger("level", 3);
        host.Step();
        go.SetActive(false);
        go.SetActive(true);
        Assert.Equal("Level3", a.GetCurrentStateName());
        Assert.Equal(3, a.GetInteger("level"));
    }

    [Fact]
    public void Play_speed_update_mode_transition_duration_and_unknown_names()
    {
        using var host = NewHost();
        using var log = Log.Capture();
        var (go, a, _) = Popup();
        // AnimIn doesn't look at this, but In goes back to Out as soon as it is false, which would
        // break the later check for In.
        a.SetBool("isShowing", true);
        // The last argument is normalized: 0.5 of the 0.5 s clip starts it at 0.25 s. The state
        // changes at once, without a step.
        a.Play("AnimIn", 0, 0.5f);
        Assert.Equal("AnimIn", a.GetCurrentStateName());
        a.Speed = 0.5f;
        host.Step(15); // a quarter of the clip at half speed: 0.125 s
        // (0.25 + 0.125) / 0.5 = 0.75.
        Assert.Equal(0.75f, a.GetNormalizedTime(), 3);
        Assert.Equal(0.75f, go.Transform.LocalScale.X, 3);

        Time.TimeScale = 0f;
        host.Step(30);
        Assert.Equal(0.75f, a.GetNormalizedTime(), 3);
        // The time scale is still 0, so only unscaled time can move the animator now. 20 frames at
        // half speed give 0.167 s, more than the 0.125 s left.
        a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        host.Step(20); // the last quarter takes 0.25 s at half speed
        Assert.Equal("In", a.GetCurrentStateName());

        a.Play("Nope");
        a.SetBool("missing", true);
        // Set twice to show that an unknown parameter is reported only the first time.
        a.SetBool("missing", true);
        Assert.True(log.Has(LogLevel.Warning, "Animator on 'Popup' has no state 'Nope'"));
        Assert.Equal(1, log.Lines(LogLevel.Warning).Count(l => l == "Animator on 'Popup' has no parameter 'missing'"));

        // A transition with a duration reports its source until it has passed.
        var c = new AnimatorController().AddTrigger("go");
        var s1 = c.BaseLayer.AddState("A");
        var s2 = c.BaseLayer.AddState("B");
        s1.AddTransition(s2).WhenTrigger("go").Over(0.25f);
        var b = new GameObject("B").AddComponent<Animator>();
        // The time scale is still 0 here as well, so in scaled time this animator would never
        // finish its transition.
        b.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        b.Controller = c;
        b.SetTrigger("go");
        // 6 frames are 0.1 s of the 0.25 s transition; the 10 further down bring it to 0.267 s,
        // past its end.
        host.Step(6);
        Assert.True(b.IsInTransition());
        Assert.Equal("A", b.GetCurrentStateName());
        Assert.Equal("B", b.GetNextStateName());
        host.Step(10);
        Assert.False(b.IsInTransition());
        Assert.Equal("B", b.GetCurrentStateName());
        // The time of B counts from the start of the transition, 16 frames in all, and a state
        // without a clip is measured against a length of 1 s.
        Assert.Equal(16f / 60f, b.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Curves_evaluate_linear_step_and_cubic_segments()
    {
        // A segment follows the key on its left: the Step key at 1 holds 10 until 2. Before the
        // first key and after the last, that key's value applies.
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f, KeyInterpolation.Step), new Keyframe(2f, 20f, 0f, 0f), new Keyframe(3f, 30f));
        Assert.Equal(0f, c.Evaluate(-1f));
        Assert.Equal(5f, c.Evaluate(0.5f));
        Assert.Equal(10f, c.Evaluate(1.5f));
        Assert.Equal(25f, c.Evaluate(2.5f), 3); // flat tangents at both ends of the segment: symmetric
        Assert.Equal(30f, c.Evaluate(9f));
        var g = Gradient.TwoColor(Color.Black, Color.White);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), g.Evaluate(0.5f));
        // The second argument blends between the two bounds: 5 + 0.5 * (9 - 5) = 7.
        Assert.Equal(7f, new MinMaxCurve(5f, 9f).Evaluate(0f, 0.5f));
    }
}
