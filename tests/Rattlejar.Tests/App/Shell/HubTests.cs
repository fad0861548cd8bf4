/*
 * Runs the hub in a whole app and follows rounds from Play to the loaded game scene, through a
 * retry and back to the hub. The tests bring the app to the hub or straight into a round, act by
 * taps or by calling the handlers directly, then step frames. Results are read from shared static
 * state such as the lives, the stored save, the input switch and the current managers, so the
 * values to compare with are noted before the action.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Shell;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The hub as it stands: its manager, the couch screen's Play and the start of a round.</summary>
public sealed class HubTests
{
    [Fact]
    public void Play_in_the_hub_spends_a_life_saves_waits_for_the_heart_and_loads_a_round_of_the_current_character()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        var lives = PlayerLives.NumLives;
        var stored = SaveHost.Stored;
        var play = HubManager.Instance!.screens!.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)!.GameObject.RectTransform!;
        a.Tap(play); // the couch's Play leads to the pre-game screen, whose Play starts the round
        var pregame = HubManager.Instance.screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        Assert.True(a.Host.StepUntil(() => pregame.screen!.IsAnimatedIn, 120));
        // Opening the pre-game screen costs nothing; the life goes only with the second Play.
        Assert.Equal(lives, PlayerLives.NumLives);
        a.Tap(pregame.Transform.Find(HubTemplates.PLAY_BUTTON)!.GameObject.RectTransform!);

        Assert.Equal(lives - 1, PlayerLives.NumLives);
        Assert.NotEqual(stored, SaveHost.Stored);
        // Input goes off as the life is spent and stays off until the hub starts to unload, so no
        // further tap can land during the wait.
        Assert.False(EventSystem.Enabled);
        // Stops 0.05 seconds short of the two waits together; the 0.1 seconds stepped below then
        // cross the end by about as much.
        a.Host.StepSeconds(HubManager.HEART_POP_SECONDS + HubManager.AFTER_HEART_SECONDS - 0.05f);
        Assert.False(a.Log.Has(LogLevel.Info, "Unloading Hub"));
        Assert.False(EventSystem.Enabled);
        a.Host.StepSeconds(0.1f);
        Assert.True(EventSystem.Enabled);
        Assert.True(a.Log.Has(LogLevel.Info, "Unloading Hub"));
        a.Settle();
        Assert.Equal([AppManager.GAME_SCENE_NAME], AppHost.ContentScenes());
        var round = GameManager.Instance!.CurrentRound!;
        Assert.False(round.IsFTUERound);
        Assert.Equal(RoundData.CurrentPlayerCharacter(), round.RoundData.playerToyId);
        Assert.True(a.Log.Has(LogLevel.Info, "Game loaded"));
    }

    [Fact]
    public void Without_a_life_a_round_does_not_start_and_with_infinite_lives_it_starts_at_once()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        var hub = HubManager.Instance!;
        // Uses up every life, so the next start has to be refused.
        PlayerLives.UseLife(PlayerLives.NumLives);
        var stored = SaveHost.Stored;
        Assert.False(hub.TryStartGame(RoundData.CreateRandomRound("")));
        Assert.True(a.Log.Has(LogLevel.Warning, "No life to start a round"));
        Assert.Equal(stored, SaveHost.Stored);
        // A refusal must not start a transition later either, hence the 120 frames before looking.
        a.Host.Step(120);
        Assert.Null(a.App.CurrentTransition);
        Assert.True(EventSystem.Enabled);

        PlayerLives.GiveInfiniteLives();
        Assert.True(hub.TryStartGame(RoundData.CreateRandomRound("")));
        // With infinite lives there is no heart to wait for: the transition is already set when
        // the call returns, with no frame stepped and input left on.
        Assert.Equal(nameof(AppManager.LoadGameFromHub), a.App.CurrentTransition);
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public void A_second_hub_manager_is_refused_with_an_error_and_removed()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        var first = HubManager.Instance;
        var second = new GameObject("Second hub").AddComponent<HubManager>();
        // The error is logged while the component is being added, but the refused manager is gone
        // only after the next frame.
        Assert.True(a.Log.Has(LogLevel.Error, "Tried to activate multiple hub managaers"));
        a.Host.Step();
        Assert.False(second.Exists());
        Assert.Same(first, HubManager.Instance);
    }

    [Fact]
    public void The_rounds_retry_and_exit_go_through_the_scene_flow()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        var round = RoundData.CreateRandomRound("");
        a.ToGame(round);
        Assert.True(a.Host.StepUntil(() => GameManager.IsInGame, 600));
        // Read once the round is in play, so the difference checked after the retry is one life.
        var lives = PlayerLives.NumLives;
        var runner = GameManager.Instance!;
        runner.ShowPause();
        runner.uiController!.PauseMenuController!.OnRetryButtonPressed();
        a.Settle();
        Assert.Equal(lives - 1, PlayerLives.NumLives); // the round spends the player's life
        Assert.NotSame(runner, GameManager.Instance);
        // Retry brings a new GameManager but hands on the same RoundData object, so the round is
        // played again with the same toys and player.
        Assert.Same(round, GameManager.Instance!.CurrentRound!.RoundData);
        // Checked before the exit below, which leaves the game scene a second time.
        Assert.Single(a.Log.Lines(LogLevel.Info), l => l == "Unloading Game");

        Assert.True(a.Host.StepUntil(() => GameManager.IsInGame, 600));
        GameManager.Instance.ShowPause();
        GameManager.Instance.uiController!.PauseMenuController!.OnExitButtonPressed();
        a.Settle();
        Assert.Equal([AppManager.HUB_SCENE_NAME], AppHost.ContentScenes());
        Assert.True(a.Log.Has(LogLevel.Info, "Showing hub (missions screen False, daily high score False)"));
    }
}
