using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// One square of a scratch card: the reward under its cover, and the scratcher that follows the press that picked
/// it. A press picks the square when its card allows; the scratcher then follows the pointer until the press ends
/// (wherever it ends) or the app loses focus, and the card finishes the square.
/// </summary>
public sealed class ScratchSquare : Component, IPointerDownHandler, IPointerUpHandler
{
    public ScratchCard? card;
    public Image? rewardIcon;
    public LocTextDisplay? rewardQuantity;
    public ScratchObject? scratchObject;

    /// <summary>The scratcher's sweep over the whole square.</summary>
    public ScratchSweep? scratchObjAnimator;

    /// <summary>The reward under the cover.</summary>
    public CurrencyQuantity Reward { get; private set; }

    /// <summary>The press that is scratching (its pointer id), or none.</summary>
    public int? scratchingWithPointer;

    protected override void OnEnable()
    {
        scratchingWithPointer = null;
        scratchObject?.GameObject.SetActive(false);
        rewardIcon?.GameObject.SetActive(true);
    }

    /// <summary>Keeps the reward and shows its currency's icon and "x" and the quantity.</summary>
    public void SetReward(CurrencyQuantity reward)
    {
        Reward = reward;
        if (rewardIcon is not null) DisplayData.GetCurrencyDisplayInfo(reward.type).iconSprite.LoadIntoImage(rewardIcon);
        if (rewardQuantity is not null) rewardQuantity.Text = "x" + reward.quantity.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void OnPointerDown(PointerEventData e)
    {
        if (card is null || !card.TryStartScratch(this)) return;
        scratchingWithPointer = e.PointerId;
        if (scratchObject is null) return;
        scratchObject.SetScreenPos(e.Position);
        scratchObject.GameObject.SetActive(true);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (scratchingWithPointer != e.PointerId) return;
        EndPress();
    }

    protected override void Update()
    {
        if (scratchingWithPointer is not null && scratchObject is not null) scratchObject.SetScreenPos(Input.PointerPosition);
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus && scratchingWithPointer is not null) EndPress();
    }

    private void EndPress()
    {
        card?.TryEndScratch(this);
        scratchingWithPointer = null;
    }

    /// <summary>Shows the scratcher and plays its sweep, which rubs off what is left of the cover.</summary>
    public void CompleteScratchOut()
    {
        scratchObject?.GameObject.SetActive(true);
        scratchObjAnimator?.Play();
    }
}
