using Rattlejar.App.Media;
using Rattlejar.Round;

namespace Rattlejar.App.UI;

/// <summary>How one crossover title is shown: its display name and logo (and the characters it brings, for the
/// makers' reference).</summary>
[Serializable]
public sealed class VantorGameInfo
{
    public string name = "";
    public VantorGame game;
    public ResourcesSprite logo;
    public string[] toyIds = Array.Empty<string>();

    public override string ToString() => name;
}
