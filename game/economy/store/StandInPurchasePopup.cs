using Rattlejar.App.Shell;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The desktop stand-in store's confirmation, drawn by the game: the product, its price, and a plain statement that no
/// money is charged. Buy confirms; Cancel, the close button and the back key cancel. What a confirmed purchase then
/// does (approve, fail, cancel, stay pending) is the test store's switch, shown on the popup and changed from it.
/// </summary>
public sealed class StandInPurchasePopup : Popup
{
    public const string RESOURCES_PATH = "Templates/Shop/PopupStandInPurchase";

    public UIText? titleText, priceText, outcomeText;

    private static StandInPurchasePopup? instance;
    private TaskCompletionSource<bool>? _answer;

    [ProcessReset]
    private static void ResetStatics() => instance = null;

    public static StandInPurchasePopup? Instance => instance.Exists() ? instance : null;

    /// <summary>Asks the player; true when confirmed. A second ask while one is open is refused (false).</summary>
    public static async Task<bool> ConfirmAsync(PurchaseProduct product)
    {
        if (!instance.Exists())
        {
            var request = Resources.LoadAsync<Template>(RESOURCES_PATH);
            await request;
            var template = request.Asset as Template ?? throw new InvalidOperationException("There is no stand-in purchase popup at " + RESOURCES_PATH);
            var root = template.Instantiate();
            SceneManager.MoveGameObjectToScene(root, AppManager.InitScene ?? SceneManager.PersistentScene);
            instance = root.GetComponentInChildren<StandInPurchasePopup>(true) ?? throw new InvalidOperationException("The stand-in purchase template has no popup");
        }
        var popup = instance!;
        if (popup._answer is not null) return false;
        var answer = new TaskCompletionSource<bool>();
        popup._answer = answer;
        if (popup.titleText is not null) popup.titleText.Text = product.Title.Length > 0 ? product.Title : product.Id;
        if (popup.priceText is not null) popup.priceText.Text = product.PriceText;
        popup.ShowOutcome();
        popup.Show();
        return await answer.Task;
    }

    private void Answer(bool confirmed)
    {
        var a = _answer;
        _answer = null;
        Hide();
        a?.TrySetResult(confirmed);
    }

    public void OnBuyPressed() => Answer(true);

    /// <summary>The test store's switch on the popup: the next outcome for Buy.</summary>
    public void OnOutcomePressed()
    {
        StandInStoreSettings.Cycle();
        ShowOutcome();
    }

    private void ShowOutcome()
    {
        if (outcomeText is not null) outcomeText.Text = "Test store: Buy will " + StandInStoreSettings.Outcome.ToString().ToLowerInvariant();
    }
    public void OnCancelPressed() => Answer(false);

    protected override bool TryHandleBackButton()
    {
        Answer(false);
        return true;
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (_answer is not null) Answer(false);
    }
}

/// <summary>The stand-in store's switch: what a confirmed purchase does. Kept in the preferences, changed from the
/// confirmation popup.</summary>
public static class StandInStoreSettings
{
    public const string PREFS_KEY = "standInStoreOutcome";

    public static StandInPurchaseOutcome Outcome
    {
        get
        {
            var v = Preferences.GetInt(PREFS_KEY, 0);
            return Enum.IsDefined(typeof(StandInPurchaseOutcome), v) ? (StandInPurchaseOutcome)v : StandInPurchaseOutcome.Approve;
        }
        set
        {
            Preferences.SetInt(PREFS_KEY, (int)value);
            Preferences.Save();
        }
    }

    /// <summary>The next outcome in turn (the settings button cycles through them).</summary>
    public static StandInPurchaseOutcome Cycle() => Outcome = (StandInPurchaseOutcome)(((int)Outcome + 1) % 4);

    /// <summary>Hooks the desktop stand-in up: the catalogue asset, the game's confirmation and this switch.</summary>
    public static void Install()
    {
        if (Platform.Purchases is not DesktopPurchaseService desktop) return;
        desktop.SetCatalogue(StoreCatalogue.Instance.ToProducts());
        desktop.Confirm = StandInPurchasePopup.ConfirmAsync;
        desktop.Outcome = static () => Outcome;
    }
}
