using Rattlejar.Content;
using Rattlejar.Content.Scenes;
using Rattlejar.Engine;

namespace Rattlejar.App.Shell;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameContent
{
    public static void Register()
    {
        SortingLayers.Define("Background", "Default", "Board", "Effects", "Foreground");
        SceneManager.Register("Init", InitScene.Build);
        RoundContent.Register();
    }
}
