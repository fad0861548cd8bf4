namespace Rattlejar.App.UI;

/// <summary>
/// A horizontal paged scroller: the children of <see cref="slideRoot"/> are pages laid side by side; a drag slides
/// them and, released, they spring (a damped spring of <see cref="elasticForce"/> and <see cref="elasticDamping"/>) to
/// the current page, which is the page whose half-way point towards the next the view has not yet passed. Pages can
/// also be jumped to or scrolled to with a tween. Optional page dots show which page is current. Only pages that
/// overlap the view are kept active when <see cref="deactivateOffscreenCards"/> is set.
/// </summary>
public sealed class ScrollSnap : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The tween target of an auto-scroll: its value is the drag amount, written through the scroller.</summary>
    public sealed class ScrollSnapTweener
    {
        private readonly ScrollSnap _owner;
        internal ScrollSnapTweener(ScrollSnap owner) => _owner = owner;

        public float Value
        {
            get => _owner.dragAmount;
            set
            {
                if (_owner.IsAlive) _owner.SetDragAmount(value);
            }
        }
    }

    public RectTransform? slideRoot;
    public float dragMultiplier = 1f;
    public float elasticForce = 1f;
    public float elasticDamping = 2f;
    public float autoScrollDuration = 0.5f;
    public EaseFunction autoScrollEase = Easing.Ease.EaseOutBack.ToTweenEase();
    public bool deactivateOffscreenCards = true;

    /// <summary>One dot per page (may be empty).</summary>
    public GameObject[] indicators = Array.Empty<GameObject>();

    private RectTransform? dragRect;
    private RectTransform[] elements = Array.Empty<RectTransform>();
    private float[] elementDistances = Array.Empty<float>();
    private float dragAmount;
    private float dragVelocity;
    private bool isDragging, isSnapping;
    private float curDragStartDragAmount;
    private Vector2 curDragStartTouchPos;
    private ScrollSnapTweener? tweener;
    private Tween? curAutoScroll;

    /// <summary>The current page.</summary>
    public int CurrentIdx { get; private set; }

    public bool IsDragging => isDragging;
    public bool IsSnapping => isSnapping;
    public float DragAmount => dragAmount;
    public IReadOnlyList<float> ElementDistances => elementDistances;

    /// <summary>Raised with the new page when the current page changes (and by every <see cref="SetCurrentCard"/>).</summary>
    public event Action<int>? CurrentCardChanged;

    protected override void OnEnable()
    {
        dragRect = Transform as RectTransform;
        ElementSetup();
    }

    protected override void OnDisable()
    {
        curAutoScroll?.Kill();
        curAutoScroll = null;
    }

    /// <summary>Lays the pages out side by side (call again after changing them); pages and dots in different
    /// numbers raise "Wrong number of indicators".</summary>
    public void ElementSetup()
    {
        if (slideRoot is null) return;
        var n = slideRoot.ChildCount;
        if (indicators.Length > 0 && indicators.Length != n) throw new InvalidOperationException("Wrong number of indicators");
        if (GetComponentInParent<CanvasScaler>() is { } scaler)
        {
            scaler.Enabled = false;
            scaler.Enabled = true;
        }
        elements = new RectTransform[n];
        elementDistances = new float[n];
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            var rect = (RectTransform)slideRoot.GetChild(i);
            elements[i] = rect;
            elementDistances[i] = sum;
            rect.AnchoredPosition = new Vector2(sum, rect.AnchoredPosition.Y);
            sum += rect.Rect.width;
        }
    }

    private void EnsureLaidOut()
    {
        if (elements.Length == 0) ElementSetup();
    }

    public float GetTargetDragAmount(int forCardIdx) => -elementDistances[forCardIdx];

    /// <summary>Slides the pages so that the view is at <paramref name="x"/> (the slide root's horizontal offset).</summary>
    public void SlideToPos(float x)
    {
        if (slideRoot is null) return;
        slideRoot.AnchoredPosition = new Vector2(x, slideRoot.AnchoredPosition.Y);
        if (!deactivateOffscreenCards) return;
        for (var i = 0; i < elements.Length; i++)
            elements[i].GameObject.SetActive(MathF.Abs(-x - elementDistances[i]) < elements[i].Rect.width);
    }

    /// <summary>Sets the drag amount, slides there and makes the page under the view current.</summary>
    public void SetDragAmount(float x)
    {
        dragAmount = x;
        SlideToPos(x);
        var n = elementDistances.Length;
        if (n == 0) return;
        var idx = n - 1;
        for (var i = 0; i + 1 < n; i++)
            if (-x < (elementDistances[i] + elementDistances[i + 1]) * 0.5f) { idx = i; break; }
        idx = Math.Max(0, idx);
        if (idx == CurrentIdx) return;
        CurrentIdx = idx;
        UpdateIndicator();
        CurrentCardChanged?.Invoke(idx);
    }

    private void UpdateIndicator()
    {
        for (var i = 0; i < indicators.Length; i++) indicators[i].SetActive(i == CurrentIdx);
    }

    /// <summary>Jumps to page <paramref name="idx"/> at once (raising <see cref="CurrentCardChanged"/> even when it is current).</summary>
    public void SetCurrentCard(int idx)
    {
        EnsureLaidOut();
        CurrentIdx = idx;
        UpdateIndicator();
        curAutoScroll?.Kill();
        curAutoScroll = null;
        isDragging = false;
        dragVelocity = 0f;
        dragAmount = -elementDistances[idx];
        SlideToPos(dragAmount);
        isSnapping = false;
        CurrentCardChanged?.Invoke(idx);
    }

    /// <summary>Scrolls to page <paramref name="idx"/> with a tween and calls <paramref name="onComplete"/> at its end;
    /// the current page returns at once without calling it.</summary>
    public void ScrollToCard(int idx, Action? onComplete)
    {
        EnsureLaidOut();
        if (idx == CurrentIdx) return;
        curAutoScroll?.Kill();
        isDragging = false;
        isSnapping = true;
        dragVelocity = 0f;
        tweener ??= new ScrollSnapTweener(this);
        var t = tweener;
        curAutoScroll = Tweens.To(() => t.Value, v => t.Value = v, -elementDistances[idx], autoScrollDuration)
            .SetEase(autoScrollEase)
            .SetTarget(t)
            .OnComplete(() =>
            {
                if (!IsAlive) return;
                CurrentIdx = idx;
                EndSnap();
                curAutoScroll = null;
                onComplete?.Invoke();
            });
    }

    /// <summary>Stops dragging and lets the pages spring to the current one.</summary>
    public void EndDrag()
    {
        isDragging = false;
        isSnapping = true;
    }

    private void EndSnap()
    {
        dragVelocity = 0f;
        dragAmount = -elementDistances[CurrentIdx];
        SlideToPos(dragAmount);
        isSnapping = false;
    }

    protected override void Update()
    {
        if (isDragging || !isSnapping || elementDistances.Length == 0) return;
        var dt = Time.DeltaTime;
        var target = -elementDistances[CurrentIdx];
        dragVelocity += dt * ((target - dragAmount) * elasticForce - dragVelocity * elasticDamping);
        dragAmount += dragVelocity * dt;
        if (MathF.Abs(dragAmount - target) < 1f) EndSnap();
        else SlideToPos(dragAmount);
    }

    private static bool IsPrimary(PointerEventData e) => e.PointerId == 0;

    private bool ToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return dragRect is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(dragRect, screen, GetComponentInParent<Canvas>()?.WorldCamera, out local);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (isDragging || !IsPrimary(e) || curAutoScroll is not null) return;
        EnsureLaidOut();
        if (elementDistances.Length == 0) return;
        dragVelocity = 0f;
        dragAmount = -elementDistances[CurrentIdx];
        SlideToPos(dragAmount);
        isDragging = true;
        isSnapping = false;
        ToLocal(e.PressPosition, out curDragStartTouchPos);
        curDragStartDragAmount = dragAmount;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || !IsPrimary(e) || !ToLocal(e.Position, out var local)) return;
        var old = dragAmount;
        var amount = curDragStartDragAmount + (local.X - curDragStartTouchPos.X) * dragMultiplier;
        var dt = Time.DeltaTime;
        if (dt > 0f) dragVelocity = Mathf.Lerp(dragVelocity, (amount - old) / dt, dt * 10f);
        SetDragAmount(amount);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!isDragging || !IsPrimary(e)) return;
        isDragging = false;
        isSnapping = true;
    }
}
