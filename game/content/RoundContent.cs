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
        PreviewArt.RegisterProvider();
        App.Media.AtlasLibrary.Register(HudArt.Path, HudArt.Build);
        HudTemplates.Register();
        RoundTemplates.Register();
        PreviewTemplates.Register();
        TutorialTemplates.Register();
        EndRoundTemplates.Register();
        SceneManager.Register(GameScene.Name, GameScene.Build);
        // Presses reach the world's buttons (the fan button, the board's press area) below the interface. The board's
        // own bodies are not press targets: the press area finds the toy under the finger itself, so neither a toy's
        // placeholder body nor the fan's field can swallow a press.
        PhysicsRaycaster2D.Install();
        PhysicsRaycaster2D.Instance.EventMask = Physics2D.AllLayers & ~(RoundLayers.Mask(RoundLayers.Toys) | RoundLayers.Mask(RoundLayers.ClearedToys)
            | RoundLayers.Mask(RoundLayers.Rattler) | RoundLayers.Mask(RoundLayers.Fan) | RoundLayers.Mask(RoundLayers.Letters));
        PowersContent.Register();
    }
}
