using Rattlejar.App.Save;
using Rattlejar.Content.Audio;

namespace Rattlejar.App.Media;

/// <summary>
/// The music player, a scene singleton kept for the whole run: one track at a time, as an intro clip on
/// <see cref="introSource"/> followed on the audio clock, to the sample, by a loop clip on <see cref="loopSource"/>
/// (which loops). A track change fades the music out (0.3 s), stops it, waits for both clips, starts the intro 0.2 s
/// later and fades in again. The player follows the music setting (a fade to silence or back, the track going on
/// underneath) and fades the music out while a rewarded video is on screen. Screens ask for their track: the title
/// screen and the hub the menu music, a round the game or boss music.
/// </summary>
public sealed class MusicController : StaticBehaviour<MusicController>
{
    public enum MusicTrack
    {
        None = 0,
        Game = 1,
        Boss = 2,
        Menu = 3,
    }

    public const string MUSIC_FOLDER_PREFIX = "Audio/Music/";

    /// <summary>Seconds of a fade in or out.</summary>
    public const float FADE_SECONDS = 0.3f;

    /// <summary>Seconds on the audio clock from the clips being ready to the intro's start.</summary>
    public const double START_DELAY = 0.2;

    public string gameIntroTrack = GameMusic.GameIntro, gameLoopTrack = GameMusic.GameLoop;
    public string bossIntroTrack = GameMusic.BossIntro, bossLoopTrack = GameMusic.BossLoop;
    public string menuIntroTrack = GameMusic.MenuIntro, menuLoopTrack = GameMusic.MenuLoop;

    /// <summary>Plays the intro once.</summary>
    public AudioSource? introSource;

    /// <summary>Plays the loop clip; it loops (made so), the player never changes that.</summary>
    public AudioSource? loopSource;

    /// <summary>How the music reaches the rewarded-video events: called once, on the first enabling, with the
    /// handlers of an ad opening and closing. By default they go on the ad door's opened and closed events.</summary>
    public static Action<Action, Action>? SubscribeToAdEvents { get; set; } = SubscribeToAdNetwork;

    private static void SubscribeToAdNetwork(Action opened, Action closed)
    {
        Economy.AdNetwork.AdOpened += opened;
        Economy.AdNetwork.AdClosed += closed;
    }

    private static bool _subscribedToAds;
    private static int _fadeGeneration;

    /// <summary>The track last asked for.</summary>
    public MusicTrack Track { get; set; } = MusicTrack.None;

    /// <summary>Clip loads (resources path → clip); a worker-thread synthesis in a window.</summary>
    public static Func<string, Task<AudioClip?>> LoadClip { get; set; } = SoundBank.LoadAsync;

    [ProcessReset]
    private static void ResetStatics()
    {
        SubscribeToAdEvents = SubscribeToAdNetwork;
        _subscribedToAds = false;
        _fadeGeneration = 0;
        LoadClip = SoundBank.LoadAsync;
    }

    protected override void Awake()
    {
        base.Awake();
        if (introSource is null)
        {
            introSource = GameObject.AddComponent<AudioSource>();
            introSource.Volume = 0f;
        }
        if (loopSource is null)
        {
            loopSource = GameObject.AddComponent<AudioSource>();
            loopSource.Loop = true;
            loopSource.Volume = 0f;
        }
    }

    protected override void OnEnable()
    {
        FadeInOut(GameSettings.Music);
        GameSettings.MusicToggled += OnMusicToggled;
        if (_subscribedToAds) return;
        _subscribedToAds = true;
        SubscribeToAdEvents?.Invoke(OnAdOpened, OnAdClosed);
    }

    protected override void OnDisable() => GameSettings.MusicToggled -= OnMusicToggled;

    /// <summary>Switches to <paramref name="track"/> (asking for the current one again changes nothing); returns at
    /// once, the switch runs as an asynchronous flow.</summary>
    public void PlayTrack(MusicTrack track)
    {
        if (track == Track) return;
        Track = track;
        _ = ChangeTrack(track);
    }

    private async Task ChangeTrack(MusicTrack track)
    {
        try
        {
            var (intro, loop) = track switch
            {
                MusicTrack.Game => (gameIntroTrack, gameLoopTrack),
                MusicTrack.Boss => (bossIntroTrack, bossLoopTrack),
                MusicTrack.Menu => (menuIntroTrack, menuLoopTrack),
                _ => throw new ArgumentException("Invalid track", nameof(track)),
            };
            var introLoad = LoadClip(MUSIC_FOLDER_PREFIX + intro);
            var loopLoad = LoadClip(MUSIC_FOLDER_PREFIX + loop);
            await FadeInOutAsync(false);
            if (!this.Exists()) return;
            introSource?.Stop();
            loopSource?.Stop();
            var introClip = await introLoad ?? throw new InvalidOperationException("No music clip at " + MUSIC_FOLDER_PREFIX + intro);
            var loopClip = await loopLoad;
            if (!this.Exists() || introSource is null || loopSource is null) return;

            var clock = AudioMixer.DspTime;
            introSource.Clip = introClip;
            introSource.PlayScheduled(clock + START_DELAY);
            loopSource.Clip = loopClip;
            if (loopClip is not null) loopSource.PlayScheduled(clock + START_DELAY + introClip.Samples / (double)introClip.Frequency);
            Log.Info("Music: " + track);
            // Other tracks' clips are not kept while this one plays; the menu keeps the round's music (made ahead at
            // start-up), which is what the player goes to next.
            if (Track == track) SoundBank.ForgetMusicBut(intro, track == MusicTrack.Menu ? gameIntroTrack : null);
            await FadeInOutAsync(true);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>The music setting changed: fade to it.</summary>
    public static void OnMusicToggled(bool isOn) => FadeInOut(isOn);

    /// <summary>A rewarded video opened: the music fades out.</summary>
    public static void OnAdOpened() => FadeInOut(false);

    /// <summary>A rewarded video closed: the music fades back to the setting's volume.</summary>
    public static void OnAdClosed() => FadeInOut(true);

    /// <summary>Fire-and-forget form of <see cref="FadeInOutAsync"/>.</summary>
    public static void FadeInOut(bool fadeIn) => _ = FadeInOutAsync(fadeIn);

    /// <summary>Fades both sources to 1 (<paramref name="fadeIn"/> with the music setting on) or 0 over
    /// <see cref="FADE_SECONDS"/> and completes when the fade has run. Only the volume changes: a faded-out track
    /// plays on silently. The fade runs on unscaled time, so a pause doesn't hold it.</summary>
    public static async Task FadeInOutAsync(bool fadeIn)
    {
        var c = Instance;
        if (c is null) return;
        var target = fadeIn && GameSettings.Music ? 1f : 0f;
        var generation = ++_fadeGeneration;
        var intro = c.introSource;
        var loop = c.loopSource;
        if (intro is not null) Tweens.Volume(intro, target, FADE_SECONDS).SetUnscaledTime();
        if (loop is not null) Tweens.Volume(loop, target, FADE_SECONDS).SetUnscaledTime();
        await WallClock.Delay(FADE_SECONDS);
        // A scene load removes every tween; the fade still ends where it was going, unless a later fade took over.
        if (generation != _fadeGeneration) return;
        if (intro.Exists()) intro!.Volume = target;
        if (loop.Exists()) loop!.Volume = target;
    }
}
