/*
 * Checks that big-head pictures are loaded one character at a time and match what the painter
 * draws. The first test fires a special and watches `SpecialArt.LoadedHeads` go from empty to that
 * one head. The second fetches heads through `SpecialPowerupController` and compares them with
 * freshly painted pictures, pixel row by pixel row.
 */
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>Each big head has an atlas of its own, loaded when that character's special first fires.</summary>
public sealed class BigHeadArtTests
{
    [Fact]
    public void A_round_loads_no_big_head_until_a_special_fires_and_then_only_the_firing_characters()
    {
        using var r = new SpecialRound();
        var head = ToyData.GetToyInfo(SpecialRound.Barton)!.bigHeadSprite;
        r.Host.Step(5);
        Assert.Empty(SpecialArt.LoadedHeads);
        // The shared atlas is usable before any special fires, so the empty list above concerns
        // heads only.
        Assert.NotNull(Resources.Load<SpriteAtlas>(SpecialArt.Path)!.GetSprite(SpecialArt.MeterTrack));

        r.Engine.DoPowerupAction(SpecialRound.Barton);
        Assert.Equal(new[] { head }, SpecialArt.LoadedHeads);
        Assert.Equal(head, r.Engine.bigHead!.Sprite!.Name);
        // The shared atlas holds no head; asking the art for one by name still finds it.
        Assert.Null(Resources.Load<SpriteAtlas>(SpecialArt.Path)!.GetSprite(head));
        Assert.Same(r.Engine.bigHead.Sprite, SpecialArt.Sprite(head));
        Assert.Null(SpecialPowerupController.GetBigHeadSprite("no_such_head"));
    }

    [Fact]
    public void A_heads_own_atlas_holds_the_picture_the_painter_makes_at_its_pivot_and_scale()
    {
        using var r = new SpecialRound();
        var catalogue = ToyData.Instance;
        // Characters may share a head name, so one is kept for each name; those without a head are
        // left out.
        var named = catalogue.toys.Where(t => !string.IsNullOrEmpty(t.bigHeadSprite)).GroupBy(t => t.bigHeadSprite).Select(g => g.First()).ToList();
        Assert.True(named.Count > 5);
        foreach (var info in new[] { named[0], named[^1] })
        {
            var sprite = SpecialPowerupController.GetBigHeadSprite(info.bigHeadSprite)!;
            var (picture, pivot) = SpecialArt.PaintBigHead(info, catalogue);
            using (picture)
            {
                Assert.Equal((picture.Width, picture.Height), ((int)sprite.PixelRect.width, (int)sprite.PixelRect.height));
                Assert.Equal(pivot, sprite.Pivot);
                Assert.Equal(SpecialArt.PixelsPerUnit, sprite.PixelsPerUnit);
                var painted = new byte[picture.Width * picture.Height * 4];
                picture.CopyTo(painted, picture.Width, 0, 0);
                var tex = sprite.Texture;
                var rowBytes = picture.Width * 4;
                for (var y = 0; y < picture.Height; y++)
                {
                    // Byte offset of the sprite's row within the atlas, at four bytes a pixel. For
                    // a sprite at x 10, y 20 in a texture 256 wide, row 3 starts at (23 * 256 +
                    // 10) * 4 = 23592.
                    var from = (((int)sprite.PixelRect.y + y) * tex.Width + (int)sprite.PixelRect.x) * 4;
                    Assert.True(painted.AsSpan(y * rowBytes, rowBytes).SequenceEqual(tex.Pixels.AsSpan(from, rowBytes)), $"{info.bigHeadSprite}: row {y} differs");
                }
            }
        }
    }
}
