/*
 * Checks how the app moves between its home, hub and game scenes, and what it does when a step
 * fails or a second move is asked for. A test boots an AppHost, brings it to a start scene, calls
 * a transition on the app manager and reads the outcome from the loader's call list, the captured
 * log and static state such as AppManager.CurSceneName. With Loader.Hold on, a requested unload or
 * load stays pending until Complete names it, so the app can be inspected between steps. With it
 * off, Settle lets the flow run out. FailNext makes a named request fail.
 */
using System.Numerics;
using Rattlejar.App.Hub;
using Rattlejar.App.Shell;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The transitions of the scene flow, each held at its unload and load so every step can be seen.</summary>
public sealed class SceneFlowTests
{
    /// <summary>
    /// From is "" when no content scene is in yet. Entry is a small code that the test takes apart:
    /// "StartGame", "StartFtue", "" for nothing to check, or "ShowHub" followed by the missions and
    /// high score flags.
    /// </summary>
    public sealed record Row(string Transition, string From, string To, string Entry, bool LoadingScreen, bool ReleasesAssets)
    {
        /// <summary>
        /// Replaces the record's generated text, so a row reads as, for example, "LoadGameFromHub
        /// StartGame" rather than as a list of its properties.
        /// </summary>
        public override string ToString() => Transition + " " + Entry;
    }

    /// <summary>Every transition: where it starts, what it loads, what it calls there, and whether it shows the loading
    /// screen and releases the unreferenced assets.</summary>
    public static TheoryData<Row> Transitions => new()
    {
        new Row(nameof(AppManager.LoadHome), "", "Home", "", false, false),
        new Row(nameof(AppManager.LoadHubFromHome), "Home", "Hub", "ShowHub False False", true, false),
        new Row(nameof(AppManager.LoadGameTutorialFromHome), "Home", "Game", "StartFtue", false, true),
        new Row(nameof(AppManager.LoadGameFromHub), "Hub", "Game", "StartGame", false, true),
        new Row(nameof(AppManager.LoadGameTutorialFromHub), "Hub", "Game", "StartFtue", false, true),
        new Row(nameof(AppManager.ReloadGame), "Game", "Game", "StartGame", false, true),
        new Row(nameof(AppManager.ReturnToHubFromGame), "Game", "Hub", "ShowHub False False", false, false),
        new Row(nameof(AppManager.ReturnToHubFromGame) + " map", "Game", "Hub", "ShowHub True False", false, false),
        new Row(nameof(AppManager.ReturnToHubFromGame) + " daily", "Game", "Hub", "ShowHub True False", false, false),
        new Row(nameof(AppManager.ReturnToHubFromGame) + " daily best", "Game", "Hub", "ShowHub True True", false, false),
        new Row(nameof(AppManager.ReturnToHubFromGame) + " best only", "Game", "Hub", "ShowHub False True", false, false),
    };

    /// <summary>
    /// Turns a row's name into the call it stands for. LoadHome has no case because the app starts
    /// that one itself in its first frame. A row added without a case here ends in the exception
    /// instead of passing without a call.
    /// </summary>
    private static void Ask(AppManager app, string transition, RoundData round)
    {
        switch (transition)
        {
            case nameof(AppManager.LoadHubFromHome): app.LoadHubFromHome(); break;
            case nameof(AppManager.LoadGameTutorialFromHome): app.LoadGameTutorialFromHome(); break;
            case nameof(AppManager.LoadGameFromHub): app.LoadGameFromHub(round); break;
            case nameof(AppManager.LoadGameTutorialFromHub): app.LoadGameTutorialFromHub(); break;
            case nameof(AppManager.ReloadGame): app.ReloadGame(round); break;
            // These literals must equal nameof(ReturnToHubFromGame) plus the suffix used in the
            // table. The default screen has its flags off, which is why its row expects "ShowHub
            // False False".
            case "ReturnToHubFromGame": app.ReturnToHubFromGame(default); break;
            case "ReturnToHubFromGame map": app.ReturnToHubFromGame(new GameManager.PostGameScreen { showEventMap = true }); break;
            // showDaily opens the missions screen just as showEventMap does, so both rows expect
            // True as the first flag. showDailyHighscore feeds the second flag alone: without
            // showDaily the row expects "False True".
            case "ReturnToHubFromGame daily": app.ReturnToHubFromGame(new GameManager.PostGameScreen { showDaily = true }); break;
            case "ReturnToHubFromGame daily best": app.ReturnToHubFromGame(new GameManager.PostGameScreen { showDaily = true, showDailyHighscore = true }); break;
            case "ReturnToHubFromGame best only": app.ReturnToHubFromGame(new GameManager.PostGameScreen { showDailyHighscore = true }); break;
            default: throw new ArgumentException("No transition " + transition);
        }
    }

    /// <summary>
    /// Builds the log line expected for a ShowHub entry. "ShowHub True False" splits into three
    /// parts and gives "Showing hub (missions screen True, daily high score False)". An entry
    /// without two flags would fail on the index.
    /// </summary>
    private static string ShowHubLine(string entry)
    {
        var parts = entry.Split(' ');
        return $"Showing hub (missions screen {parts[1]}, daily high score {parts[2]})";
    }

    /// <summary>
    /// Walks one row through the whole flow: it stops at the unload, stops at the load, checks how
    /// the new scene was entered, then checks the asset release and the state left at the end.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transitions))]
    public void Each_transition_unloads_the_current_scene_before_it_loads_the_next_and_then_enters_it(Row row)
    {
        // The start row must hold from the beginning, because the title screen's load is requested
        // in the first frame. The other rows first have to reach their start scene unhindered, so
        // they turn Hold on later.
        using var a = new AppHost(termsAccepted: true, tutorialDone: true, hold: row.From == "");
        var round = RoundData.CreateRandomRound("");
        switch (row.From)
        {
            case "Home": a.ToHome(); break;
            case "Hub": a.ToHub(); break;
            case "Game": a.ToGame(round); break;
        }
        var loading = a.App.loadingScreen!;
        // Remembered now because the end state depends on it. From Home to Game the screen existed
        // and is not used, so it must still exist; from Home to Hub it is used and must be gone;
        // from Hub it was gone already and must stay so.
        var loadingWaiting = loading.Exists(); // the hub's way from the title screen has destroyed it

        // Marks of the current scene: a running tween, a pooled copy in the scene's pool group and one in another group.
        Tween? tween = null;
        GameObject? pooled = null, otherPooled = null;
        Templates.Register("Tests/Marker", () => new GameObject("Marker"));
        var marker = Templates.Find("Tests/Marker")!;
        if (row.From != "")
        {
            tween = Tweens.MoveX(new GameObject("Moving").Transform, 5f, 10f);
            // The pool group carries the scene's name, and that is what ties the copy to the
            // scene. The copy in "OtherGroup" has to survive, which shows that the flow clears the
            // leaving scene's group and not every pool.
            pooled = ObjectPoolController.GetOrCreatePoolForObject(marker, "", row.From).Spawn(Vector3.Zero, 0f).GameObject;
            otherPooled = ObjectPoolController.GetOrCreatePoolForObject(marker, "", "OtherGroup").Spawn(Vector3.Zero, 0f).GameObject;
            // Hold goes on before the transition is asked for, so that the unload stays pending.
            // Clearing the calls and the log drops what reaching the start scene left there, and
            // the exact comparisons below rely on that.
            a.Loader.Hold = true;
            a.Loader.Calls.Clear();
            a.Log.Clear();
            Ask(a.App, row.Transition, round);

            // Held at the unload: tweens stopped and the scene's pools destroyed before it was asked for; nothing loading.
            Assert.Equal(["unload " + row.From], a.Loader.Calls);
            Assert.False(tween.IsActive);
            Assert.False(pooled.IsAlive);
            Assert.True(otherPooled.IsAlive);
            // The group itself is still found after the clean-up; it is its pools that are gone.
            Assert.Equal(0, ObjectPoolController.GetGroup(row.From)!.PoolCount);
            Assert.Equal([row.From], AppHost.ContentScenes());
            Assert.True(a.Log.Has(LogLevel.Info, "Unloading " + row.From));
            Assert.True(a.App.IsTransitioning);
            // Completing the unload carries the flow on to the next load request without a frame
            // being stepped, which is why the load is already in the call list below.
            a.Loader.Complete("unload " + row.From);
            Assert.Empty(AppHost.ContentScenes());
            Assert.True(a.Log.Has(LogLevel.Info, "Unload complete"));
        }
        else
        {
            a.Host.Step(); // the first frame starts the title screen's load
            Assert.False(a.Log.HasContaining(LogLevel.Info, "Unloading"));
        }

        // Held at the load of the next scene.
        var expected = new List<string> { "load " + row.To };
        // The order matters as much as the content: LoadHubFromHome gives "unload Home", "load
        // Hub", while the start row gives "load Home" alone.
        if (row.From != "") expected.Insert(0, "unload " + row.From);
        Assert.Equal(expected, a.Loader.Calls);
        // The current scene's name already points at the new scene while its load is still
        // pending, so it can't be used as a sign that the scene is in.
        Assert.Equal(row.To, AppManager.CurSceneName);
        // Exists is asked first because the screen may have been destroyed on an earlier way to
        // the hub; the short circuit then avoids touching its object.
        Assert.Equal(row.LoadingScreen, loading.Exists() && loading.GameObject.ActiveSelf);
        a.Loader.Complete("load " + row.To);
        Assert.Equal([row.To], AppHost.ContentScenes());
        Assert.Equal(row.To, SceneManager.ActiveScene!.Name);
        Assert.True(a.Log.Has(LogLevel.Info, "Loading: " + row.To));
        Assert.True(a.Log.Has(LogLevel.Info, "Scene loaded: " + row.To));

        // Chooses the check by how the new scene is entered. The entries not named here are the
        // ShowHub ones, which fall to the default case.
        switch (row.Entry)
        {
            case "StartGame":
                // Compares by reference: the game has to play the very round that was handed to
                // the transition, not an equal one.
                Assert.Same(round, GameManager.Instance!.CurrentRound!.RoundData);
                Assert.False(GameManager.Instance.CurrentRound.IsFTUERound);
                break;
            case "StartFtue":
                Assert.True(GameManager.Instance!.CurrentRound!.IsFTUERound);
                break;
            case "":
                break;
            default:
                if (row.LoadingScreen)
                {
                    // The hub is in, but the loading screen stays its two seconds before the hub is shown.
                    Assert.False(a.Log.HasContaining(LogLevel.Info, "Showing hub"));
                    // 1.9 seconds stops just short of the two, and the 0.2 after it makes 2.1, so
                    // the pair of steps encloses the moment at which the hub is shown.
                    a.Host.StepSeconds(1.9f);
                    Assert.False(a.Log.HasContaining(LogLevel.Info, "Showing hub"));
                    Assert.True(loading.animator!.IsAnimatedIn);
                    a.Host.StepSeconds(0.2f);
                }
                Assert.True(a.Log.Has(LogLevel.Info, ShowHubLine(row.Entry)), string.Join("\n", a.Log.Lines(LogLevel.Info)));
                break;
        }
        // Holds in both directions: the line has to be logged for LoadGameFromHub and has to be
        // missing for every other row, ReloadGame and the tutorial included.
        Assert.Equal(row.Transition == nameof(AppManager.LoadGameFromHub), a.Log.Has(LogLevel.Info, "Game loaded"));

        if (row.ReleasesAssets)
        {
            // The release is the last request, made after the new scene is in and entered. The
            // transition counts as running until it completes, so another one asked for in between
            // would be refused.
            Assert.Equal("assets", a.Loader.Calls[^1]);
            Assert.True(a.App.IsTransitioning); // until the assets are released
            a.Loader.Complete("assets");
            a.Host.Step();
        }
        else Assert.DoesNotContain("assets", a.Loader.Calls);

        // Half a second gives a loading screen that is on its way out the time to finish and be
        // destroyed before the end state is read.
        a.Host.StepSeconds(0.5f);
        Assert.False(a.App.IsTransitioning);
        Assert.Empty(a.Loader.Pending);
        Assert.Equal([row.To], AppHost.ContentScenes());
        // The loading screen is gone for good after its one showing; otherwise it waits, hidden.
        Assert.Equal(loadingWaiting && !row.LoadingScreen, loading.Exists());
        if (loading.Exists()) Assert.False(loading.GameObject.ActiveSelf);
        Assert.Empty(a.Log.Lines(LogLevel.Error));
        Assert.Empty(a.Log.Lines(LogLevel.Exception));
    }

    /// <summary>
    /// The time shown is the longer of two seconds and the hub's load time: loads of 0 and 1.2
    /// seconds both give 2, while 3.5 gives 3.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1.2f, 2f)]
    [InlineData(3.5f, 3.5f)]
    public void The_loading_screen_stays_two_seconds_and_until_the_hub_has_loaded(float hubLoadSeconds, float shownFor)
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHome();
        a.Loader.Hold = true;
        a.App.LoadHubFromHome();
        // The unload is finished before the clock is read, so the measured time starts with the
        // load and not with the transition.
        a.Loader.Complete("unload Home");
        var start = WallClock.Now;
        var loading = a.App.loadingScreen!;
        // For a load of zero no frame is stepped, so the load completes at the same clock time at
        // which it was requested.
        if (hubLoadSeconds > 0f) a.Host.StepSeconds(hubLoadSeconds);
        a.Loader.Complete("load Hub");
        Assert.True(a.Host.StepUntil(() => a.Log.HasContaining(LogLevel.Info, "Showing hub"), 400));
        // Time moves in frames, so the hub may appear up to two frames of 1/60 second late, and a
        // millisecond early is allowed for rounding. For 2 seconds the range is 1.999 to about
        // 2.033.
        Assert.InRange(WallClock.Now - start, shownFor - 0.001, shownFor + 2.0 / 60.0);
        Assert.True(loading.Exists()); // going out now, destroyed once it has gone
        Assert.True(a.Host.StepUntil(() => !loading.Exists(), 60));
        Assert.Equal([AppManager.HUB_SCENE_NAME], AppHost.ContentScenes());
    }

    /// <summary>
    /// A request made while another runs is dropped with an error naming both; it is not queued.
    /// The test asks once during the unload and twice during the load, and the loader's list must
    /// not grow from it.
    /// </summary>
    [Fact]
    public void A_second_transition_while_one_runs_is_refused_and_changes_nothing()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHome();
        a.Loader.Hold = true;
        a.Loader.Calls.Clear();
        a.App.LoadHubFromHome();

        // During the unload.
        a.App.LoadGameTutorialFromHome();
        Assert.True(a.Log.Has(LogLevel.Error, "Can't start LoadGameTutorialFromHome while LoadHubFromHome is running"));
        Assert.Equal(["unload Home"], a.Loader.Calls);
        a.Loader.Complete("unload Home");

        // During the load, and from the round's own exits.
        a.App.LoadGameFromHub(RoundData.CreateRandomRound(""));
        // The round's exit leads to the same app manager method, so it meets the same refusal as a
        // direct call.
        RoundExits.ReturnToHubFromGame(default);
        Assert.True(a.Log.Has(LogLevel.Error, "Can't start LoadGameFromHub while LoadHubFromHome is running"));
        Assert.True(a.Log.Has(LogLevel.Error, "Can't start ReturnToHubFromGame while LoadHubFromHome is running"));
        Assert.Equal(["unload Home", "load Hub"], a.Loader.Calls);
        a.Loader.Complete("load Hub");
        a.Host.StepSeconds(2.5f);

        Assert.False(a.App.IsTransitioning);
        Assert.Equal([AppManager.HUB_SCENE_NAME], AppHost.ContentScenes());
        Assert.Equal(AppManager.HUB_SCENE_NAME, AppManager.CurSceneName);
        Assert.Empty(a.Loader.Pending);
        // One showing proves that the refused return to the hub was not carried out later.
        Assert.Equal(1, a.Log.Lines(LogLevel.Info).Count(l => l.StartsWith("Showing hub", StringComparison.Ordinal)));

        // Once it has ended, the next one runs.
        a.Loader.Hold = false;
        a.App.LoadGameFromHub(RoundData.CreateRandomRound(""));
        a.Settle();
        Assert.Equal([AppManager.GAME_SCENE_NAME], AppHost.ContentScenes());
    }

    /// <summary>
    /// Once the old scene is unloaded a failed load leaves no content scene at all, so the flow has
    /// to bring one in itself. It loads the hub, whatever scene was asked for.
    /// </summary>
    [Fact]
    public void A_failed_load_after_the_unload_shows_the_hub_with_input_on()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        // Reaching the hub has already logged the same "Showing hub" line. Without this, the check
        // below would pass even if the recovery never showed it.
        a.Log.Clear();
        EventSystem.Enabled = false; // as the hub leaves it while it starts a round
        a.Loader.FailNext.Add("load Game");
        a.App.LoadGameFromHub(RoundData.CreateRandomRound(""));
        a.Settle();

        Assert.True(a.Log.Has(LogLevel.Error, "LoadGameFromHub failed"));
        Assert.Equal("Test failure of load Game", Assert.Single(a.Log.Entries, e => e.Level == LogLevel.Exception).Exception!.Message);
        Assert.Equal([AppManager.HUB_SCENE_NAME], AppHost.ContentScenes());
        Assert.Equal(AppManager.HUB_SCENE_NAME, SceneManager.ActiveScene!.Name);
        Assert.Equal(AppManager.HUB_SCENE_NAME, AppManager.CurSceneName);
        Assert.True(a.Log.Has(LogLevel.Info, "Showing hub (missions screen False, daily high score False)"));
        Assert.True(EventSystem.Enabled);
        Assert.True(a.Log.Has(LogLevel.Warning, "The scene flow recovered: showing Hub"));

        // The game goes on: the next transition runs.
        a.App.LoadGameFromHub(RoundData.CreateRandomRound(""));
        a.Settle();
        Assert.Equal([AppManager.GAME_SCENE_NAME], AppHost.ContentScenes());
    }

    /// <summary>
    /// Here the load succeeds and the failure comes on entering the scene, so the recovery also has
    /// to unload the game scene it has just loaded.
    /// </summary>
    [Fact]
    public void A_round_the_runner_refuses_leaves_the_game_scene_for_the_hub()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        var round = RoundData.CreateRandomRound("");
        round.toys[2] = "Nope_Nobody";
        a.App.LoadGameFromHub(round);
        a.Settle();

        Assert.True(a.Log.Has(LogLevel.Error, "Can't start a round with toys that are not in the catalogue: \"Nope_Nobody\""));
        Assert.True(a.Log.Has(LogLevel.Error, "LoadGameFromHub failed"));
        Assert.Equal([AppManager.HUB_SCENE_NAME], AppHost.ContentScenes());
        Assert.NotNull(HubManager.Instance);
        Assert.Null(GameManager.Instance);
    }

    /// <summary>
    /// When the unload itself fails the old scene is still whole, so the recovery keeps it and
    /// turns input back on instead of loading the hub anew. The same HubManager instance proves
    /// that it was not replaced.
    /// </summary>
    [Fact]
    public void A_failed_unload_keeps_the_scene_that_is_shown()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        var hub = HubManager.Instance;
        EventSystem.Enabled = false;
        a.Loader.FailNext.Add("unload Hub");
        a.App.LoadGameTutorialFromHub();
        a.Settle();

        Assert.True(a.Log.Has(LogLevel.Error, "LoadGameTutorialFromHub failed"));
        Assert.Equal([AppManager.HUB_SCENE_NAME], AppHost.ContentScenes());
        Assert.Same(hub, HubManager.Instance);
        Assert.Equal(AppManager.HUB_SCENE_NAME, SceneManager.ActiveScene!.Name);
        Assert.True(EventSystem.Enabled);
        // Nothing was unloaded or loaded: the loader saw the one unload it refused.
        Assert.Equal(1, a.Loader.Calls.Count(c => c == "unload Hub"));
        // The single line comes from ToHub; the recovery must not show the hub a second time.
        Assert.Equal(1, a.Log.Lines(LogLevel.Info).Count(l => l.StartsWith("Showing hub", StringComparison.Ordinal)));
    }

    /// <summary>
    /// With no earlier scene to fall back on, the recovery loads the title screen again. The
    /// failure has to be registered before the first frame, which is when the load is requested,
    /// and it applies to one request, so the retry succeeds.
    /// </summary>
    [Fact]
    public void A_failed_first_load_of_the_title_screen_tries_it_again()
    {
        using var a = new AppHost();
        a.Loader.FailNext.Add("load Home");
        a.Settle();

        Assert.True(a.Log.Has(LogLevel.Error, "LoadHome failed"));
        Assert.Equal([AppManager.HOME_SCENE_NAME], AppHost.ContentScenes());
        Assert.Equal(AppManager.HOME_SCENE_NAME, SceneManager.ActiveScene!.Name);
        Assert.NotNull(GameObject.FindObjectOfType<HomeManager>());
    }
}
