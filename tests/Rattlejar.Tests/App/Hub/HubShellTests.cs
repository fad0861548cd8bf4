/*
 * Drives the hub through a full app host, by taps, back presses and clock steps, and checks screen
 * history, top-bar levels, views and log. Each test opens its own host with InHub, reaches the
 * live hub through Screens, and disposes the host at the end. Views animate, so a test waits with
 * Settle before it relies on one being in or gone. The hub, lives, scores and sound hook are
 * reached through statics, so a test sets those it needs only after InHub.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Engine.Desktop;
using Rattlejar.Round;
using Rattlejar.Tests.App.Shell;
using static Rattlejar.App.Hub.HubScreens;

namespace Rattlejar.Tests.App.Hub;

/// <summary>The hub as the game builds it: the couch and pre-game screens, the top bar's hearts, the round start,
/// the back key at the couch, the stats popup and the window's same-frame press pairs.</summary>
public sealed class HubShellTests
{
    private static AppHost InHub()
    {
        // With the terms accepted and the tutorial done, the hub comes to rest on the couch; the
        // tests count on a history of just Couch as their start.
        var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        return a;
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows the current hub, and it throws if no hub has
    /// been built yet.
    /// </summary>
    private static HubScreens Screens => HubManager.Instance!.screens!;

    /// <summary>
    /// The path is relative to the couch screen's transform. A path that finds nothing throws here,
    /// before any tap is made.
    /// </summary>
    private static RectTransform OnCouch(string path) => Screens.couchScreen!.Transform.Find(path)!.GameObject.RectTransform!;

    /// <summary>
    /// Arrival and departure have different ends: a shown view must report IsAnimatedIn, a hidden
    /// one must have its object switched off. The wait is bounded by 120, and running out fails the
    /// test with the view's name.
    /// </summary>
    private static void Settle(AppHost a, AnimateInOut view, bool shown) =>
        Assert.True(a.Host.StepUntil(() => shown ? view.IsAnimatedIn : !view.GameObject.ActiveSelf, 120), view.Name + " did not settle");

    [Fact]
    public void Play_goes_through_the_pre_game_screen_and_back_returns_to_the_couch_with_the_full_top_bar()
    {
        using var a = InHub();
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
        Assert.Equal(TopInfoLevel.Full, Screens.CurrentTopLevel);
        var topBar = (Animator)Screens.topBarInfo!;
        // The Full level means both animator flags are on; CurrenciesOnly would leave the hearts
        // flag off.
        Assert.True(topBar.GetBool(SHOW_CURRENCIES_ANIM_KEY) && topBar.GetBool(SHOW_HEARTS_SETTINGS_ANIM_KEY));

        a.Tap(OnCouch(HubScene.PLAY_BUTTON));
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        Settle(a, pregame.screen!, true);
        Assert.Equal([ScreenIdx.BonusPregame, ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
        Assert.Equal(RoundData.CurrentPlayerCharacter(), pregame.playerToy!.currentToyId);
        // The toys on display must match the round about to be played in order as well as in
        // content.
        Assert.Equal(pregame.roundToPlay!.toys, pregame.roundToys.Select(t => t.currentToyId));
        Assert.True(a.Log.Has(LogLevel.Info, "No mission"));
        Assert.False(Screens.couchScreen!.hubCouchAnchor!.GameObject.ActiveSelf); // the couch's figure goes with its screen
        // The bonus video: offered while one is ready, shown for "Level_Complete" and forgotten (the rewarder pays).
        Assert.True(pregame.watchAdButton!.GameObject.ActiveSelf && pregame.watchAdButton.Interactable);
        var ads = (RecordingAds)Platform.Ads;
        a.Tap(pregame.watchAdButton.GameObject.RectTransform!);
        a.Host.Step();
        Assert.Equal(["Level_Complete"], ads.Shown);
        ads.Listener!.OnAdOpened();
        ads.Listener.OnAdClosed();
        ads.Listener.OnAdAvailabilityChanged(false);
        // The button follows availability both ways: false disables it, and a later true enables
        // it again without reopening the screen.
        Assert.False(pregame.watchAdButton.Interactable);
        ads.Listener.OnAdAvailabilityChanged(true);
        Assert.True(pregame.watchAdButton.Interactable);
        Assert.True(pregame.charSelectButton!.ActiveSelf); // character select is in the hub

        // The on-screen back button, then Play again and the back key.
        a.Tap(pregame.Transform.Find(HubTemplates.BACK_BUTTON)!.GameObject.RectTransform!);
        Settle(a, pregame.screen!, false);
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
        // Going back must also pop the pre-game screen's level, leaving the couch's Full over the
        // base None. A leftover entry would show as a third level.
        Assert.Equal([TopInfoLevel.Full, TopInfoLevel.None], Screens.TopInfoLevels.ToArray());
        Settle(a, Screens.couchScreen.animateInOut!, true);
        a.Tap(OnCouch(HubScene.PLAY_BUTTON));
        Settle(a, pregame.screen!, true);
        // The press only takes effect during the following step, so each back press here is paired
        // with one.
        a.Host.PressBack();
        a.Host.Step();
        Settle(a, pregame.screen!, false);
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
        Assert.Equal(TopInfoLevel.Full, Screens.CurrentTopLevel);
        Assert.True(Screens.couchScreen.hubCouchAnchor.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_couch_shows_the_playing_character_and_follows_a_change_of_character()
    {
        using var a = InHub();
        var couch = Screens.couchScreen!;
        // A function rather than a variable, because the change of character replaces the couch
        // instance and a stored figure would belong to the old one.
        AnimatedToy Figure() => couch.hubCouchInstance!.GetComponentInChildren<AnimatedToy>(includeInactive: true)!;
        Assert.Equal(PlayerCharactersController.CurrentPlayerCharacter, Figure().ToyID);
        // Toys without a gameToy are passed over, and the playing character is excluded so that
        // the assignment below is a real change.
        var other = ToyData.Instance.toys.First(t => t.id != PlayerCharactersController.CurrentPlayerCharacter && !string.IsNullOrEmpty(t.gameToy));
        var first = couch.hubCouchInstance;
        // No step comes between this assignment and the next two checks, so the figure and the
        // name must be updated within the setter.
        PlayerCharactersController.CurrentPlayerCharacter = other.id;
        Assert.Equal(other.id, Figure().ToyID);
        Assert.Equal(other.displayName, couch.nameText!.Text);
        a.Host.Step();
        Assert.False(first.Exists()); // the previous couch is destroyed
    }

    [Fact]
    public void The_back_key_on_the_couch_asks_whether_to_leave_and_only_Leave_quits()
    {
        using var a = InHub();
        a.Host.PressBack();
        a.Host.Step();
        var question = Screens.quitQuestionPopup!.AnimateInstance!;
        Settle(a, question, true);
        Assert.False(a.Log.Has(LogLevel.Info, "Application quit requested"));

        // With the question on top, the same key dismisses it instead of asking again or quitting.
        a.Host.PressBack(); // the question closes; the couch stays
        a.Host.Step();
        Settle(a, question, false);
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());

        a.Host.PressBack();
        a.Host.Step();
        Settle(a, question, true);
        a.Tap(question.Transform.Find(HubTemplates.STAY_BUTTON)!.GameObject.RectTransform!);
        Settle(a, question, false);
        Assert.False(a.Log.Has(LogLevel.Info, "Application quit requested"));

        a.Host.PressBack();
        a.Host.Step();
        Settle(a, question, true);
        a.Tap(question.Transform.Find(HubTemplates.LEAVE_BUTTON)!.GameObject.RectTransform!);
        Assert.True(a.Log.Has(LogLevel.Info, "Application quit requested"));
    }

    [Fact]
    public void A_round_start_plays_the_lose_life_sound_removes_the_back_handler_and_pops_a_heart()
    {
        using var a = InHub();
        var sounds = new List<string>();
        // The list's Add becomes the sound hook, so each name played is recorded in order.
        RoundServices.PlaySfx = sounds.Add;
        var life = HubManager.Instance!.lifeDisplay!;
        Assert.True(HubManager.Instance.TryStartGame(RoundData.CreateRandomRound("")));
        Assert.Equal([HubManager.LOSE_LIFE_SFX], sounds);
        Assert.DoesNotContain(BackButtonHandler.Instance!.Handlers, h => h.Target == Screens);
        Assert.True(life.poppedHeart!.ActiveSelf);
        // The life is already spent, so NumLives is the zero-based index of the heart just lost:
        // going from 5 to 4 makes it hearts[4], the fifth.
        Assert.False(life.hearts[PlayerLives.NumLives].fullHeart!.Enabled); // the spent heart shows empty at once
        // The small margin carries the clock past the end of the pop, after which the top bar has
        // dropped to None.
        a.Host.StepSeconds(HubManager.HEART_POP_SECONDS + 0.05f);
        Assert.Equal(TopInfoLevel.None, Screens.CurrentTopLevel);
    }

    [Fact]
    public void Without_a_life_the_hearts_shake_and_no_sound_plays()
    {
        using var a = InHub();
        var sounds = new List<string>();
        RoundServices.PlaySfx = sounds.Add;
        // Spending exactly the current number leaves zero lives, whatever the host started with.
        PlayerLives.UseLife(PlayerLives.NumLives);
        var life = HubManager.Instance!.lifeDisplay!;
        // Taken before the refused start, so it is the resting place the shake must return to
        // exactly.
        var rest = life.Transform.LocalPosition;
        Assert.False(HubManager.Instance.TryStartGame(RoundData.CreateRandomRound("")));
        a.Host.StepSeconds(0.1f);
        Assert.NotEqual(rest, life.Transform.LocalPosition); // shaking
        // Added to the 0.1 seconds already stepped, this runs past the end of the shake.
        a.Host.StepSeconds(LifeDisplay.NEED_HEARTS_SHAKE_SECONDS);
        Assert.Equal(rest, life.Transform.LocalPosition);
        Assert.Empty(sounds);
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
        // Unlike a successful start, a refused one must leave the hub's back handler registered,
        // since the player stays in the hub.
        Assert.Contains(BackButtonHandler.Instance!.Handlers, h => h.Target == Screens);
        // The refused start opens the lives popup, and the hearts offer their buy button while they recharge.
        Assert.NotNull(Screens.livesPopup!.AnimateInstance);
        Assert.NotNull(Screens.livesPopup.AnimateInstance!.GetComponent<RefillLivesPopup>());
        Assert.True(a.Host.StepUntil(() => Screens.livesPopup.AnimateInstance!.IsAnimatedIn, 120));
        a.Host.StepSeconds(1.1f);
        Assert.True(life.buyButton!.ActiveSelf);
    }

    [Fact]
    public void The_hearts_follow_the_refill_while_the_hub_stays_open()
    {
        using var a = InHub();
        var life = HubManager.Instance!.lifeDisplay!;
        PlayerLives.State = new PlayerLives.LifeState(2);
        a.Host.StepSeconds(1.1f);
        Assert.Equal(2, life.hearts.Count(h => h.fullHeart!.Enabled));
        // Both 14 and 15 minutes are accepted because some time has already run: 15:00 and 14:58
        // both pass.
        Assert.Matches(@"^1[45]:\d\d$", life.countdownText!.Text);

        var device = (FakeDevice)Platform.Device;
        // Moves the device clock and the host's wall clock by the same amount, so that the two
        // stay in agreement.
        void Pass(double seconds)
        {
            device.Advance(TimeSpan.FromSeconds(seconds));
            a.Host.AdvanceWallClock(seconds);
        }
        Pass(PlayerLives.SECONDS_PER_LIFE_REFILL);
        a.Host.StepSeconds(1.1f);
        Assert.Equal(3, life.hearts.Count(h => h.fullHeart!.Enabled));

        // Two more refill periods take 3 lives to 5, where the countdown gives way to "Full".
        Pass(PlayerLives.SECONDS_PER_LIFE_REFILL * 2);
        a.Host.StepSeconds(1.1f);
        Assert.Equal(5, life.hearts.Count(h => h.fullHeart!.Enabled));
        Assert.Equal("Full", life.countdownText.Text);

        // Lives above the five hearts appear as a surplus: 5 + 2 gives "+2".
        PlayerLives.AddLives(2);
        a.Host.StepSeconds(1.1f);
        Assert.Equal("+2", life.countdownText.Text);
        PlayerLives.GiveInfiniteLives();
        a.Host.StepSeconds(1.1f);
        Assert.True(life.infinityIcon!.GameObject.ActiveSelf);
        Assert.False(life.countdownText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_stats_popup_shows_the_lifetime_totals_with_separators_and_closes_with_the_back_key()
    {
        using var a = InHub();
        PlayerScores.ScoreState = new PlayerScores.State { allTimeHighScore = 1_234_567, allTimeBiggestMatch = 23, totalPlays = 4_012 };
        // Emptying the owned toys makes the expected character count 0, independent of what the
        // host starts with.
        PlayerCharactersController.CharactersState.toys.Clear();
        a.Tap(OnCouch(HubScene.STATS_BUTTON));
        var view = Screens.statsPopupAnchor!.AnimateInstance!;
        Settle(a, view, true);
        var stats = view.GetComponent<StatsPopup>()!;
        Assert.Equal(["1,234,567", "23", "0", "4,012"],
            new[] { stats.allTimeStat!, stats.biggestMatchStat!, stats.charactersGotStat!, stats.totalPlaysStat! }.Select(t => t.Text));
        a.Host.PressBack();
        a.Host.Step();
        Settle(a, view, false);
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray()); // the popup took the key, not the hub
        // The quit question is only instantiated when first asked, so a null instance proves the
        // hub never handled this press.
        Assert.Null(Screens.quitQuestionPopup!.AnimateInstance);
    }

    [Fact]
    public void A_press_and_release_that_reach_the_window_between_two_frames_still_click_and_a_key_pair_still_presses()
    {
        using var a = InHub();
        var queue = new WindowInputQueue();
        var play = OnCouch(HubScene.PLAY_BUTTON);
        var centre = RectTransformUtility.ScreenCenter(play);
        // The view as the window would place it: letterboxed 100 pixels in from the window's left.
        const int viewX = 100, viewY = 0;
        // Window y runs down from the top while screen y runs up from the bottom, hence the flip.
        // With a height of 1000, a centre of (300, 200) becomes window (400, 800).
        int wx = viewX + (int)centre.X, wy = viewY + Screen.Height - (int)centre.Y;
        // Press and release are both queued before a single flush and step, so the pair has to
        // survive within one frame.
        queue.MouseButton(true, wx, wy);
        queue.MouseButton(false, wx, wy);
        queue.Flush(viewX, viewY, Screen.Width, Screen.Height);
        a.Host.Step();
        Assert.Equal([ScreenIdx.BonusPregame, ScreenIdx.Couch], Screens.ScreenHistory.ToArray());

        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        Settle(a, pregame.screen!, true);
        queue.KeyChanged(Key.Escape, true);
        queue.KeyChanged(Key.Escape, false);
        queue.Flush(viewX, viewY, Screen.Width, Screen.Height);
        a.Host.Step();
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());

        // A press outside the view (in the letterbox) is dropped with its release.
        Settle(a, Screens.couchScreen!.animateInOut!, true);
        // At x = 90 the press is left of the view's edge at 100. The release lands on Play itself,
        // so an unchanged history shows that a release alone does not click.
        queue.MouseButton(true, viewX - 10, wy);
        queue.MouseButton(false, wx, wy);
        queue.Flush(viewX, viewY, Screen.Width, Screen.Height);
        a.Host.Step();
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
    }
}
