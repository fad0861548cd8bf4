using Rattlejar.Content.Art;
using Rattlejar.Content.Views;

namespace Rattlejar.Content;

/// <summary>Registers the special powers' content: their atlas and templates. Their trigger volumes (the physics
/// layer <see cref="RoundLayers.Specials"/>) are never press targets.</summary>
public static class PowersContent
{
    public static void Register()
    {
        SpecialArt.RegisterProvider();
        SpecialViews.Register();
        SweepSpecialViews.Register();
        TapSpecialViews.Register();
        BlastSpecialViews.Register();
        BossViews.Register();
        ChangeSpecialViews.Register();
        PhysicsRaycaster2D.Instance.EventMask &= ~RoundLayers.Mask(RoundLayers.Specials);
    }
}
