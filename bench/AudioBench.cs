using System.Diagnostics;
using System.Globalization;
using Rattlejar.App.Shell;
using Rattlejar.Content.Audio;
using Rattlejar.Engine;
using static Rattlejar.Bench.BenchStats;

namespace Rattlejar.Bench;

/// <summary>
/// The sound mixer's cost per game frame (1/60 s of 44.1 kHz stereo: 735 sample frames) with 16 effect voices at
/// assorted pitches and the music (the menu's intro, then its loop: "voices" counts 17 once the intro is over, as
/// over most of the measured frames), against its bare anchor from the same run:
/// a plain loop adding the same 18 mono streams into a stereo buffer with no voices, volumes, resampling or limiter.
/// Also the managed bytes a frame of mixing allocates, and what making the sounds costs (once per process, off the
/// game thread in the window).
/// </summary>
public static class AudioBench
{
    private const int FrameSamples = 735;
    private const int Frames = 6000;

    public static int Run()
    {
        var sw = Stopwatch.StartNew();
        var made = 0;
        foreach (var name in GameSounds.Recipes.Keys) made += GameSounds.Recipes[name]().Length;
        Print("synth_all_sfx_ms", sw.Elapsed.TotalMilliseconds);
        sw.Restart();
        var (intro, loop) = GameMusic.Make("menu");
        Print("synth_menu_track_ms", sw.Elapsed.TotalMilliseconds);

        var options = GameSetup.CreateOptions();
        using var host = new HeadlessHost(options);
        var clips = new List<AudioClip>();
        foreach (var name in new[] { "pop_1", "pop_3", "pop_5", "pop_8", "connect_2", "connect_6", "bombExplode", "alarm" })
            clips.Add(new AudioClip(name, GameSounds.Recipes[name]()));
        var fx = new GameObject("Fx");
        for (var i = 0; i < 16; i++)
        {
            var s = fx.AddComponent<AudioSource>();
            s.Clip = clips[i % clips.Count];
            s.Loop = true;
            s.Pitch = 0.8f + i * 0.03f;
            s.Volume = 0.5f + (i % 4) * 0.1f;
            s.Play();
        }
        var music = new GameObject("Music");
        var introSource = music.AddComponent<AudioSource>();
        var loopSource = music.AddComponent<AudioSource>();
        introSource.Clip = new AudioClip("menu_intro", intro);
        loopSource.Clip = new AudioClip("menu_loop", loop);
        loopSource.Loop = true;
        introSource.PlayScheduled(0);
        loopSource.PlayScheduled(introSource.Clip.LengthSeconds);

        var buffer = new float[FrameSamples * 2];
        for (var i = 0; i < 200; i++) AudioMixer.Mix(buffer);
        var before = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < Frames; i++) AudioMixer.Mix(buffer);
        var mixUs = sw.Elapsed.TotalMilliseconds * 1000 / Frames;
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var voices = AudioMixer.ActiveVoices;

        // The anchor: the same 18 streams summed sample by sample, nothing else.
        var streams = new float[18][];
        for (var i = 0; i < 16; i++) streams[i] = clips[i % clips.Count].GetData();
        streams[16] = intro;
        streams[17] = loop;
        var pos = new int[18];
        sw.Restart();
        for (var f = 0; f < Frames; f++)
        {
            Array.Clear(buffer);
            for (var v = 0; v < 18; v++)
            {
                var d = streams[v];
                var p = pos[v];
                for (var k = 0; k < FrameSamples; k++)
                {
                    var x = d[p];
                    buffer[k * 2] += x;
                    buffer[k * 2 + 1] += x;
                    if (++p == d.Length) p = 0;
                }
                pos[v] = p;
            }
        }
        var bareUs = sw.Elapsed.TotalMilliseconds * 1000 / Frames;

        Print("voices", voices);
        Print("mix_frame_16_voices_music_us", mixUs);
        Print("anchor_bare_sum_18_streams_us", bareUs);
        Print("mix_vs_anchor_ratio", mixUs / bareUs);
        Print("mix_share_of_60fps_frame_percent", mixUs / 16_666.7 * 100);
        Print("mix_alloc_bytes_per_frame", bytes / (double)Frames);
        Print("sfx_samples_made", made);
        return 0;
    }

    private static void Print(string name, double value) => PrintCompact(name, value);
}
