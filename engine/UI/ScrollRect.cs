/*
 * Drag handlers place the content straight from the pointer, while LateUpdate does what depends on
 * time: coasting, springing back, measuring the drag's velocity and reporting changes. Both judge
 * edges from _viewBounds and _contentBounds, a snapshot in the view's local space, so UpdateBounds
 * has to run before CalculateOffset or Normalized, and again after the content moves. They share
 * _velocity, which builds up during a drag and is used up after the release. Setting a normalised
 * position moves the content at once, but listeners hear of it from LateUpdate.
 */
using System.Numerics;

namespace Rattlejar.Engine;

public enum ScrollMovement { Unrestricted = 0, Elastic = 1, Clamped = 2 }

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rect when not set) along
/// the enabled axes. Elastic movement lets the content be pulled past its edges with growing resistance and springs it
/// back over about <see cref="Elasticity"/> seconds; clamped movement stops at the edges. After a release the content
/// keeps its velocity, which decays by <see cref="DecelerationRate"/> per second (0.135: to 13.5 % after a second)
/// until below 1 unit a second. Works on unscaled time. A drag that starts on a button inside the view scrolls and
/// ends the button's press without a click. <see cref="OnValueChanged"/> reports the normalised position whenever it
/// moves (0: left/bottom edge shown, 1: right/top).
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private RectTransform? _content;
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Id of the pointer that owns the drag, -1 for none; drag and end events from other pointers
    /// are ignored.
    /// </summary>
    private int _dragPointer = -1;
    /// <summary>
    /// Pointer and content positions at the start of the drag. OnDrag works from this pair rather
    /// than frame by frame, so rounding and edge resistance don't build up.
    /// </summary>
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Rect _viewBounds;
    private Rect _contentBounds;
    private Vector2 _prevPosition;
    private Rect _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// False until LateUpdate has stored a first state to compare with, and again after OnDisable,
    /// so starting up raises no change event.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get => _content; set => _content = value; }
    public RectTransform? Viewport { get => _viewport; set => _viewport = value; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an edge.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Fraction of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }

    public bool IsDragging => _dragging;

    private RectTransform? ViewRect => _viewport.Exists() ? _viewport : Transform as RectTransform;

    public void StopMovement() => _velocity = Vector2.Zero;

    // ---- Bounds, in the viewport's local space ----

    private void UpdateBounds()
    {
        var view = ViewRect;
        // With nothing to measure, both bounds become empty and equal, so CalculateOffset finds no
        // gap and Normalized gives 0.
        if (view is null || !_content.Exists()) { _viewBounds = _contentBounds = default; return; }
        _viewBounds = view.Rect;
        var c = _content!;
        var r = c.Rect;
        // Corners go through world space, so scale or rotation between content and view is
        // included; the bounds are the upright box around the four results.
        var m = c.LocalToWorld;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var corner = new Vector2(k < 2 ? r.xMin : r.xMax, k % 2 == 0 ? r.yMin : r.yMax);
            var p = view.InverseTransformPoint2(Vector2.Transform(corner, m));
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y);
        }
        // Content smaller than the view stays put where its pivot puts it.
        var size = new Vector2(maxX - minX, maxY - minY);
        var excess = _viewBounds.Size - size;
        var pivot = c.Pivot;
        // Padding the bounds to the view's size leaves no false gap to close. With 100 units spare
        // and a pivot of 0.25, the left side grows by 25 and the right by 75.
        if (excess.X > 0f) { minX -= excess.X * pivot.X; maxX += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { minY -= excess.Y * pivot.Y; maxY += excess.Y * (1f - pivot.Y); }
        _contentBounds = Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>How far the content would have to move to fill the view after moving it by <paramref name="delta"/>.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (MovementType == ScrollMovement.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (Horizontal)
        {
            // A left edge 30 units inside the view gives -30, which moves the content back left
            // until the edges meet.
            if (min.X > _viewBounds.xMin) offset.X = _viewBounds.xMin - min.X;
            else if (max.X < _viewBounds.xMax) offset.X = _viewBounds.xMax - max.X;
        }
        if (Vertical)
        {
            if (max.Y < _viewBounds.yMax) offset.Y = _viewBounds.yMax - max.Y;
            else if (min.Y > _viewBounds.yMin) offset.Y = _viewBounds.yMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Turns the distance pulled past an edge into the distance shown, keeping its sign. It grows
    /// ever more slowly towards viewSize: in a view of 200, pulling 100 shows about 43 and pulling
    /// 400 about 105.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    private void SetContentPosition(Vector2 position)
    {
        var c = _content!;
        if (!Horizontal) position.X = c.AnchoredPosition.X;
        if (!Vertical) position.Y = c.AnchoredPosition.Y;
        if (position != c.AnchoredPosition)
        {
            c.AnchoredPosition = position;
            // Keeps the snapshot true for later readers in the same frame, such as the comparison
            // at the end of LateUpdate.
            UpdateBounds();
        }
    }

    // ---- Dragging ----

    public virtual void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public virtual void OnBeginDrag(PointerEventData e)
    {
        // A second pointer can't take over a running drag and overwrite its start positions.
        if (!IsActiveAndEnabled || !_content.Exists() || _dragging) return;
        var view = ViewRect;
        if (view is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(view, e.Position, null, out _pointerStartLocal)) return;
        UpdateBounds();
        _contentStartPosition = _content!.AnchoredPosition;
        _dragging = true;
        _dragPointer = e.PointerId;
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!_dragging || e.PointerId != _dragPointer || !IsActiveAndEnabled || !_content.Exists()) return;
        var view = ViewRect;
        if (view is null || !RectTransformUtility.ScreenPointToLocalPointInRectangle(view, e.Position, null, out var local)) return;
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds are measured where the content is now, so the offset is asked for the step
        // from there, not from the drag's start.
        var offset = CalculateOffset(position - _content!.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovement.Elastic)
        {
            // The offset has already put the edge flush with the view. Subtracting the rubber
            // distance, which has the offset's sign, lets the content go part of the way past it
            // again.
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId != _dragPointer) return;
        _dragging = false;
        _dragPointer = -1;
    }

    protected override void OnDisable()
    {
        _dragging = false;
        _dragPointer = -1;
        _velocity = Vector2.Zero;
        _hasPrev = false;
    }

    // ---- Coasting and springing back ----

    protected override void LateUpdate()
    {
        if (!_content.Exists()) return;
        var dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        var c = _content!;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0f)
        {
            var position = c.AnchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                var o = axis == 0 ? offset.X : offset.Y;
                var v = axis == 0 ? _velocity.X : _velocity.Y;
                var p = axis == 0 ? position.X : position.Y;
                // Tested before Inertia, so content returns to its edge even with Inertia off.
                // Each axis is handled alone: one may spring while the other coasts.
                if (MovementType == ScrollMovement.Elastic && o != 0f)
                {
                    p = SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of the frame rate: two steps of 0.5 s
                    // leave the same 0.135 as one step of 1 s.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; _velocity.X = v; } else { position.Y = p; _velocity.Y = v; }
            }
            if (MovementType == ScrollMovement.Clamped)
            {
                // Takes back whatever part of this step went past an edge, before the content is
                // moved.
                position += CalculateOffset(position - c.AnchoredPosition);
            }
            SetContentPosition(position);
        }
        // Needs last frame's _prevPosition, so it must come before the block below replaces it. At
        // 1/60 s a sixth of the new velocity is blended in each frame, so holding still before
        // letting go makes the speed die away.
        if (_dragging && Inertia && dt > 0f)
        {
            var newVelocity = (c.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        // Bounds are compared too, since resizing the content or view can change the normalised
        // position without a move.
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || c.AnchoredPosition != _prevPosition)
        {
            var report = _hasPrev;
            // Stored before the listeners run, so a move made by a listener counts as a change in
            // the next frame.
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = c.AnchoredPosition;
            _hasPrev = true;
            if (report) OnValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>A critically damped spring towards a target, reaching it in about <paramref name="smoothTime"/> seconds.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        // Approximates e^-x. From rest 100 units away, with smoothTime 0.1 and dt 0.02, x is 0.4
        // and exp about 0.67, so (100 + 40) * 0.67 leaves about 94 units to go.
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Don't overshoot.
        if ((target - current > 0f) == (result > target)) { result = target; velocity = (result - target) / dt; }
        return result;
    }

    // ---- Normalised position ----

    /// <summary>0 when the content's left (bottom) edge is at the view's, 1 when its right (top) edge is.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalized(value.X, 0); SetNormalized(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition { get { UpdateBounds(); return Normalized(0); } set => SetNormalized(value, 0); }
    public float VerticalNormalizedPosition { get { UpdateBounds(); return Normalized(1); } set => SetNormalized(value, 1); }

    private float Normalized(int axis)
    {
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        // Content that fits has nothing to scroll, and the division below would be by 0 when the
        // sizes are equal. The answer is then 1 if the content's lower edge lies before the
        // view's, else 0.
        if (contentSize <= viewSize)
            return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    private void SetNormalized(float value, int axis)
    {
        if (!_content.Exists()) return;
        UpdateBounds();
        var contentSize = axis == 0 ? _contentBounds.width : _contentBounds.height;
        var viewSize = axis == 0 ? _viewBounds.width : _viewBounds.height;
        var contentMin = axis == 0 ? _contentBounds.xMin : _contentBounds.yMin;
        var viewMin = axis == 0 ? _viewBounds.xMin : _viewBounds.yMin;
        var hidden = contentSize - viewSize;
        // With a view of 200 starting at 0 and content of 500, 300 units are hidden; a value of
        // 0.5 puts the content's lower edge at -150. The value is not limited to 0..1.
        var newMin = viewMin - value * hidden;
        var delta = newMin - contentMin;
        if (MathF.Abs(delta) <= 0.001f) return;
        var p = _content!.AnchoredPosition;
        if (axis == 0) p.X += delta; else p.Y += delta;
        _content.AnchoredPosition = p;
        // Stops coasting along this axis only; otherwise LateUpdate would carry the content away
        // from the position just set.
        _velocity = axis == 0 ? new Vector2(0f, _velocity.Y) : new Vector2(_velocity.X, 0f);
        UpdateBounds();
    }
}
