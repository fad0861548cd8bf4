namespace Rattlejar.Round;

/// <summary>
/// The toy catalogue: every character of the game, in editor order, loaded once from
/// "StaticDataAssets/ToyData" and read-only after that. Lookups scan from the start and take the first entry with
/// an id (ordinal, case-sensitive); the catalogue keeps no index by id.
/// </summary>
public sealed class ToyData : StaticDataAsset<ToyData>
{
    /// <summary>The atlas that holds every character's parts and eyes.</summary>
    public const string ATLAS_PATH = "Atlases/Toys";

    public ToyInfo[] toys = Array.Empty<ToyInfo>();

    /// <summary>Default eye sprites (names in <see cref="ATLAS_PATH"/>) for entries without their own.</summary>
    public string idleEyes = "";
    public string matchEyes = "";
    public string worriedEyes = "";
    public string deadEyes = "";

    /// <summary>The first entry with the id; none (with the error "No info found for toy: " and the id) when missing.</summary>
    public static ToyInfo? GetToyInfo(string toyId)
    {
        var found = Find(toyId);
        if (found is null) Log.Error("No info found for toy: " + toyId);
        return found;
    }

    /// <summary>Whether the catalogue has an entry with the id (no log either way).</summary>
    public static bool IsValidToyId(string id) => Find(id) is not null;

    /// <summary>
    /// The character's eye sprite of a style, or the catalogue's default of that style when the entry has none of its
    /// own or the id is not in the catalogue (the lookup has logged that). A style outside the four throws.
    /// </summary>
    public static Sprite? GetEyeSprite(string toyId, ToyEyes eyeStyle) => GetEyeSprite(GetToyInfo(toyId), eyeStyle);

    /// <summary><see cref="GetEyeSprite(string, ToyEyes)"/> for an entry already looked up (none: the default).</summary>
    public static Sprite? GetEyeSprite(ToyInfo? info, ToyEyes eyeStyle)
    {
        var data = Instance;
        string own, fallback;
        switch (eyeStyle)
        {
            case ToyEyes.Idle: own = info?.idleEyes ?? ""; fallback = data.idleEyes; break;
            case ToyEyes.Match: own = info?.matchEyes ?? ""; fallback = data.matchEyes; break;
            case ToyEyes.Worried: own = info?.worriedEyes ?? ""; fallback = data.worriedEyes; break;
            case ToyEyes.Dead: own = info?.deadEyes ?? ""; fallback = data.deadEyes; break;
            default: throw new ArgumentException("Unkown toy eye style", nameof(eyeStyle));
        }
        return GetSprite(string.IsNullOrEmpty(own) ? fallback : own);
    }

    /// <summary>A sprite of the toy atlas by name; none for an empty name or when the atlas lacks it.</summary>
    public static Sprite? GetSprite(string spriteName)
    {
        if (string.IsNullOrEmpty(spriteName)) return null;
        var sprite = Resources.Load<SpriteAtlas>(ATLAS_PATH)?.GetSprite(spriteName);
        // A round's atlas holds only its characters: one it lacks is in the whole catalogue's.
        if (sprite is null && Rattlejar.Content.Art.ToyAtlas.TryWiden(spriteName)) sprite = Resources.Load<SpriteAtlas>(ATLAS_PATH)?.GetSprite(spriteName);
        return sprite;
    }

    private static ToyInfo? Find(string id)
    {
        var list = Instance.toys;
        for (var i = 0; i < list.Length; i++)
            if (list[i] is not null && string.Equals(list[i].id, id, StringComparison.Ordinal)) return list[i];
        return null;
    }
}
