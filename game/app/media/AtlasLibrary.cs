namespace Rattlejar.App.Media;

/// <summary>
/// The game's generated sprite atlases by resources path ("Atlases/UI"): each is drawn the first time its path is
/// loaded and kept; <see cref="Unload"/> frees it (its texture and sprites are destroyed) and the next load draws it
/// again. Atlases are answered through the resources under <see cref="PathPrefix"/>.
/// </summary>
public static class AtlasLibrary
{
    public const string PathPrefix = "Atlases/";

    private static readonly Dictionary<string, Func<SpriteAtlas>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteAtlas> Loaded = new(StringComparer.Ordinal);

    /// <summary>How many atlases have been drawn since start-up.</summary>
    public static int BuildCount { get; private set; }

    [ProcessReset]
    internal static void Reset()
    {
        Builders.Clear();
        Loaded.Clear();
        BuildCount = 0;
    }

    /// <summary>Makes <paramref name="build"/> answer loads of <paramref name="path"/> (which starts with
    /// <see cref="PathPrefix"/>).</summary>
    public static void Register(string path, Func<SpriteAtlas> build)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(build);
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal))
            throw new ArgumentException($"Atlas paths start with '{PathPrefix}': {path}", nameof(path));
        Builders[path] = build;
        Resources.RegisterProvider(PathPrefix, Load);
    }

    /// <summary>Whether an atlas is drawn and kept for the path now.</summary>
    public static bool IsLoaded(string path) => Loaded.TryGetValue(path, out var a) && a.IsAlive;

    private static object? Load(string path)
    {
        if (Loaded.TryGetValue(path, out var atlas) && atlas.IsAlive) return atlas;
        if (!Builders.TryGetValue(path, out var build)) return null;
        atlas = build();
        BuildCount++;
        Loaded[path] = atlas;
        return atlas;
    }

    /// <summary>Frees an atlas: it is forgotten and destroyed (images still showing its sprites show nothing). Only
    /// atlases that screens load on demand are unloaded; the base interface atlas stays for the whole run.</summary>
    public static void Unload(SpriteAtlas? atlas)
    {
        if (atlas is null) return;
        string? key = null;
        foreach (var (path, a) in Loaded)
            if (ReferenceEquals(a, atlas)) { key = path; break; }
        if (key is not null) Loaded.Remove(key);
        EngineObject.DestroyImmediate(atlas);
    }
}
