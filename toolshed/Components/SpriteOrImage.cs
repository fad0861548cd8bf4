using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>
/// One handle over an object's sprite renderer or, where it has none, its UI image: enabled flag, sprite and colour
/// read and written on whichever it is. With neither, the enabled flag and colour (read and write) and writing the
/// sprite raise "No sprite renderer or image defined"; reading the sprite gives null.
/// </summary>
public sealed class SpriteOrImage
{
    public const string NoReferenceMessage = "No sprite renderer or image defined";

    private readonly SpriteRenderer? _spriteRenderer;
    private readonly Image? _image;

    private SpriteOrImage(SpriteRenderer? spriteRenderer, Image? image)
    {
        _spriteRenderer = spriteRenderer;
        _image = image;
    }

    /// <summary>The object's sprite renderer; only when it has none, its UI image.</summary>
    public static SpriteOrImage GetFromObject(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var renderer = gameObject.GetComponent<SpriteRenderer>();
        return renderer is not null ? new SpriteOrImage(renderer, null) : new SpriteOrImage(null, gameObject.GetComponent<Image>());
    }

    public SpriteRenderer? SpriteRenderer => _spriteRenderer;
    public Image? Image => _image;
    public bool IsSpriteRenderer => _spriteRenderer is not null;
    public bool IsImage => _image is not null;
    public bool HasReference => IsSpriteRenderer || IsImage;

    /// <summary>The renderer, else the image, else null.</summary>
    public Component? ReferencedComponent => (Component?)_spriteRenderer ?? _image;

    public bool Enabled
    {
        get => _spriteRenderer?.Enabled ?? _image?.Enabled ?? throw new NullReferenceException(NoReferenceMessage);
        set
        {
            if (_spriteRenderer is not null) _spriteRenderer.Enabled = value;
            else if (_image is not null) _image.Enabled = value;
            else throw new NullReferenceException(NoReferenceMessage);
        }
    }

    public Sprite? Sprite
    {
        get => _spriteRenderer is not null ? _spriteRenderer.Sprite : _image?.Sprite;
        set
        {
            if (_spriteRenderer is not null) _spriteRenderer.Sprite = value;
            else if (_image is not null) _image.Sprite = value;
            else throw new NullReferenceException(NoReferenceMessage);
        }
    }

    public Color Color
    {
        get => _spriteRenderer?.Color ?? _image?.Color ?? throw new NullReferenceException(NoReferenceMessage);
        set
        {
            if (_spriteRenderer is not null) _spriteRenderer.Color = value;
            else if (_image is not null) _image.Color = value;
            else throw new NullReferenceException(NoReferenceMessage);
        }
    }
}
