using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>A score plate in the colours of a daily rank: the player's own score, or a rank's score range with a
/// mark when the player has passed it.</summary>
public sealed class DailyRankPlate : Component
{
    [Serializable]
    public sealed class RankImage
    {
        public DailyControl.DailyRank rank;
        public Sprite? plateSprite;

        /// <summary>The plate's tint for the rank (the plates share one picture).</summary>
        public Color plateColor = Color.White;
    }

    public Image? plateImage;
    public GameObject? playerScoreRoot;
    public UIText? playerScoreText;
    public RankImage[] rankSprites = Array.Empty<RankImage>();
    public UIText? rankScoreRangeText;
    public GameObject? passedIndicatorObject;

    /// <summary>The rank whose plate shows (for the tests).</summary>
    public DailyControl.DailyRank? ShownRank { get; private set; }

    public void ShowPlayerScore(int score, DailyControl.DailyRank rank)
    {
        playerScoreRoot?.SetActive(true);
        if (playerScoreText is not null) playerScoreText.Text = score.ToString("N0", CultureInfo.CurrentCulture);
        rankScoreRangeText?.GameObject.SetActive(false);
        passedIndicatorObject?.SetActive(false);
        ShowPlate(rank);
    }

    public void ShowRankScore(DailyControl.DailyRank rank, int minScore, int maxScore, bool hasBeenPassed)
    {
        playerScoreRoot?.SetActive(false);
        if (rankScoreRangeText is not null)
        {
            rankScoreRangeText.GameObject.SetActive(true);
            rankScoreRangeText.Text = minScore.ToString("N0", CultureInfo.CurrentCulture) + "-" + maxScore.ToString("N0", CultureInfo.CurrentCulture);
        }
        passedIndicatorObject?.SetActive(hasBeenPassed);
        ShowPlate(rank);
    }

    private void ShowPlate(DailyControl.DailyRank rank)
    {
        for (var i = 0; i < rankSprites.Length; i++)
        {
            var entry = rankSprites[i];
            if (entry is null || entry.rank != rank) continue;
            ShownRank = rank;
            if (plateImage is not null)
            {
                if (entry.plateSprite is not null) plateImage.Sprite = entry.plateSprite;
                plateImage.Color = entry.plateColor;
            }
            return;
        }
        Log.Exception(new ArgumentException("No plate sprite found for rank", nameof(rank)));
    }
}
