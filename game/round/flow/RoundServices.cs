using System.Reflection;
using Rattlejar.Economy;

namespace Rattlejar.Round;

/// <summary>
/// What the round asks of parts of the game that are not in it yet: lives, analytics, sound, haptics and the
/// back-button stack, and the wallet and the roster (which are built: their hooks use them). Each other entry is a hook with a neutral
/// default (a life is always there, nothing is counted, heard or felt) that the feature replaces when it
/// arrives. Main thread only; reset for every new process.
/// </summary>
public static class RoundServices
{
    /// <summary>Lives are infinite or at least one whole life is available (lives: default always true).</summary>
    public static Func<bool> HaveLife = AlwaysTrue;

    /// <summary>Spends that many lives (lives: default nothing).</summary>
    public static Action<int> UseLife = Ignore;

    /// <summary>The level index (0 = level 1) of a character the player owns; −1 for one not owned (default: the roster).</summary>
    public static Func<string, int> GetOwnedToyLevel = PlayerCharactersController.GetOwnedToyLevel;

    /// <summary>Plays a music track by name: "Game" or "Boss" (music: default silent).</summary>
    public static Action<string> PlayMusicTrack = Ignore;

    /// <summary>Shows that a life is needed (the lives popup and the need-more-hearts hint; lives: default nothing).</summary>
    public static Action ShowNeedMoreHearts = Nothing;

    /// <summary>Credits a round's earnings to the wallet at once, without an analytics event (default: the wallet).</summary>
    public static Action<CurrencyType, int> AddCurrencyNoAnalytics = CurrencyController.AddCurrencyNoAnalytics;

    /// <summary>Records a daily-run score; true when it is the daily run's new best (default: the daily run).</summary>
    public static Func<int, bool> RecordDailyScore = LiveOps.DailyControl.RecordNewGameScore;

    /// <summary>A rewarded video of the placement can be shown now (ads: default none).</summary>
    public static Func<string, bool> CanShowRewardedPlacement = NoAd;

    /// <summary>Shows a rewarded video of the placement; completes with whether the reward was granted (ads: default
    /// none shown, no reward).</summary>
    public static Func<string, Task<bool>> ShowRewardedVideoAsync = NoReward;

    /// <summary>Gives up a pending rewarded video of the placement, whose awaited result then ends without a reward
    /// (ads: default nothing pending, nothing to give up).</summary>
    public static Action<string> GiveUpRewardedVideo = Ignore;

    /// <summary>A design event with a value (analytics: default nothing).</summary>
    public static Action<string, int> AnalyticsEvent = Ignore;

    /// <summary>A one-shot sound effect by name (sound: default silent).</summary>
    public static Action<string> PlaySfx = Ignore;

    /// <summary>A one-shot sound effect by name, started that many seconds of game time from now (sound: default silent).</summary>
    public static Action<string, float> PlaySfxDelayed = Ignore;

    /// <summary>Vibration by style name ("light", "medium", "heavy", "soft", "rigid"): warm the motor up for a coming
    /// impact, play one, or release a warmed motor (haptics: default nothing).</summary>
    public static Action<string> PrepareImpact = Ignore;
    public static Action<string> DoImpact = Ignore;
    public static Action<string> UnprepareImpact = Ignore;

    /// <summary>Starts and stops a looping sound effect by name (sound: default silent).</summary>
    public static Action<string> StartLoop = Ignore;
    public static Action<string> StopLoop = Ignore;

    /// <summary>Adds and removes a handler of the device back key; a handler returns whether it consumed the press
    /// (back-button stack: default not registered anywhere).</summary>
    public static Action<Func<bool>> AddBackHandler = Ignore;
    public static Action<Func<bool>> RemoveBackHandler = Ignore;

    private static bool AlwaysTrue() => true;
    private static bool NoAd(string _) => false;
    private static Task<bool> NoReward(string _) => Task.FromResult(false);
    private static void Nothing() { }
    private static void Ignore<T>(T _) { }
    private static void Ignore<T1, T2>(T1 a, T2 b) { }

    /// <summary>Every hook and its default. The defaults are written once, as the fields' initialisers; the static
    /// constructor runs after all of them and notes them, so a hook added with an initialiser is reset too.</summary>
    private static readonly (FieldInfo Hook, object? Default)[] Defaults;

    static RoundServices() => Defaults = typeof(RoundServices).GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (f, f.GetValue(null))).ToArray();

    /// <summary>Puts every hook back to its default.</summary>
    [ProcessReset]
    public static void ResetToDefaults()
    {
        foreach (var (hook, value) in Defaults) hook.SetValue(null, value);
    }
}
