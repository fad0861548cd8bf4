/*
 * Supplies save records in the two-level form the store holds: an outer object with the parallel
 * arrays stateKeys and stateData, where each element of stateData is itself JSON text carried as a
 * string. NewPlayer and Populated are complete literals, fit for exact text comparison with what a
 * save stored. Record instead assembles an outer object from loose pairs, usually taken from
 * PopulatedWith or PopulatedNullable, so a test can swap, drop, repeat or reorder features.
 * CurrentTexts goes the other way and splits the controller's current record into one text per
 * key.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Rattlejar.App.Save;

namespace Rattlejar.Tests.App.Save;

/// <summary>Stored save records for the tests: the goldens, and records assembled from (key, text) pairs.</summary>
public static class SaveRecords
{
    /// <summary>
    /// The position of a key here is also the position of its text in stateData, and the kill test
    /// compares this array with the loaded record's stateKeys element by element, so order matters
    /// as much as content. The same sequence is spelled out again in NewPlayer, in PopulatedPairs
    /// and in Populated; a feature that is added, removed or moved has to change in all four
    /// together. For example, "gachaState" is the tenth key, so its text is the tenth Q(...) entry
    /// in both literals. The field is readonly but its elements are not, and tests share the one
    /// array, so treat it as read-only.
    /// </summary>
    public static readonly string[] Keys =
    {
        "lifeState", "scoreState", "inventory", "eventProgress", "charactersState", "mailbox", "missions", "ftueState",
        "timedRewardState", "gachaState", "eventsRecord", "refillLivesState", "dailyEventState", "hubNewsState", "purchaseRecord",
    };

    /// <summary>
    /// A new player's whole record on the test device (UTC 2026-12-01 12:00, boot clock 1000 s) with the host's seeded
    /// random source: every feature's starting record in the fixed order (the wallet's starting balances are those of
    /// the game's inventory configuration).
    /// </summary>
    public static readonly string NewPlayer =
        """{"stateKeys":["lifeState","scoreState","inventory","eventProgress","charactersState","mailbox","missions","ftueState","timedRewardState","gachaState","eventsRecord","refillLivesState","dailyEventState","hubNewsState","purchaseRecord"],"stateData":[""" + string.Join(",",
        Q("""{\"lifeProgress\":5,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":1000}}"""),
        Q("""{\"weeklyHighScore\":0,\"weekHighscoreSet\":0,\"allTimeHighScore\":0,\"allTimeBiggestMatch\":0,\"totalPlays\":0}"""),
        Q("""{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":5000},{\"itemId\":\"gems\",\"quantity\":50},{\"itemId\":\"socks\",\"quantity\":50},{\"itemId\":\"apples\",\"quantity\":50},{\"itemId\":\"donuts\",\"quantity\":50},{\"itemId\":\"flowers\",\"quantity\":50}]}"""),
        Q("""{\"haveStartedEvent\":false,\"lastPlayedEventInfo\":{\"id\":\"\",\"_eventName\":\"\",\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"duration\":{\"_spanTicks\":0}},\"lastPlayedEventProgress\":{\"eventId\":\"\",\"numCompletedLevels\":0,\"levelCompletedState\":0}}"""),
        Q("""{\"currentToy\":\"Neonrun_Barton\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":0,\"xpEarnedInLevel\":0}]}"""),
        Q("""{\"inboxItems\":[],\"_lastRandomMailReceiveTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"_lastDailyRewardClaimed\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"lastBosunMailId\":\"\",\"lastBosunMailIdx\":-1,\"lastClaimedServerMailId\":\"\",\"_lastBosunmailCompleted\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0}}"""),
        Q("""{\"haveCurrentActiveMission\":false,\"lastMissionCompleteAt\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T11:59:59.0000000Z\"},\"_secondsSinceBoot\":-85401},\"currentActiveMission\":{\"target\":{\"goal\":0,\"quantity\":0},\"hasExpiration\":false,\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"length\":{\"_spanTicks\":0},\"missionType\":0,\"reward\":{\"type\":0,\"quantity\":0},\"_progressQuantity\":0},\"haveBosunMission\":false,\"bosunMission\":{\"target\":{\"goal\":0,\"quantity\":0},\"hasExpiration\":false,\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"length\":{\"_spanTicks\":0},\"missionType\":0,\"reward\":{\"type\":0,\"quantity\":0},\"_progressQuantity\":0}}"""),
        Q("""{\"hasCompletedGameTutorial\":false,\"hasSeenBosunMail\":false}"""),
        Q("""{\"lastRewardClaimed\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T12:00:00.0000000Z\"},\"_secondsSinceBoot\":1000},\"numClaimedRewards\":0}"""),
        Q("""{\"lastPremiumCost\":{\"type\":5,\"quantity\":200}}"""),
        Q("""{\"events\":[]}"""),
        Q("""{\"lastNumLivesToBuy\":2,\"lastPremiumCost\":{\"type\":5,\"quantity\":30}}"""),
        Q("""{\"activeDaily\":{\"forDate\":{\"timeString\":\"2026-12-01T00:00:00.0000000Z\"},\"starToy\":\"HoistUp_Sunny\",\"rankTargets\":[100000,200000]},\"maxScore\":0}"""),
        Q("""{\"needHeartsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false},\"dailyRewardRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false},\"eventNewsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false},\"dailyNewsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false},\"rateUsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false}}"""),
        Q("""{\"records\":[]}""")) + "]}";

    /// <summary>The feature texts of a player who has played a while, by key, in the fixed order.</summary>
    public static readonly (string key, string data)[] PopulatedPairs =
    {
        ("lifeState", """{"lifeProgress":3.25,"haveInfiniteLives":false,"timeStamp":{"_deviceTimestamp":{"timeString":"2026-11-30T08:15:00.0000000Z"},"_secondsSinceBoot":420}}"""),
        ("scoreState", """{"weeklyHighScore":5120,"weekHighscoreSet":289,"allTimeHighScore":8800,"allTimeBiggestMatch":23,"totalPlays":412}"""),
        ("inventory", """{"inventoryContents":[{"itemId":"coins","quantity":1250},{"itemId":"gems","quantity":7}]}"""),
        ("eventProgress", """{"haveStartedEvent":false,"lastPlayedEventInfo":{"id":"","_eventName":"","startTime":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"duration":{"_spanTicks":0}},"lastPlayedEventProgress":{"eventId":"","numCompletedLevels":0,"levelCompletedState":0}}"""),
        ("charactersState", """{"currentToy":"Neonrun_Barton","toys":[{"toy":"Neonrun_Barton","levelIdx":2,"xpEarnedInLevel":40}]}"""),
        ("mailbox", """{"inboxItems":[{"mail":{"id":"m1","subjectLocTerm":"Zoë says \"hi\" \\ 日本","bodyLocTerm":"","hasClaimableReward":true,"rewardType":3,"rewardQuantity":5},"state":0,"_receiveTime":{"_deviceTimestamp":{"timeString":"2026-11-30T09:00:00.0000000Z"},"_secondsSinceBoot":500},"_readTime":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"_type":1}],"_lastRandomMailReceiveTime":{"_deviceTimestamp":{"timeString":"2026-11-30T09:00:00.0000000Z"},"_secondsSinceBoot":500},"_lastDailyRewardClaimed":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"lastBosunMailId":"bosun-09-big_chains","lastBosunMailIdx":9,"lastClaimedServerMailId":"","_lastBosunmailCompleted":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0}}"""),
        ("missions", """{"haveCurrentActiveMission":false,"lastMissionCompleteAt":{"_deviceTimestamp":{"timeString":"2026-12-01T11:55:00.0000000Z"},"_secondsSinceBoot":700},"currentActiveMission":{"target":{"goal":0,"quantity":0},"hasExpiration":false,"startTime":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"length":{"_spanTicks":0},"missionType":0,"reward":{"type":0,"quantity":0},"_progressQuantity":0},"haveBosunMission":false,"bosunMission":{"target":{"goal":0,"quantity":0},"hasExpiration":false,"startTime":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"length":{"_spanTicks":0},"missionType":0,"reward":{"type":0,"quantity":0},"_progressQuantity":0}}"""),
        ("ftueState", """{"hasCompletedGameTutorial":true,"hasSeenBosunMail":true}"""),
        ("timedRewardState", """{"lastRewardClaimed":{"_deviceTimestamp":{"timeString":"2026-11-29T10:00:00.0000000Z"},"_secondsSinceBoot":100},"numClaimedRewards":3}"""),
        ("gachaState", """{"lastPremiumCost":{"type":6,"quantity":200}}"""),
        ("eventsRecord", """{"events":[{"key":"TOS_Accepted","time":{"_deviceTimestamp":{"timeString":"2026-11-28T10:00:00.0000000Z"},"_secondsSinceBoot":5312}}]}"""),
        ("refillLivesState", """{"lastNumLivesToBuy":4,"lastPremiumCost":{"type":7,"quantity":44}}"""),
        ("dailyEventState", """{"activeDaily":{"forDate":{"timeString":"2026-12-01T00:00:00.0000000Z"},"starToy":"Neonrun_Barton","rankTargets":[3000,6000]},"maxScore":4100}"""),
        ("hubNewsState", """{"needHeartsRecord":{"lastShownTime":{"_deviceTimestamp":{"timeString":"2026-12-01T09:30:00.0000000Z"},"_secondsSinceBoot":800},"dontShowAgainFlag":true},"dailyRewardRecord":{"lastShownTime":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"dontShowAgainFlag":false},"eventNewsRecord":{"lastShownTime":{"_deviceTimestamp":{"timeString":"2026-11-28T10:05:00.0000000Z"},"_secondsSinceBoot":5600},"dontShowAgainFlag":false},"dailyNewsRecord":{"lastShownTime":{"_deviceTimestamp":{"timeString":""},"_secondsSinceBoot":0},"dontShowAgainFlag":false},"rateUsRecord":{"lastShownTime":{"_deviceTimestamp":{"timeString":"2026-11-25T20:00:00.0000000Z"},"_secondsSinceBoot":300},"dontShowAgainFlag":true}}"""),
        ("purchaseRecord", """{"records":[{"purchaseId":"com.rattlejar.starter","time":{"timeString":"2026-11-20T18:30:00.0000000Z"},"usPriceCents":199}]}"""),
    };

    /// <summary>
    /// The stored form of <see cref="PopulatedPairs"/>, written out: each feature's text nested as a JSON string
    /// with its quotes and backslashes escaped, characters outside ASCII as they are.
    /// </summary>
    public static readonly string Populated =
        """{"stateKeys":["lifeState","scoreState","inventory","eventProgress","charactersState","mailbox","missions","ftueState","timedRewardState","gachaState","eventsRecord","refillLivesState","dailyEventState","hubNewsState","purchaseRecord"],"stateData":[""" + string.Join(",",
        Q("""{\"lifeProgress\":3.25,\"haveInfiniteLives\":false,\"timeStamp\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T08:15:00.0000000Z\"},\"_secondsSinceBoot\":420}}"""),
        Q("""{\"weeklyHighScore\":5120,\"weekHighscoreSet\":289,\"allTimeHighScore\":8800,\"allTimeBiggestMatch\":23,\"totalPlays\":412}"""),
        Q("""{\"inventoryContents\":[{\"itemId\":\"coins\",\"quantity\":1250},{\"itemId\":\"gems\",\"quantity\":7}]}"""),
        Q("""{\"haveStartedEvent\":false,\"lastPlayedEventInfo\":{\"id\":\"\",\"_eventName\":\"\",\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"duration\":{\"_spanTicks\":0}},\"lastPlayedEventProgress\":{\"eventId\":\"\",\"numCompletedLevels\":0,\"levelCompletedState\":0}}"""),
        Q("""{\"currentToy\":\"Neonrun_Barton\",\"toys\":[{\"toy\":\"Neonrun_Barton\",\"levelIdx\":2,\"xpEarnedInLevel\":40}]}"""),
        Q("""{\"inboxItems\":[{\"mail\":{\"id\":\"m1\",\"subjectLocTerm\":\"Zoë says \\\"hi\\\" \\\\ 日本\",\"bodyLocTerm\":\"\",\"hasClaimableReward\":true,\"rewardType\":3,\"rewardQuantity\":5},\"state\":0,\"_receiveTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T09:00:00.0000000Z\"},\"_secondsSinceBoot\":500},\"_readTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"_type\":1}],\"_lastRandomMailReceiveTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-30T09:00:00.0000000Z\"},\"_secondsSinceBoot\":500},\"_lastDailyRewardClaimed\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"lastBosunMailId\":\"bosun-09-big_chains\",\"lastBosunMailIdx\":9,\"lastClaimedServerMailId\":\"\",\"_lastBosunmailCompleted\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0}}"""),
        Q("""{\"haveCurrentActiveMission\":false,\"lastMissionCompleteAt\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T11:55:00.0000000Z\"},\"_secondsSinceBoot\":700},\"currentActiveMission\":{\"target\":{\"goal\":0,\"quantity\":0},\"hasExpiration\":false,\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"length\":{\"_spanTicks\":0},\"missionType\":0,\"reward\":{\"type\":0,\"quantity\":0},\"_progressQuantity\":0},\"haveBosunMission\":false,\"bosunMission\":{\"target\":{\"goal\":0,\"quantity\":0},\"hasExpiration\":false,\"startTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"length\":{\"_spanTicks\":0},\"missionType\":0,\"reward\":{\"type\":0,\"quantity\":0},\"_progressQuantity\":0}}"""),
        Q("""{\"hasCompletedGameTutorial\":true,\"hasSeenBosunMail\":true}"""),
        Q("""{\"lastRewardClaimed\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-29T10:00:00.0000000Z\"},\"_secondsSinceBoot\":100},\"numClaimedRewards\":3}"""),
        Q("""{\"lastPremiumCost\":{\"type\":6,\"quantity\":200}}"""),
        Q("""{\"events\":[{\"key\":\"TOS_Accepted\",\"time\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-28T10:00:00.0000000Z\"},\"_secondsSinceBoot\":5312}}]}"""),
        Q("""{\"lastNumLivesToBuy\":4,\"lastPremiumCost\":{\"type\":7,\"quantity\":44}}"""),
        Q("""{\"activeDaily\":{\"forDate\":{\"timeString\":\"2026-12-01T00:00:00.0000000Z\"},\"starToy\":\"Neonrun_Barton\",\"rankTargets\":[3000,6000]},\"maxScore\":4100}"""),
        Q("""{\"needHeartsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-12-01T09:30:00.0000000Z\"},\"_secondsSinceBoot\":800},\"dontShowAgainFlag\":true},\"dailyRewardRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false},\"eventNewsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-28T10:05:00.0000000Z\"},\"_secondsSinceBoot\":5600},\"dontShowAgainFlag\":false},\"dailyNewsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"\"},\"_secondsSinceBoot\":0},\"dontShowAgainFlag\":false},\"rateUsRecord\":{\"lastShownTime\":{\"_deviceTimestamp\":{\"timeString\":\"2026-11-25T20:00:00.0000000Z\"},\"_secondsSinceBoot\":300},\"dontShowAgainFlag\":true}}"""),
        Q("""{\"records\":[{\"purchaseId\":\"com.rattlejar.starter\",\"time\":{\"timeString\":\"2026-11-20T18:30:00.0000000Z\"},\"usPriceCents\":199}]}""")) + "]}";

    /// <summary>A feature text as it stands in the stored record: already escaped, put between quotes.</summary>
    private static string Q(string escaped) => "\"" + escaped + "\"";

    /// <summary>A stored record of the given pairs, in the given order (keys and texts may be null).</summary>
    public static string Record(params (string? key, string? data)[] pairs) => Record((IEnumerable<(string?, string?)>)pairs);

    /// <summary>
    /// Does the work for the params overload too, whose cast to IEnumerable selects this method;
    /// without the cast its array would bind to the params overload again and the call would
    /// recurse without end. The sequence is walked once, and neither keys nor texts are checked:
    /// unknown keys, repeated keys and text that is not valid JSON go into the record as given,
    /// which lets a test build records no normal save would write. No pairs at all gives
    /// {"stateKeys":[],"stateData":[]}.
    /// </summary>
    public static string Record(IEnumerable<(string? key, string? data)> pairs)
    {
        // Two arrays rather than one object with a property per feature: an object could not hold
        // the same key twice or a null key, and the stored format ties a key to its text by index
        // alone.
        var keys = new JsonArray();
        var data = new JsonArray();
        // Both adds belong to the same step, so the arrays end up equally long and index i means
        // the same feature in each. A null key or text becomes a JSON null in its place instead of
        // being skipped; skipping it would shift the later entries against their partners. The
        // pairs (null, "{}") and ("inventory", null) give stateKeys [null,"inventory"] and
        // stateData ["{}",null].
        foreach (var (k, d) in pairs) { keys.Add(k); data.Add(d); }
        return new JsonObject { ["stateKeys"] = keys, ["stateData"] = data }.ToJsonString();
    }

    /// <summary>The populated pairs with the text of <paramref name="key"/> replaced.</summary>
    public static IEnumerable<(string? key, string? data)> PopulatedWith(string key, string? data)
    {
        // Runs only while the result is enumerated, and starts afresh on each enumeration. Order
        // and count stay those of PopulatedPairs, so the replaced feature keeps its index:
        // PopulatedWith("gachaState", null) yields fifteen pairs, the tenth of them with a null
        // text. The new text is passed on unchecked, so it may be empty or broken JSON. A key that
        // matches none of the pairs raises no error and yields the populated set unchanged, which
        // means a misspelt key leaves a test working on an undamaged record.
        foreach (var (k, d) in PopulatedPairs) yield return (k, k == key ? data : d);
    }

    /// <summary>
    /// The populated pairs typed with nullable parts, the element type Record takes, so a test can
    /// append or substitute pairs with a null key or text without compiler warnings. The casts
    /// change only the static type; the strings are the same ones.
    /// </summary>
    public static IEnumerable<(string? key, string? data)> PopulatedNullable() => PopulatedPairs.Select(p => ((string?)p.key, (string?)p.data));

    /// <summary>The text each saver gives now, by key.</summary>
    public static Dictionary<string, string> CurrentTexts()
    {
        // Starts from the record object in memory, not from the text in Preferences, so it can be
        // used without reading the store. Current has to be set beforehand, for instance by
        // LoadPlayerProgress, as the null-forgiving mark checks nothing at run time. The engine's
        // own serializer writes the record and System.Text.Json only reads it back, which makes
        // the field names and texts those the engine's serializer produces.
        var record = JsonSerializer.Deserialize<JsonObject>(Rattlejar.Engine.JsonContract.ToJson(PlayerProgressController.Current!))!;
        // Property lookup is case-sensitive and gives null for a missing name, so if the record's
        // stateKeys or stateData field were renamed, these lines would throw instead of returning
        // an empty result.
        var keys = record["stateKeys"]!.AsArray();
        var data = record["stateData"]!.AsArray();
        // Joins each key to the text at the same index. Parsing has already removed the outer
        // escaping, so the values have the plain form used in PopulatedPairs: a stored
        // "{\"records\":[]}" comes out as {"records":[]}. The join is strict about most
        // mismatches: a null key or text, a key without a text at its index, or a key that occurs
        // twice throws. Surplus texts after the last key are the exception and are ignored,
        // because only the keys are walked.
        return keys.Select((k, i) => (k!.GetValue<string>(), data[i]!.GetValue<string>())).ToDictionary(p => p.Item1, p => p.Item2);
    }
}
