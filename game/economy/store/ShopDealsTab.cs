namespace Rattlejar.Economy;

/// <summary>The shop's deals tab: its new-player deal is gone for good once that product has been bought.</summary>
public sealed class ShopDealsTab : Component
{
    public IAPButton? newUserDealButton;

    protected override void OnEnable()
    {
        if (newUserDealButton is not null && PurchaseRecordController.HasPurchased(newUserDealButton.productId))
            newUserDealButton.GameObject.SetActive(false);
    }
}
