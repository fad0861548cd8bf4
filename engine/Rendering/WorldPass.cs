using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rattlejar.Engine;

/// <summary>Draws the world renderers through a camera: by sorting layer, then order, then registration.</summary>
public static class WorldPass
{
    // The view the kept sprite corners were worked out in: the camera's position, pixels per unit and half screen as of
    // the last draw; a change starts a new view epoch and every corner of an older one is worked out again. A sprite
    // moved on its texture starts a new picture epoch, and every kept picture is worked out again.
    private static int _viewEpoch = 1;
    private static int _pictureEpoch = 1;
    private static float _camX = float.NaN, _camY, _ppu, _halfX, _halfY;

    /// <summary>A sprite moved to another texture or place in it: no kept picture is to be trusted.</summary>
    internal static void SpritesMoved() => _pictureEpoch++;

    internal static void Reset()
    {
        _viewEpoch++;
        _pictureEpoch++;
        _camX = float.NaN;
    }

    public static void Draw(IDrawContext ctx, Camera camera)
    {
        var list = RenderRegistry.Sorted();
        var ppu = Screen.Height / (camera.OrthographicSize * 2f);
        var cam = camera.Transform.Position;
        var half = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        // Compared as bit patterns: a view that reads the same maps every point to the same pixel.
        if (BitConverter.SingleToInt32Bits(cam.X) != BitConverter.SingleToInt32Bits(_camX)
            || BitConverter.SingleToInt32Bits(cam.Y) != BitConverter.SingleToInt32Bits(_camY)
            || BitConverter.SingleToInt32Bits(ppu) != BitConverter.SingleToInt32Bits(_ppu)
            || BitConverter.SingleToInt32Bits(half.X) != BitConverter.SingleToInt32Bits(_halfX)
            || BitConverter.SingleToInt32Bits(half.Y) != BitConverter.SingleToInt32Bits(_halfY))
        {
            _camX = cam.X; _camY = cam.Y; _ppu = ppu; _halfX = half.X; _halfY = half.Y;
            _viewEpoch++;
        }
        var viewEpoch = _viewEpoch;
        var pictureEpoch = _pictureEpoch;
        for (var i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.IsActiveAndEnabled) continue;
            switch (r.Kind)
            {
                case RendererKind.Sprite: DrawSprite(ctx, Unsafe.As<SpriteRenderer>(r), cam, ppu, half, viewEpoch, pictureEpoch); break;
                case RendererKind.Text: DrawText(ctx, Unsafe.As<TextRenderer>(r), cam, ppu, half); break;
                default:
                    try { r.DrawCustom(ctx, new WorldToScreen(new Vector2(cam.X, cam.Y), ppu, half)); }
                    catch (Exception e) { Log.Exception(e); }
                    break;
            }
        }
    }

    private static Vector2 ToScreen(Vector2 world, Vector3 cam, float ppu, Vector2 half) =>
        new((world.X - cam.X) * ppu + half.X, (world.Y - cam.Y) * ppu + half.Y);

    private static void DrawSprite(IDrawContext ctx, SpriteRenderer r, Vector3 cam, float ppu, Vector2 half, int viewEpoch, int pictureEpoch)
    {
        if (r.DrawStateChanged || r.PictureEpoch != pictureEpoch) TakePicture(r, pictureEpoch);
        var picture = r.PictureState;
        if (picture == SpritePicture.Hidden) return;
        var t = r.Transform;
        if (picture == SpritePicture.Quad && r.PoseEpoch == viewEpoch && t.WorldVersion == r.QuadVersion)
        {
            if (!r.QuadFlat) DrawKept(ctx, r);
            return;
        }
        var m = t.LocalToWorld;
        var version = t.WorldVersion;
        // A pose with a layout refresh still due has no version to be kept under (not met: the read refreshes it).
        r.PoseEpoch = version >= 0 ? viewEpoch : 0;
        r.QuadVersion = version;
        // Scaled to nothing on an axis: the quad would cover no pixel.
        if (m.M11 * m.M22 - m.M12 * m.M21 == 0f)
        {
            r.QuadFlat = true;
            return;
        }
        r.QuadFlat = false;
        if (picture == SpritePicture.Sliced)
        {
            var sprite = r.Sprite!;
            var size = r.Size;
            var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
            var toScreen = m * Matrix3x2.CreateTranslation(-cam.X, -cam.Y) * Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(half);
            NineSlice.Draw(ctx, sprite, local, 1f / sprite.PixelsPerUnit, r.Color, toScreen);
            return;
        }
        r.QuadBl = ToScreen(Vector2.Transform(new Vector2(r.LocalXMin, r.LocalYMin), m), cam, ppu, half);
        r.QuadTl = ToScreen(Vector2.Transform(new Vector2(r.LocalXMin, r.LocalYMax), m), cam, ppu, half);
        r.QuadTr = ToScreen(Vector2.Transform(new Vector2(r.LocalXMax, r.LocalYMax), m), cam, ppu, half);
        r.QuadBr = ToScreen(Vector2.Transform(new Vector2(r.LocalXMax, r.LocalYMin), m), cam, ppu, half);
        DrawKept(ctx, r);
    }

    /// <summary>Works out what a sprite renderer draws apart from its pose: whether it shows, its texture and
    /// coordinates on it, and its quad in local units; its corners are worked out again.</summary>
    private static void TakePicture(SpriteRenderer r, int pictureEpoch)
    {
        r.DrawStateChanged = false;
        r.PictureEpoch = pictureEpoch;
        r.PoseEpoch = 0;
        var sprite = r.Sprite;
        if (sprite is null || r.Color.a <= 0f)
        {
            r.PictureState = SpritePicture.Hidden;
            return;
        }
        if (r.DrawMode == SpriteDrawMode.Sliced && sprite.HasBorder)
        {
            r.PictureState = SpritePicture.Sliced;
            return;
        }
        var tex = sprite.Texture;
        var pr = sprite.PixelRect;
        float u0 = pr.x / tex.Width, u1 = (pr.x + pr.width) / tex.Width;
        float v0 = pr.y / tex.Height, v1 = (pr.y + pr.height) / tex.Height;
        if (r.FlipX) (u0, u1) = (u1, u0);
        if (r.FlipY) (v0, v1) = (v1, v0);
        var b = r.DrawMode == SpriteDrawMode.Sliced
            ? new Rect(-sprite.Pivot.X * r.Size.X, -sprite.Pivot.Y * r.Size.Y, r.Size.X, r.Size.Y)
            : sprite.Bounds;
        r.QuadTexture = tex;
        r.QuadU0 = u0; r.QuadU1 = u1; r.QuadV0 = v0; r.QuadV1 = v1;
        r.LocalXMin = b.xMin; r.LocalYMin = b.yMin; r.LocalXMax = b.xMax; r.LocalYMax = b.yMax;
        r.PictureState = SpritePicture.Quad;
    }

    /// <summary>Draws the quad kept in the renderer, in its tint.</summary>
    private static void DrawKept(IDrawContext ctx, SpriteRenderer r)
    {
        var c = r.Color;
        ctx.DrawQuad(r.QuadTexture,
            new DrawVertex(r.QuadBl, new Vector2(r.QuadU0, r.QuadV1), c),
            new DrawVertex(r.QuadTl, new Vector2(r.QuadU0, r.QuadV0), c),
            new DrawVertex(r.QuadTr, new Vector2(r.QuadU1, r.QuadV0), c),
            new DrawVertex(r.QuadBr, new Vector2(r.QuadU1, r.QuadV1), c));
    }

    private static void DrawText(IDrawContext ctx, TextRenderer t, Vector3 cam, float ppu, Vector2 half)
    {
        if (string.IsNullOrEmpty(t.Text) || t.Color.a <= 0f || !FontLibrary.Available) return;
        var font = t.Bold ? FontLibrary.Bold : FontLibrary.Regular;
        var scale = t.Transform.LossyScale;
        var px = t.FontSize * ppu * MathF.Abs(scale.Y);
        if (px < 1f) return;
        // Under an animated scale the glyphs come from the next size of a coarse ladder, scaled down to the drawn size
        // (and the text is measured at that size, likewise): a popping count needs glyphs at a few sizes, not at each.
        var scaled = MathF.Abs(MathF.Abs(scale.Y) - 1f) > 1e-4f;
        var raster = scaled ? Font.ScaledRasterSize(px) : px;
        var size = scaled ? font.Measure(t.Text, raster) * (px / raster) : font.Measure(t.Text, px);
        var anchor = ToScreen(t.Transform.Position.XY(), cam, ppu, half);
        var dx = t.Alignment switch { TextAlignment.Left => 0f, TextAlignment.Right => -size.X, _ => -size.X * 0.5f };
        var rot = t.Transform.Rotation;
        // Top-left corner relative to the anchor (text is centred vertically on the anchor), rotated with the object.
        var offset = Mathf.Rotate(new Vector2(dx, size.Y * 0.5f), rot);
        if (t.OutlineWidth > 0f)
        {
            // In proportion to the text: at its own scale the width it was given (screen pixels), under an animated
            // scale grown or shrunk with the glyphs, so a popping count bakes one outline per ladder size.
            var ow = t.OutlineWidth * ppu * MathF.Abs(scale.Y);
            ctx.DrawTextOutline(font, t.Text, px, raster, anchor + offset, ow, t.OutlineColor, rot);
        }
        if (scaled) ctx.DrawText(font, t.Text, px, raster, anchor + offset, t.Color, rot);
        else ctx.DrawText(font, t.Text, px, anchor + offset, t.Color, rot);
    }
}

/// <summary>Nine-slice drawing: corners keep their pixel size, edges and centre stretch.</summary>
public static class NineSlice
{
    /// <param name="local">Target rect in the caller's local space.</param>
    /// <param name="unitsPerPixel">Local units per sprite pixel (sets how big the fixed borders are).</param>
    /// <param name="toScreen">Maps a local point to screen pixels.</param>
    public static void Draw(IDrawContext ctx, Sprite sprite, Rect local, float unitsPerPixel, Color color, in Matrix3x2 toScreen)
    {
        var tex = sprite.Texture;
        var pr = sprite.PixelRect;
        var bd = sprite.Border; // left, bottom, right, top in pixels
        float l = bd.X * unitsPerPixel, bo = bd.Y * unitsPerPixel, ri = bd.Z * unitsPerPixel, to = bd.W * unitsPerPixel;
        // Shrink the borders proportionally when the target is smaller than they are.
        var sx = l + ri > local.width && l + ri > 0 ? local.width / (l + ri) : 1f;
        var sy = bo + to > local.height && bo + to > 0 ? local.height / (bo + to) : 1f;
        l *= sx; ri *= sx; bo *= sy; to *= sy;
        Span<float> xs = stackalloc float[] { local.xMin, local.xMin + l, local.xMax - ri, local.xMax };
        Span<float> ys = stackalloc float[] { local.yMin, local.yMin + bo, local.yMax - to, local.yMax };
        Span<float> us = stackalloc float[] { pr.x / tex.Width, (pr.x + bd.X) / tex.Width, (pr.x + pr.width - bd.Z) / tex.Width, (pr.x + pr.width) / tex.Width };
        // Texture v runs downwards: the sprite's bottom is at the rect's lower edge.
        Span<float> vs = stackalloc float[] { (pr.y + pr.height) / tex.Height, (pr.y + pr.height - bd.Y) / tex.Height, (pr.y + bd.W) / tex.Height, pr.y / tex.Height };
        for (var yi = 0; yi < 3; yi++)
            for (var xi = 0; xi < 3; xi++)
            {
                if (xs[xi + 1] - xs[xi] <= 0f || ys[yi + 1] - ys[yi] <= 0f) continue;
                var bl = new DrawVertex(Vector2.Transform(new Vector2(xs[xi], ys[yi]), toScreen), new Vector2(us[xi], vs[yi]), color);
                var tl = new DrawVertex(Vector2.Transform(new Vector2(xs[xi], ys[yi + 1]), toScreen), new Vector2(us[xi], vs[yi + 1]), color);
                var tr = new DrawVertex(Vector2.Transform(new Vector2(xs[xi + 1], ys[yi + 1]), toScreen), new Vector2(us[xi + 1], vs[yi + 1]), color);
                var br = new DrawVertex(Vector2.Transform(new Vector2(xs[xi + 1], ys[yi]), toScreen), new Vector2(us[xi + 1], vs[yi]), color);
                ctx.DrawQuad(tex, bl, tl, tr, br);
            }
    }
}
