namespace Rattlejar.Engine.Tests;

/// <summary>Glyphs asked for ahead are queued one character at one size each, once, newest first, and a glyph the
/// window has taken is never asked for again (a label that asks each time it starts queues nothing the second time).</summary>
public sealed class FontPrewarmTests
{
    [Fact]
    public void Each_character_at_each_size_is_queued_once_and_never_again_once_taken()
    {
        using var host = new HeadlessHost();
        var font = FontLibrary.Bold;
        var was = Font.PrewarmTaken;
        Font.PrewarmTaken = true;
        try
        {
            while (Font.PendingPrewarms > 0) Font.TakeNextPrewarm();
            // "Nice!" between 30 and 40 px: the ladder's sizes 31, 35 and 39, and 43 above the range for its top.
            font.Prewarm("Nice !", 30f, 40f, 0.1f);
            Assert.Equal(5 * 4, Font.PendingPrewarms);
            font.Prewarm("Nice!", 30f, 40f, 0.1f);
            font.Prewarm("iN", 30f, 40f, 0.1f);
            Assert.Equal(5 * 4, Font.PendingPrewarms);
            // Another outline width is another glyph (at 30 px: the ladder's 31).
            font.Prewarm("N", 30f, 30f, 0.2f);
            Assert.Equal(5 * 4 + 1, Font.PendingPrewarms);

            var newest = Font.TakeNextPrewarm();
            Assert.Equal(("N", 0.2f), (newest.characters, newest.outline));
            while (Font.PendingPrewarms > 0) Font.TakeNextPrewarm();
            font.Prewarm("Nice!", 30f, 40f, 0.1f);
            font.PrewarmAt("ce", 35.2f, 0.1f);
            Assert.Equal(0, Font.PendingPrewarms);
            // A size at rest, not on the ladder, is its own.
            font.PrewarmAt("ce", 35.6f, 0.1f);
            Assert.Equal(2, Font.PendingPrewarms);
            Assert.All(new[] { Font.TakeNextPrewarm(), Font.TakeNextPrewarm() }, p => Assert.Equal(36, p.size));
        }
        finally
        {
            while (Font.PendingPrewarms > 0) Font.TakeNextPrewarm();
            Font.PrewarmTaken = was;
        }
    }
}
