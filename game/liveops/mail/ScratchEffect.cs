using System.Numerics;

namespace Rattlejar.LiveOps;

/// <summary>
/// The cover of a scratch square: a mask texture the size of the cover on screen (one texel per screen pixel), drawn
/// by the cover's raw image. The mask's alpha channel is the cover (255 covered, 0 rubbed off) and its colour the
/// cover picture, so the cover shows in proportion to the mask's alpha, as a mask material would show it. A brush
/// stamp (<see cref="AddScratch"/>) takes the brush picture's alpha, scaled to <see cref="scratchPatternSizePixels"/>
/// pixels square, off the texels under it. The brush pixels are read once, from the first brush used, for every
/// cover. Screen overlay canvases have no camera, so screen and world points are the same.
/// </summary>
public sealed class ScratchEffect : Component
{
    /// <summary>The raw image that shows the cover.</summary>
    public RawImage? imageToScratch;

    /// <summary>The cover's picture (kept in memory, sampled into the mask); none: a flat silver cover.</summary>
    public Texture? scratchMat;

    /// <summary>The brush; only its alpha is used.</summary>
    public Texture? scratchPattern;

    /// <summary>The brush's size in screen pixels.</summary>
    public int scratchPatternSizePixels = 48;

    /// <summary>The cover canvas's camera; screen overlays draw without one.</summary>
    public Camera? _canvasCam;

    /// <summary>The mask; none until made.</summary>
    public Texture? scratchTex;

    public bool texInit;

    /// <summary>The cover's rectangle in screen pixels when the mask was made.</summary>
    public Rect ImageArea { get; private set; }

    /// <summary>The shared brush: its size and its alpha per pixel, rows from the bottom.</summary>
    internal static int scratchPatternWidth, scratchPatternHeight;
    internal static byte[]? scratchPatternPixels;

    private static readonly Color FlatCover = new(0.78f, 0.8f, 0.86f, 1f);

    [ProcessReset]
    private static void ResetForNewProcess()
    {
        scratchPatternWidth = scratchPatternHeight = 0;
        scratchPatternPixels = null;
    }

    /// <summary>The canvas camera (none on a screen overlay).</summary>
    public Camera? CanvasCam => _canvasCam;

    protected override void OnEnable() => CreateScratchTex();

    protected override void OnDisable()
    {
        texInit = false;
        if (scratchTex is not null) EngineObject.DestroyImmediate(scratchTex);
        scratchTex = null;
        if (imageToScratch is not null) imageToScratch.Texture = null;
    }

    /// <summary>
    /// Makes the mask, fully covered, the size of the cover on screen (whole pixels, truncated), and gives it to the
    /// cover's image. A cover of no size on screen gets no mask.
    /// </summary>
    public void CreateScratchTex()
    {
        if (imageToScratch is null) return;
        Canvas.ForceUpdateCanvases();
        var rect = imageToScratch.RectTransform;
        ImageArea = RectTransformUtility.ScreenRect(rect);
        ReadBrush();
        var w = (int)ImageArea.width;
        var h = (int)ImageArea.height;
        if (scratchTex is not null) EngineObject.DestroyImmediate(scratchTex);
        scratchTex = null;
        texInit = false;
        if (w <= 0 || h <= 0) return;
        var tex = new Texture(w, h, "ScratchMask") { FilterMode = FilterMode.Bilinear };
        var p = tex.Pixels;
        var cover = scratchMat is { HasPixels: true } ? scratchMat : null;
        for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            if (cover is not null)
            {
                var j = ((y * cover.Height / h) * cover.Width + x * cover.Width / w) * 4;
                p[i] = cover.Pixels[j]; p[i + 1] = cover.Pixels[j + 1]; p[i + 2] = cover.Pixels[j + 2];
            }
            else
            {
                p[i] = (byte)(FlatCover.r * 255); p[i + 1] = (byte)(FlatCover.g * 255); p[i + 2] = (byte)(FlatCover.b * 255);
            }
            p[i + 3] = 255;
        }
        tex.Apply();
        scratchTex = tex;
        texInit = true;
        imageToScratch.Texture = tex;
    }

    private void ReadBrush()
    {
        if (scratchPatternPixels is not null || scratchPattern is not { HasPixels: true } brush) return;
        scratchPatternWidth = brush.Width;
        scratchPatternHeight = brush.Height;
        var alpha = new byte[brush.Width * brush.Height];
        for (var y = 0; y < brush.Height; y++)
        for (var x = 0; x < brush.Width; x++)
            alpha[y * brush.Width + x] = brush.Pixels[((brush.Height - 1 - y) * brush.Width + x) * 4 + 3];
        scratchPatternPixels = alpha;
    }

    /// <summary>The mask's alpha at a texel, 0 to 1, columns from the left and rows from the bottom (1 outside a mask).</summary>
    public float MaskAlpha(int x, int y) =>
        scratchTex is not { } t || x < 0 || y < 0 || x >= t.Width || y >= t.Height ? 1f : t.Pixels[((t.Height - 1 - y) * t.Width + x) * 4 + 3] / 255f;

    /// <summary>The share of the mask still covered (0 to 1).</summary>
    public float CoveredShare()
    {
        if (scratchTex is not { } t) return 1f;
        long sum = 0;
        for (var i = 3; i < t.Pixels.Length; i += 4) sum += t.Pixels[i];
        return sum / (255f * t.Width * t.Height);
    }

    /// <summary>
    /// Stamps the brush centred on a screen point: each brush texel of some alpha takes that alpha off the mask texel
    /// under it (kept at 0 or above). Uploads the mask once when anything changed and says whether it did.
    /// </summary>
    public bool AddScratch(Vector2 scratchScreenPos)
    {
        if (!texInit || scratchTex is null) CreateScratchTex();
        if (scratchTex is not { } tex || scratchPatternPixels is not { } brush) return false;
        var s = scratchPatternSizePixels;
        var o = ImageArea.Min;
        var x0 = scratchScreenPos.X - s * 0.5f - o.X;
        var y0 = scratchScreenPos.Y - s * 0.5f - o.Y;
        if (s <= 0 || x0 >= tex.Width || y0 >= tex.Height || x0 + s < 0 || y0 + s < 0) return false;
        var bx = (int)x0;
        var by = (int)y0;
        var p = tex.Pixels;
        var changed = false;
        for (var i = 0; i < s; i++)
        {
            var mx = bx + i;
            if (mx < 0 || mx >= tex.Width) continue;
            var u = i * scratchPatternWidth / s;
            for (var j = 0; j < s; j++)
            {
                var my = by + j;
                if (my < 0 || my >= tex.Height) continue;
                var h = brush[(j * scratchPatternHeight / s) * scratchPatternWidth + u];
                if (h == 0) continue;
                var k = ((tex.Height - 1 - my) * tex.Width + mx) * 4 + 3;
                var a = p[k];
                if (a == 0) continue;
                p[k] = (byte)Math.Max(0, a - h);
                changed = true;
            }
        }
        if (changed) tex.Apply();
        return changed;
    }
}
