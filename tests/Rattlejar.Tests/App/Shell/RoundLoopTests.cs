/*
 * Plays the full loop by taps in one app: from the hub into a round, through time-up and the
 * results, back to the hub and into a second round. Experience and play counts are noted while the
 * first round runs and compared once its results are complete. Each stage waits for its screen or
 * scene with a frame limit, so a stuck transition fails the test instead of hanging it.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The loop a player lives in, on the app as the window runs it: hub → round → time-up → results → hub →
/// the next round.</summary>
public sealed class RoundLoopTests
{
    [Fact]
    public void A_round_from_the_hub_ends_in_its_results_and_Next_leads_back_to_the_hub_and_the_next_round()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        PlayFromHub(a);
        var gm = GameManager.Instance!;
        var player = gm.CurrentRound!.RoundData.playerToyId;
        Assert.Equal(PlayerCharactersController.CurrentPlayerCharacter, player);
        var xp = PlayerCharactersController.CharactersState.GetProgressForToy(player)!.xpEarnedInLevel;
        var plays = PlayerScores.ScoreState.totalPlays;

        gm.ScoreExtra(700, false);
        // Leaves 0.01 seconds on the round's clock, so that time-up comes through the normal frame
        // update and not by a direct call.
        gm.CurrentRound.ElapsedTime = gm.CurrentRound.RoundData.time - 0.01f;
        var results = gm.endSequence!.resultsUI!;
        // Totals and experience are compared only after the score has finished counting.
        Assert.True(a.Host.StepUntil(() => results.scoreResultsScreen!.HasCompletedScore, 1800));
        Assert.Equal(plays + 1, PlayerScores.ScoreState.totalPlays);
        Assert.Equal(xp + GameEndSequence.XP_TO_REWARD, PlayerCharactersController.CharactersState.GetProgressForToy(player)!.xpEarnedInLevel);
        // The save record holds the round's experience.
        Assert.Contains("\\\"xpEarnedInLevel\\\":" + (xp + GameEndSequence.XP_TO_REWARD), SaveHost.Stored);

        a.Host.Step(5);
        a.Tap(results.scoreResultsScreen!.nextButton!.RectTransform!);
        Assert.True(results.scoreResultsScreen.IsAnimatingOut, "Next did not take the press at " + RectTransformUtility.ScreenCenter(results.scoreResultsScreen.nextButton.RectTransform!) + " on " + Screen.Width + "x" + Screen.Height + " enabled " + EventSystem.Enabled);
        // The pattern holds only when the hub is the one content scene left, so the game scene
        // must be gone as well.
        Assert.True(a.Host.StepUntil(() => AppHost.ContentScenes() is ["Hub"], 300));   // after the outro
        a.Settle(900);
        // The pattern is false while there is no hub manager or screen yet, so the wait can begin
        // before they exist. The couch screen must be fully in before its Play is tapped.
        Assert.True(a.Host.StepUntil(() => HubManager.Instance is { screens.couchScreen.animateInOut.IsAnimatedIn: true }, 300));
        a.CloseHubNews();

        PlayFromHub(a);
        // Nothing of the first round may carry over: its 700 extra points and its last-chance flag
        // must not show in the new one.
        Assert.Equal(0, GameManager.Instance!.CurrentRound!.Score);
        Assert.False(GameManager.Instance.endSequence!.hasShownLastChance);
        // Covers the whole loop, since the log belongs to the one host used throughout.
        Assert.Equal(0, a.Log.Count(LogLevel.Exception));
    }

    /// <summary>The couch's Play, then the pre-game screen's Play, up to the round in play.</summary>
    private static void PlayFromHub(AppHost a)
    {
        var screens = HubManager.Instance!.screens!;
        a.Tap(screens.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)!.GameObject.RectTransform!);
        var pregame = screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        // The pre-game screen has to finish its animation before its Play is tapped.
        Assert.True(a.Host.StepUntil(() => pregame.screen!.IsAnimatedIn, 120));
        a.Tap(pregame.Transform.Find(HubTemplates.PLAY_BUTTON)!.GameObject.RectTransform!);
        Assert.True(a.Host.StepUntil(() => GameManager.IsInGame, 900));
    }
}
