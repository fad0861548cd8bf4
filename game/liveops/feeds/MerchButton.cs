using System.Numerics;
using Rattlejar.App.Media;

namespace Rattlejar.LiveOps;

/// <summary>
/// The hub's merchandise button: while a merchandise list is committed it shows the chosen offer's picture at its
/// native size (scaled down to fit the button's own size, never up) and a click opens the offer's address through
/// the browser door (only "https:" addresses); without a list it keeps the picture it was made with and a click does
/// nothing.
/// </summary>
public sealed class MerchButton : ButtonBehaviour
{
    /// <summary>The button's picture.</summary>
    public Image? image;

    private Vector2? _editorSize;

    protected override void OnActivated()
    {
        base.OnActivated();
        if (!MerchServer.HaveMerch || image is null || MerchServer.MerchSprite is not { } sprite) return;
        var rect = image.RectTransform;
        _editorSize ??= rect.SizeDelta;
        image.Sprite = sprite;
        image.SetNativeSize();
        var size = rect.SizeDelta;
        var max = _editorSize.Value;
        var fit = MathF.Min(1f, MathF.Min(size.X > 0 ? max.X / size.X : 1f, size.Y > 0 ? max.Y / size.Y : 1f));
        rect.SizeDelta = size * fit;
    }

    protected override void OnButtonClicked()
    {
        if (!MerchServer.HaveMerch || MerchServer.MerchLink is not { } link) return;
        CustomBrowser.LaunchURL(link);
    }
}
