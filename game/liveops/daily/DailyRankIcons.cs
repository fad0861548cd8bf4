using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>A character rank's badge in an image, read from the rank atlas at once (the atlas stays loaded for the
/// run, so no reference is held); a badge the atlas lacks leaves the image in the rank's colour.</summary>
internal static class DailyRankIcons
{
    public static void Show(Image image, ToyRank rank)
    {
        var display = DisplayData.GetRankDisplayInfo(rank);
        var path = display.iconSprite.atlasResourcesPath;
        var sprite = string.IsNullOrEmpty(path) ? null : Resources.Load<SpriteAtlas>(path)?.GetSprite(display.iconSprite.spriteName ?? "");
        if (sprite is not null)
        {
            image.Sprite = sprite;
            image.Color = Color.White;
        }
        else image.Color = display.rankColor;
    }
}
