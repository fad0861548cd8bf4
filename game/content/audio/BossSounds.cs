using static Rattlejar.Content.Audio.Synth;

namespace Rattlejar.Content.Audio;

/// <summary>
/// The boss round's synthesised effects: the boss's entrance, the bonk of a hit, its roar as its special fires, the
/// sparkle of a heal and the wisp's whoosh, the deflating fall of its defeat, its mocking laugh when it survives, the
/// ink's throw and splat, a plum's throw, and the capsule's bump. Short, friendly and each in a register of its own.
/// </summary>
public static class BossSounds
{
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Recipes = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        ["boss_appear"] = Appear,
        ["boss_hit"] = Hit,
        ["boss_fire"] = Fire,
        ["boss_heal"] = Heal,
        ["heal_sweep"] = HealSweep,
        ["boss_dead"] = Dead,
        ["boss_won"] = Won,
        ["ink_throw"] = InkThrow,
        ["ink_splat"] = InkSplat,
        ["plum_throw"] = PlumThrow,
        ["capsule_bump"] = CapsuleBump,
    };

    /// <summary>Two low drum hits and a brassy rising chord: here comes the boss.</summary>
    private static float[] Appear()
    {
        var b = Buffer(1.3);
        Kick(b, 0, 1.0, 110, 40, 0.4);
        Kick(b, 0.22, 0.9, 110, 40, 0.4);
        var brass = Voice.Of(Wave.Saw, 0.04, 0.5, 0.3) with { Cutoff = 1800, CutoffFollow = 0.6 };
        foreach (var n in new[] { 48, 55, 58, 63 }) Note(b, 0.45, 0.8, Midi(n - 2), Midi(n), 0.12, brass);
        return Finish(b, 0.75);
    }

    /// <summary>A rubbery bonk with a squeak on top.</summary>
    private static float[] Hit()
    {
        var b = Buffer(0.3);
        Kick(b, 0, 0.7, 260, 90, 0.16);
        Note(b, 0.01, 0.14, Midi(86), Midi(74), 0.18, Voice.Of(Wave.Square, 0.001, 0.05, 0.04) with { Cutoff = 3000 });
        return Finish(b, 0.5);
    }

    /// <summary>A growling roar that swells, for the boss's special.</summary>
    private static float[] Fire()
    {
        var b = Buffer(0.9);
        Note(b, 0, 0.85, Midi(40), Midi(46), 0.35, Voice.Of(Wave.Saw, 0.08, 0.6, 0.3) with { VibratoDepth = 0.8, VibratoRate = 9, Cutoff = 1200, CutoffFollow = 0.5 });
        Noise(b, 0, 0.8, 0.3, Voice.Of(Wave.Sine, 0.1, 0.4, 0.3), 1500, 600, 150, 41);
        return Finish(b, 0.7);
    }

    /// <summary>A soft upward sparkle: the boss gets a hit point back.</summary>
    private static float[] Heal()
    {
        var b = Buffer(0.5);
        foreach (var (t, n) in new[] { (0.0, 79), (0.06, 84), (0.12, 88) }) Bell(b, t, 0.35, Midi(n), 0.14, 2.0, 1.2, 0.2);
        return Finish(b, 0.45);
    }

    /// <summary>A hollow breathy whoosh with a ghostly wobble.</summary>
    private static float[] HealSweep()
    {
        var b = Buffer(1.2);
        Noise(b, 0, 1.1, 0.45, Voice.Of(Wave.Sine, 0.3, 0.5, 0.4), 900, 2600, 300, 43);
        Note(b, 0.05, 1.0, Midi(67), Midi(72), 0.12, Voice.Of(Wave.Sine, 0.2, 0.6, 0.4) with { VibratoDepth = 1.2, VibratoRate = 5 });
        return Finish(b, 0.5);
    }

    /// <summary>A sad sliding horn, a thud and a little victory jingle for the player.</summary>
    private static float[] Dead()
    {
        var b = Buffer(1.6);
        Note(b, 0, 0.7, Midi(62), Midi(45), 0.3, Voice.Of(Wave.Saw, 0.02, 0.6, 0.2) with { Cutoff = 1400, CutoffFollow = 0.4, VibratoDepth = 0.5, VibratoRate = 7 });
        Kick(b, 0.65, 1.0, 140, 40, 0.3);
        foreach (var (t, n) in new[] { (0.9, 72), (1.0, 76), (1.1, 79), (1.2, 84) }) Note(b, t, 0.35, Midi(n), Midi(n), 0.12, Voice.Of(Wave.Triangle, 0.005, 0.25, 0.1));
        return Finish(b, 0.75);
    }

    /// <summary>A "ha-ha-ha" of three falling nasal notes.</summary>
    private static float[] Won()
    {
        var b = Buffer(0.9);
        var v = Voice.Of(Wave.Square, 0.01, 0.12, 0.06) with { Cutoff = 1600, CutoffFollow = 0.5, VibratoDepth = 0.3, VibratoRate = 12 };
        foreach (var (t, n) in new[] { (0.0, 60), (0.22, 58), (0.44, 55) }) Note(b, t, 0.18, Midi(n + 1), Midi(n), 0.3, v);
        return Finish(b, 0.6);
    }

    /// <summary>A quick wet flick upward.</summary>
    private static float[] InkThrow()
    {
        var b = Buffer(0.25);
        Note(b, 0, 0.18, Midi(60), Midi(76), 0.25, Voice.Of(Wave.Sine, 0.002, 0.08, 0.05));
        Noise(b, 0, 0.15, 0.2, Voice.Of(Wave.Sine, 0.01, 0.05, 0.05), 3000, 5000, 800, 45);
        return Finish(b, 0.4);
    }

    /// <summary>A soft wet splat.</summary>
    private static float[] InkSplat()
    {
        var b = Buffer(0.3);
        Noise(b, 0, 0.22, 0.6, Voice.Of(Wave.Sine, 0.001, 0.06, 0.08), 1800, 500, 200, 47);
        Kick(b, 0, 0.3, 180, 70, 0.1);
        return Finish(b, 0.45);
    }

    /// <summary>A swishing toss with a boing.</summary>
    private static float[] PlumThrow()
    {
        var b = Buffer(0.35);
        Noise(b, 0, 0.2, 0.35, Voice.Of(Wave.Sine, 0.03, 0.08, 0.08), 2000, 6000, 600, 49);
        Note(b, 0.05, 0.25, Midi(67), Midi(74), 0.2, Voice.Of(Wave.Triangle, 0.005, 0.12, 0.08) with { VibratoDepth = 1.5, VibratoRate = 18 });
        return Finish(b, 0.45);
    }

    /// <summary>A hollow plastic knock: the capsule is bumped.</summary>
    private static float[] CapsuleBump()
    {
        var b = Buffer(0.25);
        Kick(b, 0, 0.6, 320, 160, 0.12);
        Bell(b, 0, 0.2, Midi(76), 0.12, 1.5, 1.0, 0.08);
        return Finish(b, 0.5);
    }

    private static float[] Finish(float[] b, double peak) => Edges(Normalise(b, peak));
}
