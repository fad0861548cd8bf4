namespace Rattlejar.Engine;

/// <summary>
/// Loading by resources path ("StaticDataAssets/ToyTuning", "Templates/LevelUp/PopupLevelUp").
/// <list type="bullet">
/// <item>Templates come from <see cref="Templates"/>.</item>
/// <item>Data assets are read from "&lt;<see cref="ContentRoot"/>&gt;/&lt;path&gt;.json" into a new object of the
/// asked type, named after the last part of the path, and cached per path and type: later loads return the same
/// instance.</item>
/// <item>Everything else comes from providers registered for a path prefix (generated sprite atlases, sounds); the
/// longest matching prefix answers.</item>
/// </list>
/// A path with nothing behind it gives null without a log line (the caller knows what the absence means). Main
/// thread only.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<(string path, Type type), DataAsset> DataAssets = new();
    private static readonly List<(string prefix, Func<string, object?> provider)> Providers = new();

    /// <summary>The folder that holds the content read by path.</summary>
    public static string ContentRoot { get; private set; } = DefaultContentRoot();

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/> so holders of generated assets can free what nothing uses.</summary>
    public static event Action? UnusedAssetsUnloading;

    public static string DefaultContentRoot() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The resource at <paramref name="path"/> as a <typeparamref name="T"/>, or null.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>The data asset of type <typeparamref name="T"/> at "StaticDataAssets/&lt;type name&gt;".</summary>
    public static T? LoadDataAsset<T>() where T : DataAsset => Load<T>("StaticDataAssets/" + typeof(T).Name);

    /// <summary>Loads now; the request completes when the main-thread queue is next pumped (the start of the next
    /// frame), so a routine yielding it resumes then.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class
    {
        var request = new ResourceRequest(path, Load<T>(path));
        MainThread.Post(request.Complete);
        return request;
    }

    /// <summary>Asks every <see cref="UnusedAssetsUnloading"/> listener to free unused assets now, forgets the atlas
    /// files read ahead that no load claimed (<see cref="AtlasCache.DropPrefetched"/>) and asks for a
    /// <see cref="MemoryRelease"/>; the operation completes at the start of the next frame. Data assets stay cached
    /// (small and read-only).</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var handlers = UnusedAssetsUnloading;
        if (handlers is not null)
            foreach (Action h in handlers.GetInvocationList())
            {
                try { h(); }
                catch (Exception e) { Log.Exception(e); }
            }
        AtlasCache.DropPrefetched();
        MemoryRelease.Request();
        var op = new AsyncOperation();
        MainThread.Post(op.Complete);
        return op;
    }

    /// <summary>Answers loads of paths that start with <paramref name="pathPrefix"/> (ordinal). A later registration
    /// of the same prefix replaces the earlier one. The provider gets the full path and returns null when it has
    /// nothing there.</summary>
    public static void RegisterProvider(string pathPrefix, Func<string, object?> provider)
    {
        ArgumentNullException.ThrowIfNull(pathPrefix);
        ArgumentNullException.ThrowIfNull(provider);
        Providers.RemoveAll(p => p.prefix == pathPrefix);
        Providers.Add((pathPrefix, provider));
    }

    private static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (type == typeof(Template)) return Templates.Find(path);
        if (type == typeof(object) && Templates.Find(path) is { } template) return template;
        if (typeof(DataAsset).IsAssignableFrom(type)) return type.IsAbstract ? null : LoadDataAsset(path, type);
        return FromProvider(path);
    }

    private static DataAsset? LoadDataAsset(string path, Type type)
    {
        if (DataAssets.TryGetValue((path, type), out var cached)) return cached;
        if (!IsInsideContent(path)) return null;
        var file = Path.Combine(ContentRoot, path + ".json");
        if (!File.Exists(file)) return null;

        DataAsset? asset;
        try
        {
            asset = JsonContract.FromJson(File.ReadAllText(file), type) as DataAsset;
            if (asset is null) throw new System.Text.Json.JsonException("the file holds null");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data asset '{path}' is invalid: {e.Message}");
            return null;
        }
        asset.Name = path.Contains('/') ? path[(path.LastIndexOf('/') + 1)..] : path;
        DataAssets[(path, type)] = asset;
        return asset;
    }

    /// <summary>False for paths that would leave the content folder (rooted, or with a ".." part).</summary>
    private static bool IsInsideContent(string path) =>
        path.Length > 0 && !Path.IsPathRooted(path) && !path.Split('/', '\\').Contains("..");

    private static object? FromProvider(string path)
    {
        Func<string, object?>? best = null;
        var bestLength = -1;
        foreach (var (prefix, provider) in Providers)
            if (prefix.Length > bestLength && path.StartsWith(prefix, StringComparison.Ordinal))
            {
                best = provider;
                bestLength = prefix.Length;
            }
        if (best is null) return null;
        try { return best(path); }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }

    /// <summary>Forgets cached data assets, providers and unload listeners; content is read from
    /// <paramref name="contentRoot"/> (null: the "content" folder next to the executable).</summary>
    internal static void Reset(string? contentRoot)
    {
        DataAssets.Clear();
        Providers.Clear();
        UnusedAssetsUnloading = null;
        ContentRoot = contentRoot ?? DefaultContentRoot();
    }
}
