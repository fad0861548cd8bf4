/*
 * Checks the ways into and out of a round: retry, quit, a refused start and a real reload of the
 * game scene. Most exit tests put an ExitRecorder in place of the static RoundExits and
 * RoundServices hooks, press a pause menu button and read what was recorded, so no scene is
 * changed. The last test leaves the default hooks alone, because it needs the old runner to be
 * replaced and the toy pools to outlive it.
 */
using Rattlejar.Toolshed;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class RoundExitTests
{
    /// <summary>
    /// Stands in for the hub, the scene reload and the hearts. Creating one overwrites the static
    /// hooks, so tests create it after the host and before the round starts.
    /// </summary>
    private sealed class ExitRecorder
    {
        public readonly List<RoundData> Reloads = new();
        public readonly List<GameManager.PostGameScreen> Returns = new();
        public int LivesUsed, NeedHearts;
        public bool HaveLife = true;

        public ExitRecorder()
        {
            RoundExits.ReloadGame = Reloads.Add;
            RoundExits.ReturnToHubFromGame = Returns.Add;
            // The lambda reads the field at each call, so a value given in an object initializer,
            // which runs after this constructor, still takes effect.
            RoundServices.HaveLife = () => HaveLife;
            RoundServices.UseLife = n => LivesUsed += n;
            RoundServices.ShowNeedMoreHearts = () => NeedHearts++;
        }
    }

    [Fact]
    public void Retry_with_a_life_spends_it_and_reloads_the_same_definition()
    {
        using var rh = new RoundHost();
        var exits = new ExitRecorder();
        var round = RoundHost.PlainRound();
        rh.StartRoundPlaying(round);
        rh.Gm.ShowPause();
        rh.Gm.uiController!.PauseMenuController!.OnRetryButtonPressed();
        Assert.Equal(1, exits.LivesUsed);
        // Checked by reference: the retry must hand over the very definition the round was started
        // with, not an equal copy.
        Assert.Same(round, Assert.Single(exits.Reloads));
        Assert.False(rh.Gm.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // The menu is closing: Exit right after Retry does nothing.
        rh.Gm.uiController!.PauseMenuController!.OnExitButtonPressed();
        Assert.Empty(exits.Returns);
    }

    [Fact]
    public void Retry_without_a_life_only_shows_the_need_for_hearts_and_the_menu_keeps_working()
    {
        using var rh = new RoundHost();
        var exits = new ExitRecorder { HaveLife = false };
        rh.StartRoundPlaying();
        var menu = rh.Gm.uiController!.PauseMenuController!;
        rh.Gm.ShowPause();
        // With no life the press must leave everything as it was except for the hearts prompt;
        // closing the menu or unpausing here would let the round run on behind the prompt.
        menu.OnRetryButtonPressed();
        Assert.Empty(exits.Reloads);
        Assert.Equal(0, exits.LivesUsed);
        Assert.Equal(1, exits.NeedHearts);
        Assert.True(menu.IsShowingNeedMoreHearts);
        // Still paused behind an open, working menu.
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.False(menu.IsClosing);
        Assert.True(rh.Gm.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        var elapsed = rh.Gm.CurrentRound!.ElapsedTime;
        // Half a second of frames, in which a clock that was wrongly released would visibly move.
        rh.Host.Step(30);
        Assert.Equal(elapsed, rh.Gm.CurrentRound.ElapsedTime);
        menu.OnContinueButtonPressed();
        Assert.True(rh.Host.StepUntil(() => !menu.GameObject.ActiveSelf, 60));
        Assert.False(rh.Gm.IsPaused);

        // Called directly the runner refuses too.
        Assert.False(rh.Gm.RestartGame());
        Assert.Empty(exits.Reloads);
    }

    [Theory]
    [InlineData(RoundData.RoundType.Plain, false, false)]
    [InlineData(RoundData.RoundType.Event, true, false)]
    [InlineData(RoundData.RoundType.Boss, true, false)]
    [InlineData(RoundData.RoundType.Daily, false, true)]
    public void Quit_from_the_pause_menu_returns_to_the_hub_by_round_type_and_unloads_the_toys(RoundData.RoundType type, bool map, bool daily)
    {
        using var rh = new RoundHost();
        var exits = new ExitRecorder();
        var round = RoundHost.PlainRound(type);
        rh.Gm.StartGame(round);
        // A boss round needs this further call on its way into play; the other types get there
        // from StartGame alone.
        if (type == RoundData.RoundType.Boss) rh.Gm.StartGameFromBossIntro();
        Assert.True(rh.Host.StepUntil(() => GameManager.IsInGame));
        rh.Gm.ShowPause();
        rh.Gm.uiController!.PauseMenuController!.OnExitButtonPressed();
        var info = Assert.Single(exits.Returns);
        Assert.Equal((map, daily, false), (info.showEventMap, info.showDaily, info.showDailyHighscore));
        Assert.False(rh.Gm.IsPaused);
        // Quitting drops the pools of the toy group altogether, unlike the default retry, which
        // keeps them so that free copies can be used again.
        Assert.Equal(0, ObjectPoolController.GetGroup(ToySpawner.POOL_GROUP_KEY)!.PoolCount);
    }

    [Fact]
    public void The_tutorial_cannot_be_quit_from_the_pause_menu()
    {
        using var rh = new RoundHost();
        var exits = new ExitRecorder();
        rh.StartFtuePlaying();
        rh.Gm.ShowPause();
        Assert.False(rh.Gm.uiController!.PauseMenuController!.ExitInteractable);
        // The handler is called directly, so the refusal must be in the handler as well as in the
        // disabled button.
        rh.Gm.uiController!.PauseMenuController!.OnExitButtonPressed();
        Assert.Empty(exits.Returns);
        Assert.True(rh.Gm.IsPaused);
    }

    [Fact]
    public void A_round_with_toys_missing_from_the_catalogue_is_refused_with_a_clear_error()
    {
        using var rh = new RoundHost();
        var round = RoundHost.PlainRound();
        // A single unknown name refuses the whole round; the bad toy is not skipped or replaced.
        round.toys[2] = "Nope_Nobody";
        rh.Gm.StartGame(round);
        Assert.Null(rh.Gm.CurrentRound);
        Assert.True(rh.Log.Has(LogLevel.Error, "Can't start a round with toys that are not in the catalogue: \"Nope_Nobody\""));
        Assert.False(GameManager.HasEnteredRound);
        // Two seconds of frames, so that a spawn begun before the refusal would show up in the
        // container.
        rh.Host.Step(120);
        Assert.Equal(0, rh.Container.NumToys);

        // The runner is still usable.
        rh.StartRoundPlaying();
        Assert.True(GameManager.HasEnteredRound);
        Assert.Equal(24, rh.Container.NumToys);
    }

    [Fact]
    public void A_second_start_is_refused_and_so_is_a_second_runner()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var round = rh.Gm.CurrentRound;
        // Both ways of starting are tried, and each must log its own error, hence the count of two
        // below.
        rh.Gm.StartFtue();
        rh.Gm.StartGame(RoundHost.PlainRound());
        Assert.Same(round, rh.Gm.CurrentRound);
        Assert.Equal(2, rh.Log.Lines(LogLevel.Error).Count(l => l == "Can't start game while another is running"));

        var first = rh.Gm;
        var second = new GameObject("Second runner").AddComponent<GameManager>();
        Assert.True(rh.Log.Has(LogLevel.Error, "Tried to activate multiple game managaers"));
        Assert.Same(first, GameManager.Instance);
        // The refused runner is gone only after a frame, while Instance must point to the first
        // one throughout.
        rh.Host.Step(1);
        Assert.False(second.Exists());
    }

    [Fact]
    public void The_default_retry_reloads_the_game_scene_and_starts_the_round_again_reusing_free_toys()
    {
        using var rh = new RoundHost();
        var round = RoundHost.PlainRound();
        rh.StartRoundPlaying(round);
        var oldRunner = rh.Gm;
        // Take a few toys out so some copies are free in the pools when the scene goes.
        foreach (var t in rh.Container.allToys.Take(6).ToList()) t.Delete(0f, true);
        // The group is fetched before the reload and counted again after it, which works only
        // while the pools survive the change of scene.
        var group = ObjectPoolController.GetGroup(ToySpawner.POOL_GROUP_KEY)!;
        var made = TotalMade(group);
        Assert.True(rh.Gm.RestartGame());
        // Right after RestartGame the old runner may still be the instance and in play, so the
        // wait also asks for a different one.
        Assert.True(rh.Host.StepUntil(() => GameManager.Instance is { } gm && gm != oldRunner && GameManager.IsInGame, 600));
        Assert.NotSame(oldRunner, rh.Gm);
        Assert.Same(round, rh.Gm.CurrentRound!.RoundData);
        Assert.Equal(24, rh.Container.NumToys);
        // The six free copies were taken again; only the copies that went with the old scene were made anew.
        Assert.Equal(made + 24 - 6, TotalMade(group));
        Assert.Equal(1, SceneManager.SceneCount);
    }

    /// <summary>
    /// Adds up the copies ever made for the catalogue's toys. HavePoolForObject is asked first
    /// because GetOrCreatePoolForObject would otherwise add empty pools to the group being
    /// measured.
    /// </summary>
    internal static int TotalMade(ObjectPoolController.ObjectPoolGroup group)
    {
        var total = 0;
        foreach (var info in Rattlejar.Round.ToyData.Instance.toys)
        {
            var t = Templates.Find(info.gameToy);
            if (t is not null && group.HavePoolForObject(t))
                total += ObjectPoolController.GetOrCreatePoolForObject(t, "", ToySpawner.POOL_GROUP_KEY).SpawnCounter;
        }
        return total;
    }
}
