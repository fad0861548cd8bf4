using System.Numerics;
using System.Text;
using Rattlejar.Engine;
using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.App.UI;

/// <summary>
/// What a round readies as it loads so that a thing first shown in the middle of play makes nothing new: a number
/// label readied ahead (its layout's room for any number it may show), a text's characters asked for ahead (every
/// pair of them measured at each size, so the face's kerning store never grows in play), and a sliced image's first
/// mesh. Each check also shows the probe sees the cost when nothing was readied.
/// </summary>
public sealed class FirstShowAllocationTests : IDisposable
{
    private readonly GameHost _h = new();
    private readonly Canvas _canvas = GameHost.MakeCanvas();
    private readonly RecordingDrawContext _rec = new();

    public void Dispose() => _h.Dispose();

    private UIText Label(string name)
    {
        var go = new GameObject(name, rectTransform: true);
        go.Transform.SetParent(_canvas.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(1000, 140);
        var t = go.AddComponent<UIText>();
        t.FontSize = 72f;
        t.WordWrap = false;
        t.OutlineWidth = 4f;
        return t;
    }

    private static readonly long[] Values = { 7, 42, 815, 1_037, 98_765, 123_456, 9_876_543, 12_345_678, 1_000_000_000, 98_765_432_101 };

    /// <summary>Shows each of <see cref="Values"/> once, laid out and drawn.</summary>
    private long ShowEach(UIText t)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var v in Values)
        {
            t.SetNumber(v);
            _h.Step();
            _rec.Clear();
            RenderPipeline.Draw(_rec);
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_number_label_readied_ahead_shows_its_first_number_of_every_length_without_allocating()
    {
        // A first label meets what a process makes once (the digits' measures at this size, shared buffers).
        var warm = Label("Warm");
        warm.PrewarmGlyphs(UIText.NumberCharacters, 1f, 1.2f);
        ShowEach(warm);
        warm.GameObject.SetActive(false);

        var readied = Label("Bonus");
        readied.PrewarmGlyphs(UIText.NumberCharacters, 1f, 1.2f);
        readied.SetText("");
        _h.Step();
        Assert.Equal(0, ShowEach(readied));
        Assert.Equal(98_765_432_101L.ToString("N0"), readied.GetLineText(0));
        Assert.True(_rec.Texts + _rec.Outlines >= 1, "the label must draw");
        readied.GameObject.SetActive(false);

        // Not readied, the same numbers grow its layout at new lengths.
        var plain = Label("Plain");
        _h.Step();
        Assert.True(ShowEach(plain) > 0, "the probe does not see a layout growing");
    }

    [Fact]
    public void A_text_readied_after_it_was_laid_out_lays_out_again_as_one_never_readied()
    {
        var readied = Label("Readied");
        var control = Label("Control");
        foreach (var t in new[] { readied, control }) t.SetNumber(1_234_567);
        _h.Step();
        Assert.Equal(readied.CharacterQuads.Count, control.CharacterQuads.Count);
        readied.ReserveLayout(40, written: true);
        // A new rect lays the shaped text out again: from what its shaping holds, kept through the readying.
        foreach (var t in new[] { readied, control }) ((RectTransform)t.Transform).SizeDelta = new Vector2(800, 150);
        _h.Step();
        var a = readied.CharacterQuads;
        var b = control.CharacterQuads;
        Assert.Equal(b.Count, a.Count);
        for (var i = 0; i < a.Count; i++) Assert.Equal((b[i].Glyph, b[i].BottomLeft, b[i].TopRight), (a[i].Glyph, a[i].BottomLeft, a[i].TopRight));
        readied.SetNumber(42);
        Assert.Equal("42", readied.GetLineText(0));
    }

    /// <summary>One string holding every ordered pair of <paramref name="characters"/> side by side.</summary>
    private static string AllPairs(string characters)
    {
        var sb = new StringBuilder();
        foreach (var a in characters)
            foreach (var b in characters)
                sb.Append(a).Append(b);
        return sb.ToString();
    }

    [Fact]
    public void Characters_asked_for_ahead_measure_in_any_order_at_each_size_of_the_range_without_allocating()
    {
        // Characters and sizes no other text here asks for, so the face meets their pairs only through the test.
        const string asked = "QZJqzj#&@%";
        const string other = "XKVxkvw=";
        var font = FontLibrary.Regular;
        font.Prewarm(asked, 150f, 200f, 0f);
        var pairs = AllPairs(asked);
        var otherPairs = AllPairs(other);
        var sizes = new List<float>();
        for (var px = 150; px <= 200; px++)
        {
            var s = Font.ScaledRasterSize(px);
            if (!sizes.Contains(s)) sizes.Add(s);
        }
        Assert.True(sizes.Count >= 2, "the range must span ladder sizes");
        font.Measure(pairs, sizes[0]); // the call's own first time

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sizes) font.Measure(pairs, s);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Characters not asked for, measured at those sizes for the first time, grow the store.
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sizes) font.Measure(otherPairs, s);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0, "the probe does not see new pairs measured");
    }

    private Image Sliced(string name, Sprite sprite)
    {
        var go = new GameObject(name, rectTransform: true);
        go.Transform.SetParent(_canvas.Transform, false);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(300, 120);
        var img = go.AddComponent<Image>();
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        return img;
    }

    private long DrawOnce()
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rec.Clear();
        RenderPipeline.Draw(_rec);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void A_sliced_image_first_drawn_in_play_builds_its_nine_quads_without_allocating()
    {
        var sprite = Sprite.Whole(new Texture(32, 32), "Pill", new Vector4(8, 8, 8, 8));
        Sliced("Warm", sprite);
        _h.Step();
        DrawOnce();
        DrawOnce();

        // Made (as a pool's fill makes it) and first drawn later, in play.
        Sliced("Pill", sprite);
        _h.Step();
        Assert.Equal(0, DrawOnce());
        Assert.True(_rec.Quads + _rec.Triangles >= 2 * 9, $"{_rec.Quads} quads, {_rec.Triangles} triangles: both images must draw");
    }
}
