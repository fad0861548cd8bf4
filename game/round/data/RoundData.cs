using Rattlejar.LiveOps;

namespace Rattlejar.Round;

/// <summary>
/// The definition of one round: who plays, for how long, which five toy kinds fill the rattler, and whether it belongs
/// to the weekend map event, its boss level or the daily run. Built before the game scene loads, handed to the round
/// runner and kept unchanged for a retry. Fields are written directly by the factories and the daily-run builder.
/// </summary>
[Serializable]
public sealed class RoundData
{
    public enum RoundType
    {
        /// <summary>A round from the couch screen.</summary>
        Plain = 0,
        /// <summary>A level of the weekend map event.</summary>
        Event = 1,
        /// <summary>The event's boss level.</summary>
        Boss = 2,
        /// <summary>The daily run.</summary>
        Daily = 3,
    }

    public const int NUM_TOY_FLAVOURS_PER_ROUND = 5;
    public const int ROUND_LENGTH = 60;
    public const int NUM_TOYS_TO_CHARGE_SPECIAL = 18;

    /// <summary>The tutorial's player and its five kinds, in slot order.</summary>
    public const string FTUE_PLAYER_TOY = "Neonrun_Barton";
    public static readonly string[] FtueToys = { "Neonrun_Barton", "Plumtoe_Plum", "Cryptshot_AmberShell", "Grave_Vurt", "Duskfang_Kenmo" };

    /// <summary>Toy id of the playing character.</summary>
    public string playerToyId = "";

    /// <summary>Toys of the player's own kind to clear to charge the special (18 in every round the game builds).</summary>
    public int playerToyReq;

    /// <summary>Seconds of play: 60, or 100 in the tutorial round.</summary>
    public float time;

    /// <summary>The five toy ids in play; slot 0 is the player's, slot 1 the boss toy in a boss round.</summary>
    public List<string> toys = NewToySlots();

    public RoundType roundType = RoundType.Plain;

    /// <summary>Id of the weekend event the round belongs to.</summary>
    public string eventId = "";

    /// <summary>Level index within the event, 0 to 4 (4 is the boss level).</summary>
    public int eventLevel;

    /// <summary>The event level's goal and target count.</summary>
    public Mission.Target eventLevelRequirements;

    /// <summary>Toy id of the boss character (boss round only).</summary>
    public string bossToyId = "";

    /// <summary>Character given for beating the boss (boss round only).</summary>
    public string bossRewardedToy = "";

    /// <summary>Resources path of the in-round boss figure (boss round only).</summary>
    public string bossInGameTemplate = "";

    /// <summary>True for the weekend event's rounds, boss level included.</summary>
    public bool IsEventRound => roundType is RoundType.Event or RoundType.Boss;

    private static List<string> NewToySlots()
    {
        var slots = new List<string>(NUM_TOY_FLAVOURS_PER_ROUND);
        for (var i = 0; i < NUM_TOY_FLAVOURS_PER_ROUND; i++) slots.Add("");
        return slots;
    }

    /// <summary>The character the current player plays (default: the roster's current character).</summary>
    public static Func<string> CurrentPlayerCharacter = DefaultPlayerCharacter;

    private static string DefaultPlayerCharacter() => Economy.PlayerCharactersController.CurrentPlayerCharacter;

    [ProcessReset]
    private static void ResetForNewProcess() => CurrentPlayerCharacter = DefaultPlayerCharacter;

    /// <summary>A plain round for <paramref name="overrideCharacter"/>, or the current character when it is empty.</summary>
    public static RoundData CreateRandomRound(string overrideCharacter)
    {
        var player = string.IsNullOrEmpty(overrideCharacter) ? CurrentPlayerCharacter() : overrideCharacter;
        return new RoundData
        {
            playerToyId = player,
            playerToyReq = NUM_TOYS_TO_CHARGE_SPECIAL,
            time = ROUND_LENGTH,
            toys = ToyPicker.GetRattlerToys(player, ""),
        };
    }

    /// <summary>
    /// A level of a weekend event: <see cref="RoundType.Boss"/> when <paramref name="isBoss"/>, else
    /// <see cref="RoundType.Event"/>. The event's details are passed as they stand in its definition row.
    /// </summary>
    public static RoundData CreateEventLevel(string eventId, Mission.Target levelGoal, int levelIdx, bool isBoss,
        string bossToyId, string rewardedToyOnComplete, string inGameBossTemplate, string overrideCharacter)
    {
        var player = string.IsNullOrEmpty(overrideCharacter) ? CurrentPlayerCharacter() : overrideCharacter;
        var round = new RoundData
        {
            playerToyId = player,
            playerToyReq = NUM_TOYS_TO_CHARGE_SPECIAL,
            time = ROUND_LENGTH,
            roundType = isBoss ? RoundType.Boss : RoundType.Event,
            eventId = eventId,
            eventLevel = levelIdx,
            eventLevelRequirements = levelGoal,
        };
        if (isBoss)
        {
            round.bossToyId = bossToyId;
            round.bossRewardedToy = rewardedToyOnComplete;
            round.bossInGameTemplate = inGameBossTemplate;
        }
        round.toys = ToyPicker.GetRattlerToys(player, round.bossToyId);
        return round;
    }

    /// <summary>
    /// Level <paramref name="levelIdx"/> of a running weekend event, as the map's Play builds it: the level's goal from
    /// the event, and for the boss level (<paramref name="isBoss"/>) the boss, its rewarded character and its figure
    /// from the event's row. <paramref name="overrideCharacter"/> empty plays the current character.
    /// </summary>
    public static RoundData CreateEventLevel(EventInfo eventInfo, int levelIdx, bool isBoss, string overrideCharacter)
    {
        ArgumentNullException.ThrowIfNull(eventInfo);
        var goal = eventInfo.GetLevelGoal(levelIdx);
        var row = eventInfo.Data;
        return isBoss
            ? CreateEventLevel(eventInfo.ID, goal, levelIdx, true, row?.bossToyId ?? "", row?.rewardedToyOnComplete ?? "",
                row?.inGameBossTemplate?.resourcesPath ?? "", overrideCharacter)
            : CreateEventLevel(eventInfo.ID, goal, levelIdx, false, "", "", "", overrideCharacter);
    }

    /// <summary>A new tutorial definition on every read: its player, 100 seconds, and its five fixed kinds.</summary>
    public static RoundData FtueRound => new()
    {
        playerToyId = FTUE_PLAYER_TOY,
        playerToyReq = NUM_TOYS_TO_CHARGE_SPECIAL,
        time = 100,
        roundType = RoundType.Plain,
        toys = new List<string>(FtueToys),
    };

    /// <summary>Picks the five kinds for the player (and the boss).</summary>
    public void AddRandomDropToys() => toys = ToyPicker.GetRattlerToys(playerToyId, bossToyId);

    /// <summary>Replaces the player and picks the kinds again, keeping the boss toy.</summary>
    public void SetPlayerToy(string newPlayerToy)
    {
        playerToyId = newPlayerToy;
        toys = ToyPicker.GetRattlerToys(newPlayerToy, bossToyId);
    }
}
