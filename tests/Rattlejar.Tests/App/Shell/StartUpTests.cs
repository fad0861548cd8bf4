/*
 * Checks what the app sets up when its first scene wakes, what waits for the first frame, and how
 * it connects itself to the round code. AppHost boots the app in its constructor, so assertions
 * made before the first Step see the woken state and later ones the running state. Order is judged
 * by the position of messages in the captured log. RoundExits and RoundServices are the static
 * hooks through which a round reaches the app, and further tests check those, a duplicate app
 * manager and the texts of the scenes.
 */
using System.Globalization;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.App.Shell;

public sealed class StartUpTests
{
    /// <summary>
    /// Gives the position of the first entry whose message matches exactly, or -1 if there is none.
    /// Callers compare positions, so they must rule out -1 where it would look like "earlier".
    /// </summary>
    private static int IndexOf(LogCapture log, string message)
    {
        var entries = log.Entries;
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Message == message) return i;
        return -1;
    }

    [Fact]
    public void The_first_scene_sets_the_app_up_when_it_wakes_and_starts_the_services_and_the_title_screen_when_it_runs()
    {
        // The culture outlives the host, so it is kept here and put back in the finally block;
        // otherwise a failed assertion would leave later tests with the wrong one.
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // The values set before the boot differ from those expected after it, 30 against 60
            // frames and German against en-US, so the assertions can't pass on settings that were
            // there already.
            using var a = new AppHost(beforeBoot: () =>
            {
                Time.TargetFrameRate = 30;
                CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            });
            var analytics = (RecordingAnalytics)Platform.Analytics;

            // Woken: set up, the save record loaded, then the mail check and the merchandise fetch, in that order.
            Assert.Same(a.App, AppManager.Instance);
            Assert.Equal(AppManager.INIT_SCENE_NAME, AppManager.InitScene!.Name);
            Assert.Equal(60, Time.TargetFrameRate);
            Assert.True(Tweens.DropTweensOfDestroyedTargets);
            Assert.True(Tweens.KillAllOnSceneLoad);
            Assert.NotNull(PlayerProgressController.Current);
            var saved = IndexOf(a.Log, "Resetting player data");
            var mail = IndexOf(a.Log, "Mail: checking for new mail");
            var merch = IndexOf(a.Log, "Should we get merch from server");
            // Only the first position needs the check against -1: if saved is at least 0 and the
            // others are larger, they were found too.
            Assert.True(saved >= 0 && saved < mail && mail < merch, $"save {saved}, mail {mail}, merch {merch}");
            Assert.Equal("", AppManager.CurSceneName);

            // Not yet run: analytics, localisation and the title screen wait for the first frame.
            Assert.Equal(0, analytics.Initializations);
            Assert.False(Localization.IsInitialized);
            Assert.Empty(a.Loader.Calls);

            a.Host.Step();
            Assert.Equal(1, analytics.Initializations);
            Assert.True(Localization.IsInitialized);
            Assert.True(Localization.ChangesCulture);
            Assert.Equal("en-US", CultureInfo.CurrentCulture.Name); // the chosen language's culture, from the start
            Assert.Equal(["load Home"], a.Loader.Calls); // nothing is unloaded before the first content scene
            Assert.Equal(AppManager.HOME_SCENE_NAME, SceneManager.ActiveScene!.Name);
            Assert.True(IndexOf(a.Log, "Loading: Home") > merch);

            // More frames must not start the services or the title screen again.
            a.Host.Step(30);
            Assert.Equal(1, analytics.Initializations);
            Assert.Equal([AppManager.HOME_SCENE_NAME], AppHost.ContentScenes());
            Assert.Empty(a.Log.Lines(LogLevel.Error));
            Assert.Empty(a.Log.Lines(LogLevel.Exception));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void The_app_takes_over_the_rounds_exits_and_the_features_the_round_asks_for()
    {
        using var a = new AppHost();
        // Delegates are equal when they have the same target and method, so this proves that the
        // hook leads to this very app manager.
        Assert.Equal((Action<RoundData>)a.App.ReloadGame, RoundExits.ReloadGame);
        Assert.Equal((Action<GameManager.PostGameScreen>)a.App.ReturnToHubFromGame, RoundExits.ReturnToHubFromGame);

        Assert.True(RoundServices.HaveLife());
        RoundServices.UseLife(5);
        Assert.Equal(0, PlayerLives.NumLives);
        Assert.False(RoundServices.HaveLife());

        // The amount is read first, so the check doesn't depend on how many coins a new player
        // starts with.
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        RoundServices.AddCurrencyNoAnalytics(CurrencyType.Coins, 40);
        Assert.Equal(coins + 40, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));

        var presses = 0;
        // Kept in a variable because the same delegate has to be handed over again to remove it.
        Func<bool> handler = () => { presses++; return true; };
        RoundServices.AddBackHandler(handler);
        a.Host.PressBack();
        a.Host.Step();
        Assert.Equal(1, presses);
        RoundServices.RemoveBackHandler(handler);
        Assert.Empty(BackButtonHandler.Instance!.Handlers);
        a.Host.PressBack();
        a.Host.Step();
        Assert.Equal(1, presses);
    }

    /// <summary>
    /// The copy must withdraw without touching what the first one owns: the static instance, the
    /// round's hooks and the title screen.
    /// </summary>
    [Fact]
    public void A_second_app_manager_removes_itself_and_leaves_the_first_in_charge()
    {
        using var a = new AppHost();
        a.ToHome();
        var first = a.App;
        // Adding the component wakes it at once, so the warning is there before a frame is
        // stepped. Its removal is checked some frames later.
        var copy = new GameObject("Init copy").AddComponent<AppManager>();
        Assert.True(a.Log.Has(LogLevel.Warning, "A second app manager woke; it removes itself and leaves the first in charge"));
        a.Host.Step(3);
        Assert.False(copy.Exists());
        Assert.Same(first, AppManager.Instance);
        Assert.Equal((Action<RoundData>)first.ReloadGame, RoundExits.ReloadGame);
        // A second load here would mean that the copy had run its own start before it was removed.
        Assert.Equal(1, a.Loader.Calls.Count(c => c == "load Home"));
    }

    /// <summary>
    /// Gathers the terms at the title screen and again at the hub, because the flow unloads the
    /// first scene on the way to the second.
    /// </summary>
    [Fact]
    public void Every_term_the_scenes_show_has_an_English_text()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        var terms = new List<string>();
        // Goes through every loaded scene and includes inactive objects, since the loading screen
        // waits hidden. Terms found twice do no harm.
        void Collect()
        {
            for (var i = 0; i < SceneManager.SceneCount; i++)
                foreach (var root in SceneManager.GetSceneAt(i).GetRootGameObjects())
                    foreach (var l in root.GetComponentsInChildren<Localize>(includeInactive: true)) terms.Add(l.Term);
        }
        a.ToHome();
        Collect();
        a.App.LoadHubFromHome();
        a.Settle(400);
        Collect();
        // These three show that the gathering reached the title screen, the loading screen and the
        // hub. With an empty list the last check would pass without testing anything.
        Assert.Contains("HOME/PLAY", terms);
        Assert.Contains("LOADING/LABEL", terms);
        Assert.Contains("HUB/PLAY", terms);
        Assert.DoesNotContain(terms, t => Localization.GetTranslation(t, "English") is null);
    }
}
