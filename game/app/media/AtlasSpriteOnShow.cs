namespace Rattlejar.App.Media;

/// <summary>
/// Gives an image its sprite from an atlas the first time the image is shown, not when its screen is built: a view
/// every round's scene builds ahead of need (the boss's health bar and death burst) then loads its atlas only in the
/// rounds that show it. Attach it while the image's object is inactive; an image that already shows a live sprite keeps it.
/// </summary>
public sealed class AtlasSpriteOnShow : Component
{
    public Image? image;
    public string atlasPath = "";
    public string spriteName = "";

    /// <summary>Adds the component to <paramref name="image"/>'s object (which should be inactive).</summary>
    public static AtlasSpriteOnShow Attach(Image image, string atlasPath, string spriteName)
    {
        ArgumentNullException.ThrowIfNull(image);
        var c = image.GameObject.AddComponent<AtlasSpriteOnShow>();
        c.image = image;
        c.atlasPath = atlasPath;
        c.spriteName = spriteName;
        return c;
    }

    protected override void OnEnable()
    {
        if (image.Exists() && !image!.Sprite.Exists())
            image.Sprite = Resources.Load<SpriteAtlas>(atlasPath)?.GetSprite(spriteName);
    }
}
