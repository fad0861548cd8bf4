using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.App.UI;

/// <summary>
/// The display tables ("StaticDataAssets/DisplayData"): each currency's icons, reward burst and name terms, each
/// rank's badge and colour, each language's name written in itself, and the background colours the player picks
/// from (with a companion colour each). Lookups take the first record that matches; a table without the asked entry
/// is a data error and raises.
/// </summary>
public sealed class DisplayData : StaticDataAsset<DisplayData>
{
    /// <summary>How one currency is shown.</summary>
    [Serializable]
    public sealed class CurrencyDisplayInfo
    {
        public CurrencyType type;
        public ResourcesSprite iconSprite;

        /// <summary>The icon for small places (costs, the prize machine's buttons).</summary>
        public ResourcesSprite iconSpriteSm;

        /// <summary>Resources path of the currency's reward burst; empty until the bursts exist.</summary>
        public string rewardParticlesTemplate = "";

        public LocTerm singularTerm = new();
        public LocTerm pluralTerm = new();
    }

    /// <summary>How one character rank is shown.</summary>
    [Serializable]
    public sealed class RankDisplayInfo
    {
        public ToyRank rank;
        public ResourcesSprite iconSprite;
        public Color rankColor = Color.White;
    }

    /// <summary>A language's own name, by the localisation service's language name ("Arabic").</summary>
    [Serializable]
    public sealed class LanguageDisplayInfo
    {
        public string languageId = "";
        public string nativeName = "";
    }

    /// <summary>The language whose native name is passed through the right-to-left fix.</summary>
    public const string ARABIC_LANGUAGE_ID = "Arabic";

    public CurrencyDisplayInfo[] currencyInfo = Array.Empty<CurrencyDisplayInfo>();
    public RankDisplayInfo[] rankDisplayInfos = Array.Empty<RankDisplayInfo>();
    public LanguageDisplayInfo[] languageDisplayInfos = Array.Empty<LanguageDisplayInfo>();

    /// <summary>The background colours, indexed by the background-colour setting.</summary>
    public Color[] bgColours = Array.Empty<Color>();

    /// <summary>The companion colour of each background choice, for images that ask for it (at least as long).</summary>
    public Color[] bgOtherColours = Array.Empty<Color>();

    /// <summary>The first record of the currency; none raises "No display info for currency type".</summary>
    public static CurrencyDisplayInfo GetCurrencyDisplayInfo(CurrencyType type)
    {
        var list = Instance.currencyInfo;
        for (var i = 0; i < list.Length; i++)
            if (list[i] is not null && list[i].type == type) return list[i];
        throw new ArgumentException("No display info for currency type");
    }

    /// <summary>The plural name term for more than one, else the singular one (0, 1 and negatives).</summary>
    public static LocTerm GetCurrencyTerm(CurrencyType type, int quantity)
    {
        var info = GetCurrencyDisplayInfo(type);
        return quantity > 1 ? info.pluralTerm : info.singularTerm;
    }

    /// <summary>The first record of the rank; none raises "No display info for rank".</summary>
    public static RankDisplayInfo GetRankDisplayInfo(ToyRank rank)
    {
        var list = Instance.rankDisplayInfos;
        for (var i = 0; i < list.Length; i++)
            if (list[i] is not null && list[i].rank == rank) return list[i];
        throw new ArgumentException("No display info for rank");
    }

    /// <summary>The language's own name (Arabic made drawable by the right-to-left fix); none raises
    /// "No display info for language: " and the id.</summary>
    public static string GetNativeNameForLanguage(string languageId)
    {
        var list = Instance.languageDisplayInfos;
        for (var i = 0; i < list.Length; i++)
        {
            if (list[i] is null || !string.Equals(list[i].languageId, languageId, StringComparison.Ordinal)) continue;
            var name = list[i].nativeName ?? "";
            return languageId == ARABIC_LANGUAGE_ID ? Localization.FixRtl(name) : name;
        }
        throw new ArgumentException("No display info for language: " + languageId);
    }

    /// <summary>Background colour <paramref name="idx"/>; outside the table raises <see cref="IndexOutOfRangeException"/>.</summary>
    public static Color GetBGColourFromIdx(int idx) => Instance.bgColours[idx];

    /// <summary>The companion colour of background choice <paramref name="idx"/>; outside the table raises.</summary>
    public static Color GetOtherBGColourFromIdx(int idx) => Instance.bgOtherColours[idx];

    /// <summary>How many background colours the player can pick from.</summary>
    public static int BGColourCount => Instance.bgColours?.Length ?? 0;

    /// <summary>At start-up the settings learn the palette's length, so a stored background choice outside it reads
    /// as the first colour and never reaches <see cref="GetBGColourFromIdx"/>.</summary>
    [LoadHook(LoadPhase.BeforeSceneLoad)]
    public static void ConnectSettings() => GameSettings.PaletteSize = static () => BGColourCount;
}
