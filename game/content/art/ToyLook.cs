using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// How a character looks, derived from its catalogue entry: the body colour of its kind and, from a stable hash of
/// its id, one head feature (creatures get ears, horns or antennae; humans hair, hats or a bow), a body pattern,
/// cheeks and an accent colour. The same id always gives the same look.
/// </summary>
public sealed class ToyLook
{
    public enum HeadFeature
    {
        CatEars, BearEars, BunnyEars, Horns, UnicornHorn, Antennae, Sprout,
        HairTuft, TopHat, Beanie, Cap, Crown, Bow,
    }

    public enum BodyPattern { Plain, Belly, Spots, FacePatch }

    private static readonly HeadFeature[] CreatureFeatures =
        { HeadFeature.CatEars, HeadFeature.BearEars, HeadFeature.BunnyEars, HeadFeature.Horns, HeadFeature.UnicornHorn, HeadFeature.Antennae, HeadFeature.Sprout };

    private static readonly HeadFeature[] HumanFeatures =
        { HeadFeature.HairTuft, HeadFeature.TopHat, HeadFeature.Beanie, HeadFeature.Cap, HeadFeature.Crown, HeadFeature.Bow };

    private static readonly Color[] Accents =
    {
        Color.Hex("#7B5BC9"), Color.Hex("#43C465"), Color.Hex("#FF8A2E"), Color.Hex("#F25F9C"),
        Color.Hex("#3D9BF2"), Color.Hex("#FFC83D"), Color.Hex("#6B4226"), Color.Hex("#2E2A48"),
    };

    public ToyLook(string id, ToyColor color, bool isHuman)
    {
        Id = id;
        Kind = color;
        var h = ToyRig.StableHash(id);
        var features = isHuman ? HumanFeatures : CreatureFeatures;
        Feature = features[h % (uint)features.Length];
        Pattern = (BodyPattern)((h >> 8) % 4u);
        Cheeks = ((h >> 12) & 3u) != 0;
        var accent = Accents[(h >> 16) % (uint)Accents.Length];
        // An accent too close to the body colour would vanish on it.
        if (Distance(accent, Body) < 0.35f) accent = Accents[((h >> 16) + 3) % (uint)Accents.Length];
        // Knits, caps and bows are bright; only hair and hats may be dark.
        if ((Feature is HeadFeature.Beanie or HeadFeature.Cap or HeadFeature.Bow) && IsDark(accent)) accent = Accents[((h >> 16) + 1) % 6u];
        if (Distance(accent, Body) < 0.35f) accent = Accents[((h >> 16) + 2) % 6u];
        Accent = accent;
        Tilt = ((int)((h >> 20) % 21u) - 10) * 0.6f;
    }

    public string Id { get; }
    public ToyColor Kind { get; }
    public HeadFeature Feature { get; }
    public BodyPattern Pattern { get; }
    public bool Cheeks { get; }
    public Color Accent { get; }

    /// <summary>Degrees the head feature leans (a little character, never the same for all).</summary>
    public float Tilt { get; }

    public bool FeatureInFront => Feature is HeadFeature.HairTuft or HeadFeature.TopHat or HeadFeature.Beanie or HeadFeature.Cap or HeadFeature.Crown or HeadFeature.Bow;

    public Color Body => BodyColor(Kind);
    public Color Shade => ShadeColor(Kind);
    public Color Light => Color.Lerp(Body, Color.White, Kind == ToyColor.White ? 0.6f : 0.42f);
    public Color Outline => OutlineColor(Kind);

    /// <summary>The friendly body colour of each kind.</summary>
    public static Color BodyColor(ToyColor c) => c switch
    {
        ToyColor.White => Color.Hex("#F4F0FA"),
        ToyColor.Flesh => Color.Hex("#F9B990"),
        ToyColor.Red => Color.Hex("#F04E58"),
        ToyColor.Blue => Color.Hex("#3E8DF3"),
        ToyColor.Yellow => Color.Hex("#FFD036"),
        _ => Color.Hex("#CCCCCC"),
    };

    public static Color ShadeColor(ToyColor c) => c switch
    {
        ToyColor.White => Color.Hex("#C9C0DE"),
        ToyColor.Flesh => Color.Hex("#DD8A66"),
        ToyColor.Red => Color.Hex("#BF2F45"),
        ToyColor.Blue => Color.Hex("#2760C4"),
        ToyColor.Yellow => Color.Hex("#EBA016"),
        _ => Color.Hex("#999999"),
    };

    public static Color OutlineColor(ToyColor c) => Color.Lerp(ShadeColor(c), Palette.Ink, c == ToyColor.White ? 0.55f : 0.5f);

    private static bool IsDark(Color c) => c.r + c.g + c.b < 1.2f;

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.r - b.r) * (a.r - b.r) + (a.g - b.g) * (a.g - b.g) + (a.b - b.b) * (a.b - b.b));
}
