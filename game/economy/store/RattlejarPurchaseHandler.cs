using Rattlejar.App.Hub;
using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// Installs the store's fallback handler, once per run: it pays out the catalogue payouts of any product (a full
/// refill of lives, infinite lives, or currencies by their item names). Every payout is checked before any is
/// applied, so a product with a payout the wallet would refuse pays nothing and stays pending rather than paying half.
/// The store records and saves a fulfilled purchase.
/// </summary>
public sealed class RattlejarPurchaseHandler : Component
{
    public const string LIFE_REFILL = "liferefill", INFINITE_LIVES = "infinitelives";

    protected override void Awake() => StoreController.SetFallbackPurchaseHandler(TryHandlePayoutPurchase);

    public static bool TryHandlePayoutPurchase(PurchaseProduct purchase)
    {
        // Checked first: a currency payout must name a currency and give at least one unit.
        foreach (var payout in purchase.Payouts)
        {
            if (payout.Type != PurchasePayoutType.Currency) continue;
            var type = CurrencyController.GetCurrencyTypeFromString(payout.Subtype);
            var n = Truncate(payout.Quantity);
            if (type == CurrencyType.None || n < 1)
            {
                Log.Error("[PURCHASING] Unusable payout in " + purchase.Id + ": " + payout.Subtype + " " + payout.Quantity + "; nothing paid, left pending");
                return false;
            }
        }
        var applied = false;
        foreach (var payout in purchase.Payouts)
        {
            switch (payout.Type)
            {
                case PurchasePayoutType.Item when payout.Subtype == LIFE_REFILL:
                    PlayerLives.RefillLives();
                    applied = true;
                    break;
                case PurchasePayoutType.Item when payout.Subtype == INFINITE_LIVES:
                    PlayerLives.GiveInfiniteLives();
                    applied = true;
                    break;
                case PurchasePayoutType.Currency:
                {
                    Log.Info(payout.Subtype);
                    var type = CurrencyController.GetCurrencyTypeFromString(payout.Subtype);
                    var n = Truncate(payout.Quantity);
                    Log.Info("Bought " + type + " " + n);
                    CurrencyController.AddCurrency(type, n, CurrencyController.CurrencySource.Shop, StoreController.CurrentStoreArea);
                    var display = HubManager.Instance.Exists() ? HubManager.Instance!.currencyRewardDisplay : GameManager.Instance?.uiController?.currencyRewardDisplay;
                    if (display.Exists())
                    {
                        try
                        {
                            var position = new Vector3(GameRandom.Range(-3, 3), -13f, 0f);
                            CurrencyParticles.CreateParticlesForReward(type, n, position, display, showStarTrail: true);
                        }
                        catch (Exception e) { Log.Exception(e); }
                    }
                    applied = true;
                    break;
                }
            }
        }
        return applied;
    }

    private static int Truncate(double q) => double.IsFinite(q) ? (int)Math.Clamp(Math.Truncate(q), int.MinValue, int.MaxValue) : 0;
}
