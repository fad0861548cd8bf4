using Rattlejar.Round;

namespace Rattlejar.Economy;

/// <summary>
/// The round's pickups (<c>GameManager.currencyRewarder</c>): spawns a currency's pickup icon from its template, in
/// the pool group of the game scene, and credits and flies a single currency for specials.
/// </summary>
public sealed class CurrencyRewarder : Component
{
    public Template? coinTemplate, gemTemplate, sockTemplate, appleTemplate, donutTemplate, flowerTemplate;

    private Template TemplateFor(CurrencyType type) => type switch
    {
        CurrencyType.Coins => coinTemplate,
        CurrencyType.Gems => gemTemplate,
        CurrencyType.Socks => sockTemplate,
        CurrencyType.Apples => appleTemplate,
        CurrencyType.Donuts => donutTemplate,
        CurrencyType.Flowers => flowerTemplate,
        _ => null,
    } ?? throw new ArgumentOutOfRangeException(nameof(type), "No template for reward type");

    public CurrencyRewardIcon SpawnCurrencyReward(CurrencyType type, Vector2 pos, Transform? parent)
    {
        var pool = ObjectPoolController.GetOrCreatePoolForObject(TemplateFor(type), "", ObjectClearer.GameScenePoolGroup, 1);
        var icon = pool.Spawn<CurrencyRewardIcon>(new Vector3(pos, 0f), 0f, parent)
                   ?? throw new InvalidOperationException("The pickup template has no icon");
        icon.Transform.LocalScale = Vector3.One;
        return icon;
    }

    /// <summary>Credits one of the currency to the round and flies its icon from <paramref name="pos"/>.</summary>
    public void RewardCurrencyAt(CurrencyType type, Vector2 pos)
    {
        GameManager.Instance?.CurrentRound?.AddCurrency(type, 1);
        SpawnCurrencyReward(type, pos, null).FlyToSlot();
    }
}
