namespace Rattlejar.Content;

/// <summary>
/// The physics layers of the game scene and what meets what: toys meet toys, the rattler's walls and the fan; a
/// popped toy, the ready prompt's letters and the buttons meet nothing (the buttons are found by the pointer's query).
/// </summary>
public static class RoundLayers
{
    public const int Toys = 8;
    public const int ClearedToys = 9;
    public const int Rattler = 10;
    public const int Fan = 11;
    public const int Letters = 12;
    public const int Buttons = 13;
    public const int Specials = 14;

    public static int Mask(int layer) => 1 << layer;

    public static void Configure()
    {
        foreach (var lonely in new[] { ClearedToys, Letters, Buttons })
            for (var other = 0; other < Physics2D.LayerCount; other++) Physics2D.SetLayerCollision(lonely, other, false);
        for (var other = 0; other < Physics2D.LayerCount; other++)
        {
            Physics2D.SetLayerCollision(Rattler, other, other == Toys);
            Physics2D.SetLayerCollision(Fan, other, other == Toys);
            Physics2D.SetLayerCollision(Specials, other, other == Toys);
        }
        Physics2D.SetLayerCollision(Toys, Toys, true);
    }
}
