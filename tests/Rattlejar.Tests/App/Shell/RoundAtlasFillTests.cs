using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The atlases a round holds are mostly pictures: the software rasteriser keeps every texture in the
/// process, so the empty space a packing leaves is memory the round holds for nothing. Rows of the tallest first left
/// a quarter to two fifths of the board's, the HUD's and the specials' atlases empty (about 3 MB in all).</summary>
public sealed class RoundAtlasFillTests
{
    /// <summary>Least share of an atlas's texture its pictures and their padding cover.</summary>
    private const double LeastFill = 0.85;

    [Fact]
    public void A_rounds_atlases_are_mostly_pictures_and_the_rattler_has_no_empty_border()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        a.App.LoadGameFromHub(new RoundData { playerToyId = "Neonrun_Barton", toys = new List<string> { "Plumtoe_Plum", "Cryptshot_AmberShell", "Grave_Vurt", "Duskfang_Kenmo", "Morsel_Munch" }, time = 60 });
        a.Settle();
        foreach (var path in new[] { BoardArt.Path, HudArt.Path, SpecialArt.Path, UiAtlas.Path, ToyData.ATLAS_PATH })
        {
            var atlas = Resources.Load<SpriteAtlas>(path) ?? throw new InvalidOperationException("No atlas " + path);
            long covered = 0;
            foreach (var name in atlas.SpriteNames)
            {
                var r = atlas.GetSprite(name)!.PixelRect;
                covered += (long)(r.width + 4) * (long)(r.height + 4);
            }
            var fill = covered / (double)((long)atlas.Texture.Width * atlas.Texture.Height);
            Assert.True(fill >= LeastFill, $"{path}: {atlas.Texture.Width}×{atlas.Texture.Height}, {fill:P0} pictures");
        }
        // The rattler's pictures are trimmed of the clear border their canvas leaves on every side (13 pixels or more).
        var board = Resources.Load<SpriteAtlas>(BoardArt.Path)!;
        foreach (var name in new[] { BoardArt.JarBack, BoardArt.JarFront })
        {
            var r = board.GetSprite(name)!.PixelRect;
            var canvas = (int)MathF.Ceiling((RoundTuning.Instance.containerRadius + BoardArt.WallThickness + 0.25f) * BoardArt.JarPixelsPerUnit) * 2;
            Assert.True(r.width <= canvas - 24 && r.height == r.width, $"{name}: {r.width}×{r.height} of a {canvas}² canvas");
        }
    }
}
