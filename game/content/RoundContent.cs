using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;

namespace Rattlejar.Content;

/// <summary>Registers the round's content: its physics layers, atlases, templates and the game scene.</summary>
public static class RoundContent
{
    public static void Register()
    {
        RoundLayers.Configure();
        ToyAtlas.RegisterProvider();
        BoardArt.RegisterProvider();
        RoundTemplates.Register();
        SceneManager.Register(GameScene.Name, GameScene.Build);
        // Presses reach the board's colliders (the fan button, the toys) below the interface.
        PhysicsRaycaster2D.Install();
    }
}
