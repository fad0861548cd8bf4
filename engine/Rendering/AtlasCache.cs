namespace Rattlejar.Engine;

/// <summary>
/// Keeps the packed pixels of generated atlases for the life of the process, so an atlas drawn once (hundreds of
/// milliseconds of painting) is only copied into a fresh texture when it is needed again — after an unload, or in
/// the next headless test of the same process. The key must change whenever what the builder draws changes.
/// </summary>
public static class AtlasCache
{
    private sealed record Entry(int Width, int Height, byte[] Pixels, (string name, Rect rect, System.Numerics.Vector2 pivot, float ppu, System.Numerics.Vector4 border)[] Sprites);

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);

    public static SpriteAtlas GetOrBuild(string atlasName, string key, Func<AtlasBuilder> build)
    {
        Entry? e;
        lock (Entries) Entries.TryGetValue(key, out e);
        if (e is null)
        {
            var atlas = SpriteAtlas.From(atlasName, build());
            var sprites = atlas.SpriteNames.Select(n => atlas.GetSprite(n)!)
                .Select(s => (s.Name, s.PixelRect, s.Pivot, s.PixelsPerUnit, s.Border)).ToArray();
            e = new Entry(atlas.Texture.Width, atlas.Texture.Height, (byte[])atlas.Texture.Pixels.Clone(), sprites);
            lock (Entries) Entries[key] = e;
            return atlas;
        }
        var tex = new Texture(e.Width, e.Height, atlasName) { Premultiplied = true, KeepPixelsAfterUpload = false };
        Buffer.BlockCopy(e.Pixels, 0, tex.Pixels, 0, e.Pixels.Length);
        tex.Apply();
        var map = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var (name, rect, pivot, ppu, border) in e.Sprites) map[name] = new Sprite(tex, rect, pivot, ppu, border, name);
        return new SpriteAtlas(atlasName, tex, map);
    }
}
