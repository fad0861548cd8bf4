namespace Rattlejar.Engine;

public enum SelectableTransition { None = 0, ColorTint = 1 }

/// <summary>
/// Base of interactive controls. It tracks whether the pointer is pressed on it (and over it, where the host reports
/// hovering) and shows its state on <see cref="TargetGraphic"/> by tinting it with the state's colour times
/// <see cref="ColorMultiplier"/>, fading over <see cref="FadeDuration"/> seconds of unscaled time. A control is
/// interactable when <see cref="Interactable"/> is set and no canvas group above it says otherwise.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

    private bool _interactable = true;
    private Graphic? _target;
    private bool _pressed;
    private bool _inside;
    private SelectionState _state;
    private Color _fadeFrom = Color.White, _fadeTo = Color.White;
    private float _fadeTime, _fadeDuration;
    private bool _fading;

    /// <summary>Per control type: whether its Update is this class's own (none of its subclasses overrides it).</summary>
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> BaseUpdateOnly = new();

    private static bool OnlyBaseUpdate(Type type) => BaseUpdateOnly.GetOrAdd(type, static t =>
        t.GetMethod(nameof(Update), System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic, null, Type.EmptyTypes, null)?.DeclaringType == typeof(Selectable));

    public bool Interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; Evaluate(false); }
    }

    /// <summary>The graphic the transition tints (the graphic on this object unless set).</summary>
    public Graphic? TargetGraphic
    {
        get => _target;
        set { if (_target == value) return; _target = value; Evaluate(true); }
    }

    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Times each state's colour (1 = as given).</summary>
    public float ColorMultiplier { get; set; } = 1f;
    /// <summary>Seconds of unscaled time a colour change fades over; 0 or less changes at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    public SelectionState CurrentSelectionState => _state;

    /// <summary>The pointer is down on this control.</summary>
    public bool IsPressed => _pressed;

    public bool IsInteractable() => _interactable && CanvasGroup.GroupsAllowInteraction(Transform);

    protected override void Awake()
    {
        _target ??= GetComponent<Graphic>();
    }

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnEnable() => Evaluate(true);

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void OnDisable()
    {
        _pressed = false;
        _inside = false;
        _fading = false;
        if (_target.Exists()) _target!.TintColor = Color.White;
        _state = SelectionState.Normal;
    }

    internal void OnCanvasGroupChanged() { if (IsActiveAndEnabled) Evaluate(false); }

    public virtual void OnPointerDown(PointerEventData e) { _pressed = true; Evaluate(false); }
    public virtual void OnPointerUp(PointerEventData e) { _pressed = false; Evaluate(false); }
    public virtual void OnPointerEnter(PointerEventData e) { _inside = true; Evaluate(false); }
    public virtual void OnPointerExit(PointerEventData e) { _inside = false; Evaluate(false); }

    private void Evaluate(bool instant)
    {
        if (!IsActiveAndEnabled) return;
        var state = !IsInteractable() ? SelectionState.Disabled
            : _pressed ? SelectionState.Pressed
            : _inside ? SelectionState.Highlighted
            : SelectionState.Normal;
        var changed = state != _state;
        _state = state;
        if (changed || instant) DoStateTransition(state, instant);
    }

    /// <summary>Shows a state: by default tints the target graphic.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (Transition != SelectableTransition.ColorTint || !_target.Exists()) return;
        var c = state switch
        {
            SelectionState.Highlighted => HighlightedColor,
            SelectionState.Pressed => PressedColor,
            SelectionState.Disabled => DisabledColor,
            _ => NormalColor,
        } * ColorMultiplier;
        if (instant || FadeDuration <= 0f)
        {
            _fading = false;
            _target!.TintColor = c;
            return;
        }
        _fadeFrom = _target!.TintColor;
        _fadeTo = c;
        _fadeTime = 0f;
        _fadeDuration = FadeDuration;
        _fading = true;
        ReleaseUpdate();
    }

    /// <summary>Subclasses that override this call the base first.</summary>
    protected override void Update()
    {
        if (!_fading)
        {
            // No fade running: passed by on the walk until the next one, unless a subclass has its own Update.
            if (OnlyBaseUpdate(GetType())) HoldUpdate();
            return;
        }
        if (!_target.Exists()) { _fading = false; return; }
        _fadeTime += Time.UnscaledDeltaTime;
        var t = _fadeTime / _fadeDuration;
        if (t >= 1f) { _fading = false; t = 1f; }
        _target!.TintColor = Color.Lerp(_fadeFrom, _fadeTo, t);
    }
}
