/*
 * Checks the audio mixer by recording its output and reading single samples, peaks and voice
 * counts. Sources made by the helper play constant-level clips, so a sample's value tells which
 * clip is heard and at what gain. Nothing is mixed until RecordFrames asks for frames, so calls
 * between two recordings take effect at a known frame. xUnit creates the class anew for each test,
 * giving it its own host and recorder.
 */
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.Audio;

public class AudioMixerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly AudioRecorder _rec = new(4);

    public void Dispose() => _host.Dispose();

    private static AudioClip Constant(string name, float level, int frames) =>
        new(name, Enumerable.Repeat(level, frames).ToArray());

    private static AudioSource Source(string name = "Source") => new GameObject(name).AddComponent<AudioSource>();

    /// <summary>
    /// The recording interleaves two channels, so frame 518 has its left sample at index 1036.
    /// Frames count from the first one recorded.
    /// </summary>
    private float Left(int frame) => _rec.Recording[frame * 2];

    [Fact]
    public void A_clip_scheduled_at_the_end_of_another_follows_it_to_the_sample()
    {
        var intro = Source("Intro");
        var loop = Source("Loop");
        loop.Loop = true;
        intro.Clip = Constant("intro", 0.25f, 1000);
        loop.Clip = Constant("loop", 0.5f, 300);
        _rec.RecordFrames(77);
        var clock = AudioMixer.DspTime;
        intro.PlayScheduled(clock + 0.01);
        // Adds the clip's length in seconds, in double precision, as a float clock could miss the
        // exact sample.
        loop.PlayScheduled(clock + 0.01 + intro.Clip.Samples / (double)intro.Clip.Frequency);
        Assert.True(intro.IsPlaying && loop.IsPlaying);
        _rec.RecordFrames(3000);

        // 0.01 s at 44100 Hz are 441 frames, after the 77 already recorded, so the intro begins at
        // frame 518. The 900 frames checked below cover three rounds of the 300-frame loop.
        var start = 77 + 441;
        Assert.Equal(0f, Left(start - 1));
        Assert.Equal(0.25f, Left(start));
        Assert.Equal(0.25f, Left(start + 999));
        // The loop begins on the very next sample and goes round without a gap.
        for (var f = start + 1000; f < start + 1000 + 900; f++) Assert.Equal(0.5f, Left(f));
        Assert.False(intro.IsPlaying);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void Volume_acts_on_a_sound_under_way_and_a_silent_source_plays_on()
    {
        var s = Source();
        s.Loop = true;
        s.Clip = Constant("tone", 0.5f, 100);
        s.Play();
        _rec.RecordFrames(AudioRecorder.BlockFrames);
        s.Volume = 0f;
        _rec.RecordFrames(AudioRecorder.BlockFrames * 2);
        Assert.True(s.IsPlaying);
        // The change is smoothed over one block and then exact.
        Assert.Equal(0f, _rec.Peak(2 * AudioRecorder.BlockFrames / 44100.0, 3 * AudioRecorder.BlockFrames / 44100.0));
        // Block 3 carries the rise back to full volume, so the sample is read from block 4.
        s.Volume = 1f;
        _rec.RecordFrames(AudioRecorder.BlockFrames * 2);
        Assert.Equal(0.5f, Left(4 * AudioRecorder.BlockFrames + 10));
    }

    [Fact]
    public void Stopping_fades_out_without_a_click_and_frees_the_voice()
    {
        var s = Source();
        s.Loop = true;
        s.Clip = Constant("tone", 0.5f, 100);
        s.Play();
        _rec.RecordFrames(500);
        s.Stop();
        // The source reports that it has stopped at once, while its voice goes on fading for
        // ReleaseFrames.
        Assert.False(s.IsPlaying);
        _rec.RecordFrames(500);
        // The level may never rise and must drop by less than 0.01 per frame, so a fall from 0.5
        // has to be spread over more than 50 frames.
        for (var f = 500; f < 500 + AudioMixer.ReleaseFrames; f++) Assert.True(Left(f) <= Left(f - 1) && Left(f) - Left(f - 1) > -0.01f, f + ": " + Left(f - 1) + " -> " + Left(f));
        Assert.Equal(0f, Left(500 + AudioMixer.ReleaseFrames + 1));
        Assert.Equal(0, AudioMixer.ActiveVoices);
    }

    [Fact]
    public void Requests_beyond_the_voice_limit_take_the_oldest_voice_and_never_grow_or_stall()
    {
        var s = Source();
        var clip = Constant("blip", 0.01f, 20_000);
        // No frames are mixed between the calls, so no clip can end and each request beyond the
        // limit has to take a voice.
        for (var i = 0; i < 5_000; i++) s.PlayOneShot(clip);
        Assert.Equal(AudioMixer.MaxVoices, AudioMixer.ActiveVoices);
        Assert.Equal(5_000 - AudioMixer.MaxVoices, AudioMixer.StolenVoices);
        var bytes = AllocationProbe.Measure(() =>
        {
            for (var i = 0; i < 50; i++) s.PlayOneShot(clip);
            _rec.RecordFrames(735);
        }, 60);
        Assert.Equal(0, bytes);
        Assert.Equal(AudioMixer.MaxVoices, AudioMixer.ActiveVoices);
    }

    [Fact]
    public void A_looping_sound_keeps_its_voice_while_one_shots_flood_in()
    {
        var music = Source("Music");
        music.Loop = true;
        music.Clip = Constant("music", 0.1f, 500);
        music.Play();
        var fx = Source("Fx");
        var clip = Constant("blip", 0.01f, 20_000);
        // Only forces voices to be taken while MaxVoices is below 201, the music plus its 200
        // one-shots.
        for (var i = 0; i < 200; i++) fx.PlayOneShot(clip);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void Many_loud_voices_are_limited_below_full_scale()
    {
        var s = Source();
        var clip = Constant("loud", 0.9f, 4000);
        // Sixteen voices at 0.9 add up to 14.4, so the peak must come from the limiter, above its
        // knee yet short of full scale.
        for (var i = 0; i < 16; i++) s.PlayOneShot(clip);
        _rec.RecordFrames(2000);
        var peak = _rec.Peak(0, 1);
        Assert.InRange(peak, AudioMixer.LimiterKnee, 0.9999f);
    }

    [Fact]
    public void Pitch_plays_a_clip_faster_and_a_disabled_source_stops()
    {
        var s = Source();
        s.Clip = Constant("tone", 0.5f, 1000);
        s.Pitch = 2f;
        s.Play();
        // At double pitch the 1000 frames last 500, so the clip has ended and frame 550 is silent.
        _rec.RecordFrames(600);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, Left(550));

        s.Pitch = 1f;
        s.Play();
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, AudioMixer.CountPlaying(s));
    }

    [Fact]
    public void Mixing_sixteen_voices_and_two_music_sources_allocates_nothing()
    {
        var clip = new AudioClip("noise", Enumerable.Range(0, 44100).Select(i => MathF.Sin(i * 0.05f) * 0.05f).ToArray());
        for (var i = 0; i < 18; i++)
        {
            var s = Source("S" + i);
            s.Loop = true;
            // Pitches from 0.5 to 2.2 make the voices step through the clip at different rates,
            // and looping keeps all 18 alive through the measurement.
            s.Pitch = 0.5f + i * 0.1f;
            s.Clip = clip;
            s.Play();
        }
        var bytes = AllocationProbe.Measure(() => { _rec.RecordFrames(735); _host.Step(); }, 120);
        Assert.Equal(0, bytes);
        Assert.Equal(18, AudioMixer.ActiveVoices);
    }
}
