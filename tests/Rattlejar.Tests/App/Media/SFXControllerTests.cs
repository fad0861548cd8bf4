/*
 * Plays named sounds through the static sound controller and checks which source carries them,
 * when they are heard and how many may run. Near-immediate sounds share a single one-shot source;
 * delayed ones take turns on a pool of eight, and a running loop keeps a pool source out until it
 * is stopped. State is read from the sources and the log, and actual output from a recorder, whose
 * recording also moves the audio clock on. The last tests reach the controller through the round's
 * hooks and a button.
 */
using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.Media;

public sealed class SFXControllerTests : IDisposable
{
    private readonly GameHost _h = new();
    private readonly AudioRecorder _rec = new(6);
    private readonly SFXController _sfx;

    public SFXControllerTests()
    {
        // The load hooks run before the controller is added, and the log is cleared last so that
        // start-up lines can't upset the tests that count on an empty log.
        LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.BeforeSceneLoad);
        _sfx = new GameObject("SFXController").AddComponent<SFXController>();
        _h.Log.Clear();
    }

    public void Dispose() => _h.Dispose();

    private static AudioSource OneShot => SFXController.SfxAudioSource!;

    private static AudioClip Clip(string name) => SFXData.Clip(name)!;

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.005f, true)]
    [InlineData(0.01f, false)]
    [InlineData(0.4f, false)]
    public void Short_delays_play_at_once_on_the_one_shot_source_and_longer_ones_on_the_pool(float delay, bool oneShot)
    {
        SFXController.PlaySfx("bombSpawn", delay);
        Assert.Equal(oneShot ? 1 : 0, AudioMixer.CountPlaying(OneShot));
        Assert.Equal(oneShot ? 0 : 1, SFXController.PoolInOrder().Count(s => s.IsPlaying));
        // Formatted with the invariant culture, so 0.005 keeps its point on a machine that writes
        // decimals with a comma.
        Assert.True(_h.Log.Has(LogLevel.Info, "Playing bombSpawn with delay " + delay.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void A_delayed_sound_starts_after_its_delay_on_the_audio_clock()
    {
        SFXController.PlaySfx("fiveSecond", 0.25f);
        _rec.Record(0.5);
        var heard = _rec.FirstSoundAfter(0);
        // The sound may be up to 2 ms late but never early.
        Assert.InRange(heard, 0.25, 0.252);
    }

    [Fact]
    public void Unknown_names_raise_with_sound_on_and_are_not_even_looked_up_with_sound_off()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SFXController.PlaySfx("no such sound", 0f));
        Assert.Equal("SFX not found: no such sound", e.Message);
        Assert.Equal("SFX not found: nope", Assert.Throws<KeyNotFoundException>(() => SFXController.StartLoop("nope")).Message);
        // With sound off both calls return before the name is looked up, so a wrong name neither
        // throws nor leaves a log line.
        GameSettings.Sfx = false;
        _h.Log.Clear();
        SFXController.PlaySfx("no such sound", 0f);
        SFXController.StartLoop("nope");
        Assert.Empty(_h.Log.Entries);
    }

    [Fact]
    public void The_ninth_delayed_sound_cuts_off_the_first_when_the_pool_comes_round()
    {
        var first = SFXController.PoolInOrder()[0];
        SFXController.PlaySfx("alarm", 0.02f);
        Assert.True(first.IsPlaying);
        Assert.Same(Clip("alarm"), first.Clip);
        // The alarm and these seven fill all eight sources. Nothing is recorded in between, so
        // none has finished when the coin comes, and it takes the source whose turn it is, the
        // alarm's.
        for (var i = 0; i < 7; i++) SFXController.PlaySfx("fiveSecond", 0.02f);
        Assert.Same(Clip("alarm"), first.Clip);
        SFXController.PlaySfx("coin", 0.02f);
        Assert.Same(Clip("coin"), first.Clip);
        Assert.Equal(8, SFXController.PooledSourceCount);
    }

    [Fact]
    public void A_loop_runs_once_plays_its_start_then_its_loop_and_its_end_when_stopped()
    {
        SFXController.StartLoop("useFan");
        // The second start is ignored; a second loop would take another source and leave 6 in the
        // pool, not 7.
        SFXController.StartLoop("useFan");
        Assert.True(SFXController.IsLoopRunning("useFan"));
        // The start clip's source went back to the pool at once; the loop's stays out until it stops.
        Assert.Equal(7, SFXController.PooledSourceCount);
        var loop = SFXController.LoopSource("useFan")!;
        Assert.True(loop.Loop);
        Assert.Same(Clip("useFan_loop"), loop.Clip);

        _rec.Record(3);
        // Heard from 50 ms on, the start running straight into the loop, which keeps going.
        Assert.InRange(_rec.FirstSoundAfter(0), 0.05, 0.052);
        Assert.True(_rec.Rms(2.5, 3) > 0.05);
        Assert.True(loop.IsPlaying);

        // Stopping gives the loop's source back, so the pool is at 8 again, and the end clip is
        // played as an ordinary sound without delay.
        SFXController.StopLoop("useFan");
        Assert.False(SFXController.IsLoopRunning("useFan"));
        Assert.Equal(8, SFXController.PooledSourceCount);
        Assert.False(loop.IsPlaying);
        Assert.True(_h.Log.Has(LogLevel.Info, "Playing useFan_end with delay 0"));

        // Stopping a loop that isn't running only warns and does not throw.
        SFXController.StopLoop("useFan");
        Assert.True(_h.Log.Has(LogLevel.Warning, "Tried to stop an SFX loop that wasn't playing"));
    }

    [Fact]
    public void Switching_sound_off_silences_one_shots_at_once_lets_delayed_sounds_and_loops_play_on_and_refuses_new_ones()
    {
        // One sound of each kind is under way before the switch: a one-shot, a pooled sound due at
        // 0.3 s and a loop.
        SFXController.PlaySfx("alarm", 0f);
        SFXController.PlaySfx("alarm", 0.3f);
        SFXController.StartLoop("useFan");
        _rec.Record(0.1);
        GameSettings.Sfx = false;
        Assert.Equal(0f, OneShot.Volume);
        SFXController.PlaySfx("bombExplode", 0f);
        // This must be refused before any lookup or source is taken, as an unknown name would
        // throw with sound on.
        SFXController.StartLoop("another");
        Assert.Equal(0, AudioMixer.CountPlaying(Clip("bombExplode")));

        // Within one block the one-shot alarm is silent; the delayed alarm and the fan go on.
        _rec.Clear();
        // This first stretch is recorded and thrown away, because the block in progress may still
        // hold the alarm at its old volume.
        _rec.Record(0.03);
        _rec.Clear();
        _rec.Record(0.15);
        // The recordings end at 0.1 + 0.03 + 0.15 = 0.28 s, before the alarm is due at 0.3 s. A
        // source waiting for its start counts as playing, and the sound measured below comes from
        // the fan.
        var delayed = SFXController.PoolInOrder().Single(s => s.Clip == Clip("alarm"));
        Assert.True(delayed.IsPlaying);
        Assert.True(SFXController.LoopSource("useFan")!.IsPlaying);
        Assert.True(_rec.Rms(0, 0.15) > 0.01);
        // With the pool and the loop quiet, what is left is the one-shot alarm, still running, unheard.
        foreach (var p in SFXController.PoolInOrder()) p.Stop();
        // Muted rather than stopped, so the controller still has a running loop to stop further
        // down.
        SFXController.LoopSource("useFan")!.Volume = 0f;
        Assert.Equal(1, AudioMixer.CountPlaying(OneShot));
        _rec.Record(0.05);
        _rec.Clear();
        _rec.Record(0.1);
        Assert.Equal(0f, _rec.Peak(0, 0.1));

        // A loop started while sound was on can always be stopped; its end clip is refused.
        SFXController.StopLoop("useFan");
        Assert.False(SFXController.IsLoopRunning("useFan"));
        Assert.Equal(0, AudioMixer.CountPlaying(Clip("useFan_end")));

        // The one-shot source gets its volume back from the setting alone, without a new sound
        // being asked for.
        GameSettings.Sfx = true;
        Assert.Equal(1f, OneShot.Volume);
    }

    [Fact]
    public void Pops_asked_for_faster_than_the_voices_allow_are_capped_per_sound_and_never_grow_the_mixer()
    {
        for (var i = 0; i < 500; i++) SFXController.PlaySfx("pop_3", 0f);
        Assert.Equal(SFXData.GetSFX("pop_3").maxVoices, AudioMixer.CountPlaying(Clip("pop_3")));
        // Delays run from 0 to 0.38 s over eight different pops, so one request in twenty goes to
        // the one-shot source and the others keep going round the pool.
        for (var i = 0; i < 500; i++) SFXController.PlaySfx("pop_" + (1 + i % 8), 0.02f * (i % 20));
        Assert.InRange(AudioMixer.ActiveVoices, 1, AudioMixer.MaxVoices);
        _rec.Record(1);
        // A peak under 1 means that even this crowd of voices mixes without reaching full scale.
        Assert.True(_rec.Peak(0, 1) < 1f);
    }

    [Fact]
    public void A_connection_clearing_ring_by_ring_plays_pops_that_rise_with_each_ring()
    {
        SoundHooks.Install();
        var sounds = new GameObject("Sounds").AddComponent<ConnectionSounds>();
        sounds.popClips = Enumerable.Range(1, 8).Select(i => "pop_" + i).ToArray();
        // Rings 1 to 5 are delayed by 0.1 to 0.5 s, long enough to use the pool, whose order then
        // shows which clip each ring chose.
        for (var ring = 1; ring <= 5; ring++) sounds.PlayDestructionSound(ring, 0.1f * ring);
        var pool = SFXController.PoolInOrder().Where(s => s.IsPlaying).Select(s => s.Clip!.Name).ToArray();
        Assert.Equal(new[] { "pop_1", "pop_2", "pop_3", "pop_4", "pop_5" }, pool);
        Assert.True(GameSoundsRing(5) > GameSoundsRing(1));
        static int GameSoundsRing(int ring) => Rattlejar.Content.Audio.GameSounds.RingNote(ring);
    }

    [Fact]
    public void A_round_hook_with_a_name_missing_from_the_table_is_logged_and_the_round_goes_on()
    {
        SoundHooks.Install();
        // The controller itself throws for an unknown name; through the hook the same failure
        // becomes an error in the log. Stopping a loop that never started must not throw here
        // either.
        RoundServices.PlaySfx("missing");
        RoundServices.StopLoop("useFan");
        Assert.True(_h.Log.Has(LogLevel.Error, "SFX not found: missing"));
    }

    [Fact]
    public void A_click_on_a_button_with_a_clicker_plays_its_sound()
    {
        var canvas = GameHost.MakeCanvas();
        var go = new GameObject("Button", rectTransform: true);
        go.Transform.SetParent(canvas.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new System.Numerics.Vector2(400, 200);
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var clicker = go.AddComponent<ButtonClicker>();
        // The click event is raised directly, with no pointer involved. The override set
        // afterwards works at the next click, so the clicker reads it each time.
        button.OnClick.Invoke();
        Assert.Equal(1, AudioMixer.CountPlaying(Clip("buttonPress")));
        clicker.overrideSfx = "coin";
        button.OnClick.Invoke();
        Assert.Equal(1, AudioMixer.CountPlaying(Clip("coin")));
    }
}
