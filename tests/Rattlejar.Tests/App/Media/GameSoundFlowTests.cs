/*
 * Runs the whole app without a screen and checks that its screens reach the two sound players. The
 * first test walks from the title to the hub, through the pregame screen and into a round, and
 * reads MusicController.Track for the music and the log for the sounds. The second changes
 * GameSettings while the app runs and watches the volumes of the players' audio sources.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.App.Media;

/// <summary>The sound of the whole app on the headless host: which tracks and sounds the screens ask for, and the
/// settings' switches acting at once.</summary>
public sealed class GameSoundFlowTests
{
    [Fact]
    public void The_title_and_hub_play_the_menu_music_a_round_its_own_and_the_hubs_Play_clicks_and_spends_a_life_audibly()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHome();
        var music = MusicController.Instance!;
        Assert.Equal(MusicController.MusicTrack.Menu, music.Track);
        a.ToHub();
        Assert.Equal(MusicController.MusicTrack.Menu, music.Track);

        var play = HubManager.Instance!.screens!.couchScreen!.Transform.Find(HubScene.PLAY_BUTTON)!.GameObject.RectTransform!;
        a.Tap(play);
        Assert.True(a.Log.Has(LogLevel.Info, "Playing buttonPress with delay 0"));
        var pregame = HubManager.Instance.screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        // Waits for the pregame screen to finish coming in, for at most 120 frames, before its
        // button is tapped.
        Assert.True(a.Host.StepUntil(() => pregame.screen!.IsAnimatedIn, 120));
        a.Tap(pregame.Transform.Find(HubTemplates.PLAY_BUTTON)!.GameObject.RectTransform!);
        Assert.True(a.Log.Has(LogLevel.Info, "Playing loseLife with delay 0"));
        // Steps just past the heart's two timed stages, with 0.1 s to spare, before the app
        // settles into the round.
        a.Host.StepSeconds(HubManager.HEART_POP_SECONDS + HubManager.AFTER_HEART_SECONDS + 0.1f);
        a.Settle();
        Assert.Equal(MusicController.MusicTrack.Game, music.Track);

        // The round's own hooks reach the sound player.
        RoundServices.PlaySfx(Powerup.BOMB_EXPLODE_SFX);
        Assert.True(a.Log.Has(LogLevel.Info, "Playing bombExplode with delay 0"));
        RoundServices.StartLoop(FanButton._FAN_SFX);
        Assert.True(SFXController.IsLoopRunning(FanButton._FAN_SFX));
        RoundServices.StopLoop(FanButton._FAN_SFX);
        Assert.False(SFXController.IsLoopRunning(FanButton._FAN_SFX));
    }

    [Fact]
    public void The_settings_switches_act_on_the_players_at_once()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHome();
        a.Host.StepSeconds(1f);
        var music = MusicController.Instance!;
        Assert.Equal(1f, music.loopSource!.Volume);

        GameSettings.Music = false;
        // The music fades over 0.3 s, so 0.35 s is enough for it to reach its end value; the sound
        // volume further down changes without a step.
        a.Host.StepSeconds(0.35f);
        Assert.Equal(0f, music.introSource!.Volume);
        Assert.Equal(0f, music.loopSource.Volume);
        GameSettings.Music = true;
        a.Host.StepSeconds(0.35f);
        Assert.Equal(1f, music.loopSource.Volume);

        GameSettings.Sfx = false;
        Assert.Equal(0f, SFXController.SfxAudioSource!.Volume);
        // Removes the sounds already logged, so a "Playing" line found below could come only from
        // the call that follows.
        a.Log.Clear();
        SFXController.PlaySfx("buttonPress", 0f);
        Assert.False(a.Log.HasContaining(LogLevel.Info, "Playing"));
        GameSettings.Sfx = true;
        Assert.Equal(1f, SFXController.SfxAudioSource.Volume);
    }
}
