using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Rattlejar.Engine.Desktop;
using Xunit;
using XColor = Microsoft.Xna.Framework.Color;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Rattlejar.Engine.Tests.Hosting;

/// <summary>The window's cache of texts' glyph quads: a text is copied only when drawn again exactly as recorded.</summary>
public class TextRunCacheTests
{
    private static readonly object FontA = new();
    private static readonly object FontB = new();

    private static VertexPositionColorTexture Corner(float x, float y) => new(new XVector3(x, y, 0), XColor.White, XVector2.Zero);

    /// <summary>Draws a text as the batcher does: a hit is read, a miss recorded with one quad per character.</summary>
    private static TextRunCache.Entry? Draw(TextRunCache cache, string text, object? font = null, int effect = 0, int pad = 0,
        float scale = 1f, float theta = 0f, float x = 10f, float y = 20f, uint color = 0xFFFFFFFF, bool complete = true)
    {
        var hit = cache.Find(font ?? FontA, text, effect, pad, scale, theta, x, y, color, out var record);
        if (hit is not null) return hit;
        cache.BeginRecord(record);
        for (var i = 0; i < text.Length; i++) cache.Add(null!, Corner(i, 0), Corner(i + 1, 0), Corner(i, 1), Corner(i + 1, 1));
        cache.EndRecord(complete);
        return null;
    }

    /// <summary>Writes over a string's characters in place, as a label does with its own buffer.</summary>
    private static void Rewrite(string s, string with) =>
        with.AsSpan().CopyTo(MemoryMarshal.CreateSpan(ref Unsafe.AsRef(in s.GetPinnableReference()), s.Length));

    [Fact]
    public void A_text_drawn_again_as_it_was_is_copied_and_one_rewritten_in_place_is_laid_out_afresh()
    {
        var cache = new TextRunCache();
        var label = new string('0', 3);
        Rewrite(label, "120");
        Assert.Null(Draw(cache, label));
        cache.NextFrame();
        var hit = Draw(cache, label);
        Assert.NotNull(hit);
        Assert.Equal(3, hit!.Quads);

        // The same string object with other characters: compared by contents, so it misses and is recorded anew.
        Rewrite(label, "125");
        cache.NextFrame();
        Assert.Null(Draw(cache, label));
        Assert.Equal(1, cache.Misses);
        cache.NextFrame();
        Assert.NotNull(Draw(cache, label));
        Assert.NotNull(Draw(cache, "125"));
        // The first recording kept its own copy of the characters: "120" is still what it holds.
        var old = Draw(cache, "120");
        Assert.NotNull(old);
        Assert.Equal("120", new string(old!.Chars, 0, old.Length));
    }

    public static TheoryData<string> Differences => new() { "font", "effect", "pad", "scale", "theta", "x", "y", "color" };

    [Theory]
    [MemberData(nameof(Differences))]
    public void Any_difference_in_how_it_is_drawn_misses(string what)
    {
        var cache = new TextRunCache();
        Draw(cache, "Score");
        cache.NextFrame();
        var hit = what switch
        {
            "font" => Draw(cache, "Score", font: FontB),
            "effect" => Draw(cache, "Score", effect: 3),
            "pad" => Draw(cache, "Score", pad: 2),
            "scale" => Draw(cache, "Score", scale: 1.0001f),
            "theta" => Draw(cache, "Score", theta: 0.01f),
            "x" => Draw(cache, "Score", x: 10.5f),
            "y" => Draw(cache, "Score", y: 19.5f),
            _ => Draw(cache, "Score", color: 0x80808080),
        };
        Assert.Null(hit);
        Assert.NotNull(Draw(cache, "Score"));
    }

    /// <summary>Records a text and gives its place and stamp, as a label's memo keeps them.</summary>
    private static (int index, int stamp, TextRunCache.Entry entry) Place(TextRunCache cache, string text, float x = 10f, bool complete = true)
    {
        var hit = cache.Find(FontA, text, 0, 0, 1f, 0f, x, 20f, 0xFFFFFFFF, out var record);
        var e = hit ?? record!;
        if (hit is null)
        {
            cache.BeginRecord(record);
            for (var i = 0; i < text.Length; i++) cache.Add(null!, Corner(i, 0), Corner(i + 1, 0), Corner(i, 1), Corner(i + 1, 1));
            cache.EndRecord(complete);
        }
        return (e.Index, e.Stamp, e);
    }

    [Theory]
    [InlineData("kept")]
    [InlineData("taken by another text")]
    [InlineData("let go")]
    [InlineData("broken off")]
    public void A_place_noted_by_a_label_holds_only_while_it_keeps_that_text(string what)
    {
        var cache = new TextRunCache();
        var (index, stamp, entry) = Place(cache, "Best 40", complete: what != "broken off");
        bool Holds() => entry.Complete && new string(entry.Chars, 0, entry.Length) == "Best 40";
        cache.NextFrame();
        switch (what)
        {
            case "taken by another text":
                // Rounds of other texts, each two frames after the last, until one of them is given its place (the
                // oldest near its hash: within a round or two).
                for (var round = 0; round < 50 && Holds(); round++)
                {
                    cache.NextFrame();
                    cache.NextFrame();
                    for (var i = 0; i < TextRunCache.Slots * 2; i++) Draw(cache, $"r{round}o{i}", x: i);
                }
                Assert.False(Holds());
                break;
            case "let go":
                cache.Forget();
                break;
        }
        Assert.Equal(what == "kept", cache.Current(index, stamp));
    }

    [Fact]
    public void A_text_recorded_on_one_texture_knows_its_box()
    {
        var cache = new TextRunCache();
        var (index, _, _) = Place(cache, "abc");
        var e = cache.Touch(index);
        Assert.True(e.OneTexture);
        Assert.Equal((0f, 0f, 3f, 1f), (e.MinX, e.MinY, e.MaxX, e.MaxY));
    }

    [Fact]
    public void A_recording_broken_off_is_never_copied()
    {
        var cache = new TextRunCache();
        Draw(cache, "Level 3", complete: false);
        cache.NextFrame();
        Assert.Null(Draw(cache, "Level 3"));
        cache.NextFrame();
        Assert.NotNull(Draw(cache, "Level 3"));
    }

    [Fact]
    public void More_texts_than_it_holds_are_drawn_uncached_and_what_it_holds_stays_right()
    {
        var cache = new TextRunCache();
        var texts = new string[TextRunCache.Slots * 2];
        for (var i = 0; i < texts.Length; i++) texts[i] = "t" + i;
        for (var frame = 0; frame < 3; frame++)
        {
            cache.NextFrame();
            foreach (var t in texts)
                if (Draw(cache, t) is { } hit)
                {
                    // A copy is the text's own: one quad per character, as recorded.
                    Assert.Equal(t.Length, hit.Quads);
                    Assert.Equal(t, new string(hit.Chars, 0, hit.Length));
                }
        }
        Assert.True(cache.Hits > 0);
    }

    [Fact]
    public void A_text_longer_than_an_entry_holds_is_laid_out_each_time()
    {
        var cache = new TextRunCache();
        var many = new string('x', TextRunCache.MaxQuads + 1);
        var wide = new string('y', TextRunCache.MaxChars + 1);
        var fits = new string('z', TextRunCache.MaxQuads);
        for (var frame = 0; frame < 3; frame++)
        {
            cache.NextFrame();
            Assert.Null(Draw(cache, many));
            Assert.Null(Draw(cache, wide));
            var hit = Draw(cache, fits);
            Assert.Equal(frame > 0, hit is not null);
        }
    }

    [Fact]
    public void Changing_numbers_and_static_labels_allocate_nothing_even_while_the_table_fills()
    {
        var cache = new TextRunCache();
        var number = new string('0', 4);
        // The number runs through prepared texts (formatting one would allocate in the test itself), more of them than
        // the table holds, so every place is taken and given up again while measured.
        var shown = new string[TextRunCache.Slots * 3];
        for (var i = 0; i < shown.Length; i++) shown[i] = (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
        var k = 0;
        void Frame()
        {
            cache.NextFrame();
            Draw(cache, "Score");
            Draw(cache, "Time");
            Rewrite(number, shown[k++ % shown.Length]);
            Draw(cache, number);
            Draw(cache, number, x: k);
        }
        var bytes = AllocationProbe.Measure(Frame, frames: shown.Length * 2, warmUp: 2);
        Assert.Equal(0, bytes);
    }
}
