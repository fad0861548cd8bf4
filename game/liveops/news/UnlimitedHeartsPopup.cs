using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>The news popup that offers unlimited hearts when lives run low: its purchase button closes it as soon as
/// the purchase attempt ends, whatever came of it (the store's handler grants the lives).</summary>
public sealed class UnlimitedHeartsPopup : NewsPopup
{
    public IAPButton? buyButton;

    private Action? _onPurchase;

    protected override void OnOpened()
    {
        if (buyButton is not null) buyButton.DidPurchase += _onPurchase ??= Close;
    }

    protected override void OnClosed()
    {
        if (buyButton is not null && _onPurchase is not null) buyButton.DidPurchase -= _onPurchase;
    }

    protected override void Stamp(bool dontShowAgain) => HubNewsPopupController.SetNeedHeartsShown(dontShowAgain);
}
