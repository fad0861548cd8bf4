namespace Rattlejar.Toolshed;

/// <summary>The starting contents of the wallet ("StaticDataAssets/InventoryConfig").</summary>
public sealed class InventoryConfig : StaticDataAsset<InventoryConfig>
{
    public Inventory.Quantity[] initialQuantities = System.Array.Empty<Inventory.Quantity>();
}
