using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Content.Scenes;

/// <summary>The first scene, kept loaded for the whole run: the camera, the backdrop and the game's name.</summary>
public static class InitScene
{
    public static readonly Color SkyTop = Color.Hex("#5B3FA8");
    public static readonly Color SkyBottom = Color.Hex("#F47CA8");

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.BackgroundColor = SkyBottom;
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);

        var bg = new GameObject("Backdrop");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Whole(MakeGradient(8, 256, SkyTop, SkyBottom), "Backdrop");
        sr.SortingLayerName = "Background";
        // The gradient is 0.08 x 2.56 units; stretch it over the whole 10.8 x 19.2 portrait view with some margin.
        bg.Transform.LocalScale = new Vector3(150f, 8f, 1f);

        var title = new GameObject("Title");
        var text = title.AddComponent<TextRenderer>();
        text.Text = "Rattlejar";
        text.FontSize = 1.6f;
        text.Bold = true;
        text.Color = Color.White;
        text.OutlineColor = Color.Hex("#3A2470");
        text.OutlineWidth = 0.06f;
        text.SortingLayerName = "Foreground";
        title.Transform.LocalPosition = new Vector3(0, 2.5f, 0);
    }

    /// <summary>A vertical gradient, top colour at the top row.</summary>
    public static Texture MakeGradient(int width, int height, Color top, Color bottom)
    {
        var t = new Texture(width, height, "Gradient");
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
