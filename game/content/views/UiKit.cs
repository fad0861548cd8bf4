using Rattlejar.App.UI;
using Rattlejar.Content.Art;

namespace Rattlejar.Content.Views;

/// <summary>Small builders the interface templates are made of: rects, images of the interface atlas, localised
/// texts and buttons, placed by anchored position in canvas units.</summary>
public static class UiKit
{
    /// <summary>The interface atlas (drawn once and kept).</summary>
    public static SpriteAtlas Atlas =>
        Resources.Load<SpriteAtlas>(UiAtlas.Path) ?? throw new InvalidOperationException("The interface atlas is not registered at " + UiAtlas.Path);

    public static Sprite Sprite(string name) =>
        Atlas.GetSprite(name) ?? throw new ArgumentException("The interface atlas has no sprite " + name, nameof(name));

    /// <summary>A rect centred on its anchor (the parent's middle unless given), at an offset, of a size.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        var rt = go.RectTransform!;
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        rt.SetAnchors(a, a);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A rect covering its parent.</summary>
    public static RectTransform Stretch(Transform parent, string name)
    {
        var rt = new GameObject(name, parent, rectTransform: true).RectTransform!;
        rt.FillParent();
        return rt;
    }

    /// <summary>An image of an atlas sprite (nine-sliced when the sprite has a border); null sprite: a flat rect.</summary>
    public static Image Image(Transform parent, string name, string? sprite, Vector2 position, Vector2 size, Color? color = null, float borderScale = 1f)
    {
        var img = Rect(parent, name, position, size).GameObject.AddComponent<Image>();
        Dress(img, sprite, color, borderScale);
        return img;
    }

    public static void Dress(Image img, string? sprite, Color? color = null, float borderScale = 1f)
    {
        if (sprite is not null)
        {
            img.Sprite = Sprite(sprite);
            if (img.Sprite.HasBorder) img.Type = ImageType.Sliced;
            img.PixelsPerUnitMultiplier = 1f / borderScale;
        }
        if (color is { } c) img.Color = c;
    }

    /// <summary>A text showing a term through a localiser (parameters are set on the returned display).</summary>
    public static LocTextDisplayRichText LocText(Transform parent, string name, string term, Vector2 position, Vector2 size,
        float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Rect(parent, name, position, size).GameObject;
        var text = go.AddComponent<UIText>();
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        text.RaycastTarget = false;
        var localize = go.AddComponent<Localize>();
        localize.Term = term;
        var display = go.AddComponent<LocTextDisplayRichText>();
        display.localize = localize;
        display.text = text;
        // Made outside a template build, the localiser woke before it had its term: show the term now.
        if (localize.IsActiveAndEnabled) localize.OnLocalize();
        return display;
    }

    /// <summary>A button of an atlas sprite, with a localised label and/or an icon.</summary>
    public static Button Button(Transform parent, string name, string sprite, Vector2 position, Vector2 size,
        string? labelTerm = null, string? icon = null, float labelSize = 56f, float borderScale = 1f)
    {
        var img = Image(parent, name, sprite, position, size, null, borderScale);
        var button = img.GameObject.AddComponent<Button>();
        button.PressedColor = new Color(0.85f, 0.85f, 0.85f, 1f);
        // The glossy face sits above the darker lip at the bottom of the button picture: content is centred on the face.
        var face = new Vector2(0f, size.Y * 0.04f);
        if (icon is not null)
        {
            var side = MathF.Min(size.X, size.Y) * 0.62f;
            var i = Image(img.Transform, "Icon", icon, labelTerm is null ? face : new Vector2(-size.X * 0.5f + side * 0.75f, face.Y), new Vector2(side, side));
            i.RaycastTarget = false;
            i.PreserveAspect = true;
        }
        if (labelTerm is not null)
            LocText(img.Transform, "Label", labelTerm, face, new Vector2(size.X - 40f, size.Y - 30f), labelSize, Color.White, bold: true);
        return button;
    }
}
