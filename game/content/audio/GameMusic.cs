using static Rattlejar.Content.Audio.Synth;

namespace Rattlejar.Content.Audio;

/// <summary>
/// The game's three music tracks, each an intro and a loop made together at one level: the menu's easy-going tune
/// (the title screen and the hub), the round's bouncy one and the boss round's driving minor one. A loop is eight bars
/// whose ringing notes are folded back over its seam, so it repeats without a gap or a jump; the intro is two bars
/// that lead into it and fall silent exactly at their end. Melodies are drawn from a seeded walk over the pentatonic
/// scale, so each track is the same on every run.
/// </summary>
public static class GameMusic
{
    public const string MenuIntro = "menu_intro", MenuLoop = "menu_loop";
    public const string GameIntro = "game_intro", GameLoop = "game_loop";
    public const string BossIntro = "boss_intro", BossLoop = "boss_loop";

    /// <summary>Peak level of the loudest of a track's two clips (sound effects play above it).</summary>
    public const double Level = 0.42;

    private sealed record Style(double Bpm, int Root, bool Minor, (int root, bool minor)[] Chords, int Seed, Wave Lead,
        double LeadCutoff, bool Pads, bool Stabs, bool FourOnFloor, double Swing);

    private static readonly Style Menu = new(96, 65, false, new[] { (0, false), (9, true), (5, false), (7, false) }, 11, Wave.Triangle, 0, true, false, false, 0.1);
    private static readonly Style Game = new(124, 67, false, new[] { (0, false), (7, false), (9, true), (5, false) }, 23, Wave.Square, 2600, false, true, true, 0);
    private static readonly Style Boss = new(132, 57, true, new[] { (0, true), (8, false), (3, false), (10, false) }, 37, Wave.Saw, 2200, false, true, true, 0);

    /// <summary>The track a clip name belongs to, or null.</summary>
    public static string? TrackOf(string clip) => clip switch
    {
        MenuIntro or MenuLoop => "menu",
        GameIntro or GameLoop => "game",
        BossIntro or BossLoop => "boss",
        _ => null,
    };

    /// <summary>Makes a track's intro and loop (a few hundred milliseconds of work).</summary>
    public static (float[] intro, float[] loop) Make(string track)
    {
        var style = track switch
        {
            "menu" => Menu,
            "game" => Game,
            "boss" => Boss,
            _ => throw new ArgumentException("No such track: " + track, nameof(track)),
        };
        var bar = 240.0 / style.Bpm;
        var loopFrames = (int)Math.Round(8 * bar * Rate);
        var loop = new float[loopFrames + 3 * Rate];
        for (var b = 0; b < 8; b++) Bar(loop, style, b * bar, bar, b, full: true);
        Melody(loop, style, bar, 8);
        var folded = WrapTail(loop, loopFrames);
        EchoLoop(folded, bar * 3 / 16, 0.28, 0.22);

        var introFrames = (int)Math.Round(2 * bar * Rate);
        var intro = new float[introFrames];
        Bar(intro, style, 0, bar, 0, full: false);
        Bar(intro, style, bar, bar, 3, full: false);
        Riser(intro, style, bar);
        Edges(intro, 0.002, 0.012);

        var peak = Math.Max(Peak(folded), Peak(intro));
        var g = (float)(Level / Math.Max(peak, 1e-6));
        for (var i = 0; i < folded.Length; i++) folded[i] *= g;
        for (var i = 0; i < intro.Length; i++) intro[i] *= g;
        return (intro, folded);
    }

    private static double Peak(float[] b)
    {
        var m = 0f;
        foreach (var x in b) m = MathF.Max(m, MathF.Abs(x));
        return m;
    }

    private static int[] ChordNotes(Style s, int bar)
    {
        var (root, minor) = s.Chords[bar % s.Chords.Length];
        var r = s.Root + root;
        return new[] { r, r + (minor ? 3 : 4), r + 7 };
    }

    /// <summary>One bar of accompaniment; <paramref name="full"/> false is the intro's lighter form (no lead, and
    /// drums only in the second bar of the faster tracks).</summary>
    private static void Bar(float[] buf, Style s, double t, double bar, int index, bool full)
    {
        var chord = ChordNotes(s, index);
        var eighth = bar / 8;
        double Swung(int i) => i * eighth + (i % 2 == 1 ? s.Swing * eighth : 0);

        // Bass: a plucked, filtered saw on the chord's root, bouncing between octaves.
        var bass = Voice.Of(Wave.Saw, 0.004, eighth * 1.2, 0.03);
        bass.Cutoff = 700; bass.CutoffFollow = 0.6;
        var bassNote = chord[0] - 24;
        for (var i = 0; i < 8; i++)
        {
            if (!full && s.Pads && i % 2 == 1) continue;
            var n = i % 4 == 3 ? bassNote + 12 : bassNote;
            Note(buf, t + Swung(i), eighth * 0.9, Midi(n), Midi(n), 0.55, bass);
        }

        // Harmony: soft pads (menu) or short offbeat stabs.
        if (s.Pads)
        {
            var pad = Voice.Of(Wave.Triangle, bar * 0.25, 0, bar * 0.3);
            foreach (var n in chord) Note(buf, t, bar * 1.02, Midi(n), Midi(n), 0.11, pad);
        }
        if (s.Stabs)
        {
            var stab = Voice.Of(Wave.Pulse25, 0.003, eighth * 0.6, 0.03);
            stab.Cutoff = 2400; stab.CutoffFollow = 0.7;
            for (var i = 1; i < 8; i += 2)
                foreach (var n in chord) Note(buf, t + Swung(i), eighth * 0.7, Midi(n), Midi(n), 0.08, stab);
        }

        // Arpeggio of bell tones in sixteenths (menu: eighths), an octave up.
        var steps = s.Pads ? 8 : 16;
        var step = bar / steps;
        for (var i = 0; i < steps; i++)
        {
            if (!full && i % 2 == 1) continue;
            var n = chord[i % 3] + 12 + (i % 6 >= 3 ? 12 : 0);
            Bell(buf, t + (s.Pads ? Swung(i) : i * step), step * 2.2, Midi(n), s.Pads ? 0.09 : 0.055, 2.0, 0.9, step * 0.9);
        }

        // Drums.
        var drums = full || (!s.Pads && index == 3);
        if (!drums) return;
        var beat = bar / 4;
        for (var b = 0; b < 4; b++)
        {
            if (s.FourOnFloor || b % 2 == 0) Synth.Kick(buf, t + b * beat, 0.75);
            if (b % 2 == 1)
                Noise(buf, t + b * beat, 0.16, s.Pads ? 0.18 : 0.3, Voice.Of(Wave.Sine, 0.001, 0.05, 0.05), 6000, 2500, 400, 100 + index * 4 + b);
        }
        if (s.Pads) Synth.Kick(buf, t + 2.5 * beat, 0.5);
        for (var i = 0; i < 8; i++)
            Noise(buf, t + Swung(i), 0.04, i % 2 == 0 ? 0.09 : 0.06, Voice.Of(Wave.Sine, 0.0005, 0.012, 0.01), 12000, 9000, 6000, 200 + index * 8 + i);
    }

    /// <summary>The lead: a phrase over bars 0–3 answered by its variation over bars 4–7, ending on the tonic.</summary>
    private static void Melody(float[] buf, Style s, double bar, int bars)
    {
        var rng = new Random(s.Seed);
        int[] scale = s.Minor ? new[] { 0, 3, 5, 7, 10 } : new[] { 0, 2, 4, 7, 9 };
        var notes = new List<int>();
        for (var o = 0; o < 3; o++) foreach (var d in scale) notes.Add(s.Root + 12 * o + d);
        // Rhythms in eighths: 1 starts a note, 0 holds it.
        int[][] rhythms =
        {
            new[] { 1, 0, 1, 1, 1, 0, 0, 0 },
            new[] { 1, 1, 1, 0, 1, 0, 1, 0 },
            new[] { 1, 0, 0, 1, 1, 0, 1, 1 },
            new[] { 1, 0, 1, 0, 1, 0, 0, 0 },
        };
        var phrase = new List<(double at, double len, int note)>();
        var pos = notes.IndexOf(s.Root + 12);
        var eighth = bar / 8;
        for (var b = 0; b < 4; b++)
        {
            var r = rhythms[rng.Next(rhythms.Length)];
            var chord = ChordNotes(s, b);
            for (var i = 0; i < 8; i++)
            {
                if (r[i] == 0) continue;
                var len = 1;
                while (i + len < 8 && r[i + len] == 0) len++;
                pos = Math.Clamp(pos + rng.Next(-2, 3), 2, notes.Count - 3);
                var note = notes[pos];
                if (i % 4 == 0) note = Nearest(chord, note);
                phrase.Add((b * bar + i * eighth, len * eighth, note));
            }
        }
        var lead = Voice.Of(s.Lead, 0.01, 0, 0.05);
        lead.VibratoDepth = 0.12; lead.VibratoRate = 5.5;
        lead.Cutoff = s.LeadCutoff;
        var amp = s.Lead == Wave.Triangle ? 0.2 : 0.1;
        for (var half = 0; half < bars / 4; half++)
        {
            for (var k = 0; k < phrase.Count; k++)
            {
                var (at, len, note) = phrase[k];
                // The answer ends its last note on the tonic.
                if (half == 1 && k == phrase.Count - 1) note = s.Root + 12;
                var swing = Math.Abs(at / eighth % 2 - 1) < 1e-6 ? s.Swing * eighth : 0;
                Note(buf, half * 4 * bar + at + swing, len * 0.92, Midi(note), Midi(note), amp, lead);
            }
        }
    }

    private static int Nearest(int[] chord, int note)
    {
        var best = note;
        var dist = int.MaxValue;
        foreach (var c in chord)
            for (var o = -2; o <= 2; o++)
            {
                var n = c + 12 * o;
                if (Math.Abs(n - note) < dist) { dist = Math.Abs(n - note); best = n; }
            }
        return best;
    }

    /// <summary>The intro's last half bar: a swell of air that lifts into the loop's first beat.</summary>
    private static void Riser(float[] buf, Style s, double bar) =>
        Noise(buf, bar * 1.5, bar * 0.5, s.Pads ? 0.12 : 0.22, new Voice { Wave = Wave.Sine, Attack = bar * 0.45, Release = 0.01 }, 800, 8000, 300, s.Seed);
}
