namespace Rattlejar.App.UI;

/// <summary>
/// The show and hide state machine behind every screen and popup. It steers the view's animation state machine
/// through two bool parameters ("isShowing", "snap"; snap makes a transition jump to its end) and watches layer 0 of
/// it: the view has fully arrived when that layer is in the state "In", fully gone when it is in "Out". A hidden view's
/// object is inactive (never destroyed). Callers may pass one-shot callbacks, told true when the transition they waited
/// for finished and false when the opposite request interrupted it; <see cref="AnimatedIn"/> and
/// <see cref="AnimatedOut"/> are raised each time the view has fully arrived or gone. Callbacks and events run inside
/// the call that completes or interrupts a transition, so they may start the opposite one.
/// <para>A view whose object is active when this component is enabled starts showing itself, so view templates are
/// built with their root inactive.</para>
/// </summary>
public class AnimateInOut : Component
{
    public enum State
    {
        /// <summary>Fully shown.</summary>
        In = 0,
        /// <summary>Fully hidden; the object is inactive.</summary>
        Out = 1,
        AnimatingIn = 2,
        AnimatingOut = 3,
    }

    public const string IS_SHOWING_KEY = "isShowing";
    public const string SNAP_KEY = "snap";
    public const string ANIMATED_IN_STATE_NAME = "In";
    public const string ANIMATED_OUT_STATE_NAME = "Out";

    /// <summary>The animation state machine that plays the view's show and hide animations (set by the view's
    /// template).</summary>
    public IAnimatorStateMachine? animator;

    private State _state = State.Out;
    private readonly List<Action<bool>> animateInListeners = new();
    private readonly List<Action<bool>> animateOutListeners = new();
    // Lists that hold the callbacks being called, so callbacks added meanwhile wait for the next transition.
    private static readonly Stack<List<Action<bool>>> CallingLists = new();

    /// <summary>The snap asked for by a show that had to activate the object first.</summary>
    private bool doSnapOnActivate;

    /// <summary>Raised each time the view has fully arrived.</summary>
    public event Action? AnimatedIn;

    /// <summary>Raised each time the view has fully gone (its object is inactive by then).</summary>
    public event Action? AnimatedOut;

    /// <summary>Where the view is in showing or hiding.</summary>
    public State state => _state;

    /// <summary>Fully shown.</summary>
    public bool IsAnimatedIn => _state == State.In;

    /// <summary>Shows the view (no snap, no callback).</summary>
    public void AnimateIn() => AnimateIn(false, null);

    /// <summary>Shows the view; <paramref name="onAnimatedIn"/> is told true once it has arrived, false when a hide
    /// interrupts the show.</summary>
    public void AnimateIn(bool doSnap, Action<bool>? onAnimatedIn)
    {
        switch (_state)
        {
            case State.In:
                onAnimatedIn?.Invoke(true);
                break;
            case State.Out:
                AddListener(animateInListeners, onAnimatedIn);
                _state = State.AnimatingIn;
                doSnapOnActivate = doSnap;
                GameObject.SetActive(true); // the enable step continues the show (now, or once the parents are active)
                break;
            case State.AnimatingIn:
                AddListener(animateInListeners, onAnimatedIn);
                if (doSnap) ContinueAnimateIn(true);
                break;
            case State.AnimatingOut:
                CallListeners(animateOutListeners, false);
                AddListener(animateInListeners, onAnimatedIn);
                _state = State.AnimatingIn;
                ContinueAnimateIn(doSnap);
                break;
        }
    }

    /// <summary>Hides the view (no snap, no callback).</summary>
    public void AnimateOut() => AnimateOut(false, null);

    /// <summary>Hides the view; <paramref name="onAnimatedOut"/> is told true once it has gone, false when a show
    /// interrupts the hide. A view that is not active and enabled goes out at once.</summary>
    public void AnimateOut(bool doSnap, Action<bool>? onAnimatedOut)
    {
        AddListener(animateOutListeners, onAnimatedOut);
        if (_state == State.AnimatingIn) CallListeners(animateInListeners, false);
        if (!IsActiveAndEnabled)
        {
            SetAnimatedOut();
            return;
        }
        animator?.SetBool(SNAP_KEY, doSnap);
        animator?.SetBool(IS_SHOWING_KEY, false);
        _state = State.AnimatingOut;
    }

    /// <summary>Asks the animation state machine to show the view.</summary>
    protected void ContinueAnimateIn(bool doSnap)
    {
        animator?.SetBool(SNAP_KEY, doSnap);
        animator?.SetBool(IS_SHOWING_KEY, true);
    }

    /// <summary>The view has fully arrived.</summary>
    protected void SetAnimatedIn()
    {
        _state = State.In;
        CallListeners(animateInListeners, true);
        AnimatedIn?.Invoke();
    }

    /// <summary>The view has fully gone: hidden, its object deactivated, then the out-callbacks and the event.</summary>
    protected void SetAnimatedOut()
    {
        _state = State.Out;
        GameObject.SetActive(false); // the disable step that follows sees Out and does nothing
        CallListeners(animateOutListeners, true);
        AnimatedOut?.Invoke();
    }

    protected override void OnEnable()
    {
        switch (_state)
        {
            case State.In:
            case State.Out:
                _state = State.AnimatingIn;
                ContinueAnimateIn(false);
                break;
            case State.AnimatingIn:
                ContinueAnimateIn(doSnapOnActivate);
                break;
            default:
                Log.Exception(new InvalidProgramException("AnimateInOut enabled while in invalid state"));
                break;
        }
    }

    protected override void OnDisable()
    {
        if (_state != State.Out) SetAnimatedOut();
    }

    protected override void Update()
    {
        switch (_state)
        {
            case State.AnimatingOut when animator?.GetCurrentStateName(0) == ANIMATED_OUT_STATE_NAME:
                SetAnimatedOut();
                break;
            case State.AnimatingIn when animator?.GetCurrentStateName(0) == ANIMATED_IN_STATE_NAME:
                SetAnimatedIn();
                break;
        }
    }

    private static void AddListener(List<Action<bool>> list, Action<bool>? listener)
    {
        if (listener is not null) list.Add(listener);
    }

    /// <summary>Calls the callbacks in the order added and empties the list; one that throws is logged.</summary>
    private static void CallListeners(List<Action<bool>> list, bool finished)
    {
        if (list.Count == 0) return;
        var calling = CallingLists.Count > 0 ? CallingLists.Pop() : new List<Action<bool>>();
        calling.AddRange(list);
        list.Clear();
        try
        {
            for (var i = 0; i < calling.Count; i++)
            {
                try { calling[i](finished); }
                catch (Exception e) { Log.Exception(e); }
            }
        }
        finally
        {
            calling.Clear();
            CallingLists.Push(calling);
        }
    }
}
