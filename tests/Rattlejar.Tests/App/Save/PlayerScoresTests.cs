/*
 * Checks the score rules: which week a moment belongs to, when a score is a new best, and what is
 * counted. Weeks come from the device clock, so the tests set it with At before they submit.
 * SubmitScore updates the weekly best, the all-time best and the play count in the shared
 * ScoreState, and its return value tells whether the weekly best was beaten. The last test takes
 * such a state through a save, a restart and a load.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;

namespace Rattlejar.Tests.App.Save;

public sealed class PlayerScoresTests : IDisposable
{
    private readonly SaveHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A text with an offset is converted to UTC and one without is taken as UTC, so 02:00+03:00 on
    /// 17 May becomes 23:00 on 16 May whatever the machine's zone.
    /// </summary>
    private void At(string utc) => _h.Device.Now = DateTime.Parse(utc, null, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);

    /// <summary>
    /// Time left runs to the next Monday at 00:00 UTC. Noon on Tuesday 1 December 2026 leaves 5
    /// days and 12 hours. For 1 March 2019 it is the 801 days before week 0 plus the 7 days of week
    /// 0.
    /// </summary>
    [Theory]
    [InlineData("2021-05-10T00:00:00Z", 0, 7 * 24 * 3600)]
    [InlineData("2021-05-16T23:00:00Z", 0, 3600)]
    [InlineData("2021-05-16T23:59:59Z", 0, 1)]
    [InlineData("2021-05-17T00:00:00Z", 1, 7 * 24 * 3600)]
    [InlineData("2021-05-17T02:00:00+03:00", 0, 3600)]    // 23:00 UTC on Sunday: the zone makes no difference
    [InlineData("2026-12-01T12:00:00Z", 290, 5 * 24 * 3600 + 12 * 3600)]
    [InlineData("2019-03-01T00:00:00Z", 0, 7 * 24 * 3600 + 801 * 24 * 3600)]   // clock before week 0: week 0 until week 1
    public void Score_weeks_are_whole_utc_weeks_since_monday_the_tenth_of_may_2021(string now, int week, int secondsLeft)
    {
        At(now);
        Assert.Equal(week, PlayerScores.CurrentScoreWeek);
        Assert.Equal(TimeSpan.FromSeconds(secondsLeft), PlayerScores.TimeLeftInScoreWeek);
    }

    [Fact]
    public void Submitting_scores_keeps_the_weekly_and_all_time_bests_and_counts_plays()
    {
        At("2024-12-31T10:00:00Z");                       // week 190
        // The best of 900 belongs to week 189 while the clock is in week 190, so it has to count
        // as 0 below.
        PlayerScores.ScoreState.SetWeeklyHighScore(900, 189);
        PlayerScores.ScoreState.allTimeHighScore = 8800;

        Assert.Equal(0, PlayerScores.WeeklyHighScore);    // last week's best does not count this week
        // A score must be greater than the current best, and 0 doesn't beat 0. The play is counted
        // all the same.
        Assert.False(PlayerScores.SubmitScore(0));
        Assert.True(PlayerScores.SubmitScore(900));
        Assert.True(_h.Log.Has(LogLevel.Info, "900 cur high: 0 cur week 190"));
        Assert.False(PlayerScores.SubmitScore(900));      // equal is not a new best
        Assert.True(PlayerScores.SubmitScore(1200));
        Assert.True(_h.Log.Has(LogLevel.Info, "1200 cur high: 900 cur week 190"));
        Assert.False(PlayerScores.SubmitScore(-50));
        Assert.True(PlayerScores.SubmitScore(9000));

        var s = PlayerScores.ScoreState;
        // Six plays for six calls, including those with 0, an equal score and -50. 9000 also beats
        // the all-time 8800.
        Assert.Equal((9000, 190, 9000, 6), (s.weeklyHighScore, s.weekHighscoreSet, s.allTimeHighScore, s.totalPlays));
        Assert.Equal(9000, PlayerScores.WeeklyHighScore);

        // A new week starts from 0, so a mere 10 is a new weekly best while the all-time 9000
        // stays.
        At("2025-01-06T00:00:00Z");                       // Monday: week 191
        Assert.Equal(0, PlayerScores.WeeklyHighScore);
        Assert.True(PlayerScores.SubmitScore(10));
        Assert.Equal((10, 191, 9000), (s.weeklyHighScore, s.weekHighscoreSet, s.allTimeHighScore));
    }

    [Fact]
    public void The_biggest_match_only_grows()
    {
        PlayerScores.SubmitMatch(7);
        // Smaller matches come after larger ones on purpose, so a plain overwrite would end at 22
        // instead of 23.
        PlayerScores.SubmitMatch(3);
        PlayerScores.SubmitMatch(23);
        PlayerScores.SubmitMatch(22);
        Assert.Equal(23, PlayerScores.ScoreState.allTimeBiggestMatch);
    }

    [Fact]
    public void Scores_saved_while_the_clock_stood_before_week_zero_still_load()
    {
        // This moment lies before week 0, so the score is filed under week 0 and not under a
        // negative week.
        At("1970-01-01T00:00:00Z");                       // a device that lost its clock
        PlayerProgressController.LoadPlayerProgress();
        PlayerScores.SubmitScore(4000);
        PlayerProgressController.SavePlayerProgress();

        _h.Restart();
        PlayerProgressController.LoadPlayerProgress();
        // A rejected score record would be logged as a warning and reset, so no warning means that
        // the saved week passed validation.
        Assert.Equal(0, _h.Log.Count(LogLevel.Warning));
        Assert.Equal((4000, 0, 4000, 1), (PlayerScores.ScoreState.weeklyHighScore, PlayerScores.ScoreState.weekHighscoreSet,
            PlayerScores.ScoreState.allTimeHighScore, PlayerScores.ScoreState.totalPlays));
    }
}
