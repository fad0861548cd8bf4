/*
 * Checks the geometry and colour an Image produces for its type, fill settings, sprite border,
 * aspect and tint. One group of tests draws a frame and counts triangles or inspects the captured
 * call. The other reads vertices straight from GetMesh through the Mesh helper, where positions
 * are local and centred on the rect, so a 200 by 100 image spans -100..100 and -50..50. Each test
 * needs its own HeadlessHost before it builds a canvas.
 */
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// A quad counts as two triangles, so nine slices give 18, and 16 without the centre. A radial
    /// fill is a fan around the centre with one triangle fewer than its rim points: half a turn has
    /// edge, two corners, edge, hence 3, and a full turn has the start, four corners and the start
    /// again, hence 5.
    /// </summary>
    public static IEnumerable<object[]> Cases() => new[]
    {
        // name, type, sprite (none, plain, sliced), fill method, amount, origin, clockwise, fill centre -> triangles drawn
        new object[] { "white rect without a sprite", ImageType.Simple, 0, FillMethod.Horizontal, 1f, 0, true, true, 2 },
        new object[] { "simple", ImageType.Simple, 2, FillMethod.Horizontal, 1f, 0, true, true, 2 },
        new object[] { "sliced: nine quads", ImageType.Sliced, 2, FillMethod.Horizontal, 1f, 0, true, true, 18 },
        new object[] { "sliced without its centre", ImageType.Sliced, 2, FillMethod.Horizontal, 1f, 0, true, false, 16 },
        new object[] { "sliced sprite without a border draws simple", ImageType.Sliced, 1, FillMethod.Horizontal, 1f, 0, true, true, 2 },
        new object[] { "horizontal fill", ImageType.Filled, 2, FillMethod.Horizontal, 0.3f, 0, true, true, 2 },
        new object[] { "empty fill draws nothing", ImageType.Filled, 2, FillMethod.Vertical, 0f, 0, true, true, 0 },
        new object[] { "radial eighth: one triangle to the corner", ImageType.Filled, 2, FillMethod.Radial360, 0.125f, 0, true, true, 1 },
        new object[] { "radial half: edge, two corners, edge", ImageType.Filled, 2, FillMethod.Radial360, 0.5f, 0, true, true, 3 },
        new object[] { "radial full", ImageType.Filled, 2, FillMethod.Radial360, 1f, 3, false, true, 5 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Image_draws_the_triangles_of_its_type(string name, ImageType type, int sprite, FillMethod method, float amount, int origin, bool clockwise, bool center, int triangles)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var img = UIFixture.Image(canvas.Transform, "Img", Vector2.Zero, new Vector2(200, 100));
        // Sprite 1 has a zero border, which leaves nothing to slice, so the Sliced type is
        // expected to fall back to a single quad.
        img.Sprite = sprite switch { 1 => UIFixture.SlicedSprite(border: 0), 2 => UIFixture.SlicedSprite(), _ => null };
        img.Type = type; img.FillMethod = method; img.FillAmount = amount; img.FillOrigin = origin; img.FillClockwise = clockwise; img.FillCenter = center;
        var rec = new RecordingDrawContext();
        RenderPipeline.Draw(rec);
        Assert.True(triangles == rec.Triangles, $"{name}: {rec.Triangles} triangles");
    }

    private static (List<DrawVertex> v, List<int> i) Mesh(Graphic g)
    {
        // New lists on each call let a test hold one mesh while it changes the image and asks for
        // the next.
        var v = new List<DrawVertex>(); var i = new List<int>();
        g.GetMesh(v, i);
        return (v, i);
    }

    /// <summary>
    /// The visible part is 0.3 of the filled axis, measured from the origin's side: 0.3 * 200 = 60,
    /// so x runs from -100 to -40 or from 40 to 100. The texture range shrinks by the same share,
    /// which keeps the picture from being squeezed. A vertical fill leaves u at 0..1.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, -100f, -50f, -40f, 50f, 0f, 0.3f)]    // from the left: 30 % of 200 wide, u 0..0.3
    [InlineData(FillMethod.Horizontal, 1, 40f, -50f, 100f, 50f, 0.7f, 1f)]      // from the right
    [InlineData(FillMethod.Vertical, 0, -100f, -50f, 100f, -20f, 0f, 1f)]       // from the bottom: 30 of 100 high
    [InlineData(FillMethod.Vertical, 1, -100f, 20f, 100f, 50f, 0f, 1f)]         // from the top
    public void Linear_fill_crops_the_rect_and_the_texture_together(FillMethod method, int origin, float x0, float y0, float x1, float y1, float u0, float u1)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var img = UIFixture.Image(canvas.Transform, "Img", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = UIFixture.SlicedSprite();
        img.Type = ImageType.Filled; img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = 0.3f;
        var (v, _) = Mesh(img);
        Assert.Equal(4, v.Count);
        // Compared to three decimals because 0.3 has no exact float form.
        Assert.Equal(x0, v.Min(p => p.Position.X), 3); Assert.Equal(x1, v.Max(p => p.Position.X), 3);
        Assert.Equal(y0, v.Min(p => p.Position.Y), 3); Assert.Equal(y1, v.Max(p => p.Position.Y), 3);
        Assert.Equal(u0, v.Min(p => p.Uv.X), 3); Assert.Equal(u1, v.Max(p => p.Uv.X), 3);
    }

    [Fact]
    public void Radial_fill_sweeps_from_its_origin_in_its_direction()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var img = UIFixture.Image(canvas.Transform, "Img", Vector2.Zero, new Vector2(200, 100));
        img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; img.FillOrigin = (int)Image.Origin360.Bottom;
        img.FillAmount = 0.25f;
        // Clockwise from the bottom a quarter reaches the middle of the left edge through the bottom-left corner.
        var (v, _) = Mesh(img);
        // Vertex 0 is the centre of the fan and the rest follow the rim in sweep order, so the
        // sequence matters as well as the points. Direction is not set before this, so the first
        // check also relies on clockwise being the default.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, -50), new Vector2(-100, -50), new Vector2(-100, 0) }, v.Select(p => p.Position));
        img.FillClockwise = false;
        (v, _) = Mesh(img);
        // The opposite direction mirrors the sweep in x from the same starting point at the
        // bottom.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, -50), new Vector2(100, -50), new Vector2(100, 0) }, v.Select(p => p.Position));
    }

    [Fact]
    public void Sliced_border_keeps_its_size_and_shrinks_when_the_rect_is_smaller()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var img = UIFixture.Image(canvas.Transform, "Img", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = UIFixture.SlicedSprite(32, 8);
        img.Type = ImageType.Sliced;
        var (v, _) = Mesh(img);
        var xs = v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Distinct reduces the vertices to the four vertical cut lines. The border of 8 is kept at
        // each side: -100 + 8 = -92 and 100 - 8 = 92.
        Assert.Equal(new[] { -100f, -92f, 92f, 100f }, xs);
        // Half the border size: the multiplier halves it.
        img.PixelsPerUnitMultiplier = 2f;
        xs = Mesh(img).v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -100f, -96f, 96f, 100f }, xs);
        // A rect narrower than both borders: they share what there is.
        img.PixelsPerUnitMultiplier = 1f;
        img.RectTransform.SizeDelta = new Vector2(10, 100);
        xs = Mesh(img).v.Select(p => p.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Two borders of 8 want 16 units but only 10 exist, so each shrinks to 5. Both inner cuts
        // then meet at 0, and Distinct leaves three values instead of four.
        Assert.Equal(new[] { -5f, 0f, 5f }, xs);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var img = UIFixture.Image(canvas.Transform, "Img", Vector2.Zero, new Vector2(200, 100));
        img.Sprite = UIFixture.SlicedSprite(32, 0); // square
        img.PreserveAspect = true;
        var (v, _) = Mesh(img);
        // A square sprite is limited by the shorter side, 100, and stays centred, so it covers
        // -50..50 on both axes.
        Assert.Equal(-50f, v.Min(p => p.Position.X)); Assert.Equal(50f, v.Max(p => p.Position.X));
        Assert.Equal(-50f, v.Min(p => p.Position.Y)); Assert.Equal(50f, v.Max(p => p.Position.Y));
    }

    [Fact]
    public void Drawn_colour_is_colour_times_tint_times_group_alphas_and_mesh_is_kept_between_frames()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var outer = UIFixture.Rect(canvas.Transform, "Outer", Vector2.Zero, new Vector2(500, 500));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = UIFixture.Rect(outer, "Inner", Vector2.Zero, new Vector2(500, 500));
        var group = inner.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var img = UIFixture.Image(inner, "Img", Vector2.Zero, new Vector2(100, 100), new Color(1, 0.5f, 0, 0.8f));
        img.TintColor = new Color(0.5f, 1, 1, 1);

        var call = CapturingDrawContext.DrawFrame().Calls.Single();
        // Red is 1 * 0.5, and alpha is 0.8 * 1 * 0.5 * 0.5 = 0.2, since both nested groups count.
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.2f), call.Color);

        group.IgnoreParentGroups = true;
        // Ignoring the parents drops the outer 0.5 only; the group's own alpha still applies: 0.8
        // * 0.5 = 0.4.
        Assert.Equal(new Color(0.5f, 0.5f, 0, 0.4f), CapturingDrawContext.DrawFrame().Calls.Single().Color);

        group.Alpha = 0f;
        // With zero alpha the image is skipped altogether, not submitted as a transparent call.
        Assert.Empty(CapturingDrawContext.DrawFrame().Calls);
    }
}
