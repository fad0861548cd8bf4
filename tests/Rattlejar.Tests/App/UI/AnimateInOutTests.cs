/*
 * Checks the state machine that shows and hides a view: its states, the bools it sets on the
 * animator, and the order of callbacks and events. Each table row goes through RunRow, where
 * Prepare brings a Rig into the start state, Fire applies one trigger and the result is compared.
 * FakeRig and RealRig differ in where the animator's state comes from, so the same rows run over
 * both. Callbacks and events share the rig's Log, which makes their relative order part of the
 * check. The facts at the end cover sequences of several triggers, which one row can't express.
 */
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;
using Rattlejar.Toolshed;
using State = Rattlejar.App.UI.AnimateInOut.State;

namespace Rattlejar.Tests.App.UI;

/// <summary>
/// The show/hide state machine, one table of (start, trigger) rows. The table runs twice: over a stand-in animator
/// whose layer-0 state the test sets, and over the real animator of the message popup with its real clips, where
/// "the animator is in state X" is reached by playing frames until it is.
/// </summary>
public class AnimateInOutTests
{
    /// <summary>
    /// The situations that Prepare can build. Out is the popup as it comes from its template; the
    /// others are reached from there by calls and frames.
    /// </summary>
    public enum Start { Out, OutActiveDisabled, AnimatingIn, AnimatingInUnderInactiveParent, In, AnimatingOut }

    /// <summary>
    /// Frame is the one trigger that needs the row's animator state; the others act at once and are
    /// checked without stepping a frame.
    /// </summary>
    public enum Trigger { AnimateIn, AnimateInSnap, AnimateOut, AnimateOutSnap, EnableComponent, DisableComponent, ActivateParent, DeactivateObject, Frame }

    /// <summary>A stand-in animation state machine: it keeps the bools it is given and is in whatever state the test says.</summary>
    public sealed class FakeAnimator : IAnimatorStateMachine
    {
        private readonly Dictionary<string, bool> _bools = new();
        public string State = AnimateInOut.ANIMATED_OUT_STATE_NAME;
        public void SetBool(string name, bool value) => _bools[name] = value;
        /// <summary>
        /// A bool that was never set reads as false.
        /// </summary>
        public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
        /// <summary>
        /// Only layer 0 has a state. A view that asked for another layer would get "" and never see
        /// its animation end.
        /// </summary>
        public string GetCurrentStateName(int layer = 0) => layer == 0 ? State : "";
    }

    /// <summary>The message popup under a parent on a canvas, its callbacks and events written to one log.</summary>
    public abstract class Rig : IDisposable
    {
        public readonly GameHost Game = new();
        public readonly GameObject Parent;
        public readonly AnimateInOut View;
        public readonly List<string> Log = new();

        /// <summary>
        /// The popup sits under a parent of its own so that a test can make it inactive from
        /// outside without changing the popup's own active flag.
        /// </summary>
        protected Rig()
        {
            var canvas = GameHost.MakeCanvas();
            Parent = new GameObject("Parent", canvas.Transform, rectTransform: true);
            Parent.RectTransform!.FillParent();
            View = ResourcesTemplate.Instantiate(MessagePopupTemplate.PATH, Parent.Transform).GetComponent<AnimateInOut>()!;
            View.AnimatedIn += () => Log.Add("AnimatedIn");
            View.AnimatedOut += () => Log.Add("AnimatedOut");
        }

        /// <summary>
        /// Logs the tag with the argument it was given, so Callback("s-in") called with false adds
        /// "s-in:false". In the table, true goes with a transition that ended and false with one
        /// that was reversed.
        /// </summary>
        public Action<bool> Callback(string tag) => finished => Log.Add(tag + ":" + (finished ? "true" : "false"));

        public abstract bool IsShowing { get; }
        public abstract bool Snap { get; }

        /// <summary>One frame in which the view finds its animator in <paramref name="animatorState"/>.</summary>
        public abstract void Frame(string animatorState);

        public void Dispose() => Game.Dispose();
    }

    public sealed class FakeRig : Rig
    {
        public readonly FakeAnimator Animator = new();
        public FakeRig() => View.animator = Animator;
        public override bool IsShowing => Animator.GetBool(AnimateInOut.IS_SHOWING_KEY);
        public override bool Snap => Animator.GetBool(AnimateInOut.SNAP_KEY);

        /// <summary>
        /// The state is set before the step, so the view finds it in that same frame.
        /// </summary>
        public override void Frame(string animatorState)
        {
            Animator.State = animatorState;
            Game.Step();
        }
    }

    public sealed class RealRig : Rig
    {
        /// <summary>
        /// The popup's own animator, driven by its clips. Tests read it but can't set its state, so
        /// Frame has to wait for it.
        /// </summary>
        private Animator Animator => View.GetComponent<Animator>()!;
        public override bool IsShowing => Animator.GetBool(AnimateInOut.IS_SHOWING_KEY);
        public override bool Snap => Animator.GetBool(AnimateInOut.SNAP_KEY);

        /// <summary>
        /// Steps until the animator is in the wanted state, passing through those before it. The
        /// limit of 120 frames turns a state that is never reached into a failure instead of an
        /// endless loop.
        /// </summary>
        public override void Frame(string animatorState)
        {
            // The animator steps after the components' frame step, so the view sees its state a frame later.
            Assert.True(Game.Host.StepUntil(() => Animator.GetCurrentStateName() == animatorState, 120), "The animator never reached " + animatorState);
            Game.Step();
        }
    }

    /// <summary>
    /// Builds the start state from a fresh rig. Start.Out has no case because a new popup is
    /// already out.
    /// </summary>
    private static void Prepare(Rig rig, Start start)
    {
        var view = rig.View;
        switch (start)
        {
            // The component is disabled before its object is activated. The other way round it
            // would be enabled on activation and start animating in, which is what the
            // EnableComponent row tests.
            case Start.OutActiveDisabled:
                view.Enabled = false;
                view.GameObject.SetActive(true);
                break;
            case Start.AnimatingIn:
                view.AnimateIn(false, rig.Callback("s-in"));
                break;
            // With the parent inactive the view can't run yet, so the request has to wait. It asks
            // for a snap, and the row that activates the parent expects that snap to have been
            // kept.
            case Start.AnimatingInUnderInactiveParent:
                rig.Parent.SetActive(false);
                view.AnimateIn(true, rig.Callback("s-in"));
                break;
            case Start.In:
                view.AnimateIn();
                rig.Frame(AnimateInOut.ANIMATED_IN_STATE_NAME);
                break;
            // The view has to arrive fully before it is sent out. Otherwise the start would be a
            // reversed show, which has rows of its own.
            case Start.AnimatingOut:
                view.AnimateIn();
                rig.Frame(AnimateInOut.ANIMATED_IN_STATE_NAME);
                view.AnimateOut(false, rig.Callback("s-out"));
                break;
        }
        // Drops the events of getting here, such as the AnimatedIn of a completed show. Callbacks
        // queued by the start are still with the view and appear later under "s-in" or "s-out".
        rig.Log.Clear();
    }

    /// <summary>
    /// Applies the one trigger of a row. Its callbacks carry the tag "t", which tells them from
    /// those queued by Prepare.
    /// </summary>
    private static void Fire(Rig rig, Trigger trigger, string frameState)
    {
        var view = rig.View;
        switch (trigger)
        {
            case Trigger.AnimateIn: view.AnimateIn(false, rig.Callback("t")); break;
            case Trigger.AnimateInSnap: view.AnimateIn(true, rig.Callback("t")); break;
            case Trigger.AnimateOut: view.AnimateOut(false, rig.Callback("t")); break;
            case Trigger.AnimateOutSnap: view.AnimateOut(true, rig.Callback("t")); break;
            case Trigger.EnableComponent: view.Enabled = true; break;
            case Trigger.DisableComponent: view.Enabled = false; break;
            case Trigger.ActivateParent: rig.Parent.SetActive(true); break;
            case Trigger.DeactivateObject: view.GameObject.SetActive(false); break;
            case Trigger.Frame: rig.Frame(frameState); break;
        }
    }

    // start, trigger, animator state of a frame trigger, then: state, object active, "isShowing", "snap" (null: not
    // looked at), and the callbacks ("s-in"/"s-out": queued by the start, "t": by the trigger) and events in order.
    public static TheoryData<Start, Trigger, string, State, bool, bool?, bool?, string> Table => new()
    {
        { Start.Out, Trigger.AnimateIn, "", State.AnimatingIn, true, true, false, "" },
        { Start.Out, Trigger.AnimateInSnap, "", State.AnimatingIn, true, true, true, "" },
        { Start.OutActiveDisabled, Trigger.EnableComponent, "", State.AnimatingIn, true, true, false, "" },
        { Start.AnimatingInUnderInactiveParent, Trigger.ActivateParent, "", State.AnimatingIn, true, true, true, "" },
        { Start.AnimatingIn, Trigger.Frame, "In", State.In, true, true, false, "s-in:true AnimatedIn" },
        { Start.AnimatingIn, Trigger.Frame, "Showing", State.AnimatingIn, true, true, false, "" },
        { Start.AnimatingIn, Trigger.AnimateIn, "", State.AnimatingIn, true, true, false, "" },
        { Start.AnimatingIn, Trigger.AnimateInSnap, "", State.AnimatingIn, true, true, true, "" },
        { Start.AnimatingOut, Trigger.AnimateIn, "", State.AnimatingIn, true, true, false, "s-out:false" },
        { Start.AnimatingOut, Trigger.AnimateInSnap, "", State.AnimatingIn, true, true, true, "s-out:false" },
        { Start.In, Trigger.AnimateIn, "", State.In, true, true, false, "t:true" },
        { Start.In, Trigger.AnimateOut, "", State.AnimatingOut, true, false, false, "" },
        { Start.In, Trigger.AnimateOutSnap, "", State.AnimatingOut, true, false, true, "" },
        { Start.AnimatingIn, Trigger.AnimateOut, "", State.AnimatingOut, true, false, false, "s-in:false" },
        { Start.AnimatingOut, Trigger.AnimateOutSnap, "", State.AnimatingOut, true, false, true, "" },
        { Start.Out, Trigger.AnimateOut, "", State.Out, false, null, null, "t:true AnimatedOut" },
        { Start.OutActiveDisabled, Trigger.AnimateOut, "", State.Out, false, null, null, "t:true AnimatedOut" },
        { Start.AnimatingInUnderInactiveParent, Trigger.AnimateOut, "", State.Out, false, null, null, "s-in:false t:true AnimatedOut" },
        { Start.AnimatingOut, Trigger.Frame, "Out", State.Out, false, null, null, "s-out:true AnimatedOut" },
        { Start.AnimatingOut, Trigger.Frame, "Hiding", State.AnimatingOut, true, false, false, "" },
        { Start.In, Trigger.DeactivateObject, "", State.Out, false, null, null, "AnimatedOut" },
        { Start.In, Trigger.DisableComponent, "", State.Out, false, null, null, "AnimatedOut" },
        { Start.AnimatingIn, Trigger.DeactivateObject, "", State.Out, false, null, null, "AnimatedOut" },
        { Start.AnimatingOut, Trigger.DeactivateObject, "", State.Out, false, null, null, "s-out:true AnimatedOut" },
    };

    /// <summary>
    /// Example: for AnimatingIn with a frame in "In", Prepare queues "s-in" and Fire steps until
    /// the view sees the animator there. The state becomes In, the object stays active and the log
    /// reads "s-in:true AnimatedIn", the callback before the event.
    /// </summary>
    private static void RunRow(Rig rig, Start start, Trigger trigger, string frameState, State state, bool active, bool? showing, bool? snap, string log)
    {
        Prepare(rig, start);
        Fire(rig, trigger, frameState);
        Assert.Equal(state, rig.View.state);
        Assert.Equal(state == State.In, rig.View.IsAnimatedIn);
        Assert.Equal(active, rig.View.GameObject.ActiveSelf);
        // The pattern matches a value and not null, so rows with null skip the check. Those are
        // the rows that end with the object inactive.
        if (showing is { } s) Assert.Equal(s, rig.IsShowing);
        if (snap is { } n) Assert.Equal(n, rig.Snap);
        // The whole log is compared as one string, so a missing, extra or reordered entry fails,
        // and "" means that nothing may have been called.
        Assert.Equal(log, string.Join(" ", rig.Log));
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void State_table_over_a_stand_in_animator(Start start, Trigger trigger, string frameState, State state, bool active, bool? showing, bool? snap, string log)
    {
        using var rig = new FakeRig();
        RunRow(rig, start, trigger, frameState, state, active, showing, snap, log);
    }

    /// <summary>
    /// The same rows with the real clips also prove that the state names and bools the view uses
    /// agree with the animator's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void State_table_over_the_real_animator_and_clips(Start start, Trigger trigger, string frameState, State state, bool active, bool? showing, bool? snap, string log)
    {
        using var rig = new RealRig();
        RunRow(rig, start, trigger, frameState, state, active, showing, snap, log);
    }

    /// <summary>
    /// An outside deactivation does not answer a waiting show callback, neither with true nor with
    /// false. It stays queued, and the next show that arrives answers it together with its own,
    /// oldest first.
    /// </summary>
    [Fact]
    public void In_callbacks_kept_through_an_outside_deactivation_are_told_true_at_the_next_arrival()
    {
        using var rig = new FakeRig();
        rig.View.AnimateIn(false, rig.Callback("first"));
        rig.View.GameObject.SetActive(false);
        Assert.Equal(new[] { "AnimatedOut" }, rig.Log);

        rig.View.AnimateIn(false, rig.Callback("second"));
        rig.Frame("In");
        Assert.Equal(new[] { "AnimatedOut", "first:true", "second:true", "AnimatedIn" }, rig.Log);
    }

    /// <summary>
    /// Two requests to hide share one transition: both callbacks are answered in order and the
    /// event is raised once after them. The 30 extra frames show that staying out repeats nothing.
    /// </summary>
    [Fact]
    public void Going_out_calls_each_out_callback_once_and_raises_the_event_once_also_over_later_frames()
    {
        using var rig = new RealRig();
        rig.View.AnimateIn();
        rig.Frame("In");
        rig.View.AnimateOut(false, rig.Callback("a"));
        rig.View.AnimateOut(false, rig.Callback("b"));
        rig.Frame("Out");
        rig.Game.Step(30);
        rig.View.AnimateOut(false, rig.Callback("c")); // already out and inactive: at once, once more
        Assert.Equal(new[] { "AnimatedIn", "a:true", "b:true", "AnimatedOut", "c:true", "AnimatedOut" }, rig.Log);
    }

    [Fact]
    public void A_callback_may_start_the_opposite_transition_and_snapping_jumps_the_real_animator_to_the_end()
    {
        using var rig = new RealRig();
        var animator = rig.View.GetComponent<Animator>()!;
        rig.View.AnimateIn(true, null);
        rig.Game.Step(); // the snap takes the animator to "In" in the first step
        Assert.Equal("In", animator.GetCurrentStateName());
        // The view reads the animator before the animator steps, so it notices the arrival one
        // frame after the animator got there.
        rig.Game.Step();
        Assert.True(rig.View.IsAnimatedIn);

        // Interrupting a hide by a show from inside its own callback: the show continues.
        rig.View.AnimateOut(false, finished => { rig.Log.Add(finished ? "out:true" : "out:false"); if (finished) rig.View.AnimateIn(true, rig.Callback("again")); });
        // The callback runs inside this frame and asks for a new show while the hide is still
        // being finished.
        rig.Frame("Out");
        // The hide must not switch the object off after its callbacks have run, or it would cancel
        // the show just started. The AnimatedOut event is still raised, after "out:true" and
        // before the new show arrives.
        Assert.Equal(State.AnimatingIn, rig.View.state);
        Assert.True(rig.View.GameObject.ActiveSelf);
        rig.Frame("In");
        Assert.Equal("AnimatedIn out:true AnimatedOut again:true AnimatedIn", string.Join(" ", rig.Log));
    }
}
