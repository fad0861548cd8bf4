using System.Text;
using Rattlejar.Round;

namespace Rattlejar.Content.Art;

/// <summary>
/// The toy atlas ("Atlases/Toys"): every catalogue character's parts ("&lt;id&gt;/body", "&lt;id&gt;/back",
/// "&lt;id&gt;/front"), the eyes of every family and style ("eyes_round_idle", ...), the connected glow, the bombs and
/// the burst effects. Painted on first load and kept for the run (the same catalogue gives the same pictures, so a
/// later load in the same process reuses them).
/// <para>A round's scene needs only the characters it can show (<see cref="UseOnly"/>: the rattler's kinds, the
/// player's, a boss and its reward), so it gets an atlas of those and of everything shared (eyes, glow, bombs,
/// bursts): about a fifth of the whole catalogue's, which the software rasteriser would otherwise keep in the
/// process's memory for the whole round. An atlas set aside is not destroyed at once (what shows its sprites keeps
/// them) but at the next unload of unused assets, once the scene that used it is gone. A sprite the narrower atlas
/// lacks is answered from the whole catalogue's, painted again for it (<see cref="TryWiden"/>).</para>
/// <para>A round that follows another in the same scene (the tutorial's end) has no such unload. When the next atlas
/// is made, the one set aside hands it every sprite they share (the eyes, the glow, the bombs, the bursts, the
/// characters both play: <see cref="SpriteAtlas.HandSpritesTo"/>), so the pooled effects and toys made for the round
/// before draw from the new one; what it keeps are the characters only that round played, and it is destroyed
/// when the next round's play starts (<see cref="RoundStarted"/>), its board cleared and filled again.</para>
/// </summary>
public static class ToyAtlas
{
    public const string Path = ToyData.ATLAS_PATH;

    public const string Glow = "toy_glow", Ring = "fx_ring", Sparkle = "fx_sparkle", Confetti = "fx_confetti", Shadow = "toy_shadow";

    private static SpriteAtlas? _atlas;
    private static string _builtFor = "";

    /// <summary>The part sets the atlas is painted with besides the shared pictures; null: the whole catalogue's.</summary>
    private static SortedSet<string>? _only;

    /// <summary>Atlases set aside by a change of <see cref="_only"/>, destroyed at the next unload of unused assets.</summary>
    private static readonly List<SpriteAtlas> Retired = new();

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        _only = null;
        Retired.Clear();
    }

    /// <summary>The part sets the atlas holds now besides the shared pictures, or null when it holds every one.</summary>
    public static IReadOnlyCollection<string>? OnlyPartSets => _only;

    public static string BodySprite(string partSet) => partSet + "/body";
    public static string BackSprite(string partSet) => partSet + "/back";
    public static string FrontSprite(string partSet) => partSet + "/front";

    public static string EyesSprite(ToyArt.EyeFamily family, ToyEyes style) =>
        "eyes_" + family.ToString().ToLowerInvariant() + "_" + style.ToString().ToLowerInvariant();

    public static string BombSprite(Powerup.BombType type) => "bomb_" + type.ToString().ToLowerInvariant();

    /// <summary>Pixels per template unit: the painted body's radius over the toy collider's radius, so art and body match.</summary>
    public static float PixelsPerUnit => ToyArt.BodyRadius / RoundTuning.Instance.toyColliderRadius;

    /// <summary>Answers loads of <see cref="Path"/>.</summary>
    public static void RegisterProvider()
    {
        Resources.RegisterProvider(Path, p => p == Path ? Get() : null);
        Resources.UnusedAssetsUnloading -= DropRetired;
        Resources.UnusedAssetsUnloading += DropRetired;
    }

    /// <summary>From the next load on, the atlas holds the characters of <paramref name="toyIds"/> (catalogue ids; an
    /// unknown or empty one is skipped) and the shared pictures; null: every character. The atlas in use until now is
    /// set aside (see the type's remarks). Nothing changes when the set is the one in use.</summary>
    public static void UseOnly(IEnumerable<string>? toyIds)
    {
        SortedSet<string>? only = null;
        if (toyIds is not null)
        {
            only = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var id in toyIds)
                if (!string.IsNullOrEmpty(id) && ToyData.GetToyInfo(id) is { } info) only.Add(PartSet(info));
        }
        if (only is null ? _only is null : _only is not null && only.SetEquals(_only)) return;
        _only = only;
        Retire();
    }

    /// <summary>The characters a round's scene shows: the rattler's kinds, the player's, the boss's and its reward.</summary>
    public static IEnumerable<string> ToysOf(RoundData round)
    {
        foreach (var id in round.toys) yield return id;
        yield return round.playerToyId;
        yield return round.bossToyId;
        yield return round.bossRewardedToy;
    }

    /// <summary>Called when <paramref name="spriteName"/> is not in the atlas: when it is a part of a character the atlas
    /// leaves out, the next load holds every character (the narrower atlas is set aside) and true is returned; else
    /// false.</summary>
    public static bool TryWiden(string spriteName)
    {
        // Only a character's part ("<part set>/body") of a set the atlas leaves out; any other name is simply unknown.
        var slash = spriteName.IndexOf('/');
        if (_only is null || slash <= 0 || _only.Contains(spriteName[..slash])) return false;
        Log.Info("The toy atlas of the round's characters has no " + spriteName + ": the whole catalogue's is painted");
        _only = null;
        Retire();
        return true;
    }

    private static void Retire()
    {
        if (_atlas.Exists()) Retired.Add(_atlas!);
        _atlas = null;
        _builtFor = "";
    }

    /// <summary>Destroys the atlases set aside (the scene that showed them has gone); the one in use stays.</summary>
    private static void DropRetired()
    {
        foreach (var a in Retired)
            if (!ReferenceEquals(a, _atlas)) EngineObject.DestroyImmediate(a);
        Retired.Clear();
    }

    /// <summary>The atlas of the loaded catalogue, painted when it is missing or the catalogue changed.</summary>
    public static SpriteAtlas Get()
    {
        var key = KeyOf(ToyData.Instance);
        var only = _only;
        if (only is not null) key += "only:" + string.Join(',', only);
        if (_atlas.Exists() && key == _builtFor) return _atlas!;
        var catalogue = ToyData.Instance;
        // A round's few characters are painted for it (a few milliseconds while its scene loads), not kept on disk:
        // there are thousands of such sets.
        if (only is null) _atlas = AtlasCache.GetOrBuild(Path, "toys-v2;" + key, () => Paint(catalogue, null));
        else
        {
            _atlas = SpriteAtlas.From(Path, Paint(catalogue, only));
            // Painting leaves megabytes of scratch behind, and so does the packed copy once it is uploaded; a round
            // that follows the tutorial in the same scene has no load to collect them (the pause falls in its
            // change-over, the board empty).
            MemoryRelease.Request();
        }
        _builtFor = key;
        HandOver(_atlas);
        return _atlas;
    }

    /// <summary>The atlases set aside hand <paramref name="atlas"/> the sprites they share with it; interface
    /// pictures showing one of them are laid out again (they keep their texture coordinates).</summary>
    private static void HandOver(SpriteAtlas atlas)
    {
        if (Retired.Count == 0) return;
        var moved = new HashSet<Sprite>(ReferenceEqualityComparer.Instance);
        foreach (var old in Retired)
            if (old.Exists() && !ReferenceEquals(old, atlas)) old.HandSpritesTo(atlas, moved);
        if (moved.Count == 0) return;
        foreach (var image in GameObject.FindObjectsOfType<Image>(includeInactive: true))
            if (image.Sprite is { } s && moved.Contains(s)) image.SetVerticesDirty();
    }

    /// <summary>A round's play has started (its board filled): the atlases set aside in this scene, which kept only
    /// the characters of a round before it, are destroyed.</summary>
    public static void RoundStarted()
    {
        if (Retired.Count == 0 || _atlas is null) return;
        for (var i = Retired.Count - 1; i >= 0; i--)
        {
            var old = Retired[i];
            if (ReferenceEquals(old, _atlas)) continue;
            Retired.RemoveAt(i);
            if (old.Exists()) EngineObject.DestroyImmediate(old);
        }
    }

    public static SpriteAtlas Build(ToyData catalogue) => SpriteAtlas.From(Path, Paint(catalogue, null));

    private static AtlasBuilder Paint(ToyData catalogue, IReadOnlySet<string>? only)
    {
        var ppu = PixelsPerUnit;
        var b = new AtlasBuilder(2048);
        var featurePivot = new Vector2(ToyArt.FeatureBodyX / ToyArt.FeatureWidth, (ToyArt.FeatureHeight - ToyArt.FeatureBodyY) / ToyArt.FeatureHeight);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var info in catalogue.toys)
        {
            if (info is null || string.IsNullOrEmpty(info.id) || (only is not null && !only.Contains(PartSet(info))) || !seen.Add(PartSet(info))) continue;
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
