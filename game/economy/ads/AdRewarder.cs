using Rattlejar.App.Hub;
using Rattlejar.App.Save;

namespace Rattlejar.Economy;

/// <summary>
/// Pays the rewards of watched videos that name a currency: a reward whose name is a currency's item name is
/// credited to the wallet (source Ads, the placement as id), saved, and flown into the hub's currency slots when the
/// hub is up. A placement with a handler of its own goes to that handler instead: the screens that grant their own
/// reward (lives, the round's continue, the scratch card) register empty ones, so no video pays twice. A reward of
/// zero or less is refused before anything is paid. Main thread only.
/// </summary>
public static class AdRewarder
{
    /// <summary>The placements whose screens grant their own reward.</summary>
    public const string ADD_LIFE_PLACEMENT = "add_life", LAST_CHANCE_PLACEMENT = "last_chance", SCRATCHCARD_PLACEMENT = "scratchcard",
        LEVEL_COMPLETE_PLACEMENT = "Level_Complete";

    private static readonly Dictionary<string, Action<AdNetwork.RewardedAdInfo>> _handlers = new(StringComparer.Ordinal);
    private static readonly AdNetwork.AdRewardedDelegate OnRewarded = HandleRewarded;

    [ProcessReset]
    private static void ResetForNewProcess() => _handlers.Clear();

    /// <summary>Start-up, after the first scene has woken: subscribes exactly once, starts the ad service and
    /// registers the placements whose screens pay for themselves.</summary>
    [LoadHook(LoadPhase.AfterSceneLoad)]
    public static void Initialise()
    {
        AdNetwork.AdRewarded -= OnRewarded;
        AdNetwork.AdRewarded += OnRewarded;
        _handlers.Clear();
        AdNetwork.EnsureStarted();
        AddAdRewardHandler(ADD_LIFE_PLACEMENT, PaidByItsScreen);
        AddAdRewardHandler(LAST_CHANCE_PLACEMENT, PaidByItsScreen);
        AddAdRewardHandler(SCRATCHCARD_PLACEMENT, PaidByItsScreen);
    }

    /// <summary>The lives popup, the round's last chance and the scratch letter grant from the awaited result.</summary>
    private static void PaidByItsScreen(AdNetwork.RewardedAdInfo info) { }

    public static void HandleRewarded(AdNetwork.RewardedAdInfo info)
    {
        if (_handlers.TryGetValue(info.PlacementName, out var handler))
        {
            handler(info);
            return;
        }
        var type = CurrencyController.GetCurrencyTypeFromString(info.RewardName);
        if (type == CurrencyType.None)
        {
            Log.Info("No generic handler for rewarded ad: " + info.PlacementName);
            return;
        }
        if (info.RewardAmount <= 0)
        {
            Log.Error("Refused an ad reward of " + info.RewardAmount + " " + info.RewardName + " for " + info.PlacementName);
            return;
        }
        CurrencyController.AddCurrency(type, info.RewardAmount, CurrencyController.CurrencySource.Ads, info.PlacementName);
        PlayerProgressController.SavePlayerProgress();
        var hub = HubManager.Instance;
        if (hub.Exists())
        {
            var x = GameRandom.Range(-3, 3);
            CurrencyParticles.CreateParticlesForReward(type, info.RewardAmount, new Vector3(x, -13f, 0f), hub!.currencyRewardDisplay, true);
        }
    }

    /// <summary>Sends the rewards of a placement to a handler; a placement that has one keeps it (an error is logged).</summary>
    public static void AddAdRewardHandler(string rewardName, Action<AdNetwork.RewardedAdInfo> handler)
    {
        if (!_handlers.TryAdd(rewardName, handler))
            Log.Exception(new ArgumentException("Already added handler for ad type: " + rewardName));
    }

    public static void ClearAdRewardHandler(string rewardName) => _handlers.Remove(rewardName);

    /// <summary>Whether a placement has a handler of its own.</summary>
    public static bool HasHandler(string placement) => _handlers.ContainsKey(placement);
}
