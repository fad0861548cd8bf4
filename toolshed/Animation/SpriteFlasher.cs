using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>A <see cref="Flasher"/> that tints the sprite renderer on its own object.</summary>
public class SpriteFlasher : Flasher
{
    private SpriteRenderer? _spriteRenderer;

    public override Color ObjectColor
    {
        get => Target.Color;
        set => Target.Color = value;
    }

    // Found on first use; not remembered while missing, so a renderer added later is still found.
    private SpriteRenderer Target =>
        _spriteRenderer.Exists() ? _spriteRenderer!
            : _spriteRenderer = GetComponent<SpriteRenderer>()
                ?? throw new InvalidOperationException($"SpriteFlasher on '{Name}' has no sprite renderer to flash");
}
