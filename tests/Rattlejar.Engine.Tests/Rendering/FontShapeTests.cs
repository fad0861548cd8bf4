using System.Numerics;

namespace Rattlejar.Engine.Tests;

/// <summary>A line shaped from each character's kept measures and each pair's kerning lands every glyph exactly where
/// the font lays the whole line out, and shaping a changed text at a whole size allocates nothing once its
/// characters and pairs have been met.</summary>
public sealed class FontShapeTests
{
    private static readonly string[] Lines =
    {
        "The quick brown fox jumps over the lazy dog",
        "AVAWAYTaToTeLTPA.V,Wo\"Yo'",
        "0:59 1:00 +1,234,567 x12 ×3 -98%",
        "naïve café ¡Olé! Ærø straße",
        "ffi fl  double  spaces ",
        "Ω≈ç√∫ 日本 😀 end",
        "i",
    };

    public static TheoryData<bool, int> Faces()
    {
        var data = new TheoryData<bool, int>();
        foreach (var bold in new[] { false, true })
            foreach (var size in new[] { 9, 12, 16, 20, 24, 27, 32, 37, 48, 64, 96 })
                data.Add(bold, size);
        return data;
    }

    [Theory]
    [MemberData(nameof(Faces))]
    public void Composed_lines_match_the_fonts_own_layout(bool bold, int size)
    {
        using var host = new HeadlessHost();
        var font = bold ? FontLibrary.Bold : FontLibrary.Regular;
        var composed = new List<ShapedGlyph>();
        var direct = new List<ShapedGlyph>();
        foreach (var line in Lines)
        {
            // Twice: the first pass fills the kept measures, the second reads them.
            for (var pass = 0; pass < 2; pass++)
            {
                font.Shape(line, size, composed);
                font.ShapeDirect(line, size, direct);
                Assert.Equal(direct.Count, composed.Count);
                for (var i = 0; i < direct.Count; i++)
                    Assert.True(direct[i].Equals(composed[i]), $"'{line}' at {size}: glyph {i} ({(char)direct[i].Codepoint}) composed {Describe(composed[i])}, font {Describe(direct[i])}");
            }
        }
    }

    private static string Describe(ShapedGlyph g) => $"pen {g.Pen} adv {g.Advance} ink {g.InkX},{g.InkY} {g.InkWidth}x{g.InkHeight}";

    [Fact]
    public void After_a_number_at_a_size_numbers_never_shaped_there_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var font = FontLibrary.Bold;
        var into = new List<ShapedGlyph>(64);
        // A clock's first second and a score's first value, at sizes nothing else uses: the first number at a size
        // measures the numerals there.
        font.Shape("1:00", 43, into);
        var first = GC.GetAllocatedBytesForCurrentThread();
        font.Shape("0", 57, into);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - first > 0, "the first number at a size measures the numerals");

        var texts = new List<string>();
        for (var i = 59; i >= 0; i--) texts.Add("0:" + i.ToString("00"));
        var scores = new List<string>();
        for (var i = 1; i < 80; i++) scores.Add((i * 7919L).ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
        scores.Add("+1,250 x3 -50% 12.5'000\u2019000 1\u00A0000\u202F000");
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) font.Shape(t, 43, into);
        foreach (var t in scores) font.Shape(t, 57, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Each still lands where the font lays the line out itself.
        var direct = new List<ShapedGlyph>();
        foreach (var t in scores)
        {
            font.Shape(t, 57, into);
            font.ShapeDirect(t, 57, direct);
            Assert.Equal(direct, into);
        }
    }

    [Fact]
    public void A_changing_clock_and_score_are_shaped_again_without_allocating()
    {
        using var host = new HeadlessHost();
        var font = FontLibrary.Bold;
        var texts = new List<string>();
        for (var i = 0; i < 60; i++) texts.Add("0:" + i.ToString("00"));
        for (var i = 0; i < 60; i++) texts.Add((i * 1237).ToString("N0", System.Globalization.CultureInfo.InvariantCulture));
        var into = new List<ShapedGlyph>(32);
        foreach (var t in texts) font.Shape(t, 40, into);

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) font.Shape(t, 40, into);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Positive control: a size that isn't whole is laid out by the font in one piece, which allocates.
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var t in texts) font.Shape(t, 40.5f, into);
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before > 0);
    }
}
