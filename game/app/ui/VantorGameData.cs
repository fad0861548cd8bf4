using Rattlejar.Round;

namespace Rattlejar.App.UI;

/// <summary>
/// The crossover titles' display table ("StaticDataAssets/VantorGameData"): one <see cref="VantorGameInfo"/> per
/// title, looked up by title (the first record wins).
/// </summary>
public sealed class VantorGameData : StaticDataAsset<VantorGameData>
{
    public VantorGameInfo[] gameInfos = Array.Empty<VantorGameInfo>();

    /// <summary>The records in table order.</summary>
    public static IReadOnlyList<VantorGameInfo> Games => Instance.gameInfos;

    /// <summary>The title's record; none logs "No info found for game: " and the title's name and gives an empty
    /// record (no name, the first title, no logo, no characters), never the table's own.</summary>
    public static VantorGameInfo GetInfoForGame(VantorGame game)
    {
        var list = Instance.gameInfos;
        for (var i = 0; i < list.Length; i++)
            if (list[i] is not null && list[i].game == game) return list[i];
        Log.Error("No info found for game: " + game);
        return new VantorGameInfo();
    }
}
