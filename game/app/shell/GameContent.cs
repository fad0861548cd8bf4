using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Content;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Engine;

namespace Rattlejar.App.Shell;

/// <summary>Registers the game's scenes, templates and generated atlases with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        SortingLayers.Define("Background", "Default", "Board", "Effects", "Foreground");
        SceneManager.Register("Init", InitScene.Build);
        AtlasLibrary.Register(UiAtlas.Path, UiAtlas.Build);
        AtlasLibrary.Register(RankAtlas.Path, RankAtlas.Build);
        AtlasLibrary.Register(GameLogoAtlas.Path, GameLogoAtlas.Build);
        MessagePopupTemplate.Register();
        RoundContent.Register();
        UIToyTemplates.Register();
    }
}
