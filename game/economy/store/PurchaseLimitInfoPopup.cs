/*
 * Shows how much of the lifetime spending limit is left and lets callers await the popup's
 * closing. ShowInfoAsync loads and instantiates the popup if none exists, shows it, then waits on
 * the task in showInfoTask, which OnDeactivated completes. That static field is also the busy
 * mark: while it is set, another show is refused.
 */
using System.Globalization;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>The spending-limit popup: how much of the lifetime limit is left. Loaded on first use and kept for the
/// whole run; one show at a time.</summary>
public sealed class PurchaseLimitInfoPopup : Popup
{
    public const string RESOURCES_PATH = "Templates/Shop/PopupPurchaseLimitInfo";

    public UIText? costText;
    public Image? currencyL, currencyR;

    private static PurchaseLimitInfoPopup? instance;
    private static TaskCompletionSource? showInfoTask;

    [ProcessReset]
    private static void ResetStatics()
    {
        instance = null;
        showInfoTask = null;
    }

    public static PurchaseLimitInfoPopup? Instance => instance.Exists() ? instance : null;

    public static async void ShowInfo()
    {
        try { await ShowInfoAsync(); }
        catch (Exception e) { Log.Exception(e); }
    }

    public static async Task ShowInfoAsync()
    {
        if (showInfoTask is not null)
        {
            // Logged, not thrown: the second caller's task ends at once, without waiting for the
            // popup to close.
            Log.Exception(new InvalidOperationException("Tried to show purchase limit info popup while still showing"));
            return;
        }
        var done = new TaskCompletionSource();
        // Set before the first await, so a call made while the template is still loading is
        // refused too.
        showInfoTask = done;
        try
        {
            if (!instance.Exists())
            {
                var request = Resources.LoadAsync<Template>(RESOURCES_PATH);
                await request;
                var template = request.Asset as Template ?? throw new InvalidOperationException("There is no purchase limit popup at " + RESOURCES_PATH);
                var root = template.Instantiate();
                SceneManager.MoveGameObjectToScene(root, AppManager.InitScene ?? SceneManager.PersistentScene);
                instance = root.GetComponentInChildren<PurchaseLimitInfoPopup>(true) ?? throw new InvalidOperationException("The purchase limit template has no popup");
            }
            instance!.Show();
        }
        catch
        {
            // Without this, one failed load would leave the mark set and block later shows.
            showInfoTask = null;
            throw;
        }
        await done.Task;
    }

    protected override void OnActivated()
    {
        base.OnActivated();
        if (currencyL is not null) DisplayData.GetCurrencyDisplayInfo(CurrencyController.GetRandomPremiumCurrency()).iconSprite.LoadIntoImage(currencyL);
        if (currencyR is not null) DisplayData.GetCurrencyDisplayInfo(CurrencyController.GetRandomPremiumCurrency()).iconSprite.LoadIntoImage(currencyR);
        // With 1999 cents spent, 6999 - 1999 = 5000 cents remain, shown as 50.00; spending past
        // the limit shows zero.
        if (costText is not null) costText.Text = string.Format(CultureInfo.CurrentCulture, "US${0:f2}", PurchaseRecordController.RemainingSpend);
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        // The field is cleared before the task completes, because a waiting caller may resume
        // inside TrySetResult and ask for another show.
        var t = showInfoTask;
        showInfoTask = null;
        t?.TrySetResult();
    }

    public void Close() => Hide();
}
