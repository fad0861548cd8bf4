/*
 * Makes the game's sound effects and music and measures the samples themselves, since a test
 * cannot listen. Effects are looked up by name through SFXData or SoundBank and checked for level,
 * length, silent ends and rising pitch. Music comes from GameMusic.Make as an intro and a loop,
 * checked for level, seams and silent stretches. Each test keeps a GameHost alive while it works,
 * even where it never steps it.
 */
using System.Diagnostics;
using Rattlejar.App.Media;
using Rattlejar.Content.Audio;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.Content;

public class GameSoundsTests
{
    /// <summary>The names the game's code plays (the sound table must hold each, with clips the game can make).</summary>
    public static TheoryData<string> CodeNames => new()
    {
        "buttonPress", "startConnection", "noConnection", "bombSpawn", "bombExplode", "enter_fever", "fiveSecond",
        "alarm", "level_complete", "level_complete_high_score", "loseLife", "specialReady", "special_fire", "levelup",
        "connect_1", "connect_8", "pop_1", "pop_8", "specialFill1", "specialFill4", "special_sweep",
        "special_swap_a", "special_swap_b", "special_mask", "special_clearall", "morsel_chomp", "clock_send", "clock_tock",
        "pardoner_call", "banana_toss",
    };

    [Theory]
    [MemberData(nameof(CodeNames))]
    public void Every_sound_the_code_asks_for_is_made_audible_below_full_scale_and_starts_and_ends_at_silence(string name)
    {
        using var host = new GameHost();
        var entry = SFXData.GetSFX(name);
        Assert.NotEmpty(entry.clips);
        foreach (var clipName in entry.clips)
        {
            var clip = SFXData.Clip(clipName);
            Assert.NotNull(clip);
            var d = clip!.GetData();
            var peak = d.Max(MathF.Abs);
            // The lower limit catches clips too faint to hear, and the upper one leaves headroom
            // below full scale at 1.
            Assert.InRange(peak, 0.3f, 0.8f);
            // A clip that began or ended away from zero would click when played, so the first and
            // last samples must be close to it.
            Assert.InRange(MathF.Abs(d[0]), 0f, 0.01f);
            Assert.InRange(MathF.Abs(d[^1]), 0f, 0.01f);
            Assert.InRange(clip.LengthSeconds, 0.05, 2.5);
        }
    }

    /// <summary>Zero crossings per second of the clip's loudest 30 ms: twice the pitch of a pure tone.</summary>
    private static double Crossings(float[] d)
    {
        // 30 ms at 44,100 samples per second is 1,323 samples. The clip must hold at least this
        // many, because the count below reads a whole window.
        var win = 1323;
        var best = 0;
        var bestE = 0.0;
        // Slides the window on by 200 samples at a time and keeps the one with the most energy, so
        // a quiet attack or tail does not decide the pitch.
        for (var s = 0; s + win < d.Length; s += 200)
        {
            var e = 0.0;
            for (var i = s; i < s + win; i++) e += d[i] * d[i];
            if (e > bestE) { bestE = e; best = s; }
        }
        var n = 0;
        // Counts changes of sign between neighbours, with zero taken as positive. A 440 Hz sine
        // makes about 26 in 30 ms, or some 870 per second, close to twice its pitch.
        for (var i = best + 1; i < best + win; i++) if ((d[i - 1] < 0) != (d[i] < 0)) n++;
        return n / (win / 44100.0);
    }

    [Fact]
    public void Pops_and_growth_blips_rise_in_pitch_ring_by_ring()
    {
        using var host = new GameHost();
        foreach (var family in new[] { "pop_", "connect_" })
        {
            var pitches = Enumerable.Range(1, GameSounds.ConnectionSteps)
                .Select(i => Crossings(SFXData.Clip(family + i)!.GetData())).ToArray();
            // Each step must be more than 4% above the last. One crossing more or less shifts the
            // measure by about 33 per second, so steps set close together could fail through
            // rounding alone.
            for (var i = 1; i < pitches.Length; i++)
                Assert.True(pitches[i] > pitches[i - 1] * 1.04, family + (i + 1) + " is not above " + family + i + ": " + string.Join(", ", pitches.Select(p => p.ToString("0"))));
        }
    }

    [Fact]
    public void The_fan_loop_repeats_without_a_jump_and_follows_its_start()
    {
        using var host = new GameHost();
        var loop = SoundBank.Get(SoundBank.SfxFolder + "useFan_loop")!.GetData();
        var start = SoundBank.Get(SoundBank.SfxFolder + "useFan_start")!.GetData();
        // When the loop repeats, its last sample is followed by its first, so a gap between the
        // two would be heard as a click on each round.
        Assert.InRange(MathF.Abs(loop[0] - loop[^1]), 0f, 0.05f);
        // The start clip leads straight into the loop, so this join is held to the same limit.
        Assert.InRange(MathF.Abs(start[^1] - loop[0]), 0f, 0.05f);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("game")]
    [InlineData("boss")]
    public void Each_track_has_an_intro_that_ends_in_silence_and_a_loop_that_wraps_without_a_jump(string track)
    {
        // The clock covers only the making of the track, not the checks after it. The limit of
        // three seconds is real time and so depends on the machine.
        var sw = Stopwatch.StartNew();
        var (intro, loop) = GameMusic.Make(track);
        var made = sw.Elapsed;
        Assert.True(made < TimeSpan.FromSeconds(3), track + " took " + made);
        // The extra 0.001 allows for rounding when the level is narrowed to a float.
        Assert.InRange(intro.Max(MathF.Abs), 0.05f, (float)GameMusic.Level + 0.001f);
        Assert.InRange(loop.Max(MathF.Abs), 0.2f, (float)GameMusic.Level + 0.001f);
        Assert.InRange(MathF.Abs(intro[^1]), 0f, 0.001f);
        // Across the seam the signal moves no more than it does between neighbouring samples anywhere else.
        var largestStep = 0f;
        // Finds the largest jump inside the loop to judge the seam by, so a loud or bright track
        // is not held to a fixed limit.
        for (var i = 1; i < loop.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(loop[i] - loop[i - 1]));
        Assert.True(MathF.Abs(loop[0] - loop[^1]) <= largestStep);
        // The loop is busy all the way through: no bar of it is silent.
        var bar = loop.Length / 8;
        for (var b = 0; b < 8; b++)
        {
            // Root mean square over the bar, so one stray peak cannot hide a silent one. The cast
            // squares and sums in double, which keeps small samples from being lost.
            var rms = Math.Sqrt(loop.Skip(b * bar).Take(bar).Average(x => x * (double)x));
            Assert.True(rms > 0.02, track + " bar " + b + " is nearly silent: " + rms);
        }
    }
}
