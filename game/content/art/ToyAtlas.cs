using System.Text;
using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The toy atlas ("Atlases/Toys"): every catalogue character's parts ("&lt;id&gt;/body", "&lt;id&gt;/back",
/// "&lt;id&gt;/front"), the eyes of every family and style ("eyes_round_idle", ...), the connected glow, the bombs and
/// the burst effects. Painted on first load and kept for the run (the same catalogue gives the same pictures, so a
/// later load in the same process reuses them).
/// </summary>
public static class ToyAtlas
{
    public const string Path = ToyData.ATLAS_PATH;

    public const string Glow = "toy_glow", Ring = "fx_ring", Sparkle = "fx_sparkle", Confetti = "fx_confetti", Shadow = "toy_shadow";

    private static SpriteAtlas? _atlas;
    private static string _builtFor = "";

    public static string BodySprite(string partSet) => partSet + "/body";
    public static string BackSprite(string partSet) => partSet + "/back";
    public static string FrontSprite(string partSet) => partSet + "/front";

    public static string EyesSprite(ToyArt.EyeFamily family, ToyEyes style) =>
        "eyes_" + family.ToString().ToLowerInvariant() + "_" + style.ToString().ToLowerInvariant();

    public static string BombSprite(Powerup.BombType type) => "bomb_" + type.ToString().ToLowerInvariant();

    /// <summary>Pixels per template unit: the painted body's radius over the toy collider's radius, so art and body match.</summary>
    public static float PixelsPerUnit => ToyArt.BodyRadius / RoundTuning.Instance.toyColliderRadius;

    /// <summary>Answers loads of <see cref="Path"/>.</summary>
    public static void RegisterProvider() => Resources.RegisterProvider(Path, p => p == Path ? Get() : null);

    /// <summary>The atlas of the loaded catalogue, painted when it is missing or the catalogue changed.</summary>
    public static SpriteAtlas Get()
    {
        var key = KeyOf(ToyData.Instance);
        if (_atlas.Exists() && key == _builtFor) return _atlas!;
        var catalogue = ToyData.Instance;
        _atlas = AtlasCache.GetOrBuild(Path, "toys-v2;" + key, () => Paint(catalogue));
        _builtFor = key;
        return _atlas;
    }

    public static SpriteAtlas Build(ToyData catalogue) => SpriteAtlas.From(Path, Paint(catalogue));

    private static AtlasBuilder Paint(ToyData catalogue)
    {
        var ppu = PixelsPerUnit;
        var b = new AtlasBuilder(2048);
        var featurePivot = new Vector2(ToyArt.FeatureBodyX / ToyArt.FeatureWidth, (ToyArt.FeatureHeight - ToyArt.FeatureBodyY) / ToyArt.FeatureHeight);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in catalogue.toys)
        {
            if (info is null || string.IsNullOrEmpty(info.id) || !seen.Add(PartSet(info))) continue;
            var look = new ToyLook(info.id, info.color, info.isHuman);
            var set = PartSet(info);
            b.Add(BodySprite(set), ToyArt.PaintBody(look), pixelsPerUnit: ppu);
            if (ToyArt.PaintBack(look) is { } back) b.Add(BackSprite(set), back, featurePivot, pixelsPerUnit: ppu);
            if (ToyArt.PaintFront(look) is { } front) b.Add(FrontSprite(set), front, featurePivot, pixelsPerUnit: ppu);
        }
        foreach (ToyArt.EyeFamily family in Enum.GetValues<ToyArt.EyeFamily>())
            foreach (ToyEyes style in Enum.GetValues<ToyEyes>())
                b.Add(EyesSprite(family, style), ToyArt.PaintEyes(family, style), pixelsPerUnit: ppu);
        b.Add(Glow, ToyArt.PaintGlow(), pixelsPerUnit: ppu);
        var bombPivot = new Vector2(0.5f, (ToyArt.BodySize - (ToyArt.BodySize / 2f + 6f)) / ToyArt.BodySize);
        foreach (var type in new[] { Powerup.BombType.Normal, Powerup.BombType.Time, Powerup.BombType.Score, Powerup.BombType.Money })
            b.Add(BombSprite(type), ToyArt.PaintBomb(type), bombPivot, pixelsPerUnit: ppu);
        b.Add(Ring, ToyArt.PaintRing(128), pixelsPerUnit: ppu);
        b.Add(Sparkle, ToyArt.PaintSparkle(40), pixelsPerUnit: ppu);
        b.Add(Confetti, ToyArt.PaintConfetti(), pixelsPerUnit: ppu);
        b.Add(Shadow, ToyArt.PaintShadow(), pixelsPerUnit: ppu);
        return b;
    }

    public static string PartSet(ToyInfo info) => string.IsNullOrEmpty(info.skeletonData) ? info.id : info.skeletonData;

    private static string KeyOf(ToyData catalogue)
    {
        var sb = new StringBuilder();
        sb.Append(RoundTuning.Instance.toyColliderRadius).Append(';');
        foreach (var t in catalogue.toys)
            if (t is not null) sb.Append(t.id).Append(':').Append(t.skeletonData).Append(':').Append((int)t.color).Append(t.isHuman ? 'h' : 'c').Append(';');
        return sb.ToString();
    }
}
