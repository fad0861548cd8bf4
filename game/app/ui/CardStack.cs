/*
 * Turns drag events into one signed offset, dragAmount, that places the moving card and, after
 * release, drives a damped spring. While isDragging is set the handlers measure the offset and its
 * velocity; once it clears, Update takes over, decides on the swap and finishes in EndSnap. The
 * last sibling is the front card. Cards and dots are matched by list index, so AddCard, RemoveCard
 * and Clear change both lists together.
 */
namespace Rattlejar.App.UI;

/// <summary>
/// A stack of cards swiped through one at a time: the front card follows a horizontal drag and, released, springs
/// back home; thrown past <see cref="minDragDistToSwap"/> it goes to the back of the stack on its way home and the
/// next card comes to the front. One page dot per card (spawned from <see cref="indicators"/>) shows the current one.
/// </summary>
public sealed class CardStack : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public float minDragDistToSwap = 200f;
    public float dragMultiplier = 1f;
    public float elasticForce = 1f;
    public float elasticDamping = 2f;
    public PooledObjectList<DotIndicator> indicators = new();

    private readonly List<RectTransform> cards = new();
    private RectTransform? dragRect;
    private float dragAmount, dragVelocity;
    /// <summary>
    /// The card that dragAmount moves, −1 once it is home. Kept apart from CurrentCardIdx because
    /// after a swap the old front card is still springing back while the next one is already
    /// current.
    /// </summary>
    private int draggingCardIdx;
    private bool hasSwappedThisDrag, isDragging;
    private Vector2 curDragStartPos;

    /// <summary>The front card, −1 with none.</summary>
    public int CurrentCardIdx { get; private set; } = -1;

    public IReadOnlyList<RectTransform> Cards => cards;
    public bool IsDragging => isDragging;
    public float DragAmount => dragAmount;

    /// <summary>
    /// Raised by Swap and by SetCurrentCard, even for the card already current; RemoveCard's index
    /// shift and Clear don't raise it.
    /// </summary>
    public event Action<int>? CurrentCardChanged;

    protected override void OnEnable() => dragRect = Transform as RectTransform;

    protected override void Update()
    {
        if (isDragging || draggingCardIdx < 0) return;
        var dt = Time.DeltaTime;
        // Velocity is stepped first and the offset then uses the new value. With the default force
        // 1 and damping 2 the spring is critically damped, so a card let go at rest returns
        // without swinging past home.
        dragVelocity += dt * (-dragVelocity * elasticDamping - dragAmount * elasticForce);
        dragAmount += dragVelocity * dt;
        // Tested after the spring step, so a card released at rest at exactly 200 has already
        // slipped to 199.92 (dt 0.02) and isn't swapped. The flag stops a further swap on each
        // frame spent beyond the distance.
        if (!hasSwappedThisDrag && MathF.Abs(dragAmount) >= minDragDistToSwap)
        {
            hasSwappedThisDrag = true;
            Swap();
        }
        if (MathF.Abs(dragAmount) < 1f) EndSnap();
        else if (draggingCardIdx < cards.Count) SetCardDragPos(cards[draggingCardIdx], dragAmount);
    }

    private void EndSnap()
    {
        hasSwappedThisDrag = false;
        dragAmount = 0f;
        dragVelocity = 0f;
        if (draggingCardIdx >= 0 && draggingCardIdx < cards.Count)
        {
            SetCardDragPos(cards[draggingCardIdx], 0f);
            draggingCardIdx = -1;
        }
    }

    public void SetCardDragPos(RectTransform card, float amount) =>
        card.AnchoredPosition = new Vector2(amount, card.AnchoredPosition.Y);

    public void EndDrag() => isDragging = false;

    /// <summary>The front card goes to the back, the next comes to the front.</summary>
    public void Swap()
    {
        isDragging = false;
        if (cards.Count < 2) return;
        cards[CurrentCardIdx].SetAsFirstSibling();
        CurrentCardIdx = (CurrentCardIdx + 1) % cards.Count;
        cards[CurrentCardIdx].SetAsLastSibling();
        UpdateDots();
        CurrentCardChanged?.Invoke(CurrentCardIdx);
    }

    /// <summary>Brings card <paramref name="idx"/> to the front, the following cards behind it in turn.</summary>
    public void SetCurrentCard(int idx)
    {
        if (idx < 0 || idx >= cards.Count)
        {
            Log.Error(new ArgumentOutOfRangeException(nameof(idx), idx, "No card " + idx).Message);
            return;
        }
        isDragging = false;
        EndSnap();
        CurrentCardIdx = idx;
        var count = cards.Count;
        // Sibling indices count down from the front card, wrapping round: with 3 cards and idx 2,
        // card 2 gets 2 (front), card 0 gets 1 and card 1 gets 0. Adding count keeps the remainder
        // from going negative.
        for (var i = 0; i < count; i++) cards[i].SiblingIndex = (idx - 1 - i + count) % count;
        UpdateDots();
        CurrentCardChanged?.Invoke(idx);
    }

    public void AddCard(RectTransform card)
    {
        cards.Add(card);
        if (indicators.templateToSpawn is not null) indicators.Spawn();
        if (CurrentCardIdx == -1) SetCurrentCard(0);
        else UpdateDots();
    }

    public void RemoveCard(int atIndex)
    {
        isDragging = false;
        // Must come before the removal, while draggingCardIdx still points at the right card.
        EndSnap();
        cards.RemoveAt(atIndex);
        if (atIndex < indicators.SpawnedObjects.Count) indicators.Despawn(indicators.SpawnedObjects[atIndex]);
        if (atIndex == CurrentCardIdx)
        {
            if (cards.Count > 0) SetCurrentCard((atIndex + 1) % cards.Count);
            else CurrentCardIdx = -1;
        }
        else if (atIndex < CurrentCardIdx) CurrentCardIdx--;
    }

    public void Clear()
    {
        isDragging = false;
        EndSnap();
        cards.Clear();
        indicators.Clear();
        CurrentCardIdx = -1;
    }

    private void UpdateDots()
    {
        var dots = indicators.SpawnedObjects;
        for (var i = 0; i < dots.Count; i++) dots[i].Toggle(i == CurrentCardIdx);
    }

    private bool ToLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        return dragRect is not null && RectTransformUtility.ScreenPointToLocalPointInRectangle(dragRect, screen, GetComponentInParent<Canvas>()?.WorldCamera, out local);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (isDragging || e.PointerId != 0 || cards.Count < 2) return;
        // Sends a card still springing home there at once; it also resets draggingCardIdx, so it
        // has to precede the assignment below.
        EndSnap();
        isDragging = true;
        draggingCardIdx = CurrentCardIdx;
        // Measured from the press, so movement made before the drag was recognised counts too.
        ToLocal(e.PressPosition, out curDragStartPos);
    }

    public void OnDrag(PointerEventData e)
    {
        if (!isDragging || e.PointerId != 0 || !ToLocal(e.Position, out var local)) return;
        var old = dragAmount;
        dragAmount = (local.X - curDragStartPos.X) * dragMultiplier;
        var dt = Time.DeltaTime;
        // Smooths the release speed over several events: at dt 0.02 the weight is 0.2, so a
        // 10-unit move (500 per second) lifts a velocity of 0 to 100.
        if (dt > 0f) dragVelocity = Mathf.Lerp(dragVelocity, (dragAmount - old) / dt, dt * 10f);
        if (draggingCardIdx >= 0 && draggingCardIdx < cards.Count) SetCardDragPos(cards[draggingCardIdx], dragAmount);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId == 0) isDragging = false;
    }
}
