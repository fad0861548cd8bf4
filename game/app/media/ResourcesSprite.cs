namespace Rattlejar.App.Media;

/// <summary>
/// A sprite inside an atlas that is loaded on demand: the atlas's resources path and the sprite's name. Every
/// <see cref="LoadAsync"/> or <see cref="LoadIntoImage"/>, whether it finds the sprite or not, takes one reference of
/// the atlas and is matched by one <see cref="Unload"/> when the image is no longer shown.
/// </summary>
[Serializable]
public struct ResourcesSprite
{
    public string atlasResourcesPath;
    public string spriteName;

    public ResourcesSprite(string atlasResourcesPath, string spriteName)
    {
        this.atlasResourcesPath = atlasResourcesPath;
        this.spriteName = spriteName;
    }

    /// <summary>The sprite, or null: when the atlas was let go of while loading (silently), when the path holds no
    /// atlas (with the warning "No atlas set on ResourcesSprite") or when the atlas has no such sprite.</summary>
    public readonly async Task<Sprite?> LoadAsync()
    {
        var path = atlasResourcesPath ?? "";
        var name = spriteName ?? "";
        SpriteAtlas? atlas;
        try { atlas = await ResourcesSpriteManager.LoadSpriteAtlas(path); }
        catch (OperationCanceledException) { return null; }
        if (!atlas.Exists())
        {
            Log.Warning("No atlas set on ResourcesSprite");
            return null;
        }
        return atlas!.GetSprite(name);
    }

    /// <summary>Loads the sprite and shows it in <paramref name="image"/> when it comes; without one the image is left
    /// as it is. Returns at once.</summary>
    public readonly void LoadIntoImage(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        _ = LoadInto(this, image);
    }

    private static async Task LoadInto(ResourcesSprite source, Image image)
    {
        try
        {
            var sprite = await source.LoadAsync();
            if (sprite is not null && image.Exists()) image.Sprite = sprite;
        }
        catch (Exception e) { Log.Exception(e); }
    }

    /// <summary>Gives back one reference of the atlas.</summary>
    public readonly void Unload() => ResourcesSpriteManager.UnloadSpriteAtlas(atlasResourcesPath ?? "");

    public override readonly string ToString() => $"{atlasResourcesPath}:{spriteName}";
}
