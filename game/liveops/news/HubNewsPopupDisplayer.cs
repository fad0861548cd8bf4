using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>
/// The hub's news: at a hub entry it shows the first news popup whose rule passes, in this order: need hearts, the
/// daily-reward letter, rate us, the weekend event, the daily run; at most one per entry, and the rules after the one
/// that passed are not asked. It also gives the rate-us popup the news record to stamp.
/// </summary>
public sealed class HubNewsPopupDisplayer : Component
{
    public AnimateInOutAnchor? _needHeartsPopup, _dailyScratcherPopup, _rateUsPopup, _mapEventNewsPopupTemplate, _dailyEventNewsPopupTemplate;

    /// <summary>The anchor shown at the last entry, or none (for the tests).</summary>
    public AnimateInOutAnchor? LastShown { get; private set; }

    /// <summary>The hub was entered: the popup is offered at the displayer's next frame.</summary>
    private bool _offerPending;

    /// <summary>An entry's offer waits for the next frame (for the tests).</summary>
    internal bool OfferPending => _offerPending;

    protected override void Awake() => RateUsPopup.SetRateUsPopupShown = HubNewsPopupController.SetRateUsPopupShown;

    /// <summary>
    /// The hub's entry: one popup is offered at the next frame, once the hub's screens have started and hold their
    /// back-key handler, so that the popup's own handler is the newer one and the back key closes it rather than
    /// walking the hub back (the hub's entry comes in the very frame its scene loads).
    /// </summary>
    public void OfferOnEntry() => _offerPending = true;

    protected override void Update()
    {
        if (!_offerPending) return;
        _offerPending = false;
        TryShowPopup();
    }

    /// <summary>Offers one news popup for this hub entry; the anchor shown, or none.</summary>
    public AnimateInOutAnchor? TryShowPopup()
    {
        AnimateInOutAnchor? anchor = null;
        if (HubNewsPopupController.CanShowNeedHeartsPopup()) anchor = _needHeartsPopup;
        else if (HubNewsPopupController.CanShowDailyRewardPopup()) anchor = _dailyScratcherPopup;
        else if (HubNewsPopupController.CanShowRateUsPopup()) anchor = _rateUsPopup;
        else if (HubNewsPopupController.CanShowEventNewsPopup()) anchor = _mapEventNewsPopupTemplate;
        else if (HubNewsPopupController.CanShowDailyEventNewsPopup()) anchor = _dailyEventNewsPopupTemplate;
        LastShown = null;
        if (anchor is null) return null;
        if (!HubScreens.HasPopup(anchor))
        {
            Log.Warning("That news popup is not in the game yet");
            return null;
        }
        anchor.Show(false);
        LastShown = anchor;
        return anchor;
    }
}
