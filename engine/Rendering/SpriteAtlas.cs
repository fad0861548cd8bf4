namespace Rattlejar.Engine;

/// <summary>A set of named sprites sharing one texture. Destroying the atlas releases its texture.</summary>
public sealed class SpriteAtlas : EngineObject
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string name, Texture texture, Dictionary<string, Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        _sprites = sprites;
    }

    /// <summary>Packs the pictures of an <see cref="AtlasBuilder"/> into a new atlas.</summary>
    public static SpriteAtlas From(string name, AtlasBuilder builder)
    {
        var (tex, sprites) = builder.Build(name);
        return new SpriteAtlas(name, tex, sprites);
    }

    public Texture Texture { get; }

    public int SpriteCount => _sprites.Count;

    public IEnumerable<string> SpriteNames => _sprites.Keys;

    /// <summary>The sprite with that name, or null.</summary>
    public Sprite? GetSprite(string name) => _sprites.TryGetValue(name, out var s) ? s : null;

    /// <summary>
    /// Hands this atlas's sprites to <paramref name="newer"/> where it holds the same picture under the same name (the
    /// same size, pivot, scale and border, packed elsewhere): each such sprite object draws from the newer atlas's
    /// texture from now on and the newer atlas gives it out under that name, so what already shows it (a pooled
    /// effect, a bomb kept for later) no longer keeps this atlas's texture drawn. The sprites handed over leave this
    /// atlas (destroying it no longer destroys them) and are added to <paramref name="moved"/>; what it keeps are the
    /// pictures the newer one lacks. Returns how many it keeps.
    /// </summary>
    public int HandSpritesTo(SpriteAtlas newer, ICollection<Sprite>? moved = null)
    {
        ArgumentNullException.ThrowIfNull(newer);
        if (ReferenceEquals(newer, this)) return _sprites.Count;
        var names = new List<string>();
        foreach (var (name, old) in _sprites)
        {
            if (!newer._sprites.TryGetValue(name, out var n) || ReferenceEquals(n, old)) continue;
            if (n.PixelRect.width != old.PixelRect.width || n.PixelRect.height != old.PixelRect.height || n.Pivot != old.Pivot
                || n.PixelsPerUnit != old.PixelsPerUnit || n.Border != old.Border) continue;
            old.MoveTo(n.Texture, n.PixelRect);
            newer._sprites[name] = old;
            names.Add(name);
            moved?.Add(old);
        }
        foreach (var name in names) _sprites.Remove(name);
        return _sprites.Count;
    }

    /// <summary>Destroying the atlas releases its texture and sprites.</summary>
    protected override void OnAssetDestroyed()
    {
        EngineObject.DestroyImmediate(Texture);
        foreach (var s in _sprites.Values) EngineObject.DestroyImmediate(s);
    }
}
