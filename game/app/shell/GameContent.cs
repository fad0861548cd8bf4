/*
 * Fills the engine's registries: atlases and scenes are entered here under a key with their
 * builder, while templates, sounds and round content go in through their own Register methods.
 * GameSetup hands Register to the host options as a callback.
 */
using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Content.Audio;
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
        SoundBank.Register();
        // Build is passed as a delegate, not called on this line.
        AtlasLibrary.Register(UiAtlas.Path, UiAtlas.Build);
        AtlasLibrary.Register(RankAtlas.Path, RankAtlas.Build);
        AtlasLibrary.Register(GameLogoAtlas.Path, GameLogoAtlas.Build);
        MessagePopupTemplate.Register();
        TOSPopupTemplate.Register();
        HubTemplates.Register();
        LiveOpsTemplates.Register();
        NewsTemplates.Register();
        ShopTemplates.Register();
        CharacterTemplates.Register();
        SettingsTemplates.Register();
        RoundContent.Register();
        UIToyTemplates.Register();
        RewardTemplates.Register();
        MailTemplates.Register();
        // AppManager loads, unloads and looks up scenes by these same constants, so both sides
        // must keep sharing them.
        SceneManager.Register(AppManager.INIT_SCENE_NAME, InitScene.Build);
        SceneManager.Register(AppManager.HOME_SCENE_NAME, HomeScene.Build);
        SceneManager.Register(AppManager.HUB_SCENE_NAME, HubScene.Build);
    }
}
