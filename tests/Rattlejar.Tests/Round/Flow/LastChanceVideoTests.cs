using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.Round;

/// <summary>
/// The last chance's video through the real app and the real end of a round, on the headless ad door (which shows
/// nothing, so the offer stays in view): however the door answers — the video completes, is skipped, fails, never
/// reports, or reports only after it was given up — and whatever the player does meanwhile (waits, Escape, No Thanks
/// by mouse), the round goes on to its result, the result's Next or Escape leads back to the hub, the round is
/// recorded once and nothing is paid twice.
/// </summary>
public sealed class LastChanceVideoTests
{
    /// <summary>The ad door's side of the video.</summary>
    public enum Door
    {
        /// <summary>Opens, earns its reward, closes.</summary>
        Completes,
        /// <summary>Opens and is closed before its end.</summary>
        Skipped,
        /// <summary>Fails to show.</summary>
        Fails,
        /// <summary>Never reports anything.</summary>
        NeverReports,
        /// <summary>Opens, then reports its reward and close only after the show was given up.</summary>
        ReportsLate,
    }

    /// <summary>What the player does while the video is awaited.</summary>
    public enum Player { Waits, Escape, NoThanks }

    public static TheoryData<Door, Player, bool, bool> Cases => new()
    {
        // door, the player meanwhile, play resumes for ten seconds, the results left by Escape (else by Next)
        { Door.Completes, Player.Waits, true, false },
        { Door.Skipped, Player.Escape, false, true },
        { Door.Fails, Player.NoThanks, false, false },
        { Door.NeverReports, Player.Escape, false, false },
        { Door.NeverReports, Player.NoThanks, false, true },
        { Door.NeverReports, Player.Waits, false, true },     // the door gives up after its timeout; then Escape declines
        { Door.ReportsLate, Player.Escape, false, false },    // left by Escape; the reward and close arrive after
        { Door.ReportsLate, Player.Waits, false, true },      // timed out; the reward and close arrive after
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_answer_of_the_ad_door_leads_on_to_the_result_and_the_hub_with_the_round_recorded_once(Door door, Player player, bool resumes, bool leaveByEscape)
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        a.CloseHubNews();
        PlayFromHub(a);
        var gm = GameManager.Instance!;
        var end = gm.endSequence!;
        var offer = end.lastChanceScreen!;
        var round = gm.CurrentRound!;
        Assert.Null(round.Mission);
        PlayerScores.ScoreState.SetWeeklyHighScore(1000, PlayerScores.CurrentScoreWeek);
        gm.ScoreExtra(950 - round.Score, false);
        var plays = PlayerScores.ScoreState.totalPlays;
        var player0 = round.RoundData.playerToyId;
        var xp = PlayerCharactersController.CharactersState.GetProgressForToy(player0)!.xpEarnedInLevel;

        round.ElapsedTime = round.RoundData.time - 0.01f;
        Assert.True(a.Host.StepUntil(() => offer.animator!.IsAnimatedIn, 300), "No last chance was offered");
        var wallet = Wallet();
        var ads = (RecordingAds)Platform.Ads;
        var service = ads.Listener!;
        Assert.True(offer.adButton!.Interactable);
        a.Tap(offer.adButton.GameObject.RectTransform!);
        Assert.Equal(["last_chance"], ads.Shown);
        Assert.True(offer.watchingAd);

        // The door's first answer.
        switch (door)
        {
            case Door.Completes:
                service.OnAdOpened();
                service.OnAdRewarded("continue", 1, LastChanceScreen.LAST_CHANCE_PLACEMENT_NAME);
                service.OnAdClosed();
                break;
            case Door.Skipped:
                service.OnAdOpened();
                service.OnAdClosed();
                break;
            case Door.Fails:
                service.OnAdShowFailed("No fill");
                break;
            case Door.ReportsLate:
                service.OnAdOpened();
                break;
        }
        a.Host.Step(2);
        var answered = door is Door.Skipped or Door.Fails;
        if (answered)
        {
            // The offer is back as it was: its price and its decline answer again.
            Assert.False(offer.watchingAd);
            Assert.True(offer.animator!.IsAnimatedIn);
            Assert.True(offer.continueButton!.Interactable);
        }

        // The player meanwhile.
        switch (player)
        {
            case Player.Escape:
                a.Host.PressBack();
                a.Host.Step();
                break;
            case Player.NoThanks:
                a.Tap(offer.Transform.Find("Panel/NoThanksButton")!.GameObject.RectTransform!);
                break;
            case Player.Waits when door is Door.NeverReports or Door.ReportsLate:
                a.Host.StepSeconds(AdSettings.Instance.showTimeoutSeconds + 1f);
                Assert.True(a.Log.Has(LogLevel.Error, "Rewarded video for last_chance never reported its end; giving it up"));
                Assert.False(offer.watchingAd);
                Assert.True(offer.animator!.IsAnimatedIn);   // the offer is back, its ways on answer
                break;
        }
        if (door is Door.NeverReports or Door.ReportsLate) Assert.Equal(1, ads.Abandoned);   // given up, by the decline or the timeout
        Assert.False(AdNetwork.IsShowing);

        if (door == Door.ReportsLate)
        {
            // The video's end arrives after the show was given up: it pays nothing and changes nothing.
            service.OnAdRewarded("continue", 1, LastChanceScreen.LAST_CHANCE_PLACEMENT_NAME);
            service.OnAdClosed();
            Assert.True(a.Log.Has(LogLevel.Warning, "Rewarded video reported its end after it was given up (closed); nothing waits for it"));
            a.Host.Step(2);
        }
        if (player == Player.Waits && !resumes)
        {
            // Timed out and still on offer: the back key declines it.
            a.Host.PressBack();
            a.Host.Step();
        }

        if (resumes)
        {
            Assert.True(a.Host.StepUntil(() => GameManager.IsInGame, 120), "Play did not resume after the video");
            Assert.InRange(round.RemainingTime, 9.5f, 10f);
            round.ElapsedTime = round.RoundData.time - 0.01f;
            a.Host.Step(2);
            Assert.Equal(GameManager.RoundPhase.GameOver, gm.Phase);
        }
        else Assert.True(offer.IsLeaving, "The offer was not declined");

        var results = end.resultsUI!;
        Assert.True(a.Host.StepUntil(() => results.scoreResultsScreen!.HasCompletedScore, 1800), "The result did not complete; stage " + end.CurrentStage);
        Assert.False(offer.GameObject.ActiveSelf);   // offered once only
        Assert.Single(ads.Shown);
        Assert.Equal(plays + 1, PlayerScores.ScoreState.totalPlays);
        Assert.Equal(xp + GameEndSequence.XP_TO_REWARD, PlayerCharactersController.CharactersState.GetProgressForToy(player0)!.xpEarnedInLevel);

        a.Host.Step(5);
        if (leaveByEscape) a.Host.PressBack();
        else a.Tap(results.scoreResultsScreen!.nextButton!.RectTransform!);
        Assert.True(a.Host.StepUntil(() => AppHost.ContentScenes() is ["Hub"], 600), "The result did not lead back to the hub");
        a.Settle(900);
        Assert.Equal(plays + 1, PlayerScores.ScoreState.totalPlays);   // recorded once
        // The video took the offer without its price, and no late report paid anything.
        foreach (var (type, had) in wallet)
            Assert.Equal(had + round.CurrenciesEarned.GetValueOrDefault(type), CurrencyController.GetCurrencyAmount(type));
        Assert.Equal(0, a.Log.Count(LogLevel.Exception));
    }

    /// <summary>Every balance but the lives (which refill with time).</summary>
    private static List<(CurrencyType type, int amount)> Wallet() =>
        Enum.GetValues<CurrencyType>().Where(t => t is not CurrencyType.Lives and not CurrencyType.None)
            .Select(t => (t, CurrencyController.GetCurrencyAmount(t))).ToList();

    /// <summary>The couch's Play, then the pre-game screen's Play, up to the round in play.</summary>
    private static void PlayFromHub(AppHost a)
    {
        var screens = HubManager.Instance!.screens!;
        a.Tap(screens.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)!.GameObject.RectTransform!);
        var pregame = screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        Assert.True(a.Host.StepUntil(() => pregame.screen!.IsAnimatedIn, 120));
        a.Tap(pregame.Transform.Find(HubTemplates.PLAY_BUTTON)!.GameObject.RectTransform!);
        Assert.True(a.Host.StepUntil(() => GameManager.IsInGame, 900));
    }
}
