/*
 * Runs a whole round headlessly and reads the HUD's texts, scales and active flags back between
 * stepped frames. Most tests build a Hud, which fixes the culture and brings a round into play;
 * the boss and pause tests use a bare RoundHost because they start from StartGame. Scores enter
 * through the game's ScoreExtra and its bonus spans, or straight through the display's own
 * methods. Counters roll and slam over several frames, so final texts are read only after Settle.
 */
using System.Globalization;
using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The HUD's score, its count-up, the bonus counter and its slam, the mission meter and the pause button.</summary>
public sealed class HudScoreTests
{
    /// <summary>
    /// A round in play under a fixed culture; dispose it, or the culture change outlives the test.
    /// </summary>
    private sealed class Hud : IDisposable
    {
        public readonly RoundHost Rh = new();
        /// <summary>
        /// Field initializers run before the constructor body, so this captures the culture as it
        /// was before the switch.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

        public Hud(RoundData? round = null)
        {
            // The expected texts use a comma as group separator, which the machine's own culture
            // might not.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Rh.StartRoundPlaying(round);
        }

        public GameUIController Ui => Rh.Gm.uiController!;
        public BonusScore Bonus => Ui.bonusScoreDisplay!;

        /// <summary>Steps until the score's count-up has landed.</summary>
        public void Settle() => Assert.True(Rh.Host.StepUntil(() => !Ui.scoreCounter!.IsRolling && !Ui.inEventScoreCounter!.IsRolling && !Bonus.isSlamming, 120));

        public void Dispose()
        {
            CultureInfo.CurrentCulture = _culture;
            Rh.Dispose();
        }
    }

    [Theory]
    [InlineData(0, "0", "")]
    [InlineData(999, "999", "+999")]
    [InlineData(1000, "1,000", "+1000")]
    [InlineData(1234567, "1,234,567", "+1234567")]
    public void The_score_shows_group_separators_and_the_bonus_never_does(int amount, string score, string bonus)
    {
        using var h = new Hud();
        // The same amount goes in as total and as bonus, so one row checks both formats: 1000
        // gives "1,000" and "+1000", while 0 gives "0" and an empty, hidden bonus.
        h.Ui.UpdateScoreDisplay(amount, amount);
        h.Settle();
        Assert.Equal(score, h.Ui.scoreText!.Text);
        Assert.Equal(bonus, h.Bonus.scoreText!.Text);
        Assert.Equal(amount > 0, h.Bonus.panel!.ActiveSelf);
    }

    [Fact]
    public void The_score_counts_up_to_a_new_total_and_a_standing_total_writes_no_new_text()
    {
        using var h = new Hud();
        h.Rh.Gm.ScoreExtra(5000, false);
        h.Rh.Host.Step(6);
        // Six frames in, the text must be strictly between the old total and the new one. It may
        // already hold a separator, hence AllowThousands.
        var midway = int.Parse(h.Ui.scoreText!.Text, NumberStyles.AllowThousands, CultureInfo.GetCultureInfo("en-US"));
        Assert.InRange(midway, 1, 4999);
        // A regular credit bumps the score display.
        Assert.True(h.Ui.nonEventUIRoot!.Transform.LocalScale.X > 1f);
        h.Settle();
        Assert.Equal("5,000", h.Ui.scoreText.Text);
        var shown = h.Ui.scoreText.Text;
        h.Rh.Host.Step(30);
        // Same compares references, so rebuilding an equal string each frame would fail here.
        Assert.Same(shown, h.Ui.scoreText.Text);
        Assert.Equal(1f, h.Ui.nonEventUIRoot.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(100, 300, true)]
    [InlineData(300, 100, false)]
    [InlineData(300, 300, false)]
    [InlineData(0, 50, true)]
    public void A_rising_bonus_bumps_the_counter_and_a_falling_or_standing_one_does_not(int before, int after, bool bumps)
    {
        using var h = new Hud();
        h.Bonus.ShowScore(before);
        h.Rh.Host.Step(30);
        // Clears any trigger left by the first ShowScore, so the check below sees only what the
        // second one sets.
        h.Bonus.animator.ResetTrigger(BonusScore.BUMP_PARAM);
        h.Bonus.ShowScore(after);
        Assert.Equal(bumps, h.Bonus.animator.GetBool(BonusScore.BUMP_PARAM));
        Assert.Equal(after, h.Bonus.curScore);
    }

    [Fact]
    public void While_the_counter_slams_new_totals_wait_and_the_lock_in_refresh_shows_what_is_left()
    {
        using var h = new Hud();
        var gm = h.Rh.Gm;
        // Inside the span, ScoreExtra with true adds to CurBonusScore; closing the span starts the
        // slam, and only its landing moves the bonus into Score.
        gm.StartBonusScoring();
        gm.ScoreExtra(800, true);
        Assert.Equal("+800", h.Bonus.scoreText!.Text);
        gm.EndBonusScoring();
        Assert.True(h.Bonus.isSlamming);
        // A bonus credited during the slam is not shown, and is locked in with the rest when the slam lands.
        gm.ScoreExtra(200, true);
        // Text and round differ on purpose here: the counter keeps "+800" while the round already
        // holds 800 + 200 = 1000.
        Assert.Equal("+800", h.Bonus.scoreText.Text);
        Assert.Equal(1000, gm.CurrentRound!.CurBonusScore);
        Assert.True(h.Rh.Host.StepUntil(() => !h.Bonus.isSlamming, 60));
        Assert.Equal((1000, 0), (gm.CurrentRound.Score, gm.CurrentRound.CurBonusScore));
        Assert.Equal("", h.Bonus.scoreText.Text);
        Assert.False(h.Bonus.panel!.ActiveSelf);
        // The lock-in changes Score at once, but the score text still has to roll up to it.
        h.Settle();
        Assert.Equal("1,000", h.Ui.scoreText!.Text);
        // The counter is back where it stands.
        Assert.Equal(Vector3.One, h.Bonus.Transform.LocalScale);
    }

    [Fact]
    public void A_hidden_counter_lands_its_slam_at_once_so_no_lock_in_is_lost()
    {
        using var h = new Hud();
        var gm = h.Rh.Gm;
        gm.StartBonusScoring();
        gm.ScoreExtra(400, true);
        gm.EndBonusScoring();
        // No frame is stepped after this, so deactivating the counter must itself finish the slam
        // and credit the 400.
        h.Bonus.GameObject.SetActive(false);
        Assert.False(h.Bonus.isSlamming);
        Assert.Equal((400, 0), (gm.CurrentRound!.Score, gm.CurrentRound.CurBonusScore));

        // The counter is still hidden for this second span, so closing it has to credit at once:
        // 400 + 100 = 500.
        gm.StartBonusScoring();
        gm.ScoreExtra(100, true);
        gm.EndBonusScoring();
        Assert.Equal(500, gm.CurrentRound.Score);
    }

    [Fact]
    public void The_bonus_colour_is_the_in_game_one_in_play_and_the_final_bonus_one_after_time_up()
    {
        // Two seconds of play is about 120 frames, so time-up falls within the 200 allowed below.
        using var h = new Hud(RoundHost.PlainRound(time: 2f));
        h.Bonus.ShowScore(100);
        Assert.Equal(h.Bonus.inGameColor, h.Bonus.scoreText!.Color);
        Assert.True(h.Rh.Host.StepUntil(() => h.Rh.Gm.Phase == GameManager.RoundPhase.GameOver, 200));
        h.Bonus.ShowScore(200);
        Assert.Equal(h.Bonus.finalBonusColor, h.Bonus.scoreText.Color);
        // Without this, the two colour checks would also pass if both colours were equal.
        Assert.NotEqual(h.Bonus.inGameColor, h.Bonus.finalBonusColor);
    }

    [Fact]
    public void A_round_that_tracks_a_mission_shows_its_meter_in_the_score_s_place_with_the_score_beside_it()
    {
        // The mission target must be set before the Hud is built, since its constructor starts the
        // round.
        var round = RoundHost.PlainRound(RoundData.RoundType.Event);
        round.eventLevelRequirements = new Mission.Target(Mission.GoalType.ToyCleared, 30);
        using var h = new Hud(round);
        Assert.True(h.Ui.isShowingEventMode);
        Assert.False(h.Ui.nonEventUIRoot!.ActiveSelf);
        Assert.False(h.Ui.scoreText!.GameObject.ActiveSelf);
        var meter = h.Ui.eventProgressUI!;
        Assert.True(meter.GameObject.ActiveSelf);
        Assert.Equal("0/30", meter.progressText!.Text);
        h.Rh.Gm.CurrentRound!.Mission!.ProgressQuantity = 12;
        h.Rh.Host.Step(1);
        Assert.Equal("12/30", meter.progressText.Text);
        // 12 of 30 is 0.4.
        Assert.Equal(0.4f, meter.fill!.FillAmount, 3);

        h.Rh.Gm.ScoreExtra(1500, false);
        // With the normal score root hidden, the credit's bump shows on the mission meter instead.
        Assert.True(meter.Transform.LocalScale.X > 1f);
        h.Settle();
        Assert.Equal("1,500", h.Ui.inEventScoreText!.Text);
        Assert.Equal("0", h.Ui.scoreText.Text);
    }

    [Fact]
    public void A_boss_round_hides_the_score()
    {
        using var rh = new RoundHost();
        rh.Gm.StartGame(RoundHost.PlainRound(RoundData.RoundType.Boss));
        // Checked with no frame stepped, so starting the round must itself hide the score.
        Assert.False(rh.Gm.uiController!.nonEventUIRoot!.ActiveSelf);
        Assert.False(rh.Gm.uiController.scoreText!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_pause_button_pauses_only_in_play_and_opens_the_menu()
    {
        using var rh = new RoundHost();
        var ui = rh.Gm.uiController!;
        rh.Gm.StartGame(RoundHost.PlainRound());
        // The round is still in its intro, so this call must leave both the pause state and the
        // menu untouched.
        ui.ShowPause();
        Assert.False(rh.Gm.IsPaused);
        Assert.False(ui.pauseMenu!.GameObject.ActiveSelf);
        Assert.True(rh.Host.StepUntil(() => GameManager.IsInGame, 600));

        var rt = (RectTransform)ui.pauseButton!.Transform;
        // Goes through real pointer input at the button's position; the step after it lets the tap
        // be handled.
        rh.Host.Tap(rt.Position.XY());
        rh.Host.Step(1);
        Assert.True(rh.Gm.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ui.pauseMenu.GameObject.ActiveSelf);
        // Opening it again changes nothing.
        ui.ShowPause();
        Assert.True(rh.Gm.IsPaused);
        // Time scale is 0 here, so the menu's animation cannot depend on scaled time.
        Assert.True(rh.Host.StepUntil(() => ui.pauseMenu.IsAnimatedIn, 120));
        ui.PauseMenuController!.OnContinueButtonPressed();
        Assert.False(rh.Gm.IsPaused);
        // Play resumes at once, while the menu stays active until it has animated out.
        Assert.True(rh.Host.StepUntil(() => !ui.pauseMenu.GameObject.ActiveSelf, 120));
    }
}
