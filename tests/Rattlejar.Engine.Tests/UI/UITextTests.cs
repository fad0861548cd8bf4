/*
 * Checks how UIText turns a source string into lines, styled runs, character quads and draw calls.
 * A test makes a HeadlessHost, then a canvas and a text through UIFixture, and reads the result
 * from the text's own properties or from a frame drawn into a capturing, recording or text-only
 * context. Widths that depend on the font come from WidthOf, which measures a throwaway text, so
 * the expectations follow the font's metrics. Lines and Describe flatten lines and runs into one
 * string, which lets a theory row state its whole result.
 */
using System.Globalization;
using System.Numerics;
using Rattlejar.Engine;

namespace Rattlejar.Engine.Tests.UI;

public class UITextTests
{
    /// <summary>The unwrapped width of a text at 32 canvas pixels, as a text of its own measures it.</summary>
    private static float WidthOf(Transform parent, string text)
    {
        // The size of 32 comes from the default in UIFixture.Text. The 10 by 10 rect plays no part
        // in the result, as PreferredWidth is the width before wrapping.
        var probe = UIFixture.Text(parent, "Probe", text, Vector2.Zero, new Vector2(10, 10));
        var w = probe.PreferredWidth;
        // The probe goes at once, since left under the canvas it would be one more text in the
        // next drawn frame.
        EngineObject.DestroyImmediate(probe.GameObject);
        return w;
    }

    /// <summary>
    /// An empty line leaves nothing between two bars: "a||b|" stands for four lines, which are "a",
    /// an empty one, "b" and another empty one.
    /// </summary>
    private static string Lines(UIText t) => string.Join("|", Enumerable.Range(0, t.LineCount).Select(t.GetLineText));

    /// <summary>
    /// Spaces at a break belong to neither line, so three of them still give "one|two". A word
    /// wider than the rect is cut where it stops fitting, a line feed at the end opens an empty
    /// line, and tags add no width: the tagged "one two" fits a rect measured for the bare words.
    /// </summary>
    [Theory]
    // text, the text whose width (plus a little) is the rect's width, wrap -> lines
    [InlineData("one two three", "one two", true, "one two|three")]
    [InlineData("one two three", "three", true, "one|two|three")]
    [InlineData("one   two", "one", true, "one|two")]
    [InlineData("abcdefgh", "abcd", true, "abcd|efgh")]
    [InlineData("one\ntwo three", "one two three", true, "one|two three")]
    [InlineData("a\n\nb\n", "a", true, "a||b|")]
    [InlineData("<color=#FF0000>one</color> <size=32>two</size>", "one two", true, "one two")]
    [InlineData("one two three", "one", false, "one two three")]
    public void Text_wraps_at_spaces_then_inside_words_to_fit_the_rect(string text, string fit, bool wrap, string lines)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        // The two extra pixels keep rounding from pushing the fitting text over the edge, and are
        // too few to let another letter of these samples in.
        var width = WidthOf(canvas.Transform, fit) + 2f;
        var t = UIFixture.Text(canvas.Transform, "T", text, Vector2.Zero, new Vector2(width, 400));
        t.WordWrap = wrap;
        Assert.Equal(lines, Lines(t));
    }

    [Fact]
    public void Wrapping_matches_at_every_canvas_scale()
    {
        // The second screen is exactly half the first. The third is about 0.72 of it, which gives
        // uneven numbers to a layout that rounds to screen pixels.
        foreach (var (w, h) in new[] { (1080, 1920), (540, 960), (777, 1381) })
        {
            // Declared inside the loop, so each host is disposed before the next size makes its
            // own.
            using var host = new HeadlessHost(new HostOptions { ScreenWidth = w, ScreenHeight = h });
            var canvas = UIFixture.MakeCanvas();
            // One pixel of slack makes the first line a tight fit, so a width that drifted with
            // the scale would move a word to the other line.
            var width = WidthOf(canvas.Transform, "The quick brown") + 1f;
            var t = UIFixture.Text(canvas.Transform, "T", "The quick brown fox jumps over", Vector2.Zero, new Vector2(width, 400));
            Assert.Equal("The quick brown|fox jumps over", Lines(t));
            // Drawn at the screen's pixel size.
            var call = CapturingDrawContext.DrawFrame().Calls.First(c => c.Kind == "text");
            // Layout is in canvas pixels and drawing in screen pixels: at a scale factor of 0.5, a
            // size of 32 would be drawn at 16.
            Assert.Equal(32f * canvas.ScaleFactor, call.Size, 3);
        }
    }

    /// <summary>
    /// Writes a run as its text, then its tag colour, its size and a star for bold, leaving out
    /// what is at its default. At "&lt;size=50%&gt;", half of 32, the run reads "h/16". The
    /// invariant culture keeps a decimal point from turning into a comma on some machines.
    /// </summary>
    private static string Describe(UIText t) => string.Join("|", t.Runs.Select(r =>
        r.Text
        + (r.TagColor is { } c ? c.ToHex() : "")
        + (r.FontSize != 32f ? "/" + r.FontSize.ToString(CultureInfo.InvariantCulture) : "")
        + (r.Bold ? "*" : "")));

    /// <summary>
    /// Six colour digits get a full alpha of FF, and closing an inner colour returns to the outer
    /// one. An unclosed tag holds to the end of the text. A tag that can't be read stays visible
    /// together with its closing tag, and so does a closing tag that nothing opened, yet a stray
    /// "&lt;" doesn't stop a good tag after it from working.
    /// </summary>
    [Theory]
    // source -> visible text, runs (text, tag colour, size other than 32, * bold)
    [InlineData("plain", "plain", "plain")]
    [InlineData("a<color=#FF0000>b</color>c", "abc", "a|b#FF0000FF|c")]
    [InlineData("<color=#00FF0080>x</color>", "x", "x#00FF0080")]
    [InlineData("<COLOR=\"#0000ff\">u</COLOR>", "u", "u#0000FFFF")]
    [InlineData("<color=red>r</color>", "r", "r#FF0000FF")]
    [InlineData("<size=20>s</size>n", "sn", "s/20|n")]
    [InlineData("<size=50%>h</size>", "h", "h/16")]
    [InlineData("<b>bo</b>ld", "bold", "bo*|ld")]
    [InlineData("<color=#FF0000>r<color=#00FF00>g</color>r</color>", "rgr", "r#FF0000FF|g#00FF00FF|r#FF0000FF")]
    [InlineData("<color=#FF0000>to the end", "to the end", "to the end#FF0000FF")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("a</color>b", "a</color>b", "a</color>b")]
    [InlineData("<size=abc>x</size>", "<size=abc>x</size>", "<size=abc>x</size>")]
    [InlineData("<i>x</i>", "<i>x</i>", "<i>x</i>")]
    [InlineData("1 < 2 <b>x</b>", "1 < 2 x", "1 < 2 |x*")]
    [InlineData("<>", "<>", "<>")]
    public void Rich_text_tags_are_stripped_and_style_their_runs_and_malformed_ones_show(string source, string visible, string runs)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        // At 1000 pixels wide each sample stays on one line, so runs split at style changes and
        // not at wraps.
        var t = UIFixture.Text(canvas.Transform, "T", source, Vector2.Zero, new Vector2(1000, 200));
        Assert.Equal(visible, t.VisibleText);
        Assert.Equal(runs, Describe(t));
    }

    [Fact]
    public void Tags_are_plain_text_when_rich_text_is_off_and_run_colours_reach_the_draw()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "a<color=#FF0000>b</color>", Vector2.Zero, new Vector2(1000, 200));
        // Blue at half alpha shares nothing with the red tag, so the draw shows which colour won.
        // The tagged run comes out as (1, 0, 0, 1): the tag replaces the text's colour, alpha
        // included, where multiplying the two would give (0, 0, 0, 0.5).
        t.Color = new Color(0, 0, 1, 0.5f);
        var calls = CapturingDrawContext.DrawFrame().Calls;
        Assert.Equal(new[] { "a", "b" }, calls.Select(c => c.Text));
        Assert.Equal(new Color(0, 0, 1, 0.5f), calls[0].Color);
        Assert.Equal(new Color(1, 0, 0, 1), calls[1].Color);

        // The source string is kept with its tags, so turning rich text off brings them back
        // without setting the text again.
        t.RichText = false;
        Assert.Equal("a<color=#FF0000>b</color>", t.VisibleText);
        Assert.Equal(new[] { "a<color=#FF0000>b</color>" }, CapturingDrawContext.DrawFrame().Calls.Select(c => c.Text));
    }

    [Fact]
    public void An_outline_and_a_shadow_draw_under_the_face_in_their_own_colours_offset_around_it()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "a<color=#FF0000>b</color>", Vector2.Zero, new Vector2(1000, 200));
        t.Color = Color.White;
        // The frame without effects, one call for each run, is the reference for the face drawn
        // later over the outline and shadow.
        var face = CapturingDrawContext.DrawFrame().Calls;
        Assert.Equal(2, face.Count);

        t.OutlineColor = Color.Black;
        t.OutlineWidth = 4f;
        t.ShadowColor = new Color(0, 0, 1, 0.5f);
        t.ShadowOffset = new Vector2(0f, -6f);
        var calls = CapturingDrawContext.DrawFrame().Calls;
        // Eight shadow copies, eight outline copies, then the face; each copy draws both runs in one flat colour.
        Assert.Equal(2 * (8 + 8 + 1), calls.Count);
        // The first 16 calls are eight shadow copies of two runs. The red run is drawn in the
        // shadow's colour too, as a tag colours only the face.
        Assert.All(calls.Take(16), c => Assert.Equal(new Color(0, 0, 1, 0.5f), c.Color));
        Assert.All(calls.Skip(16).Take(16), c => Assert.Equal(Color.Black, c.Color));
        // The last two calls equal the frame without effects, so outline and shadow neither move
        // nor recolour the face.
        Assert.Equal(face.Select(c => (c.Text, c.Color, c.Position)), calls.Skip(32).Select(c => (c.Text, c.Color, c.Position)));
        var scale = canvas.ScaleFactor;
        // Only the copies of "a" are compared, because face[0] is that run and the copies of "b"
        // would have the width of "a" in their distance. All eight lie 4 canvas pixels away,
        // diagonal ones included; a square of offsets would put its corners at about 5.66.
        var outlineOffsets = calls.Skip(16).Take(16).Where(c => c.Text == "a").Select(c => Vector2.Distance(c.Position, face[0].Position));
        Assert.All(outlineOffsets, d => Assert.Equal(4f * scale, d, 2));
    }

    [Fact]
    public void A_run_after_a_style_change_starts_where_the_one_before_ends()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var whole = WidthOf(canvas.Transform, "ab");
        var t = UIFixture.Text(canvas.Transform, "T", "a<color=#FF0000>b</color>", Vector2.Zero, new Vector2(1000, 200));
        var runs = t.Runs;
        var a = WidthOf(canvas.Transform, "a");
        Assert.Equal(runs[0].TopLeft.X + a, runs[1].TopLeft.X, 1);
        // Guards the check above: a measured width of zero, or of the whole text, would mean that
        // the two letters weren't told apart.
        Assert.InRange(a, whole * 0.3f, whole * 0.7f);
        Assert.Equal(runs[0].TopLeft.Y, runs[1].TopLeft.Y);
    }

    /// <summary>
    /// h and v are the share of the free space that goes left of a line and above the block: 0 is
    /// left or top, 0.5 the middle, 1 right or bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 0f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 1f)]
    public void Alignment_places_each_line_and_the_block_in_the_rect(TextAnchor anchor, float h, float v)
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "wide line\nx", Vector2.Zero, new Vector2(600, 300));
        t.Alignment = anchor;
        var runs = t.Runs;
        var rect = t.RectTransform.Rect;
        var lineHeight = FontLibrary.Regular.LineHeight(32f);
        var blockHeight = 2 * lineHeight;
        var lineWidth0 = WidthOf(canvas.Transform, "wide line");
        var lineWidth1 = WidthOf(canvas.Transform, "x");
        // Each line is placed by its own width, so the short "x" starts further right than "wide
        // line" whenever h is above 0.
        Assert.Equal(rect.xMin + (600 - lineWidth0) * h, runs[0].TopLeft.X, 1);
        Assert.Equal(rect.xMin + (600 - lineWidth1) * h, runs[1].TopLeft.X, 1);
        // Y grows upwards, so the block hangs down from yMax. With v at 1 its top is 300 minus its
        // height below the top edge, which puts its bottom on the lower edge.
        Assert.Equal(rect.yMax - (300 - blockHeight) * v, runs[0].TopLeft.Y, 1);
        Assert.Equal(runs[0].TopLeft.Y - lineHeight, runs[1].TopLeft.Y, 1);
    }

    [Fact]
    public void Truncate_drops_lines_that_do_not_fit_and_auto_size_picks_the_largest_size_that_fits()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var lineHeight = FontLibrary.Regular.LineHeight(32f);
        // Room for two and a half lines: two fit whole, and the third would stick out.
        var t = UIFixture.Text(canvas.Transform, "T", "one\ntwo\nthree", Vector2.Zero, new Vector2(400, lineHeight * 2.5f));
        Assert.Equal(3, t.Runs.Count);
        t.Overflow = TextOverflow.Truncate;
        Assert.Equal(new[] { "one", "two" }, t.Runs.Select(r => r.Text));

        t.Overflow = TextOverflow.Overflow;
        t.AutoSize = true;
        t.MinFontSize = 8;
        t.MaxFontSize = 80;
        var size = t.ResolvedFontSize;
        // Three lines at 32 need more than the 2.5 line heights there are, so the size has to come
        // out below 32 although the maximum is 80.
        Assert.InRange(size, 8f, 32f);
        // The two checks pin the size from both sides: three lines fit at this size and no longer
        // fit one step larger. The 0.01 allows for float rounding.
        Assert.True(3 * FontLibrary.Regular.LineHeight(size) <= lineHeight * 2.5f + 0.01f);
        Assert.True(3 * FontLibrary.Regular.LineHeight(size + 1) > lineHeight * 2.5f);
        Assert.All(t.Runs, r => Assert.Equal(size, r.FontSize));

        // With room to spare the maximum caps the size. The new rect alone is enough for the size
        // to be worked out again.
        t.RectTransform.SizeDelta = new Vector2(2000, 2000);
        Assert.Equal(80f, t.ResolvedFontSize);
    }

    [Fact]
    public void Layout_is_kept_until_text_size_rect_or_scale_changes_and_a_colour_change_does_not_relayout()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "hello world", Vector2.Zero, new Vector2(400, 200));
        var rebuilt = 0;
        // Attached before the first draw, so the first layout counts too: ten unchanged frames
        // must leave the count at 1.
        t.GeometryRebuilt += _ => rebuilt++;
        var rec = new RecordingDrawContext();
        for (var i = 0; i < 10; i++) { host.Step(); RenderPipeline.Draw(rec); }
        Assert.Equal(1, rebuilt);

        t.Color = Color.Red;
        // Assigning an equal string isn't a change, so neither this nor the new colour may cost a
        // layout.
        t.Text = "hello world";
        RenderPipeline.Draw(rec);
        Assert.Equal(1, rebuilt);

        t.Text = "hello";
        RenderPipeline.Draw(rec);
        t.RectTransform.AnchoredPosition = new Vector2(50, 50); // moving is not a change of layout
        RenderPipeline.Draw(rec);
        // Two draws but one more layout: the new text caused it, the move didn't.
        Assert.Equal(2, rebuilt);
        t.RectTransform.SizeDelta = new Vector2(300, 200);
        RenderPipeline.Draw(rec);
        Assert.Equal(3, rebuilt);
        // The text itself is untouched here. The new screen size changes the canvas scale, and the
        // layout depends on that.
        host.SetScreenSize(540, 960);
        RenderPipeline.Draw(rec);
        Assert.Equal(4, rebuilt);
    }

    [Fact]
    public void Character_quads_follow_the_text_and_moved_quads_are_drawn_glyph_by_glyph()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "ab <color=#FF0000>cd</color>", Vector2.Zero, new Vector2(600, 200));
        var quads = t.CharacterQuads;
        Assert.Equal("ab cd", string.Concat(quads.Select(q => q.Glyph)));
        // The space has a quad but isn't visible, so quad indices match the visible text. Tags
        // have no quads, which puts "c" at index 3.
        Assert.Equal(new[] { true, true, false, true, true }, quads.Select(q => q.IsVisible));
        for (var i = 1; i < quads.Count; i++) Assert.True(quads[i].TopLeft.X > quads[i - 1].TopLeft.X);
        Assert.All(quads.Where(q => q.IsVisible), q => Assert.True(q.TopLeft.Y > q.BottomLeft.Y && q.TopRight.X > q.TopLeft.X));
        Assert.Equal(Color.Red, quads[3].TagColor);

        var rec = new RecordingDrawContext();
        RenderPipeline.Draw(rec);
        // Untouched quads are drawn as whole runs, "ab " and "cd", without any glyph calls.
        Assert.Equal((2, 0), (rec.Texts, rec.Glyphs));

        // An effect lifts the first character and fades the second.
        var q0 = quads[0];
        var lift = new Vector2(0, 10);
        q0.BottomLeft += lift; q0.TopLeft += lift; q0.TopRight += lift; q0.BottomRight += lift;
        // The edited copy has to be stored back in the list before the text is told of the change.
        quads[0] = q0;
        var q1 = quads[1];
        q1.Color = new Color(1, 1, 1, 0f);
        quads[1] = q1;
        t.MarkCharacterQuadsChanged();
        var calls = CapturingDrawContext.DrawFrame().Calls;
        // The faded "b" and the space make no call. The untouched "c" and "d" are drawn as glyphs
        // as well, since one change switches the whole text over.
        Assert.Equal(new[] { "a", "c", "d" }, calls.Select(c => c.Text));
        Assert.All(calls, c => Assert.Equal("glyph", c.Kind));
        Assert.Equal(Color.Red, calls[1].Color);

        // A new layout gives fresh quads and plain runs again.
        t.Text = "xy";
        rec.Clear();
        RenderPipeline.Draw(rec);
        Assert.Equal((1, 0), (rec.Texts, rec.Glyphs));
        Assert.Equal(2, t.CharacterCount);
    }

    [Fact]
    public void Preferred_size_feeds_a_size_fitter()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "short", Vector2.Zero, new Vector2(10, 10));
        var fitter = t.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // The fitter resizes the rect during a frame, so the size is read only after a step.
        host.Step();
        var oneLine = t.RectTransform.Size;
        Assert.Equal(WidthOf(canvas.Transform, "short"), oneLine.X, 2);
        Assert.Equal(FontLibrary.Regular.LineHeight(32), oneLine.Y, 2);

        t.Text = "short\nand longer";
        host.Step();
        // The width is that of the widest line, not of both lines together.
        Assert.Equal(WidthOf(canvas.Transform, "and longer"), t.RectTransform.Size.X, 2);
        Assert.Equal(2 * FontLibrary.Regular.LineHeight(32), t.RectTransform.Size.Y, 2);
    }

    [Fact]
    public void Text_measured_while_a_template_is_built_is_laid_out_at_the_scale_it_is_drawn_at()
    {
        using var host = new HeadlessHost(new HostOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var measured = 0f;
        UIText? text = null;
        var template = Templates.Register("Templates/Test/Label", () =>
        {
            var canvas = UIFixture.MakeCanvas();
            text = UIFixture.Text(canvas.Transform, "T", "measured early", Vector2.Zero, new Vector2(600, 100));
            // Reading the quads forces a layout here, while the tree is still being built.
            measured = text.CharacterQuads[^1].TopRight.X; // before anything has woken
            return canvas.GameObject;
        });
        template.Instantiate();
        var rebuilt = 0;
        // Attached after the early measurement, so it counts only layouts made since. Zero means
        // that the draw used the early one as it was.
        text!.GeometryRebuilt += _ => rebuilt++;
        RenderPipeline.Draw(new RecordingDrawContext());
        Assert.Equal(0, rebuilt);
        Assert.Equal(measured, text.CharacterQuads[^1].TopRight.X);
    }

    /// <summary>A draw context that knows nothing of glyph quads.</summary>
    private sealed class TextOnlyContext : IDrawContext
    {
        public readonly List<(string text, float size, Vector2 topLeft, float rotation)> Texts = new();
        public void DrawQuad(Texture? texture, in DrawVertex bl, in DrawVertex tl, in DrawVertex tr, in DrawVertex br) { }
        public void DrawTriangles(Texture? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices) { }
        /// <summary>
        /// Keeps what the test compares and drops font and colour. Moved characters arrive here as
        /// well, since this class has no glyph method of its own.
        /// </summary>
        public void DrawText(Font font, string text, float pixelSize, Vector2 topLeft, Color color, float rotationDegrees = 0) =>
            Texts.Add((text, pixelSize, topLeft, rotationDegrees));
        public void SetClip(Rect? screenRect) { }
    }

    [Fact]
    public void Contexts_without_glyph_quads_draw_moved_characters_as_turned_and_scaled_text()
    {
        using var host = new HeadlessHost();
        var canvas = UIFixture.MakeCanvas();
        var t = UIFixture.Text(canvas.Transform, "T", "H", Vector2.Zero, new Vector2(400, 100));
        var plain = new TextOnlyContext();
        RenderPipeline.Draw(plain);
        var (_, size, topLeft, _) = plain.Texts.Single();

        // Unchanged quads drawn glyph by glyph land where the text would be.
        t.MarkCharacterQuadsChanged();
        // Nothing was moved, but the mark alone switches to drawing by character, so both ways can
        // be compared. Positions are compared to the whole pixel.
        var same = new TextOnlyContext();
        RenderPipeline.Draw(same);
        Assert.Equal("H", same.Texts.Single().text);
        Assert.Equal(size, same.Texts[0].size, 3);
        Assert.Equal(topLeft.X, same.Texts[0].topLeft.X, 0);
        Assert.Equal(topLeft.Y, same.Texts[0].topLeft.Y, 0);

        // Doubled in size about its top-left corner and turned a quarter: drawn twice as big, turned.
        var q = t.CharacterQuads[0];
        var tl = q.TopLeft;
        // Doubles the distance from the top-left corner, then turns it a quarter counterclockwise
        // by (x, y) to (-y, x). A corner w to the right of it ends up 2w above it.
        Vector2 Map(Vector2 p) { var d = (p - tl) * 2f; return tl + new Vector2(-d.Y, d.X); }
        // The top-left corner is left out because it maps to itself.
        q.BottomLeft = Map(q.BottomLeft); q.TopRight = Map(q.TopRight); q.BottomRight = Map(q.BottomRight);
        t.CharacterQuads[0] = q;
        t.MarkCharacterQuadsChanged();
        var turned = new TextOnlyContext();
        RenderPipeline.Draw(turned);
        Assert.Equal(size * 2f, turned.Texts.Single().size, 1);
        Assert.Equal(90f, turned.Texts[0].rotation, 1);
    }
}
