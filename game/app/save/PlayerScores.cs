using System.Globalization;
using Rattlejar.Engine;

namespace Rattlejar.App.Save;

/// <summary>
/// The player's score statistics: the best score of the current score week, the best ever, the biggest connection
/// and the number of scored rounds. Score weeks are whole weeks on the UTC clock since <see cref="WeekStart"/>
/// (Monday 2021-05-10 00:00 UTC), so they change every Monday at 00:00 UTC. Nothing here saves; the end of a round
/// does.
/// </summary>
public static class PlayerScores
{
    /// <summary>The start of score week 0.</summary>
    public static readonly DateTime WeekStart = new(2021, 5, 10, 0, 0, 0, DateTimeKind.Utc);

    private static readonly TimeSpan Week = TimeSpan.FromDays(7);

    /// <summary>The live record; loading the save record replaces it.</summary>
    public static State ScoreState { get; set; } = new();

    [ProcessReset]
    private static void ResetStatics() => ScoreState = new State();

    /// <summary>
    /// Whole weeks from <see cref="WeekStart"/> to the device's UTC now. A device clock set before the first score
    /// week counts as week 0, so a saved week number is never negative.
    /// </summary>
    public static int CurrentScoreWeek
    {
        get
        {
            var elapsed = TrustedTime.GetTrustedNow() - WeekStart;
            return elapsed <= TimeSpan.Zero ? 0 : (int)(elapsed.Ticks / Week.Ticks);
        }
    }

    /// <summary>Time until the next score week begins: 7 days at the first moment of a week.</summary>
    public static TimeSpan TimeLeftInScoreWeek
    {
        get
        {
            var elapsed = TrustedTime.GetTrustedNow() - WeekStart;
            if (elapsed < TimeSpan.Zero) return Week - elapsed;
            return Week - TimeSpan.FromTicks(elapsed.Ticks % Week.Ticks);
        }
    }

    /// <summary>The best score of the current week; 0 when it was set in an earlier week.</summary>
    public static int WeeklyHighScore =>
        ScoreState.weekHighscoreSet == CurrentScoreWeek ? ScoreState.weeklyHighScore : 0;

    /// <summary>Counts a scored round; true when <paramref name="score"/> is a new best of the week.</summary>
    public static bool SubmitScore(int score)
    {
        var state = ScoreState;
        state.totalPlays += 1;
        state.allTimeHighScore = Math.Max(score, state.allTimeHighScore);
        var week = CurrentScoreWeek;
        var weekly = WeeklyHighScore;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"{score} cur high: {weekly} cur week {week}"));
        if (weekly >= score) return false;
        state.SetWeeklyHighScore(score, week);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"New weekly high score: {state.weeklyHighScore}"));
        return true;
    }

    /// <summary>Records a completed connection of <paramref name="matchSize"/> toys.</summary>
    public static void SubmitMatch(int matchSize) =>
        ScoreState.allTimeBiggestMatch = Math.Max(matchSize, ScoreState.allTimeBiggestMatch);

    /// <summary>The saved statistics, as JSON {"weeklyHighScore","weekHighscoreSet","allTimeHighScore","allTimeBiggestMatch","totalPlays"}.</summary>
    [Serializable]
    public sealed class State : IPlayerProgressState
    {
        /// <summary>The best score of the week in which it was set.</summary>
        public int weeklyHighScore;
        /// <summary>The score week in which <see cref="weeklyHighScore"/> was set.</summary>
        public int weekHighscoreSet;
        public int allTimeHighScore;
        /// <summary>The most toys in one cleared connection.</summary>
        public int allTimeBiggestMatch;
        /// <summary>The number of scored rounds.</summary>
        public int totalPlays;

        public bool TryValidate() =>
            weeklyHighScore >= 0 && weekHighscoreSet >= 0 && allTimeHighScore >= 0 && allTimeBiggestMatch >= 0 && totalPlays >= 0;

        public void SetWeeklyHighScore(int score, int scoreWeek)
        {
            weeklyHighScore = score;
            weekHighscoreSet = scoreWeek;
        }
    }

    /// <summary>The saver of "scoreState".</summary>
    public sealed class ProgressSaver : PlayerProgressSaver<State>
    {
        public override void Reset() => ScoreState = new State();
        protected override void LoadState(State state) => ScoreState = state;
        protected override State GetState() => ScoreState;
    }
}
