using System.Globalization;
using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// The starting records of the features whose savers are held by a <see cref="PassThroughSaver"/> until the feature
/// itself is in the game: the compact JSON a new player's record gets in their slots, in the form the features'
/// own records will read. Records stamped "now" take the stamp at the reset; rolled offers use the engine's random
/// source as the features do.
/// </summary>
public static class StartingRecords
{
    /// <summary>No gift claimed; the wait for the first counts from now.</summary>
    public static string TimedRewards() => "{\"lastRewardClaimed\":" + Now() + ",\"numClaimedRewards\":0}";

    /// <summary>The next premium pull costs 200 of a premium currency rolled now.</summary>
    public static string Gacha() =>
        "{\"lastPremiumCost\":{\"type\":" + Int(RandomPremiumCurrency()) + ",\"quantity\":200}}";

    /// <summary>A lives offer rolled now: 1 to 5 lives for 20 to 49 of a premium currency.</summary>
    public static string RefillLives()
    {
        var lives = GameRandom.Range(1, 6);
        var type = RandomPremiumCurrency();
        var quantity = GameRandom.Range(20, 50);
        return "{\"lastNumLivesToBuy\":" + Int(lives) + ",\"lastPremiumCost\":{\"type\":" + Int(type) + ",\"quantity\":" + Int(quantity) + "}}";
    }

    /// <summary>No purchases.</summary>
    public static string Purchases() => "{\"records\":[]}";

    private static string Now() => JsonContract.ToJson(TrustedTime.TimeStamp.Now);
    private static string Unset() => JsonContract.ToJson(default(TrustedTime.TimeStamp));

    /// <summary>One of the five premium currencies (gems 3, socks 4, apples 5, donuts 6, flowers 7), each 1/5.</summary>
    private static int RandomPremiumCurrency()
    {
        var v = GameRandom.Value;
        if (v < 0.2f) return 3;
        if (v < 0.4f) return 4;
        if (v < 0.6f) return 5;
        if (v < 0.8f) return 6;
        return 7;
    }

    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
