using Rattlejar.App.Media;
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

    /// <summary>A root canvas at the game's reference resolution (1080 × 1920 canvas units, matched on the width).</summary>
    public static Canvas RootCanvas(string name, int sortingOrder, Transform? parent = null)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A plain text (not localised) that takes no presses.</summary>
    public static UIText Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var t = Rect(parent, name, position, size, anchor).GameObject.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color;
        t.Bold = bold;
        t.Alignment = alignment;
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>Directions of the outline copies of a headline (twelve around the circle).</summary>
    private static readonly Vector2[] OutlineDirections = MakeOutlineDirections(12);

    private static Vector2[] MakeOutlineDirections(int n)
    {
        var d = new Vector2[n];
        for (var i = 0; i < n; i++) d[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n));
        return d;
    }

    /// <summary>
    /// A bold headline with a thick outline and a drop shadow, as a logo is drawn: copies of the text in the outline
    /// colour ring the face, and the same ring in the shadow colour sits below it at <paramref name="shadowOffset"/>.
    /// Returns the face text (the copies follow no later change of it).
    /// </summary>
    public static UIText Headline(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize,
        Color face, Color outline, float outlineWidth, Color shadow, Vector2 shadowOffset)
    {
        var root = Rect(parent, name, position, size);
        foreach (var d in OutlineDirections)
            Text(root, "Shadow", text, shadowOffset + d * outlineWidth, size, fontSize, shadow, bold: true);
        foreach (var d in OutlineDirections)
            Text(root, "Outline", text, d * outlineWidth, size, fontSize, outline, bold: true);
        return Text(root, "Face", text, Vector2.Zero, size, fontSize, face, bold: true);
    }

    /// <summary>A button of an atlas sprite, with a localised label and/or an icon.</summary>
    public static Button Button(Transform parent, string name, string sprite, Vector2 position, Vector2 size,
        string? labelTerm = null, string? icon = null, float labelSize = 56f, float borderScale = 1f)
    {
        var img = Image(parent, name, sprite, position, size, null, borderScale);
        var button = img.GameObject.AddComponent<Button>();
        img.GameObject.AddComponent<ButtonClicker>();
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

    /// <summary>The parts every popup template shares: a full-screen root with its own canvas slot (hidden pose:
    /// alpha 0), a dimming backdrop that blocks the taps behind it, and a panel (drawn small for the pop-in to grow)
    /// with its drop shadow, frame and title ribbon. The caller fills the panel and adds its controller.</summary>
    public static (GameObject root, RectTransform panel) PopupFrame(string name, string panelName, int sortingOrder,
        Vector2 panelPosition, Vector2 panelSize, string titleTerm, float ribbonWidth, float titleSize)
    {
        var root = new GameObject(name, rectTransform: true);
        root.RectTransform!.FillParent();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = sortingOrder;
        root.AddComponent<CanvasGroup>().Alpha = 0f; // the hidden pose, until the animator samples

        var backdrop = Stretch(root.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Palette.Ink.WithAlpha(0.62f);

        var panel = Rect(root.Transform, panelName, panelPosition, panelSize);
        panel.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        Image(panel, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), panelSize + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, panelSize, null, 1.5f);

        var ribbon = Image(panel, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, panelSize.Y * 0.5f - 8f), new Vector2(ribbonWidth, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        LocText(ribbon.Transform, "Title", titleTerm, new Vector2(0f, 8f), new Vector2(ribbonWidth - 60f, 110f), titleSize, Color.White, bold: true);
        return (root, panel);
    }

    /// <summary>The show/hide animator of a popup made by <see cref="PopupFrame"/> (unscaled time, so popups also
    /// open over a paused round); the view starts hidden.</summary>
    public static AnimateInOut PopupAnimator(GameObject root, string panelName)
    {
        var animator = root.AddComponent<Animator>();
        animator.Controller = Rattlejar.Content.Animation.ShowHideAnimations.Popup(panelName);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;
        root.SetActive(false); // a view is hidden until it is shown
        return inOut;
    }
}
