using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>The game scene's shop, opened from the last chance when its price can't be paid; its close control and
/// the back key send it out and leave the offer as it was.</summary>
public sealed class ShopScreenGame : Component
{
    public const string STORE_AREA = "ShopScreenGame";

    public enum ShopPage
    {
        Deals = 0,
        Coins = 1,
        Stuff = 2,
    }

    public AnimateInOut? screen;
    public TabBar? tabs;

    private Func<bool>? _backHandler;

    protected override void OnEnable()
    {
        StoreController.CurrentStoreArea = STORE_AREA;
        Round.RoundServices.AddBackHandler(_backHandler ??= OnBack);
    }

    protected override void OnDisable()
    {
        StoreController.CurrentStoreArea = "";
        if (_backHandler is not null) Round.RoundServices.RemoveBackHandler(_backHandler);
    }

    private bool OnBack()
    {
        Close();
        return true;
    }

    public void Close() => screen?.AnimateOut();

    public void ShowPurchaseLimitPopup() => PurchaseLimitInfoPopup.ShowInfo();
}
