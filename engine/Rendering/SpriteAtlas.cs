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

    /// <summary>Destroying the atlas releases its texture and sprites.</summary>
    protected override void OnAssetDestroyed()
    {
        EngineObject.DestroyImmediate(Texture);
        foreach (var s in _sprites.Values) EngineObject.DestroyImmediate(s);
    }
}
