using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

/// <summary>The music player on the headless host, the audio pulled in step with the frames (1/60 s of each per
/// frame), over small clips of constant level so that the recording shows exactly which clip sounds when.</summary>
public sealed class MusicControllerTests : IDisposable
{
    private const int IntroFrames = 44100, LoopFrames = 4410;
    private readonly GameHost _h = new();
    private readonly AudioRecorder _rec = new(12);
    private readonly List<string> _loads = new();
    private readonly MusicController _music;

    public MusicControllerTests()
    {
        MusicController.LoadClip = path =>
        {
            _loads.Add(path);
            var level = path.EndsWith("_intro", StringComparison.Ordinal) ? 0.25f : 0.5f;
            var frames = path.EndsWith("_intro", StringComparison.Ordinal) ? IntroFrames : LoopFrames;
            return Task.FromResult<AudioClip?>(new AudioClip(path, Enumerable.Repeat(level, frames).ToArray()));
        };
        _music = new GameObject("MusicController").AddComponent<MusicController>();
        Run(0.5);
        _h.Log.Clear();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>Frames and audio together for <paramref name="seconds"/>.</summary>
    private void Run(double seconds)
    {
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            _h.Step();
            _rec.RecordFrames(735);
        }
    }

    private float At(double second) => _rec.Recording[(int)Math.Round(second * 44100) * 2];

    [Fact]
    public void A_track_change_fades_out_then_starts_the_intro_and_the_loop_right_after_it()
    {
        _rec.Clear();
        _music.PlayTrack(MusicController.MusicTrack.Game);
        Assert.Equal(MusicController.MusicTrack.Game, _music.Track);
        Assert.Equal(new[] { "Audio/Music/game_intro", "Audio/Music/game_loop" }, _loads);
        Run(3);

        // 0.3 s of fade-out (nothing was playing), then the intro 0.2 s after the clips were there (the audio of a
        // frame is pulled after it runs, so the clock is a frame behind the wall clock here).
        var start = _rec.FirstSoundAfter(0);
        Assert.InRange(start, 0.5 - 1 / 60.0, 0.5 + 1 / 60.0);
        // The loop follows the intro on the very next sample, at full volume by then, and goes on looping.
        var first = (int)Math.Round(start * 44100);
        Assert.Equal(0.25f, _rec.Recording[(first + IntroFrames - 1) * 2], 3);
        Assert.Equal(0.5f, _rec.Recording[(first + IntroFrames) * 2], 3);
        Assert.Equal(0.5f, At(start + 1.0 + 3.5 * LoopFrames / 44100.0), 3);
        Assert.True(_music.loopSource!.IsPlaying);
        Assert.True(_h.Log.Has(LogLevel.Info, "Music: Game"));
    }

    [Fact]
    public void Asking_for_the_current_track_again_changes_nothing()
    {
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        Run(2);
        var loop = _music.loopSource!;
        var position = loop.Time;
        _loads.Clear();
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        Run(0.1);
        Assert.Empty(_loads);
        Assert.Equal(1f, loop.Volume);
        Assert.True(loop.Time > position || loop.Time < 0.2);
    }

    [Fact]
    public void With_music_off_a_track_still_starts_silently_and_switching_on_fades_it_in_over_a_third_of_a_second()
    {
        GameSettings.Music = false;
        Run(0.4);
        _music.PlayTrack(MusicController.MusicTrack.Boss);
        Run(2);
        Assert.True(_music.introSource!.IsPlaying || _music.loopSource!.IsPlaying);
        Assert.Equal(0f, _rec.Peak(0, _rec.Frames / 44100.0));

        _rec.Clear();
        GameSettings.Music = true;
        Run(0.15);
        Assert.InRange(_music.loopSource!.Volume, 0.01f, 0.99f);
        Run(0.25);
        Assert.Equal(1f, _music.loopSource.Volume);
        Assert.Equal(0.5f, At(0.39), 3);

        // Off again: at once the fade begins, and 0.3 s later nothing is heard though the loop runs on.
        _rec.Clear();
        GameSettings.Music = false;
        Run(0.35);
        Assert.Equal(0f, At(0.34));
        Assert.True(_music.loopSource.IsPlaying);
    }

    [Fact]
    public void An_ad_fades_the_music_out_and_its_close_back_in()
    {
        Action? opened = null, closed = null;
        _h.Dispose();
        using var h = new GameHost();
        MusicController.SubscribeToAdEvents = (o, c) => { opened = o; closed = c; };
        var music = new GameObject("MusicController").AddComponent<MusicController>();
        Assert.NotNull(opened);
        h.Step(30);
        Assert.Equal(1f, music.loopSource!.Volume);
        opened!();
        h.Step(30);
        Assert.Equal(0f, music.loopSource.Volume);
        closed!();
        h.Step(30);
        Assert.Equal(1f, music.loopSource.Volume);
    }

    [Fact]
    public void An_invalid_track_is_an_error_after_the_track_is_taken_and_the_music_goes_on()
    {
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        Run(2);
        _music.PlayTrack(MusicController.MusicTrack.None);
        Run(0.5);
        Assert.Equal(MusicController.MusicTrack.None, _music.Track);
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "Invalid track"));
        Assert.True(_music.loopSource!.IsPlaying);
        Assert.Equal(1f, _music.loopSource.Volume);
    }

    [Fact]
    public void A_missing_intro_stops_the_music_and_reports_it()
    {
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        Run(2);
        MusicController.LoadClip = _ => Task.FromResult<AudioClip?>(null);
        _music.PlayTrack(MusicController.MusicTrack.Game);
        Run(1);
        Assert.False(_music.introSource!.IsPlaying);
        Assert.False(_music.loopSource!.IsPlaying);
        Assert.True(_h.Log.HasContaining(LogLevel.Exception, "No music clip at Audio/Music/game_intro"));
    }

    [Fact]
    public void The_real_tracks_load_and_play_through_the_sound_bank()
    {
        MusicController.LoadClip = Rattlejar.Content.Audio.SoundBank.LoadAsync;
        _rec.Clear();
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        Run(1.5);
        Assert.True(_rec.Rms(0.6, 1.5) > 0.01);
        Assert.True(_rec.Peak(0, 1.5) < 0.9f);
    }

    [Fact]
    public void A_round_holds_only_its_own_music_and_the_menu_also_keeps_the_rounds()
    {
        MusicController.LoadClip = Rattlejar.Content.Audio.SoundBank.LoadAsync;
        const string menu = "Audio/Music/menu_intro", menuLoop = "Audio/Music/menu_loop", game = "Audio/Music/game_intro";
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        _music.PlayTrack(MusicController.MusicTrack.Game);
        Run(1.5);
        Assert.True(Rattlejar.Content.Audio.SoundBank.IsMade(game));
        Assert.False(Rattlejar.Content.Audio.SoundBank.IsMade(menu));
        Assert.False(Rattlejar.Content.Audio.SoundBank.IsMade(menuLoop));

        // Back to the menu: its music is made again and plays; the round's stays for the next round.
        _rec.Clear();
        _music.PlayTrack(MusicController.MusicTrack.Menu);
        Run(1.5);
        Assert.True(_rec.Rms(0.6, 1.5) > 0.01);
        Assert.True(Rattlejar.Content.Audio.SoundBank.IsMade(menu));
        Assert.True(Rattlejar.Content.Audio.SoundBank.IsMade(game));
    }
}
