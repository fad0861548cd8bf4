namespace Rattlejar.App.Shell;

/// <summary>The install-attribution service's settings ("StaticDataAssets/AttributionSettings"): the developer key of
/// the game's account, 22 letters and digits. The key is never logged.</summary>
public sealed class AttributionSettings : StaticDataAsset<AttributionSettings>
{
    public string devKey = "";
}
