using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// Where the generated letters' content comes from: three editor tables under "Mail/" in the content folder, read on
/// first use and kept; a table that is missing or empty is looked for again at the next use.
/// </summary>
public static class MailData
{
    public const string MAIL_LOC_CATEGORY = "MAIL_CONTENT";
    public const string DAILY_REWARD_SUBJECT_TERM = MAIL_LOC_CATEGORY + "/DAILY_REWARD_SUBJECT";

    public const string RANDOM_MISSIONS_PATH = "Mail/RandomMissionsData", DAILY_SCRATCH_PATH = "Mail/DailyScratchMailData",
        BOSUN_MISSIONS_PATH = "Mail/BosunMissionsMailData";

    private static readonly int[] CoinRewards = { 25, 50, 100, 250, 500 };
    private static readonly int[] PremiumRewards = { 1, 2, 3, 5, 10 };

    private static RandomMissions.Data[]? _daily;
    private static DailyScratcherData[]? _dailyReward;
    private static BosunMissions.Data[]? _bosun;

    // Tables a test puts in place of the content's (empty ones included); null: the content's.
    private static RandomMissions.Data[]? _testDaily;
    private static DailyScratcherData[]? _testDailyReward;
    private static BosunMissions.Data[]? _testBosun;

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _daily = null;
        _dailyReward = null;
        _bosun = null;
        _testDaily = null;
        _testDailyReward = null;
        _testBosun = null;
    }

    /// <summary>Puts tables in place of the content's until the next process reset (null keeps the content's).</summary>
    internal static void UseTables(RandomMissions.Data[]? random = null, DailyScratcherData[]? daily = null, BosunMissions.Data[]? bosun = null)
    {
        _testDaily = random;
        _testDailyReward = daily;
        _testBosun = bosun;
    }

    /// <summary>The random letters' rows (empty when the table is missing).</summary>
    public static IReadOnlyList<RandomMissions.Data> DailyMailData => _testDaily ??
        (IReadOnlyList<RandomMissions.Data>)(_daily is { Length: > 0 } ? _daily : _daily = Resources.Load<RandomMissions>(RANDOM_MISSIONS_PATH)?.missions ?? Array.Empty<RandomMissions.Data>());

    /// <summary>The daily-reward letters' rows.</summary>
    public static IReadOnlyList<DailyScratcherData> DailyRewardMailData => _testDailyReward ??
        (IReadOnlyList<DailyScratcherData>)(_dailyReward is { Length: > 0 } ? _dailyReward : _dailyReward = Resources.Load<DailyScratcher>(DAILY_SCRATCH_PATH)?.dataArray ?? Array.Empty<DailyScratcherData>());

    /// <summary>The Bosun chain in order.</summary>
    public static IReadOnlyList<BosunMissions.Data> BosunMissionsMailData => _testBosun ??
        (IReadOnlyList<BosunMissions.Data>)(_bosun is { Length: > 0 } ? _bosun : _bosun = Resources.Load<BosunMissions>(BOSUN_MISSIONS_PATH)?.missions ?? Array.Empty<BosunMissions.Data>());

    /// <summary>
    /// A random letter: a uniformly drawn row; its fixed reward type or, for <see cref="CurrencyType.None"/>, a drawn
    /// currency (coins, premium or lives); its fixed quantity when above 0, else one drawn for the type. A type
    /// without a reward table throws "No suitable reward for currency type"; an empty table throws too.
    /// </summary>
    public static MailItem GenerateRandomMail()
    {
        var row = DailyMailData.RandomElement();
        var type = row.fixedReward.type;
        if (type == CurrencyType.None) type = CurrencyController.GetRandomPremiumCurrencyOrCoinsOrLives();
        var quantity = row.fixedReward.quantity > 0 ? row.fixedReward.quantity : DrawQuantity(type);
        return new MailItem(Guid.NewGuid().ToString("D"), row.subject.Term, row.body.Term, type, quantity);
    }

    private static int DrawQuantity(CurrencyType type) => type switch
    {
        CurrencyType.Coins => CoinRewards[GameRandom.Range(0, CoinRewards.Length)],
        CurrencyType.Lives => GameRandom.Range(1, 5),
        CurrencyType.Gems or CurrencyType.Socks or CurrencyType.Apples or CurrencyType.Donuts or CurrencyType.Flowers =>
            PremiumRewards[GameRandom.Range(0, PremiumRewards.Length)],
        _ => throw new ArgumentException("No suitable reward for currency type", nameof(type)),
    };

    /// <summary>A daily-reward letter: a random row's uuid, the daily subject, no body and no claimable reward (its
    /// rewards are the scratch cards).</summary>
    public static MailItem GenerateDailyRewardMail() =>
        new(DailyRewardMailData.RandomElement().uuid, DAILY_REWARD_SUBJECT_TERM, "");

    /// <summary>
    /// The chain's next letter after the one last sent, and its index; (null, -1) when the chain is over. The last
    /// letter is found by its uuid first (so a player keeps their place when rows move); the stored index serves
    /// only when that uuid has gone. An empty id starts the chain at 0.
    /// </summary>
    public static (MailItem? mail, int index) GetNextBosunMission(string lastBosunMissionId, int lastBosunMissionIdx)
    {
        var rows = BosunMissionsMailData;
        int next;
        if (string.IsNullOrEmpty(lastBosunMissionId)) next = 0;
        else
        {
            var last = lastBosunMissionIdx;
            for (var i = 0; i < rows.Count; i++)
                if (rows[i].uuid == lastBosunMissionId) { last = i; break; }
            if (last == rows.Count - 1) return (null, -1);
            next = last + 1;
        }
        if (next < 0 || next >= rows.Count) return (null, -1);
        var row = rows[next];
        var mail = row.rewardQuantity > 0
            ? new MailItem(row.uuid, row.subject.Term, row.body.Term, row.rewardType, row.rewardQuantity)
            : new MailItem(row.uuid, row.subject.Term, row.body.Term);
        return (mail, next);
    }
}
