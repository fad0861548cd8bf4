using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>The hub's shop screen: pages of purchase buttons and the coin exchange, the spending-limit info, and a
/// close control that goes back one screen (the back key does the same through the hub).</summary>
public sealed class ShopScreen : Component, HubScreens.IHubScreen
{
    public const string STORE_AREA = "ShopScreen";

    public enum ShopPage
    {
        Deals = 0,
        Coins = 1,
        Stuff = 2,
    }

    public AnimateInOut? screen;

    /// <summary>The page tabs, in <see cref="ShopPage"/> order.</summary>
    public TabBar? tabs;

    public HubScreens.TopInfoLevel TopInfoLevel => HubScreens.TopInfoLevel.Full;

    public void Show() => screen?.AnimateIn();
    public void Hide() => screen?.AnimateOut();

    public void ShowPage(ShopPage page)
    {
        if (tabs is not null && (int)page < tabs.tabs.Length) tabs.ShowTab(tabs.tabs[(int)page]);
    }

    protected override void OnEnable() => StoreController.CurrentStoreArea = STORE_AREA;
    protected override void OnDisable() => StoreController.CurrentStoreArea = "";

    public void Close() => HubManager.Instance?.screens?.Back();

    public void ShowPurchaseLimitPopup() => PurchaseLimitInfoPopup.ShowInfo();
}
