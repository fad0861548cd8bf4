namespace Rattlejar.App.Media;

/// <summary>
/// The sprite atlases that screens load on demand, counted by user: the first load of a path starts one asynchronous
/// load that later callers join, each call takes one reference, and the unload that gives back the last reference
/// frees the atlas. Main thread only; nothing is locked.
/// </summary>
public static class ResourcesSpriteManager
{
    /// <summary>One atlas path in use.</summary>
    public sealed class LoadedSpriteAtlas
    {
        /// <summary>Users holding the atlas.</summary>
        public int refCount;

        /// <summary>The shared load; cancelled when the atlas is let go of before it arrived.</summary>
        public readonly TaskCompletionSource<SpriteAtlas?> loadOperation = new();

        /// <summary>The loaded atlas: null while loading, or when the path holds none.</summary>
        public SpriteAtlas? atlas;
    }

    private static readonly Dictionary<string, LoadedSpriteAtlas> _loadedAtlases = new(StringComparer.Ordinal);

    /// <summary>The paths in use now (for tests and diagnostics).</summary>
    internal static IReadOnlyDictionary<string, LoadedSpriteAtlas> LoadedAtlases => _loadedAtlases;

    [ProcessReset]
    internal static void Reset() => _loadedAtlases.Clear();

    /// <summary>Takes one reference of the atlas at <paramref name="atlasPath"/> and yields it once loaded (null when
    /// the path holds none). A load joined and then cancelled by unloads ends the task as cancelled.</summary>
    public static async Task<SpriteAtlas?> LoadSpriteAtlas(string atlasPath)
    {
        atlasPath ??= "";
        if (_loadedAtlases.TryGetValue(atlasPath, out var entry))
        {
            entry.refCount++;
            return await entry.loadOperation.Task;
        }
        entry = new LoadedSpriteAtlas { refCount = 1 };
        _loadedAtlases[atlasPath] = entry;
        Log.Info("Loading sprite atlas: " + atlasPath);
        var request = Resources.LoadAsync<SpriteAtlas>(atlasPath);
        await request;
        var atlas = request.Asset as SpriteAtlas;
        entry.atlas = atlas;
        entry.loadOperation.TrySetResult(atlas);
        return atlas;
    }

    /// <summary>Gives back one reference; the last one frees the atlas (or cancels a load still running). A path not
    /// in use is ignored.</summary>
    public static void UnloadSpriteAtlas(string atlasPath)
    {
        atlasPath ??= "";
        if (!_loadedAtlases.TryGetValue(atlasPath, out var entry)) return;
        entry.refCount--;
        if (entry.refCount > 0) return;
        if (entry.atlas is null) entry.loadOperation.TrySetCanceled();
        else
        {
            Log.Info("Unloading sprite atlas: " + atlasPath);
            AtlasLibrary.Unload(entry.atlas);
        }
        _loadedAtlases.Remove(atlasPath);
    }

    /// <summary>Start-up reset, after the first scene has woken: frees every atlas still held and empties the table
    /// (loads still running are cancelled so that no caller waits for ever).</summary>
    [LoadHook(LoadPhase.AfterSceneLoad)]
    public static void Initialize()
    {
        foreach (var entry in _loadedAtlases.Values)
        {
            if (entry.atlas is not null) AtlasLibrary.Unload(entry.atlas);
            else entry.loadOperation.TrySetCanceled();
        }
        _loadedAtlases.Clear();
    }
}
