using Rattlejar.Economy;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>The daily page's view once a played daily has ended: the star character and the final score on the plate
/// of its rank, to be claimed.</summary>
public sealed class DailyClaimScreen : Component
{
    public UIToyAnchor? toy;
    public ToyXPMeter? toyXPMeter;
    public DailyRankPlate? finalRank;

    public void ShowForDaily(DailyEventInfo daily, int score)
    {
        ArgumentNullException.ThrowIfNull(daily);
        DailyCharacterPart.Show(daily, toy, toyXPMeter);
        finalRank?.ShowPlayerScore(score, daily.GetRankForScore(score));
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
