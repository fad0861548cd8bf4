namespace Rattlejar.Economy;

/// <summary>
/// The purchase button of one catalogue product: it shows the product's price (and, where it has the fields, its
/// title and description) as soon as the store knows them ("$$$" until then), and starts one purchase at a time.
/// <see cref="DidPurchase"/> says only that an attempt is over; fulfilling it is the handlers' business.
/// </summary>
public sealed class IAPButton : ButtonBehaviour
{
    public const string UNKNOWN_PRICE = "$$$";

    public string productId = "";
    public UIText? costText;
    public UIText? nameText, descText;

    public bool IsDoingPurchase { get; private set; }

    public event Action? DidPurchase;

    private bool _showingProduct;

    protected override void OnActivated()
    {
        base.OnActivated();
        RefreshTexts();
    }

    protected override void Update()
    {
        // The store may finish starting while the button is shown: the price appears then.
        if (!_showingProduct && StoreController.IsInitialised) RefreshTexts();
    }

    private void RefreshTexts()
    {
        _showingProduct = false;
        if (costText is not null) costText.Text = UNKNOWN_PRICE;
        if (!StoreController.IsInitialised || StoreController.GetProduct(productId) is not { } product) return;
        _showingProduct = true;
        if (costText is not null) costText.Text = product.PriceText;
        if (nameText is not null) nameText.Text = product.Title;
        if (descText is not null) descText.Text = product.Description;
    }

    protected override void OnButtonClicked()
    {
        if (!StoreController.IsInitialised || IsDoingPurchase) return;
        DoPurchase();
    }

    private async void DoPurchase()
    {
        IsDoingPurchase = true;
        try { await StoreController.DoPurchaseAsync(productId); }
        catch (Exception e) { Log.Exception(e); }
        finally
        {
            IsDoingPurchase = false;
            DidPurchase?.Invoke();
        }
    }
}
