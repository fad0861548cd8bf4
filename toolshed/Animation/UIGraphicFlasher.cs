using Rattlejar.Engine;

namespace Rattlejar.Toolshed;

/// <summary>A <see cref="Flasher"/> that tints the UI graphic on its own object (an image, a text, any graphic).</summary>
public class UIGraphicFlasher : Flasher
{
    private Graphic? _graphic;

    public override Color ObjectColor
    {
        get => Target.Color;
        set => Target.Color = value;
    }

    // Found on first use; not remembered while missing, so a graphic added later is still found.
    private Graphic Target =>
        _graphic.Exists() ? _graphic!
            : _graphic = GetComponent<Graphic>()
                ?? throw new InvalidOperationException($"UIGraphicFlasher on '{Name}' has no UI graphic to flash");
}
