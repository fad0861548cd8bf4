namespace Rattlejar.App.Media;

/// <summary>
/// One image fetched from the network and cached as a file in the "images" folder of the app's data folder
/// (<see cref="ImageFullPath"/>); the preferences key <see cref="CachedUrlPlayerPrefsKey"/> names the address whose
/// image the file holds, so a restart with the same address shows the image without a download. Callers for one
/// address share one download; a download that gave nothing is not repeated until the address changes. Main thread
/// only.
/// </summary>
public sealed class CachedSprite
{
    public const string CACHED_IMAGE_DIR = "images";
    public const string CACHED_IMAGE_URL_PREFIX = "cachedimageurl_";

    private Task<Sprite?>? _currentFetchTask;
    private Sprite? _made;
    private long _maxDownloadBytes = HttpGet.DefaultMaxBodyBytes;

    public CachedSprite(string filename)
    {
        if (string.IsNullOrEmpty(filename) || filename != Path.GetFileName(filename) || filename is "." or "..")
            throw new ArgumentException("A cached image needs a plain file name: " + filename, nameof(filename));
        Filename = filename;
    }

    /// <summary>The cache file's name ("merch.png").</summary>
    public string Filename { get; }

    /// <summary>The image's current address.</summary>
    public string? Url { get; set; }

    /// <summary>The image, or null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The largest image accepted from the network, in bytes.</summary>
    public long MaxDownloadBytes
    {
        get => _maxDownloadBytes;
        set => _maxDownloadBytes = value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The download cap must be above zero");
    }

    public string ImageFullPath => Path.Combine(Application.PersistentDataPath, CACHED_IMAGE_DIR, Filename);

    public string CachedUrlPlayerPrefsKey => CACHED_IMAGE_URL_PREFIX + Filename;

    /// <summary>Points the image at a new address: the old sprite goes, a download still running for the old address
    /// is thrown away when it ends, and when the cache file holds this address's image it is shown at once.</summary>
    public void SetUrl(string url)
    {
        if (Url == url) return;
        Url = url;
        DestroySprite();
        _currentFetchTask = null;
        if (Preferences.GetString(CachedUrlPlayerPrefsKey) == url) Sprite = LoadFromCacheFile();
    }

    /// <summary>The image: at once when present, else from the (shared) download of the current address; null when
    /// that gave nothing.</summary>
    public async Task<Sprite?> GetSpriteAsync()
    {
        if (Sprite.Exists()) return Sprite;
        _currentFetchTask ??= Fetch();
        return await _currentFetchTask;
    }

    private Sprite? LoadFromCacheFile()
    {
        var path = ImageFullPath;
        if (!File.Exists(path)) return null;
        try
        {
            var texture = Texture.Decode(File.ReadAllBytes(path), Filename);
            if (texture is not null) return MakeSprite(texture);
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Exception(e);
        }
        return null;
    }

    private async Task<Sprite?> Fetch()
    {
        var url = Url ?? "";
        Log.Info("Fetching image from server: " + Url);
        using var request = new HttpGet(url) { MaxBodyBytes = _maxDownloadBytes };
        var result = await request.SendAsync();
        if (!result.IsSuccess) return null;
        try
        {
            if (url != Url) return null;
            var texture = Texture.Decode(result.Body, Filename);
            if (texture is null) return null;
            Log.Info("Received image from merch server");
            Sprite = MakeSprite(texture);
            Directory.CreateDirectory(Path.GetDirectoryName(ImageFullPath)!);
            File.WriteAllBytes(ImageFullPath, result.Body);
            Preferences.SetString(CachedUrlPlayerPrefsKey, Url);
            return Sprite;
        }
        catch (Exception e)
        {
            Log.Exception(new Exception("Error downloading image to cache", e));
            return null;
        }
    }

    /// <summary>The whole texture, pivot at its lower-left corner, 100 pixels per unit.</summary>
    private Sprite MakeSprite(Texture texture) =>
        _made = new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, Sprite.DefaultPixelsPerUnit, default, texture.Name);

    /// <summary>Destroys the sprite (and, for one made here, its texture too).</summary>
    private void DestroySprite()
    {
        var sprite = Sprite;
        Sprite = null;
        if (sprite is null) return;
        if (ReferenceEquals(sprite, _made)) EngineObject.DestroyImmediate(sprite.Texture);
        EngineObject.DestroyImmediate(sprite);
    }
}
