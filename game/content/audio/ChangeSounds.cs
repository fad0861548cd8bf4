using static Rattlejar.Content.Audio.Synth;

namespace Rattlejar.Content.Audio;

/// <summary>
/// The recipes of the toy-changing specials' sounds, by clip name, in the same soft and bright family as
/// <see cref="GameSounds"/> (which lists them with its own): two sparkly swap pops, the mask's airy chime, the
/// clear-all's crystal ting, the morsel's crunchy chomp, the clock special's send and its landing tock, the meta
/// special's little fanfare and the banana's rubbery boing.
/// </summary>
public static class ChangeSounds
{
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Recipes = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        ["special_swap_a"] = () => Swap(79),
        ["special_swap_b"] = () => Swap(84),
        ["special_mask"] = Mask,
        ["special_clearall"] = ClearAll,
        ["morsel_chomp"] = Chomp,
        ["clock_send"] = ClockSend,
        ["clock_tock"] = ClockTock,
        ["pardoner_call"] = PardonerCall,
        ["banana_toss"] = BananaToss,
    };

    /// <summary>A soft pop that springs up into a two-note sparkle.</summary>
    private static float[] Swap(int note)
    {
        var b = Buffer(0.3);
        Note(b, 0, 0.1, Midi(note - 12), Midi(note - 5), 0.6, Voice.Of(Wave.Sine, 0.001, 0.04, 0.03));
        Bell(b, 0.03, 0.22, Midi(note), 0.3, 2.0, 1.2, 0.09);
        Bell(b, 0.08, 0.2, Midi(note + 7), 0.22, 2.0, 1.0, 0.08);
        Noise(b, 0, 0.02, 0.18, Voice.Of(Wave.Sine, 0.0005, 0.005, 0.008), 6000, 3500, 1200, 41);
        return Edges(Normalise(b, 0.5));
    }

    /// <summary>A breath of air with a gentle rising chime: a mask slipped on.</summary>
    private static float[] Mask()
    {
        var b = Buffer(0.35);
        Noise(b, 0, 0.22, 0.35, Voice.Of(Wave.Sine, 0.04, 0.08, 0.08), 2000, 5000, 700, 43);
        Note(b, 0.02, 0.25, Midi(76), Midi(83), 0.35, Voice.Of(Wave.Triangle, 0.01, 0.1, 0.08));
        Bell(b, 0.12, 0.22, Midi(88), 0.2, 3.0, 1.1, 0.08);
        return Edges(Normalise(b, 0.45));
    }

    /// <summary>A glassy ting over a tiny thump: a toy turning into a gem.</summary>
    private static float[] ClearAll()
    {
        var b = Buffer(0.4);
        Kick(b, 0, 0.25, 200, 90, 0.1);
        Bell(b, 0.01, 0.36, Midi(91), 0.35, 3.5, 1.4, 0.12);
        Bell(b, 0.05, 0.3, Midi(98), 0.18, 2.0, 0.8, 0.1);
        return Edges(Normalise(b, 0.5));
    }

    /// <summary>Two quick crunchy bites on a round thump: a morsel bursting.</summary>
    private static float[] Chomp()
    {
        var b = Buffer(0.45);
        Kick(b, 0, 0.9, 140, 55, 0.3);
        Noise(b, 0, 0.07, 0.7, Voice.Of(Wave.Sine, 0.001, 0.03, 0.03), 3500, 1200, 300, 45);
        Noise(b, 0.11, 0.07, 0.55, Voice.Of(Wave.Sine, 0.001, 0.03, 0.03), 3000, 1000, 300, 46);
        Note(b, 0.02, 0.2, Midi(67), Midi(60), 0.25, Voice.Of(Wave.Triangle, 0.002, 0.08, 0.06));
        return Edges(Normalise(b, 0.7));
    }

    /// <summary>A light tick and a whoosh upward: a toy setting off for the clock.</summary>
    private static float[] ClockSend()
    {
        var b = Buffer(0.35);
        Note(b, 0, 0.03, 2400, 2200, 0.35, Voice.Of(Wave.Sine, 0.0005, 0.01, 0.01));
        Noise(b, 0.01, 0.3, 0.4, Voice.Of(Wave.Sine, 0.06, 0.1, 0.12), 800, 6000, 400, 47);
        return Edges(Normalise(b, 0.42));
    }

    /// <summary>A wooden tock and a bright ding: a second landing on the clock.</summary>
    private static float[] ClockTock()
    {
        var b = Buffer(0.4);
        Note(b, 0, 0.06, Midi(72), Midi(70), 0.6, Voice.Of(Wave.Triangle, 0.001, 0.025, 0.02));
        Noise(b, 0, 0.02, 0.3, Voice.Of(Wave.Sine, 0.0005, 0.006, 0.006), 3500, 2000, 600, 49);
        Bell(b, 0.04, 0.32, Midi(93), 0.3, 2.0, 1.2, 0.11);
        return Edges(Normalise(b, 0.5));
    }

    /// <summary>A short bright fanfare of a rising major triad with a shimmer: a borrowed power called on.</summary>
    private static float[] PardonerCall()
    {
        var b = Buffer(0.9);
        var v = Voice.Of(Wave.Triangle, 0.01, 0.2, 0.2);
        int[] notes = { 72, 76, 79, 84 };
        for (var i = 0; i < notes.Length; i++) Note(b, i * 0.09, 0.5, Midi(notes[i]), Midi(notes[i]), 0.3, v);
        Bell(b, 0.3, 0.55, Midi(96), 0.2, 2.0, 1.0, 0.2);
        Noise(b, 0.25, 0.5, 0.12, Voice.Of(Wave.Sine, 0.1, 0.2, 0.2), 9000, 7000, 4000, 51);
        return Edges(Normalise(b, 0.55));
    }

    /// <summary>A rubbery boing that wobbles up: a banana tossed.</summary>
    private static float[] BananaToss()
    {
        var b = Buffer(0.35);
        var v = Voice.Of(Wave.Sine, 0.003, 0.12, 0.1);
        Note(b, 0, 0.3, Midi(60), Midi(74), 0.55, v);
        Note(b, 0, 0.25, Midi(72), Midi(86), 0.15, Voice.Of(Wave.Triangle, 0.003, 0.1, 0.08));
        return Edges(Normalise(b, 0.5));
    }
}
