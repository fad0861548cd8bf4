using static Rattlejar.Content.Audio.Synth;

namespace Rattlejar.Content.Audio;

/// <summary>
/// The recipes of the game's sound effects, by clip name. Soft, rounded and bright: sines, triangles and filtered
/// noise, no harsh edges. The connection's growth blips and clear pops climb a major pentatonic scale ring by ring,
/// so a long connection is heard rising. Each recipe is cheap (well under a millisecond per tenth of a second).
/// </summary>
public static class GameSounds
{
    /// <summary>Rings of a connection that have their own growth blip and pop ("connect_1".., "pop_1"..).</summary>
    public const int ConnectionSteps = 8;

    /// <summary>Semitones above the first ring's note, by ring: a major pentatonic climb over an octave and a half.</summary>
    private static readonly int[] PentatonicSteps = { 0, 2, 4, 7, 9, 12, 14, 16, 19, 21 };

    public static readonly IReadOnlyDictionary<string, Func<float[]>> Recipes = BuildRecipes();

    /// <summary>The note of ring <paramref name="ring"/> (1-based) of the connection sounds, a MIDI number.</summary>
    public static int RingNote(int ring) => 72 + PentatonicSteps[Math.Clamp(ring - 1, 0, PentatonicSteps.Length - 1)];

    private static Dictionary<string, Func<float[]>> BuildRecipes()
    {
        var r = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
        {
            ["buttonPress"] = ButtonPress,
            ["startConnection"] = StartConnection,
            ["noConnection"] = NoConnection,
            ["bombSpawn"] = BombSpawn,
            ["bombExplode"] = BombExplode,
            ["enter_fever"] = EnterFever,
            ["fiveSecond"] = FiveSecond,
            ["alarm"] = Alarm,
            ["level_complete"] = LevelComplete,
            ["level_complete_high_score"] = LevelCompleteHighScore,
            ["loseLife"] = LoseLife,
            ["specialReady"] = SpecialReady,
            ["special_fire"] = SpecialFire,
            ["special_sweep"] = SpecialSweep,
            ["special_smash"] = SpecialSmash,
            ["special_cannon"] = SpecialCannon,
            ["balloon_spawn"] = BalloonSpawn,
            ["balloon_pop"] = BalloonPop,
            ["arrow_fly"] = ArrowFly,
            ["special_flame"] = SpecialFlame,
            ["sword_slash"] = SwordSlash,
            ["levelup"] = LevelUp,
            ["reward"] = Reward,
            ["coin"] = Coin,
            ["useFan_start"] = FanStart,
            ["useFan_loop"] = FanLoop,
            ["useFan_end"] = FanEnd,
        };
        foreach (var (name, recipe) in BossSounds.Recipes) r[name] = recipe;
        for (var i = 1; i <= SpecialFillSteps; i++)
        {
            var step = i;
            r["specialFill" + step] = () => SpecialFill(step);
        }
        for (var i = 1; i <= ConnectionSteps; i++)
        {
            var ring = i;
            r["connect_" + ring] = () => Connect(ring);
            r["pop_" + ring] = () => Pop(ring);
        }
        foreach (var (name, recipe) in ChangeSounds.Recipes) r[name] = recipe;
        return r;
    }

    private static float[] ButtonPress()
    {
        var b = Buffer(0.09);
        Note(b, 0, 0.08, 980, 620, 0.8, Voice.Of(Wave.Sine, 0.001, 0.025, 0.02));
        Note(b, 0, 0.05, 1960, 1240, 0.15, Voice.Of(Wave.Triangle, 0.001, 0.012, 0.01));
        Noise(b, 0, 0.012, 0.25, Voice.Of(Wave.Sine, 0.0005, 0.003, 0.004), 5000, 2500, 900, 11);
        return Finish(b, 0.55);
    }

    private static float[] StartConnection()
    {
        var b = Buffer(0.13);
        Note(b, 0, 0.12, Midi(72), Midi(79), 0.7, Voice.Of(Wave.Triangle, 0.003, 0.05, 0.03));
        Note(b, 0, 0.12, Midi(84), Midi(91), 0.2, Voice.Of(Wave.Sine, 0.003, 0.04, 0.03));
        return Finish(b, 0.5);
    }

    private static float[] NoConnection()
    {
        var b = Buffer(0.26);
        var v = Voice.Of(Wave.Square, 0.002, 0.06, 0.03);
        v.Cutoff = 900; v.CutoffFollow = 0.6;
        Note(b, 0, 0.1, Midi(55), Midi(54), 0.6, v);
        Note(b, 0.11, 0.14, Midi(50), Midi(48), 0.6, v);
        return Finish(b, 0.45);
    }

    private static float[] Connect(int ring)
    {
        var b = Buffer(0.11);
        var f = Midi(RingNote(ring));
        Note(b, 0, 0.1, f * 0.94, f, 0.7, Voice.Of(Wave.Triangle, 0.002, 0.04, 0.03));
        Note(b, 0, 0.08, f * 2, f * 2, 0.12, Voice.Of(Wave.Sine, 0.002, 0.025, 0.02));
        return Finish(b, 0.4);
    }

    /// <summary>A bubble: a sine whose pitch jumps up as it bursts, over a tiny click of air.</summary>
    private static float[] Pop(int ring)
    {
        var b = Buffer(0.12);
        var f = Midi(RingNote(ring) - 5);
        Note(b, 0, 0.11, f, f * 1.9, 0.85, Voice.Of(Wave.Sine, 0.001, 0.03, 0.03));
        Note(b, 0.004, 0.06, f * 3, f * 4.2, 0.12, Voice.Of(Wave.Sine, 0.001, 0.015, 0.02));
        Noise(b, 0, 0.01, 0.2, Voice.Of(Wave.Sine, 0.0005, 0.002, 0.004), 7000, 4000, 1500, 20 + ring);
        return Finish(b, 0.5);
    }

    private static float[] BombSpawn()
    {
        var b = Buffer(0.45);
        Note(b, 0, 0.22, 320, 110, 0.6, Voice.Of(Wave.Sine, 0.002, 0.08, 0.05));
        Bell(b, 0.05, 0.4, Midi(88), 0.35, 2.76, 1.8, 0.12);
        return Finish(b, 0.55);
    }

    private static float[] BombExplode()
    {
        var b = Buffer(0.9);
        Kick(b, 0, 1.0, 130, 38, 0.7);
        Noise(b, 0, 0.85, 0.9, Voice.Of(Wave.Sine, 0.002, 0.22, 0.2), 5000, 300, 40, 7);
        Noise(b, 0.02, 0.3, 0.35, Voice.Of(Wave.Sine, 0.001, 0.05, 0.1), 9000, 2000, 1200, 8);
        return Finish(b, 0.75);
    }

    private static float[] EnterFever()
    {
        var b = Buffer(1.0);
        int[] notes = { 60, 64, 67, 72, 76, 79, 84 };
        var v = Voice.Of(Wave.Pulse25, 0.003, 0.09, 0.04);
        v.Cutoff = 4000;
        for (var i = 0; i < notes.Length; i++)
            Note(b, i * 0.055, 0.2, Midi(notes[i]), Midi(notes[i]), 0.32, v);
        for (var i = 0; i < 4; i++) Bell(b, 0.38 + i * 0.07, 0.5, Midi(91 + i * 2), 0.14, 3.5, 1.2, 0.15);
        Noise(b, 0, 0.7, 0.18, Voice.Of(Wave.Sine, 0.35, 0, 0.3), 1500, 9000, 2500, 3);
        return Finish(b, 0.6);
    }

    private static float[] FiveSecond()
    {
        var b = Buffer(0.2);
        Note(b, 0, 0.18, Midi(88), Midi(88), 0.7, Voice.Of(Wave.Sine, 0.001, 0.05, 0.04));
        Note(b, 0, 0.08, Midi(100), Midi(100), 0.12, Voice.Of(Wave.Sine, 0.001, 0.02, 0.02));
        return Finish(b, 0.5);
    }

    private static float[] Alarm()
    {
        var b = Buffer(1.3);
        var v = Voice.Of(Wave.Square, 0.004, 0, 0.02);
        v.Cutoff = 2500;
        for (var i = 0; i < 6; i++)
            Note(b, i * 0.2, 0.19, Midi(i % 2 == 0 ? 81 : 76), Midi(i % 2 == 0 ? 81 : 76), 0.4, v);
        return Finish(b, 0.55);
    }

    private static void Arpeggio(float[] b, double start, double gap, int[] notes, double amp, double ring)
    {
        for (var i = 0; i < notes.Length; i++)
        {
            Bell(b, start + i * gap, ring, Midi(notes[i]), amp, 2.0, 1.0, ring * 0.35);
            Note(b, start + i * gap, ring * 0.7, Midi(notes[i]), Midi(notes[i]), amp * 0.5, Voice.Of(Wave.Triangle, 0.004, ring * 0.25, 0.05));
        }
    }

    private static float[] LevelComplete()
    {
        var b = Buffer(1.4);
        Arpeggio(b, 0, 0.11, new[] { 72, 76, 79, 84 }, 0.35, 0.9);
        foreach (var n in new[] { 72, 76, 79 }) Note(b, 0.45, 0.9, Midi(n), Midi(n), 0.12, Voice.Of(Wave.Triangle, 0.02, 0.35, 0.2));
        return Finish(b, 0.6);
    }

    private static float[] LevelCompleteHighScore()
    {
        var b = Buffer(2.0);
        Arpeggio(b, 0, 0.09, new[] { 67, 72, 76, 79, 84, 88 }, 0.3, 0.9);
        foreach (var n in new[] { 72, 76, 79, 84 }) Note(b, 0.55, 1.4, Midi(n), Midi(n), 0.1, Voice.Of(Wave.Triangle, 0.02, 0.6, 0.3));
        for (var i = 0; i < 6; i++) Bell(b, 0.6 + i * 0.11, 0.5, Midi(96 + (i % 3) * 3), 0.08, 3.5, 1.5, 0.12);
        Kick(b, 0.55, 0.35, 120, 50, 0.3);
        return Finish(b, 0.65);
    }

    private static float[] LoseLife()
    {
        var b = Buffer(0.5);
        var v = Voice.Of(Wave.Sine, 0.005, 0.2, 0.08);
        v.VibratoDepth = 0.4; v.VibratoRate = 9;
        Note(b, 0, 0.45, Midi(79), Midi(67), 0.7, v);
        Note(b, 0, 0.3, Midi(91), Midi(79), 0.12, Voice.Of(Wave.Triangle, 0.005, 0.1, 0.05));
        return Finish(b, 0.5);
    }

    private static float[] SpecialReady()
    {
        var b = Buffer(0.8);
        int[] notes = { 79, 84, 88, 91 };
        for (var i = 0; i < notes.Length; i++) Bell(b, i * 0.07, 0.6, Midi(notes[i]), 0.3, 3.0, 1.4, 0.2);
        Noise(b, 0.1, 0.5, 0.08, Voice.Of(Wave.Sine, 0.1, 0.15, 0.2), 6000, 12000, 4000, 5);
        return Finish(b, 0.55);
    }

    private static float[] SpecialFire()
    {
        var b = Buffer(0.9);
        Noise(b, 0, 0.5, 0.6, Voice.Of(Wave.Sine, 0.3, 0, 0.05), 400, 7000, 200, 9);
        Kick(b, 0.42, 0.9, 110, 40, 0.45);
        var v = Voice.Of(Wave.Saw, 0.004, 0.18, 0.1);
        v.Cutoff = 2200; v.CutoffFollow = 0.7;
        foreach (var n in new[] { 48, 55, 60, 64 }) Note(b, 0.42, 0.45, Midi(n), Midi(n), 0.16, v);
        return Finish(b, 0.7);
    }

    /// <summary>Fill sounds of the special meter ("specialFill1".."specialFill4"), one per quarter of the charge.</summary>
    public const int SpecialFillSteps = 4;

    /// <summary>A soft chime that climbs with the meter's quarter: a higher, brighter pair of notes each step.</summary>
    private static float[] SpecialFill(int step)
    {
        var b = Buffer(0.32);
        var root = 76 + 3 * (step - 1);
        Bell(b, 0, 0.28, Midi(root), 0.28, 2.0, 1.1 + 0.2 * step, 0.12);
        Bell(b, 0.05, 0.24, Midi(root + 7), 0.18, 2.0, 1.0, 0.1);
        return Finish(b, 0.4);
    }

    /// <summary>A whoosh that opens up and a bright shimmer: the neon beams sweeping across the jar.</summary>
    private static float[] SpecialSweep()
    {
        var b = Buffer(1.0);
        Noise(b, 0, 0.9, 0.55, Voice.Of(Wave.Sine, 0.25, 0.3, 0.3), 600, 8000, 300, 21);
        var v = Voice.Of(Wave.Triangle, 0.05, 0.3, 0.3);
        Note(b, 0.05, 0.8, Midi(67), Midi(79), 0.18, v);
        Arpeggio(b, 0.2, 0.06, new[] { 84, 88, 91, 96 }, 0.1, 0.5);
        return Finish(b, 0.55);
    }

    /// <summary>A wooden thump with a candy-bright clack on top.</summary>
    private static float[] SpecialSmash()
    {
        var b = Buffer(0.5);
        Kick(b, 0, 1.0, 160, 50, 0.35);
        Noise(b, 0, 0.2, 0.55, Voice.Of(Wave.Sine, 0.001, 0.06, 0.08), 4000, 700, 120, 23);
        Note(b, 0, 0.12, Midi(84), Midi(72), 0.25, Voice.Of(Wave.Triangle, 0.001, 0.05, 0.04));
        return Finish(b, 0.7);
    }

    /// <summary>A round boom with a puff of air after it and a rising whistle of the shot.</summary>
    private static float[] SpecialCannon()
    {
        var b = Buffer(0.75);
        Kick(b, 0, 1.0, 120, 36, 0.5);
        Noise(b, 0, 0.45, 0.7, Voice.Of(Wave.Sine, 0.002, 0.15, 0.2), 3000, 250, 40, 25);
        Note(b, 0.05, 0.5, Midi(79), Midi(91), 0.12, Voice.Of(Wave.Sine, 0.02, 0.2, 0.2));
        return Finish(b, 0.75);
    }

    /// <summary>A rubbery squeak that rises: a balloon blown up.</summary>
    private static float[] BalloonSpawn()
    {
        var b = Buffer(0.35);
        var v = Voice.Of(Wave.Triangle, 0.01, 0.15, 0.1);
        Note(b, 0, 0.3, Midi(67), Midi(79), 0.45, v);
        Noise(b, 0, 0.25, 0.12, Voice.Of(Wave.Sine, 0.05, 0.1, 0.1), 2500, 4000, 800, 27);
        return Finish(b, 0.45);
    }

    /// <summary>A bright snap of air and a falling chirp: a balloon bursting.</summary>
    private static float[] BalloonPop()
    {
        var b = Buffer(0.4);
        Noise(b, 0, 0.12, 0.9, Voice.Of(Wave.Sine, 0.0005, 0.04, 0.05), 9000, 3000, 600, 29);
        Kick(b, 0, 0.5, 220, 80, 0.15);
        Note(b, 0.02, 0.25, Midi(88), Midi(76), 0.2, Voice.Of(Wave.Sine, 0.002, 0.1, 0.1));
        return Finish(b, 0.65);
    }

    /// <summary>A quick airy whoosh with a twang of the string.</summary>
    private static float[] ArrowFly()
    {
        var b = Buffer(0.5);
        Note(b, 0, 0.12, Midi(62), Midi(60), 0.4, Voice.Of(Wave.Triangle, 0.001, 0.08, 0.04));
        Noise(b, 0.02, 0.4, 0.5, Voice.Of(Wave.Sine, 0.08, 0.15, 0.15), 1500, 7000, 500, 31);
        return Finish(b, 0.55);
    }

    /// <summary>A warm roar that swells and crackles: the flame running along its connection.</summary>
    private static float[] SpecialFlame()
    {
        var b = Buffer(1.4);
        Noise(b, 0, 1.3, 0.6, Voice.Of(Wave.Sine, 0.2, 0.4, 0.4), 900, 2500, 120, 33);
        Noise(b, 0.1, 1.1, 0.25, Voice.Of(Wave.Sine, 0.05, 0.2, 0.2), 7000, 5000, 2500, 34);
        return Finish(b, 0.5);
    }

    /// <summary>A swift metallic swish ending in a ringing tick.</summary>
    private static float[] SwordSlash()
    {
        var b = Buffer(0.45);
        Noise(b, 0, 0.18, 0.7, Voice.Of(Wave.Sine, 0.03, 0.08, 0.06), 2500, 9000, 1500, 35);
        Bell(b, 0.12, 0.3, Midi(96), 0.18, 3.2, 1.6, 0.12);
        Kick(b, 0.12, 0.35, 180, 70, 0.12);
        return Finish(b, 0.6);
    }

    private static float[] LevelUp()
    {
        var b = Buffer(1.5);
        var v = Voice.Of(Wave.Pulse25, 0.004, 0.12, 0.05);
        v.Cutoff = 3500;
        int[] run = { 60, 64, 67, 72, 76 };
        for (var i = 0; i < run.Length; i++) Note(b, i * 0.08, 0.16, Midi(run[i]), Midi(run[i]), 0.3, v);
        var chord = Voice.Of(Wave.Pulse25, 0.004, 0.5, 0.3);
        chord.Cutoff = 3000; chord.CutoffFollow = 0.5;
        foreach (var n in new[] { 72, 76, 79, 84 }) Note(b, 0.42, 1.0, Midi(n), Midi(n), 0.14, chord);
        Arpeggio(b, 0.42, 0.05, new[] { 91, 96 }, 0.15, 0.7);
        return Finish(b, 0.65);
    }

    private static float[] Reward()
    {
        var b = Buffer(0.9);
        Arpeggio(b, 0, 0.06, new[] { 84, 88, 91, 96 }, 0.3, 0.6);
        return Finish(b, 0.55);
    }

    private static float[] Coin()
    {
        var b = Buffer(0.35);
        Bell(b, 0, 0.1, Midi(88), 0.4, 2.0, 0.8, 0.05);
        Bell(b, 0.06, 0.28, Midi(95), 0.45, 2.0, 0.8, 0.1);
        return Finish(b, 0.5);
    }

    // The fan: a soft motor hum with moving air. The loop is exactly 1 s: 88 whole cycles of the hum, and its air is
    // folded over the seam, so it repeats without a seam to hear.
    private const double FanHum = 88, FanLoopSeconds = 1.0;

    private static void FanAir(float[] b, double start, double length, double amp, double cut0, double cut1, int seed, Voice v) =>
        Noise(b, start, length, amp, v, cut0, cut1, 150, seed);

    private static float[] FanStart()
    {
        var b = Buffer(0.4);
        Note(b, 0, 0.4, FanHum * 0.5, FanHum, 0.3, new Voice { Wave = Wave.Sine, Attack = 0.3, Release = 0.002 });
        FanAir(b, 0, 0.4, 0.35, 300, 1400, 31, new Voice { Wave = Wave.Sine, Attack = 0.35, Release = 0.002 });
        return Edges(b, 0.002, 0.0005);
    }

    private static float[] FanLoop()
    {
        var n = (int)(FanLoopSeconds * Rate);
        var b = new float[n + Rate / 4];
        Note(b, 0, FanLoopSeconds + 0.25, FanHum, FanHum, 0.3, new Voice { Wave = Wave.Sine, Release = 0.002 });
        var air = new float[n + Rate / 4];
        FanAir(air, 0, FanLoopSeconds + 0.25, 0.35, 1400, 1400, 32, new Voice { Wave = Wave.Sine, Release = 0.002 });
        // The extra quarter second of air is faded in over the loop's first quarter second, so the seam is a crossfade.
        var x = Rate / 4;
        for (var i = 0; i < x; i++)
        {
            var w = i / (float)x;
            air[n + i] *= 1 - w;
            air[i] *= w;
        }
        var loop = new float[n];
        for (var i = 0; i < n; i++) loop[i] = b[i] + air[i];
        for (var i = 0; i < x; i++) loop[i] += air[n + i];
        return loop;
    }

    private static float[] FanEnd()
    {
        var b = Buffer(0.45);
        Note(b, 0, 0.45, FanHum, FanHum * 0.45, 0.3, Voice.Of(Wave.Sine, 0, 0.15, 0.1));
        FanAir(b, 0, 0.45, 0.35, 1400, 250, 33, Voice.Of(Wave.Sine, 0, 0.15, 0.1));
        return Edges(b, 0.0005, 0.02);
    }

    private static float[] Finish(float[] b, double peak) => Edges(Normalise(b, peak));
}
