using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

/// <summary>Builders for UI trees in tests: canvases, rects, images, texts and controls placed by anchored position.</summary>
internal static class UIFixture
{
    public static Canvas MakeCanvas(string name = "Canvas", int sortingOrder = 0, bool scaler = true)
    {
        var go = new GameObject(name, rectTransform: true);
        if (scaler) go.AddComponent<CanvasScaler>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A rect centred on its anchor (middle of the parent unless given), at an offset, of a size.</summary>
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

    public static Image Image(Transform parent, string name, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Rect(parent, name, position, size).GameObject.AddComponent<Image>();
        if (color is { } c) img.Color = c;
        return img;
    }

    public static UIText Text(Transform parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 32f)
    {
        var t = Rect(parent, name, position, size).GameObject.AddComponent<UIText>();
        t.FontSize = fontSize;
        t.Text = text;
        return t;
    }

    /// <summary>A button with an image and a click counter.</summary>
    public static (Button button, Func<int> clicks) Button(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var img = Image(parent, name, position, size);
        var b = img.GameObject.AddComponent<Button>();
        var count = 0;
        b.OnClick.AddListener(() => count++);
        return (b, () => count);
    }

    public static Vector2 Center(Component c) => RectTransformUtility.ScreenCenter(c.GameObject.RectTransform!);

    /// <summary>A texture of one colour with a nine-slice sprite over it.</summary>
    public static Sprite SlicedSprite(int size = 32, int border = 8)
    {
        var t = new Texture(size, size, "Panel");
        for (var y = 0; y < size; y++) for (var x = 0; x < size; x++) t.SetPixel(x, y, Engine.Color.White);
        return Sprite.Whole(t, "Panel", new Vector4(border, border, border, border));
    }

    /// <summary>A press, moves in steps and a release, each in a frame of its own.</summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 10, bool release = true)
    {
        host.PointerDown(from);
        host.Step();
        for (var i = 1; i <= steps; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            host.Step();
        }
        if (!release) return;
        host.PointerUp(to);
        host.Step();
    }
}
