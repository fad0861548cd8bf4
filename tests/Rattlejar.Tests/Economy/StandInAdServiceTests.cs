/*
 * Plays rewarded videos through AdNetwork's static methods with a StandInAdService behind them,
 * and checks the result, the payment and the overlay. A test starts a show and keeps its task,
 * steps frames so that the overlay appears and its clock runs, ends the show by the close button,
 * the back key or the timeout, and then reads the task through Done. Frames run on the test's own
 * thread, so time has to be moved with Run or Host.Step before a result is read. The short times
 * in _settings decide how long those runs must be.
 */
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.Engine;
using static Rattlejar.Economy.AdNetwork;

namespace Rattlejar.Tests.Economy;

/// <summary>The desktop's stand-in ad service: the overlay it draws, its capping and pacing, and its availability.</summary>
public sealed class StandInAdServiceTests : IDisposable
{
    private readonly WalletHost _h = new();
    private readonly StandInAdService _service;
    /// <summary>
    /// Level_Complete has a cap and pacing of its own. add_life sets neither, so it shows when the
    /// loading of the next video is the one thing holding a placement back.
    /// </summary>
    private readonly AdSettings _settings = new()
    {
        appKey = "k",
        videoSeconds = 2f,
        reloadSeconds = 1f,
        showTimeoutSeconds = 60f,
        placements = new[]
        {
            new AdSettings.Placement { name = "Level_Complete", rewardName = "coins", rewardAmount = 25, maxShowsPerSession = 2, minSecondsBetweenShows = 10f },
            new AdSettings.Placement { name = "add_life", rewardName = "lives", rewardAmount = 1 },
        },
    };

    public StandInAdServiceTests()
    {
        PlayerProgressController.LoadPlayerProgress();
        WalletHost.EmptyWallet();
        _service = new StandInAdService(_settings);
        Platform.Ads = _service;
        AdRewarder.Initialise();
        // The value is discarded: the property is read for what its getter does, ahead of the
        // tests that press back.
        _ = BackButtonHandler.Instance;
        // Clearing comes last, so that nothing logged during set-up is counted by a test that
        // expects no errors.
        _h.ClearRecords();
    }

    public void Dispose() => _h.Dispose();

    private HeadlessHost Host => _h.Save.Host;

    /// <summary>The result of a show that must have ended (never blocks: the frame loop is this thread).</summary>
    private static RewardedAdResult Done(Task<RewardedAdResult> task)
    {
        Assert.True(task.IsCompleted, "The show has not ended");
        return task.Result;
    }

    /// <summary>Steps frames (and the wall clock with them) for about this many seconds.</summary>
    private void Run(double seconds) => Host.Step((int)Math.Ceiling(seconds * 60));

    /// <summary>
    /// Taps the screen at the button's centre instead of calling its handler, so the button has to
    /// be where input can reach it. An overlay must be open; the two steps let the tap act and the
    /// overlay go.
    /// </summary>
    private void TapClose()
    {
        var close = _service.Overlay!.closeButton!.GameObject.RectTransform!;
        Host.Tap(RectTransformUtility.ScreenCenter(close));
        Host.Step(2);
    }

    [Fact]
    public void The_music_fades_out_while_the_video_shows_and_back_in_after_it_closes()
    {
        // Hands back a finished task with a short clip made in memory, so no music file is needed.
        // It is set before the controller is added, since the controller loads through it.
        Rattlejar.App.Media.MusicController.LoadClip = static path =>
            Task.FromResult<AudioClip?>(new AudioClip(path, new float[4410]));
        var music = new GameObject("MusicController").AddComponent<Rattlejar.App.Media.MusicController>();
        Run(0.5);
        Assert.Equal(1f, music.loopSource!.Volume);

        var task = ShowRewardedVideoAsync("Level_Complete");
        Run(0.5);
        Assert.NotNull(_service.Overlay);
        Assert.Equal(0f, music.loopSource.Volume);
        Assert.Equal(0f, music.introSource!.Volume);
        // With the half second before, 2.5 seconds have run, past the end of the 2-second video.
        Run(2);   // played to its end: the music stays out until the overlay closes
        Assert.Equal(0f, music.loopSource.Volume);
        TapClose();
        Assert.True(Done(task).didReward);
        Run(0.5);
        Assert.Equal(1f, music.loopSource.Volume);
        Assert.Equal(1f, music.introSource.Volume);
    }

    [Fact]
    public void A_video_played_to_its_end_rewards_and_closes_with_its_button()
    {
        var task = ShowRewardedVideoAsync("Level_Complete");
        Host.Step();
        Assert.NotNull(_service.Overlay);
        Assert.False(IsRewardedVideoAvailable); // none ready while one shows
        // About half of the 2-second video: too early for the reward. The 1.2 seconds run further
        // down carry it past the end.
        Run(1);
        Assert.False(_service.Overlay!.Finished);
        Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Run(1.2);
        Assert.True(_service.Overlay!.Finished);
        Assert.Equal(25, CurrencyController.GetCurrencyAmount(CurrencyType.Coins)); // paid on the reward, before the close
        Assert.False(task.IsCompleted);

        TapClose();
        Assert.Null(_service.Overlay);
        Assert.Equal(new RewardedAdResult(true, ""), Done(task));
        Assert.Equal(0, _h.Log.Count(LogLevel.Exception) + _h.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_back_key_closes_a_video_early_without_a_reward_and_the_pause_holds_its_clock()
    {
        var task = ShowRewardedVideoAsync("Level_Complete");
        Host.Step();
        NotifyPause(true);
        var played = _service.Overlay!.Played;
        // Five seconds would finish the 2-second video if its clock ran; an unchanged Played shows
        // that it stood still.
        Run(5);
        Assert.False(_service.Overlay!.Finished);
        Assert.Equal(played, _service.Overlay.Played);
        NotifyPause(false);
        // Playback resumes but stays well short of 2 seconds, so the back key comes before the
        // reward. The empty error sets an early close apart from a refusal or a timeout.
        Run(0.5);
        Host.PressBack();
        Host.Step(2);
        Assert.Null(_service.Overlay);
        Assert.Equal(new RewardedAdResult(false, ""), Done(task));
        Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
    }

    [Fact]
    public void Placements_are_capped_per_run_and_paced_and_a_new_video_takes_its_load_time()
    {
        // Collects the changes in order: false when the show takes the ready video, true once the
        // next has loaded.
        var availability = new List<bool>();
        RewardedVideoAvailabilityChanged += availability.Add;
        Assert.False(_service.IsPlacementCapped("Level_Complete"));
        Assert.True(_service.IsPlacementCapped("unknown")); // a placement the service doesn't have never shows

        ShowRewardedVideoAsync("Level_Complete");
        Host.Step();
        Host.PressBack();
        Host.Step(2);
        Assert.False(CanShowRewardedPlacement("add_life")); // still loading the next video
        // Just over the 1-second load time.
        Run(1.1);
        Assert.True(CanShowRewardedPlacement("add_life"));
        Assert.Equal(new[] { false, true }, availability);
        Assert.False(CanShowRewardedPlacement("Level_Complete")); // paced: 10 s between two
        // Together with the 1.1 seconds above this passes the 10-second pacing by a little.
        Run(9);
        Assert.True(CanShowRewardedPlacement("Level_Complete"));

        // The second show. Both are closed early and unrewarded, yet both count towards the cap of
        // two.
        ShowRewardedVideoAsync("Level_Complete");
        Host.Step();
        Host.PressBack();
        Host.Step(2);
        // Outlasts the 1-second load and the 10-second pacing, which leaves the cap as the reason
        // for the refusal below.
        Run(12);
        Assert.True(_service.IsPlacementCapped("Level_Complete")); // two a run
        var refused = ShowRewardedVideoAsync("Level_Complete");
        Host.Step();
        Assert.Equal(new RewardedAdResult(false, "Placement capped: Level_Complete"), Done(refused));
        Assert.Null(_service.Overlay);
    }

    [Fact]
    public void A_video_given_up_by_the_timeout_takes_its_overlay_away()
    {
        AdSettings.Instance.showTimeoutSeconds = 3f; // the door's timeout is the game's setting
        var task = ShowRewardedVideoAsync("add_life");
        // The video ends at 2 seconds and earns its reward, but nobody closes it, so the 3-second
        // timeout ends the show. That is why the result holds both true and an error.
        Run(3.2);
        Assert.Equal(new RewardedAdResult(true, TIMED_OUT_ERROR), Done(task)); // it had played to its end
        Host.Step();
        Assert.Null(_service.Overlay);
        // Looks the object up by name as well, since a cleared Overlay reference alone wouldn't
        // show that it had left the scene.
        Assert.Null(GameObject.Find("AdVideoOverlay"));
    }
}
