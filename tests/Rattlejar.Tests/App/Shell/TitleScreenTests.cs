/*
 * Plays through the title screen by tapping its real controls and stepping frames. A tap on play
 * leads to the terms popup, the tutorial or the hub, depending on the two flags given to AppHost,
 * and the app manager's CurrentTransition tells which way was taken. The popup is looked up after
 * the tap because it is not there before. Tests that use its buttons first step 30 frames, so that
 * it has finished animating in.
 */
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The title screen and its terms popup, pressed as a player presses them.</summary>
public sealed class TitleScreenTests
{
    /// <summary>
    /// Looked up by name at each call, so the title screen must be loaded; elsewhere the lookup has
    /// nothing to find.
    /// </summary>
    private static RectTransform PlayButton() => GameObject.Find(HomeScene.PLAY_BUTTON)!.RectTransform!;

    [Fact]
    public void The_title_screen_shows_the_version_and_asks_for_the_menu_music()
    {
        using var a = new AppHost();
        a.ToHome();
        var home = GameObject.FindObjectOfType<HomeManager>()!;
        Assert.Equal(BuildMetadata.FormattedVersionString, home.versionText!.Text);
        // The pattern wants "v ", a run without spaces, "#" and digits to the end, as in "v
        // 1.2#34".
        Assert.Matches(@"^v \S+#\d+$", home.versionText.Text);
        Assert.Equal(MusicController.MusicTrack.Menu, MusicController.Instance!.Track);
    }

    /// <summary>
    /// A null transition means that the popup is expected instead. Missing terms win over a
    /// finished tutorial, so the first two rows end alike; the tutorial flag matters once the terms
    /// are accepted.
    /// </summary>
    [Theory]
    [InlineData(false, false, null)]
    [InlineData(false, true, null)]
    [InlineData(true, false, nameof(AppManager.LoadGameTutorialFromHome))]
    [InlineData(true, true, nameof(AppManager.LoadHubFromHome))]
    public void Play_asks_for_the_terms_first_then_goes_to_the_tutorial_until_it_is_completed_and_to_the_hub_after(
        bool termsAccepted, bool tutorialDone, string? transition)
    {
        using var a = new AppHost(termsAccepted, tutorialDone);
        a.ToHome();
        a.Tap(PlayButton());
        // Read straight after the tap, while the transition is still under way; once it has ended
        // there would be no current one to name.
        Assert.Equal(transition, a.App.CurrentTransition);
        var terms = GameObject.FindObjectOfType<TOSPopup>();
        if (transition is null)
        {
            Assert.NotNull(terms);
            Assert.Equal(AnimateInOut.State.AnimatingIn, terms!.GetComponent<AnimateInOut>()!.state);
            // Further frames show that the open popup holds the player on the title screen and
            // that nothing moves on by itself.
            a.Host.Step(30);
            Assert.Equal([AppManager.HOME_SCENE_NAME], AppHost.ContentScenes());
            Assert.False(a.Log.HasContaining(LogLevel.Info, "Unloading"));
        }
        else Assert.Null(terms);
    }

    /// <summary>
    /// Follows one popup from refusal to acceptance: continue without the tick, the tick on, off
    /// and on again, then continue. Each step builds on the state left by the one before, so their
    /// order can't be changed.
    /// </summary>
    [Fact]
    public void The_terms_popup_refuses_to_go_on_without_the_tick_and_accepting_logs_the_event_once_and_plays_on()
    {
        using var a = new AppHost();
        a.ToHome();
        a.Tap(PlayButton());
        a.Host.Step(30);
        var terms = GameObject.FindObjectOfType<TOSPopup>()!;
        Assert.True(terms.GetComponent<AnimateInOut>()!.IsAnimatedIn);
        var box = terms.acceptBox!;
        var continueButton = terms.continueGroup!.GameObject.RectTransform!;
        Assert.False(box.IsOn);
        Assert.Equal(TOSPopup.DIMMED_ALPHA, terms.continueGroup.Alpha);
        Assert.True(terms.quitButton!.ActiveSelf);

        // Continue without the tick: the box shakes sideways and comes back to rest; nothing else happens.
        var rest = box.Transform.LocalPosition;
        a.Tap(continueButton);
        // The shake passes through the rest position, so a single look could miss it. Movement of
        // more than one unit in any of the 20 frames counts.
        var moved = false;
        for (var i = 0; i < 20; i++)
        {
            a.Host.Step();
            var p = box.Transform.LocalPosition;
            Assert.Equal(rest.Y, p.Y, 3);
            moved |= MathF.Abs(p.X - rest.X) > 1f;
        }
        Assert.True(moved, "The box did not shake");
        // Gives the shake time to end. The box must then be exactly where it started, or repeated
        // presses would make it drift.
        a.Host.StepSeconds(0.5f);
        Assert.Equal(rest, box.Transform.LocalPosition);
        Assert.False(PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY));
        Assert.Null(a.App.CurrentTransition);
        Assert.True(terms.GameObject.ActiveSelf);

        // The tick lights the continue button up; taking it away dims it again.
        a.Tap(box.GameObject.RectTransform!);
        Assert.True(box.IsOn);
        Assert.Equal(1f, terms.continueGroup.Alpha);
        a.Tap(box.GameObject.RectTransform!);
        Assert.Equal(TOSPopup.DIMMED_ALPHA, terms.continueGroup.Alpha);
        // The third tap leaves the box ticked, which the continue button needs next.
        a.Tap(box.GameObject.RectTransform!);

        // Taken just before accepting, so that the comparison shows whether the tap itself wrote
        // the save.
        var stored = SaveHost.Stored;
        a.Tap(continueButton);
        Assert.Single(PlayerEvents.GetRecord().events, e => e.key == TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        Assert.Equal(stored, SaveHost.Stored); // logged now, stored with the next save
        Assert.Equal(nameof(AppManager.LoadGameTutorialFromHome), a.App.CurrentTransition);
        Assert.False(terms.Exists()); // it went with the title screen, unloaded at the end of that frame
        a.Settle();
        Assert.Equal([AppManager.GAME_SCENE_NAME], AppHost.ContentScenes());
        Assert.True(GameManager.Instance!.CurrentRound!.IsFTUERound);
        Assert.False(a.App.loadingScreen!.GameObject.ActiveSelf); // the tutorial goes without the loading screen
        Assert.Empty(a.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Quitting is seen through the log line of the request. It must not count as acceptance, so
    /// the event must still be missing afterwards.
    /// </summary>
    [Fact]
    public void The_terms_popups_quit_button_closes_the_game()
    {
        using var a = new AppHost();
        a.ToHome();
        a.Tap(PlayButton());
        a.Host.Step(30);
        var terms = GameObject.FindObjectOfType<TOSPopup>()!;
        a.Tap(terms.quitButton!.RectTransform!);
        Assert.True(a.Log.Has(LogLevel.Info, "Application quit requested"));
        Assert.False(PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY));
    }
}
