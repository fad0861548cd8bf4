namespace Rattlejar.Round;

/// <summary>
/// Follows one pointer on the board (<c>GameManager.input</c>): it sits on the board's press area, finds the board
/// object under the finger every frame and tells the turn controller when the finger lands on a new object, stays on
/// the same one, or is released. At most one press is followed; a second finger is ignored, and so is its release.
/// <para>The press area is no drag handler and has none above it, so a press that slides never becomes a drag: it
/// stays eligible for a click and keeps its connection however far the finger moves over the toys.</para>
/// </summary>
public sealed class GameInputHandler : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string NO_CONNECTION_SFX = "noConnection";
    public const string START_CONNECT_SFX = "startConnection";

    /// <summary>The layers on which board objects' colliders lie.</summary>
    public int toyLayer = Physics2D.AllLayers;

    /// <summary>
    /// Whether an interruption (the app losing focus, the round pausing) finishes the followed press as a release
    /// would (true: a held connection of three or more completes), or drops it and leaves its toys on the board
    /// (false: the tutorial, whose step must carry on as it was after the interruption).
    /// </summary>
    public bool completeTouchOnInterrupt = true;

    private PointerEventData? curTouch;
    private IRattlerObject? curTouchingObj;
    private readonly List<Collider2D> _hits = new();

    /// <summary>The press being followed, or none.</summary>
    public PointerEventData? CurrentTouch => curTouch;

    /// <summary>The live board object under the followed press in the last frame, or none.</summary>
    public IRattlerObject? CurrentTouchingObj => curTouchingObj;

    private static GameTurnController? Turns => GameManager.Instance?.turnController;

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsActiveAndEnabled || curTouch is not null) return;
        curTouch = e;
        ReleaseUpdate();
        UpdateTouch();
        var matchable = curTouchingObj is not null && (Turns?.IsTouchingMatchableGroup ?? false);
        RoundServices.PlaySfxDelayed(matchable ? START_CONNECT_SFX : NO_CONNECTION_SFX, 0f);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (curTouch is null || !ReferenceEquals(e, curTouch)) return;
        CancelTouch();
    }

    protected override void Update()
    {
        // No press to follow: passed by on the walk until the next one.
        if (curTouch is null) { HoldUpdate(); return; }
        UpdateTouch();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) InterruptTouch();
    }

    /// <summary>The press ends because the app or the round was interrupted: finished as a release, or dropped
    /// (see <see cref="completeTouchOnInterrupt"/>).</summary>
    public void InterruptTouch()
    {
        if (completeTouchOnInterrupt)
        {
            CancelTouch();
            return;
        }
        curTouch = null;
        curTouchingObj = null;
        var turns = Turns;
        if (turns is null) return;
        turns.EndToyBumps();
        turns.ClearPreview();
    }

    protected override void OnDisable() => CancelTouch();

    /// <summary>Finds the board object under the followed press and tells the turn controller; ends the press once the round leaves play.</summary>
    public void UpdateTouch()
    {
        if (!GameManager.IsInGame)
        {
            CancelTouch();
            return;
        }
        var touch = curTouch;
        if (touch is null) return;
        var turns = Turns;
        var obj = touch.EligibleForClick && touch.PointerCurrentRaycast.IsValid ? FindObjectAt(touch.PointerCurrentRaycast.WorldPosition.XY()) : null;
        if (obj is not null && !ReferenceEquals(obj, curTouchingObj))
        {
            curTouchingObj = obj;
            turns?.StartPreviewFromObj(obj);
        }
        else if (obj is not null) turns?.UpdatePreviewFromObj(obj);
        else
        {
            curTouchingObj = null;
            turns?.ClearPreview();
        }
    }

    /// <summary>
    /// The board object under a world point: the first collider there on <see cref="toyLayer"/> that belongs to one
    /// (a cleared toy's placeholder body does not), counted only when it is alive and, for a toy, not blocked.
    /// </summary>
    private IRattlerObject? FindObjectAt(Vector2 point)
    {
        Physics2D.OverlapPoint(point, _hits, toyLayer);
        IRattlerObject? found = null;
        for (var i = 0; i < _hits.Count && found is null; i++)
            if (_hits[i].GameObject.TryGetComponentInParentWithInterface<IRattlerObject>(out var o)) found = o;
        _hits.Clear();
        if (found is null || !found.IsAlive || found is Toy { MatchBlocked: true }) return null;
        return found;
    }

    /// <summary>
    /// Ends the press: the turn is finished on the object under the finger (a connection of at least
    /// <see cref="GameTurnController.MinToysInClearGroup"/> completes), and whatever connection is left is cancelled.
    /// </summary>
    public void CancelTouch()
    {
        curTouch = null;
        var turns = Turns;
        var obj = curTouchingObj;
        curTouchingObj = null;
        if (turns is null) return;
        if (obj is not null) turns.DoTurnFromObj(obj);
        turns.ClearPreview();
    }
}
