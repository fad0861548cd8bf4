using Rattlejar.Content.Art;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The characters' flat interface faces: one template per catalogue entry at its <see cref="ToyInfo.uiTemplate"/>
/// path ("Templates/UIToys/&lt;id&gt;"), made of the same painted parts as the board toy (the head feature behind or
/// in front of the body, the body, the idle eyes). The parts sit in the face's box by the painted pictures' own
/// geometry, so the face keeps the board toy's proportions at any size.
/// </summary>
public static class UIToyTemplates
{
    public const string PathPrefix = "Templates/UIToys/";

    /// <summary>The face's box in painted pixels around the body's centre (y down): the feature's top to the body's
    /// bottom, the feature's width.</summary>
    private static readonly Rect Box = Union(FeatureRect, BodyRect);

    private static Rect BodyRect => new(-ToyArt.BodySize / 2f, -ToyArt.BodySize / 2f, ToyArt.BodySize, ToyArt.BodySize);

    private static Rect FeatureRect => new(-ToyArt.FeatureBodyX, -ToyArt.FeatureBodyY, ToyArt.FeatureWidth, ToyArt.FeatureHeight);

    private static Rect EyesRect => new(-ToyArt.EyesWidth / 2f, -ToyArt.EyesHeight / 2f - ToyArt.EyesRaise, ToyArt.EyesWidth, ToyArt.EyesHeight);

    /// <summary>Width over height of every face.</summary>
    public static float Aspect => Box.width / Box.height;

    public static string PathOf(string toyId) => PathPrefix + toyId;

    /// <summary>Registers the face of every entry that names one.</summary>
    public static void Register()
    {
        foreach (var info in ToyData.Instance.toys)
        {
            if (info is null || string.IsNullOrEmpty(info.uiTemplate)) continue;
            var entry = info;
            Engine.Templates.Register(entry.uiTemplate, () => BuildFace(entry));
        }
    }

    public static GameObject BuildFace(ToyInfo info)
    {
        var set = ToyAtlas.PartSet(info);
        var go = new GameObject("UIToy_" + info.id, rectTransform: true);
        go.RectTransform!.SizeDelta = new Vector2(Box.width, Box.height);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var fitter = go.AddComponent<RatioFitter>();
        fitter.Mode = RatioFitter.AspectMode.FitInParent;
        fitter.AspectRatio = Aspect;

        Part(go.Transform, "Back", ToyData.GetSprite(ToyAtlas.BackSprite(set)), FeatureRect);
        var face = Part(go.Transform, "Face", ToyData.GetSprite(ToyAtlas.BodySprite(set)), BodyRect);
        Part(go.Transform, "Front", ToyData.GetSprite(ToyAtlas.FrontSprite(set)), FeatureRect);
        var eyes = Part(go.Transform, "Eyes", ToyData.GetEyeSprite(info, ToyEyes.Idle), EyesRect);

        var toy = go.AddComponent<UIToy>();
        toy.CanvasGroup = group;
        toy.faceImage = face;
        toy.eyesImage = eyes;
        toy.aspectFitter = fitter;
        return go;
    }

    /// <summary>A picture stretched over its place in the face's box; a part the character doesn't have stays off.</summary>
    private static Image Part(Transform parent, string name, Sprite? sprite, Rect pixels)
    {
        var go = new GameObject(name, parent, rectTransform: true);
        var rt = go.RectTransform!;
        // Pixels run down from the box's top; anchors run up from its bottom.
        rt.SetAnchors(
            new Vector2((pixels.xMin - Box.xMin) / Box.width, (Box.yMax - pixels.yMax) / Box.height),
            new Vector2((pixels.xMax - Box.xMin) / Box.width, (Box.yMax - pixels.yMin) / Box.height));
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = false;
        if (sprite is null) go.SetActive(false);
        return image;
    }

    private static Rect Union(Rect a, Rect b)
    {
        var xMin = MathF.Min(a.xMin, b.xMin);
        var yMin = MathF.Min(a.yMin, b.yMin);
        return new Rect(xMin, yMin, MathF.Max(a.xMax, b.xMax) - xMin, MathF.Max(a.yMax, b.yMax) - yMin);
    }
}
