/*
 * Drives the end of a round frame by frame on the virtual clock and checks the order, the timing
 * and the lasting effects of each stage. Most tests create the host, set up progress or a weekly
 * best, start a round, run its clock out, then step until a stage or a screen appears. Others call
 * the recording, the summary factories, the offer rule or the tally directly, with no ending
 * played. The host, the player's progress and the service hooks are shared state, so the host has
 * to exist before a test changes any of them. Waits are capped in frames, so a stage that does not
 * come fails its assertion instead of hanging.
 */
using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using static Rattlejar.Economy.PlayerCharactersController;

namespace Rattlejar.Tests.Round;

/// <summary>The end of a timed round on the virtual clock: time-up, the last chance, the final bonus, the recording
/// and the results screen with its experience and level-ups, up to the return to the hub.</summary>
public sealed class EndOfRoundTests : IDisposable
{
    /// <summary>
    /// Stays null in tests that do not read _rh, which is why Dispose checks for it.
    /// </summary>
    private RoundHost? _host;
    /// <summary>
    /// Collects each hand-over to the hub, so a test can check both the target screen and that the
    /// return happened once.
    /// </summary>
    private readonly List<GameManager.PostGameScreen> _returns = new();
    private readonly List<string> _sfx = new();

    /// <summary>Made on first use inside the test itself, so the host's main-thread context is the test's (the test
    /// runner puts its own in place between the constructor and the test).</summary>
    private RoundHost _rh => _host ??= Create();

    /// <summary>
    /// The order matters: constructing the host resets shared state, so the progress and the hooks
    /// set here would be lost if they came before it.
    /// </summary>
    private RoundHost Create()
    {
        var rh = new RoundHost();
        PlayerProgressController.LoadPlayerProgress();   // a new player: owns Neonrun_Barton only
        RoundExits.ReturnToHubFromGame = _returns.Add;
        RoundServices.PlaySfx = _sfx.Add;
        return rh;
    }

    public void Dispose() => _host?.Dispose();

    /// <summary>
    /// These shortcuts read through _rh, so the first use of one of them also creates the host.
    /// </summary>
    private GameManager Gm => _rh.Gm;
    private GameEndSequence End => Gm.endSequence!;
    private GameResultsUI ResultsUI => End.resultsUI!;
    private ScoreResultsScreen Results => ResultsUI.scoreResultsScreen!;

    /// <summary>A boss ending shows the boss popup before the results: wait for it and press its OK (with no event
    /// running the claim gives nothing, so OK closes it).</summary>
    private void CloseBossPopup()
    {
        // The limit of 900 frames is 15 s at 60 frames a second; if the popup has not come by
        // then, the assertion fails.
        Assert.True(_rh.Host.StepUntil(() => BossReward.IsShowing, 900));
        BossReward.Instance!.OnOKButtonPressed();
    }
    private LastChanceScreen Offer => End.lastChanceScreen!;

    /// <summary>
    /// Starts a round and waits for the toys to come to rest, so falling toys don't disturb what a
    /// test measures next.
    /// </summary>
    private void Start(RoundData? round = null)
    {
        _rh.StartRoundPlaying(round);
        Assert.True(_rh.SettleBoard());
    }

    /// <summary>Runs the clock of the round in play out (stepping to the frame of time-up).</summary>
    private void RunClockOut()
    {
        // Leaves 0.01 s, less than one frame, so the game reaches time-up by its own clock.
        // StepUntil stops on that frame, and callers can take WallClock.Now right afterwards as
        // the moment of time-up.
        Gm.CurrentRound!.ElapsedTime = Gm.CurrentRound.RoundData.time - 0.01f;
        Assert.True(_rh.Host.StepUntil(() => Gm.Phase == GameManager.RoundPhase.GameOver, 10));
    }

    /// <summary>
    /// The score has to be in before the clock runs out, because the ending compares it with the
    /// weekly best to decide on an offer and on a high score.
    /// </summary>
    private void PlayToTimeUp(int score)
    {
        Start();
        Gm.ScoreExtra(score, false);
        RunClockOut();
    }

    /// <summary>
    /// Allows 30 s of frames. It doesn't close popups: a flow in which a character levels up needs
    /// CloseLevelUps instead, since the results wait for each popup to be closed.
    /// </summary>
    private bool StepUntilResultsComplete(int frames = 1800) => _rh.Host.StepUntil(() => Results.HasCompletedScore, frames);

    /// <summary>Closes each level-up popup once it has come in, until none is queued.</summary>
    private List<(string toy, int level)> CloseLevelUps(int maxFrames = 1800)
    {
        var shown = new List<(string, int)>();
        for (var i = 0; i < maxFrames && !Results.HasCompletedScore; i++)
        {
            _rh.Host.Step();
            // The isClosing check keeps a popup that is still on its way out from being listed and
            // closed again on the following frames.
            if (LevelUpPopup.Instance is { } p && p.animator!.IsAnimatedIn && !p.isClosing)
            {
                // Read once the popup has come in, because the level is applied at the end of its
                // intro; the pair therefore holds the new level, not the old one.
                shown.Add((LevelUpPopup.ShowingToy!, GetOwnedToyLevel(LevelUpPopup.ShowingToy!)));
                p.OnCloseButtonPressed();
            }
        }
        return shown;
    }

    /// <summary>
    /// Call it once the host exists and before time-up. A best of 1000 makes a score from 900 to
    /// 999 earn the last-chance offer in a round without a mission.
    /// </summary>
    private static void SetWeeklyBest(int best) => PlayerScores.ScoreState.SetWeeklyHighScore(best, PlayerScores.CurrentScoreWeek);

    /// <summary>
    /// Counts saves by their log line, so the count starts again at zero after Log.Clear.
    /// </summary>
    private int Saves() => _rh.Log.Lines(LogLevel.Info).Count(l => l.Contains("Player Data Saved: ", StringComparison.Ordinal));

    // ---------------------------------------------------------------- the whole way

    [Fact]
    public void A_plain_round_runs_from_time_up_to_the_results_and_back_to_the_hub()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        PlayToTimeUp(1200);
        var timeUp = WallClock.Now;
        Assert.False(GameManager.IsInGame);
        var stamps = new List<(string, double)>();
        // The condition doubles as a probe that runs as the frames are stepped. Each stamp waits
        // for the count left by the one before, so the list gets one entry per stage, and a stage
        // that did not come would hold back those after it.
        Assert.True(_rh.Host.StepUntil(() =>
        {
            if (End.timeUpParent!.ActiveSelf && stamps.Count == 0) stamps.Add(("banner", WallClock.Now - timeUp));
            if (End.CurrentStage >= GameEndSequence.Stage.FinalBonus && stamps.Count == 1) stamps.Add(("cleanup", WallClock.Now - timeUp));
            if (End.RecordedSummary is not null && stamps.Count == 2) stamps.Add(("rec", WallClock.Now - timeUp));
            if (End.outroDirector!.ActiveSelf && stamps.Count == 3) stamps.Add(("outro", WallClock.Now - timeUp));
            return ResultsUI.GameObject.ActiveSelf;
        }, 600));
        var shownAfter = WallClock.Now - timeUp;
        Assert.Equal(["banner", "cleanup", "rec", "outro"], stamps.Select(x => x.Item1));
        // The banner holds for 0.7 s, and the window leaves about one frame of slack after it.
        Assert.InRange(stamps[1].Item2, 0.7, 0.72);
        Assert.True(StepUntilResultsComplete());
        var interactiveAfter = WallClock.Now - timeUp;

        var summary = End.RecordedSummary!.Value;
        Assert.True(summary.isHighScore);   // the first score of the week
        Assert.True(summary.showScore);
        Assert.Equal(1200, Results.displayedScore);
        Assert.Equal(1200, PlayerScores.WeeklyHighScore);
        Assert.Equal(1, PlayerScores.ScoreState.totalPlays);
        Assert.Equal(50, CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel);
        Assert.True(Results.nextButton!.ActiveSelf);
        Assert.False(Results.shareButton!.ActiveSelf);   // no share service here
        Assert.Contains(ScoreResultsScreen.LEVEL_COMPLETE_HIGH_SCORE_SFX, _sfx);
        // No final bonus, no offer: 0.7 + 1 + 0.5 s to the result; then its 0.36 s intro, the 1.4 s tally, 0.4 s and the
        // bars of the player and the four other kinds (0.6 s each).
        Assert.InRange(shownAfter, 2.2, 2.3);
        // Added up: 2.2 + 0.36 + 1.4 + 0.4 + 5 x 0.6 = 7.36 s, inside the window. Changing one of
        // these durations moves both this range and the one above.
        Assert.InRange(interactiveAfter, 7.3, 7.45);

        ResultsUI.Close();
        ResultsUI.Close();   // a second Next does nothing
        Assert.True(_rh.Host.StepUntil(() => _returns.Count > 0, 120));
        // Half a second more, so that a second return caused by the repeated Close would show up
        // in the list.
        _rh.Host.Step(30);
        Assert.Equal(default, Assert.Single(_returns));
    }

    [Fact]
    public void The_results_list_the_earned_currencies_centred_and_counted_up_to_their_amounts()
    {
        _ = _rh;
        Start();
        // Earned before time-up, because the results list shows what the round holds when it ends.
        Gm.CurrentRound!.AddCurrency(CurrencyType.Coins, 14);
        Gm.CurrentRound.AddCurrency(CurrencyType.Socks, 3);
        RunClockOut();
        Assert.True(_rh.Host.StepUntil(() => ResultsUI.GameObject.ActiveSelf, 600));
        var list = Results.resultCurrencies!;
        Assert.Equal(2, list.Count);
        Assert.All(Enumerable.Range(0, 2), i => Assert.Equal(0, list.MeterAt(i).ShownQuantity));   // at 0 until the tally
        Assert.True(StepUntilResultsComplete());

        var shown = Enumerable.Range(0, list.Count).Select(i => list.MeterAt(i)).ToList();
        // The meters keep the order in which the currencies were first earned.
        Assert.Equal([(CurrencyType.Coins, 14), (CurrencyType.Socks, 3)], shown.Select(m => (m.CurrencyType, m.ShownQuantity)));
        Assert.Equal(["14", "3"], shown.Select(m => m.text!.Text));
        // Two meters 150 apart are centred on 0, so they sit at -75 and 75.
        Assert.Equal([-75f, 75f], shown.Select(m => m.GameObject.RectTransform!.AnchoredPosition.X));
        Assert.All(shown, m => Assert.True(m.GameObject.ActiveSelf));
        Assert.Equal(Vector3.One, shown[1].Transform.LocalScale);   // the bump has settled
    }

    [Fact]
    public void Next_and_the_back_key_wait_for_the_whole_result_flow()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        PlayToTimeUp(500);
        Assert.True(_rh.Host.StepUntil(() => ResultsUI.animator!.IsAnimatedIn, 600));
        // The popup is in, but the tally and the bars still run, so neither this call nor the back
        // key may start the way out.
        ResultsUI.Close();
        Assert.True(ResultsUI.OnBackButtonPressed());   // consumed, but too early
        // Gives a way out that had wrongly begun the time to become visible before the checks.
        _rh.Host.Step(30);
        Assert.False(Results.IsAnimatingOut);
        Assert.False(Results.nextButton!.ActiveSelf);
        Assert.True(StepUntilResultsComplete());
        // The same key that was swallowed before now leaves the screen, as Next does.
        Assert.True(ResultsUI.OnBackButtonPressed());
        Assert.True(_rh.Host.StepUntil(() => _returns.Count == 1, 120));
    }

    [Fact]
    public void A_held_valid_connection_completes_at_time_up_and_the_banner_comes_0_8_s_later()
    {
        // Uses boards of its own instead of the shared host. The blocks dispose the first board
        // before the second is made, as both drive the same static game state and clock.
        using (var b = new ConnectionBoard(roundTime: 600f))
        {
            var end = b.Gm.endSequence!;
            var row = b.Row(ConnectionBoard.A, 5, -3.4f, -2f);
            b.Press(row[0]);
            // Eight frames let the connection grow from the pressed toy along the row, so a valid
            // one is held when time runs out.
            b.Host.Step(8);
            // Puts the clock at its end, so the very next frame is time-up.
            b.Gm.CurrentRound!.ElapsedTime = b.Gm.CurrentRound.RoundData.time;
            b.Host.Step(1);
            var timeUp = WallClock.Now;
            Assert.False(row[0].IsInPlay);   // completed, not dropped
            Assert.True(b.Host.StepUntil(() => end.timeUpParent!.ActiveSelf, 200));
            // Brackets the 0.8 s that the completed connection is given before the banner.
            Assert.InRange(WallClock.Now - timeUp, 0.79, 0.83);
        }
        // The same ending with nothing held: the banner comes within about a frame, which shows
        // that the delay above belongs to the connection.
        using (var c = new ConnectionBoard(roundTime: 600f))
        {
            var end = c.Gm.endSequence!;
            c.Gm.CurrentRound!.ElapsedTime = c.Gm.CurrentRound.RoundData.time;
            c.Host.Step(1);
            var timeUp = WallClock.Now;
            Assert.True(c.Host.StepUntil(() => end.timeUpParent!.ActiveSelf, 200));
            Assert.InRange(WallClock.Now - timeUp, 0.0, 0.02);
        }
    }

    // ---------------------------------------------------------------- last chance

    public static TheoryData<int?, int?, int, int, bool> OfferCases => new()
    {
        // mission target, progress; score, weekly best; offered
        { 10, 9, 0, 0, true },      // exactly 0.9 of the mission
        { 10, 8, 0, 0, false },
        { 10, 10, 0, 0, false },    // a complete mission never offers
        { null, null, 900, 1000, true },
        { null, null, 899, 1000, false },
        { null, null, 1000, 1000, false },
        { null, null, 999, 1000, true },
        { null, null, 0, 0, false },   // no weekly best
    };

    /// <summary>
    /// An offer needs at least 0.9 of the goal without reaching it. With a mission the goal is its
    /// target; without one it is the weekly best, so 900 of 1000 is offered while 899 and 1000 are
    /// not.
    /// </summary>
    [Theory]
    [MemberData(nameof(OfferCases))]
    public void The_last_chance_rule(int? target, int? progress, int score, int best, bool offered)
    {
        var data = RoundHost.PlainRound(target is null ? RoundData.RoundType.Plain : RoundData.RoundType.Event);
        // A null target makes a plain round, which gets no mission here, so the 0 has no effect on
        // the result.
        data.eventLevelRequirements = new Mission.Target(Mission.GoalType.ToyCleared, target ?? 0);
        var round = new GameRound(data, false);
        if (progress is { } p) round.Mission!.ProgressQuantity = p;
        round.AddScore(score);
        Assert.Equal(offered, GameEndSequence.ShouldOfferLastChance(round, best, out var forHighScore));
        // The out value tells which goal was judged, and it is set even when nothing is offered.
        Assert.Equal(target is null, forHighScore);
    }

    [Fact]
    public void A_bought_last_chance_gives_ten_seconds_once_and_the_second_time_up_goes_to_the_final_bonus()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        // 950 of 1000 is 0.95, enough for the offer by high score.
        SetWeeklyBest(1000);
        PlayToTimeUp(950);
        Assert.True(_rh.Host.StepUntil(() => Offer.animator!.IsAnimatedIn, 200));
        Assert.True(End.hasShownLastChance);
        Assert.True(Offer.highScoreRoot!.ActiveSelf);
        Assert.Equal("950", Offer.currentScoreText!.Text);
        Assert.Equal("1000", Offer.highScoreText!.Text);
        var cost = Offer.Cost;
        // Read before the purchase, so that the two presses can be shown to cost one price.
        var balance = CurrencyController.GetCurrencyAmount(cost.type);
        // The round's clock ran low: the character looks worried, the stopwatch has rung.
        Gm.uiController!.specialMeter!.playerToy!.SetWorried(true);
        Assert.True(Gm.uiController.stopwatch!.hasDoneTimeUp);
        // Sets the scale off by hand, so the later check for a scale of one can pass only if the
        // purchase put it back.
        Gm.uiController.stopwatch.pulseRoot!.LocalScale = new Vector3(1.3f, 1.3f, 1.3f);   // a warning's pulse

        Offer.OnContinueButtonPressed();
        Offer.OnContinueButtonPressed();   // pays once
        Assert.Equal(balance - cost.quantity, CurrencyController.GetCurrencyAmount(cost.type));
        Assert.True(_rh.Host.StepUntil(() => GameManager.IsInGame, 120));
        // The clock starts again from ten seconds; the range allows for the few frames played
        // before the condition is seen.
        Assert.InRange(Gm.CurrentRound!.RemainingTime, 9.9f, 10f);
        Assert.False(End.timeUpParent!.ActiveSelf);
        Assert.False(Gm.uiController.stopwatch.hasDoneTimeUp);
        Assert.Equal(Vector3.One, Gm.uiController.stopwatch.pulseRoot.LocalScale);
        Assert.Equal(0f, Gm.uiController.stopwatch.warningFlasher!.Color.a);
        Assert.False(Gm.uiController.specialMeter.playerToy.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        // One more second of play has to take about one second off the clock, which shows that it
        // runs and is not merely displayed.
        _rh.Host.StepSeconds(1f);
        Assert.InRange(Gm.CurrentRound.RemainingTime, 8.9f, 9.1f);   // play resumed
        // The offer is still animating out when play resumes, so its object is checked half a
        // second later.
        _rh.Host.Step(30);
        Assert.False(Offer.GameObject.ActiveSelf);

        // The score is still close enough to the best to qualify, so what rules out a second offer
        // is that one was already shown in this round.
        RunClockOut();
        _rh.Host.StepSeconds(1f);
        Assert.False(Offer.GameObject.ActiveSelf);   // no second offer
        Assert.True(StepUntilResultsComplete());
        Assert.Equal(1000, PlayerScores.WeeklyHighScore);   // 950 + what was scored is below it
    }

    [Fact]
    public void Declining_the_last_chance_goes_on_to_the_results_and_its_back_key_declines()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        SetWeeklyBest(1000);
        PlayToTimeUp(920);
        Assert.True(_rh.Host.StepUntil(() => Offer.animator!.IsAnimatedIn, 200));
        // Taken before declining, to show that the back key leaves without paying.
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        Assert.True(Offer.OnBackButtonPressed());
        Assert.True(_rh.Host.StepUntil(() => !Offer.GameObject.ActiveSelf, 120));
        Assert.True(StepUntilResultsComplete());
        Assert.False(GameManager.IsInGame);
        Assert.Equal(coins, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        // 920 stays below the best of 1000, so the results must not claim a high score.
        Assert.False(End.RecordedSummary!.Value.isHighScore);
    }

    [Fact]
    public void A_rewarded_video_takes_the_offer_and_a_failed_one_leaves_it_up()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        // Lets the test decide when the video ends and how, so the state while it is being watched
        // can be checked.
        var result = new TaskCompletionSource<bool>();
        var shows = 0;
        RoundServices.CanShowRewardedPlacement = p => p == LastChanceScreen.LAST_CHANCE_PLACEMENT_NAME;
        // Reads the variable at the time of each call, so the new task source assigned further
        // down serves the second video.
        RoundServices.ShowRewardedVideoAsync = _ => { shows++; return result.Task; };
        SetWeeklyBest(1000);
        PlayToTimeUp(990);
        Assert.True(_rh.Host.StepUntil(() => Offer.animator!.IsAnimatedIn, 200));
        Assert.True(Offer.adButton!.Interactable);
        Offer.OnAdButtonPressed();
        Offer.OnAdButtonPressed();   // ignored while watching
        Assert.Equal(1, shows);
        // Paying is locked while a video runs, so one offer can't be taken both ways.
        Assert.False(Offer.continueButton!.Interactable);
        result.SetResult(false);
        // Steps the host so that the code awaiting the video gets to run before the checks.
        _rh.Host.Step(2);
        Assert.True(Offer.animator!.IsAnimatedIn);
        Assert.True(Offer.continueButton.Interactable);

        // A completed task source can't be completed again, so the second attempt needs a new one.
        result = new TaskCompletionSource<bool>();
        Offer.OnAdButtonPressed();
        result.SetResult(true);
        Assert.True(_rh.Host.StepUntil(() => GameManager.IsInGame, 120));
    }

    [Fact]
    public void The_price_is_500_to_1999_coins_or_25_to_49_of_a_premium_currency()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        SetWeeklyBest(1000);
        PlayToTimeUp(950);
        Assert.True(_rh.Host.StepUntil(() => Offer.animator!.IsAnimatedIn, 200));
        var kinds = new HashSet<CurrencyType>();
        // The price is drawn anew on each showing, so the loop repeats it often enough to meet all
        // the kinds.
        for (var i = 0; i < 300; i++)
        {
            Offer.ShowLastChance(true);
            var c = Offer.Cost;
            kinds.Add(c.type);
            if (c.type == CurrencyType.Coins) Assert.InRange(c.quantity, 500, 1999);
            else
            {
                Assert.Contains(c.type, new[] { CurrencyType.Gems, CurrencyType.Socks, CurrencyType.Apples, CurrencyType.Donuts, CurrencyType.Flowers });
                Assert.InRange(c.quantity, 25, 49);
            }
        }
        // Coins and the five other currencies listed above make six.
        Assert.Equal(6, kinds.Count);
    }

    // ---------------------------------------------------------------- final bonus

    [Fact]
    public void The_final_bonus_sets_off_each_bomb_left_one_by_one_then_fires_the_full_meter()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        Start();
        var spawner = _rh.Spawner;
        var c = _rh.Container.Transform.Position;
        // The bombs lie 5 units apart, on either side of the board's centre. The gap measured
        // below would mean little if one blast set off the other.
        var bombs = new[]
        {
            spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(c.X - 2.5f, c.Y - 2f, 0f))!,
            spawner.SpawnBomb(Powerup.BombType.Score, new Vector3(c.X + 2.5f, c.Y - 2f, 0f))!,
        };
        _rh.Host.Step(2);
        var meter = Gm.uiController!.specialMeter!;
        // With a full meter as well, the bonus has two parts, and the test can check that the
        // bombs go before the special.
        meter.FillMeter(1f);
        Assert.True(meter.IsFull);
        RunClockOut();
        Assert.True(_rh.Host.StepUntil(() => End.finalBonusParent!.ActiveSelf, 200));
        // Zero means not yet gone off; the condition below stamps each bomb on the first frame it
        // is out of play.
        var fired = new double[2];
        Assert.True(_rh.Host.StepUntil(() =>
        {
            for (var i = 0; i < 2; i++) if (fired[i] == 0 && !bombs[i].IsInPlay) fired[i] = WallClock.Now;
            return fired[0] > 0 && fired[1] > 0;
        }, 900));
        Assert.False(End.finalBonusParent!.ActiveSelf);   // the banner is over before the first bomb
        var first = Math.Min(fired[0], fired[1]);
        // The bombs go off 1.2 s apart. Which one goes first is left open, hence the absolute
        // difference.
        Assert.InRange(Math.Abs(fired[1] - fired[0]), 1.18, 1.22);
        var powers = Gm.toyPowerups!;
        Assert.True(_rh.Host.StepUntil(() => powers.NumFires > 0, 600));
        // Counted from the later bomb: two waits of 1.2 s make 2.4 s.
        Assert.InRange(WallClock.Now - Math.Max(fired[0], fired[1]), 2.38, 2.45);   // its own wait and one more
        // Firing empties the meter and also switches it off, so it can't fill and fire again
        // during the ending.
        Assert.False(meter.IsFull);
        Assert.False(meter.Enabled);
        Assert.Null(End.RecordedSummary);   // the special's character clear runs first
        Assert.True(_rh.Host.StepUntil(() => powers.Phase == Rattlejar.Powers.SpecialPowerupController.SpecialPhase.None, 1200));
        var special = WallClock.Now;
        Assert.True(_rh.Host.StepUntil(() => End.RecordedSummary is not null, 600));
        // Recording comes 2 s after the special has finished, not after it was fired.
        Assert.InRange(WallClock.Now - special, 1.98, 2.05);
        Assert.True(first > 0);
    }

    [Fact]
    public void The_final_bonus_waits_for_the_special_to_finish_then_2_s_before_recording_and_makes_nothing_per_frame()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        Start();
        var meter = Gm.uiController!.specialMeter!;
        meter.FillMeter(1f);
        var powers = Gm.toyPowerups!;
        RunClockOut();
        Assert.True(_rh.Host.StepUntil(() => End.finalBonusParent!.ActiveSelf, 200));
        // Forcing the phase keeps the sequence waiting for as long as the test likes, whatever the
        // special itself would take.
        powers.Phase = Rattlejar.Powers.SpecialPowerupController.SpecialPhase.Action;   // a special that takes its time
        // The meter is switched off when the special fires, so this marks the start of the wait.
        Assert.True(_rh.Host.StepUntil(() => !meter.Enabled, 600));
        _rh.Host.Step(2);
        // The two frames before this keep one-off work out of the count. The wait then runs for
        // 120 frames on this same thread, whose allocations are counted.
        var before = GC.GetAllocatedBytesForCurrentThread();
        _rh.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Null(End.RecordedSummary);
        // Releases the wait; the 2 s before recording are counted from here.
        powers.Phase = Rattlejar.Powers.SpecialPowerupController.SpecialPhase.None;
        var over = WallClock.Now;
        Assert.True(_rh.Host.StepUntil(() => End.RecordedSummary is not null, 300));
        Assert.InRange(WallClock.Now - over, 1.98, 2.06);
    }

    [Fact]
    public void Without_bombs_or_a_full_meter_there_is_no_banner_and_the_character_droops()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        // No weekly best is set, so there is no offer, and the ending goes straight on to the
        // recording.
        PlayToTimeUp(100);
        Assert.True(_rh.Host.StepUntil(() => End.RecordedSummary is not null, 300));
        Assert.False(End.finalBonusParent!.ActiveSelf);
        // The droop is a flag on the toy's animator, set although no special was fired.
        Assert.True(Gm.uiController!.specialMeter!.playerToy!.toy!.animator.GetBool(AnimatedToy.IS_DEAD_PARAM));
        Assert.Equal(0, Gm.toyPowerups!.NumFires);
    }

    // ---------------------------------------------------------------- recording

    [Fact]
    public void Recording_scores_gives_experience_to_owned_characters_only_and_saves_once()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var data = RoundHost.PlainRound();
        // Two of the round's five characters are now owned, the starting one and this one, so two
        // get the 50 experience and the count of owned toys stays at 2.
        UnlockToy(data.toys[2]);
        Start(data);
        Gm.ScoreExtra(3000, false);
        // Starts the save count at zero, leaving out whatever the set-up wrote.
        _rh.Log.Clear();
        // Calls the recording directly, without the end sequence, so the saves counted are its
        // own.
        var summary = End.SaveLevelProgress(Gm.CurrentRound!);
        Assert.Equal(1, Saves());
        Assert.Equal(50, CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel);
        Assert.Equal(50, CharactersState.GetProgressForToy(data.toys[2])!.xpEarnedInLevel);
        Assert.Equal(2, CharactersState.toys.Count);
        Assert.Equal(0, _rh.Log.Count(LogLevel.Exception));   // nothing was given to a character not owned
        Assert.True(summary.isHighScore);
        Assert.Equal(3000, PlayerScores.ScoreState.allTimeHighScore);

        // Once per round: a second recording changes nothing.
        var again = End.SaveLevelProgress(Gm.CurrentRound!);
        // The second call hands back the summary made by the first, so play count, experience and
        // saves stay as they were.
        Assert.Equal(summary, again);
        Assert.Equal(1, Saves());
        Assert.Equal(1, PlayerScores.ScoreState.totalPlays);
        Assert.Equal(50, CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel);
    }

    [Fact]
    public void The_summary_factories()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var plain = new GameRound(RoundHost.PlainRound(), false);
        var ev = RoundHost.PlainRound(RoundData.RoundType.Event);
        ev.eventLevelRequirements = new Mission.Target(Mission.GoalType.ToyCleared, 5);
        var won = new GameRound(ev, false);
        // Completed before the lost round is built from the same definition. As that one still
        // counts as lost, each round must have a mission of its own.
        won.Mission!.CompleteMission();
        var lost = new GameRound(ev, false);
        var boss = new GameRound(RoundHost.PlainRound(RoundData.RoundType.Boss), false);

        // The flag given to RegularGame and DailyGame is the high score, while for BossGame it is
        // whether the boss was beaten, and a boss summary shows no score. A regular round takes
        // its beaten flag from its mission instead.
        var rows = new (ScoreResultsScreen.GameScoreSummary s, bool high, bool show, bool beat, int bonus)[]
        {
            (ScoreResultsScreen.GameScoreSummary.RegularGame(plain, true), true, true, false, 0),
            (ScoreResultsScreen.GameScoreSummary.RegularGame(won, false), false, true, true, 0),
            (ScoreResultsScreen.GameScoreSummary.RegularGame(lost, true), true, true, false, 0),
            (ScoreResultsScreen.GameScoreSummary.BossGame(boss, true), false, false, true, 0),
            (ScoreResultsScreen.GameScoreSummary.BossGame(boss, false), false, false, false, 0),
            (ScoreResultsScreen.GameScoreSummary.DailyGame(plain, true, 2500), true, true, false, 2500),
        };
        foreach (var (s, high, show, beat, bonus) in rows)
            Assert.Equal((high, show, beat, bonus), (s.isHighScore, s.showScore, s.didBeatEventLevel, s.dailyCharBonusScore));
    }

    [Fact]
    public void A_daily_round_scores_with_the_character_bonus_and_records_the_daily_best()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var daily = new List<int>();
        // Returning true reports a new daily best, which has to reach the hand-over as
        // showDailyHighscore.
        RoundServices.RecordDailyScore = s => { daily.Add(s); return true; };
        // The bonus depends on the character's level: index 3 gives 2500, while a character that
        // is not owned gives 0.
        CharactersState.GetProgressForToy(START_TOY)!.levelIdx = 3;
        Assert.Equal(2500, GameEndSequence.DailyCharacterBonus(START_TOY));
        Assert.Equal(0, GameEndSequence.DailyCharacterBonus("Grave_Vurt"));
        Start(RoundHost.PlainRound(RoundData.RoundType.Daily));
        Gm.ScoreExtra(1000, false);
        var summary = End.SaveLevelProgress(Gm.CurrentRound!);
        // The bonus is added before recording, 1000 + 2500 = 3500, and the all-time score gets the
        // same sum.
        Assert.Equal([3500], daily);
        Assert.Equal(3500, PlayerScores.ScoreState.allTimeHighScore);
        Assert.True(summary.isHighScore);
        Assert.Equal(2500, summary.dailyCharBonusScore);
        Assert.Equal(new GameManager.PostGameScreen { showDaily = true, showDailyHighscore = true }, GameResultsUI.PostGameScreenFor(summary));
    }

    [Fact]
    public void The_hand_over_to_the_hub_by_round_type()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        // Builds a summary by hand, so each type and outcome can be checked without playing a
        // round.
        GameManager.PostGameScreen For(RoundData.RoundType type, bool beat, bool high)
        {
            var s = new ScoreResultsScreen.GameScoreSummary { round = new GameRound(RoundHost.PlainRound(type), false), didBeatEventLevel = beat, isHighScore = high };
            return GameResultsUI.PostGameScreenFor(s);
        }
        Assert.Equal(default, For(RoundData.RoundType.Plain, false, true));
        Assert.Equal(new GameManager.PostGameScreen { showEventMap = true }, For(RoundData.RoundType.Event, true, false));
        // A beaten boss returns to the plain hub and a lost one to the event map, whereas an event
        // level goes to the map in this case where it was won.
        Assert.Equal(default, For(RoundData.RoundType.Boss, true, false));
        Assert.Equal(new GameManager.PostGameScreen { showEventMap = true }, For(RoundData.RoundType.Boss, false, false));
        Assert.Equal(new GameManager.PostGameScreen { showDaily = true }, For(RoundData.RoundType.Daily, false, false));
        // A type with no case of its own throws, so a new round type needs its own hand-over here.
        Assert.Throws<InvalidProgramException>(() => For((RoundData.RoundType)7, false, false));
    }

    [Fact]
    public void Quit_counts_an_event_level_lost_only_when_the_held_progress_is_that_level_and_returns_to_the_map()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var ev = RoundHost.PlainRound(RoundData.RoundType.Event);
        ev.eventId = "weekend-7";
        ev.eventLevelRequirements = new Mission.Target(Mission.GoalType.ToyCleared, 5);
        Start(ev);
        // Compared after the quit: leaving through the pause menu adds no play and writes no save.
        var scores = PlayerScores.ScoreState.totalPlays;
        _rh.Log.Clear();
        Gm.ShowPause();
        Gm.uiController!.PauseMenuController!.OnExitButtonPressed();
        // No event is held for "weekend-7": the check refuses to mark a level, and the quit goes on.
        var e = Assert.Single(_rh.Log.Entries, x => x.Level == LogLevel.Exception);
        Assert.Equal("Completed round for event that we're not playing??!!", e.Exception!.Message);
        Assert.Equal(new GameManager.PostGameScreen { showEventMap = true }, Assert.Single(_returns));
        Assert.Equal(scores, PlayerScores.ScoreState.totalPlays);
        Assert.Equal(0, Saves());
        // Quitting has a stage of its own, apart from the stages of a played-out ending.
        Assert.Equal(GameEndSequence.Stage.Quit, End.CurrentStage);
    }

    // ---------------------------------------------------------------- one ending per round

    [Fact]
    public void A_boss_killed_during_the_final_bonus_records_the_round_once_through_the_boss_ending()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var boss = RoundHost.PlainRound(RoundData.RoundType.Boss);
        boss.eventLevelRequirements = new Mission.Target(Mission.GoalType.BossHP, 20);
        // Boss rounds start in two calls, the second of which leaves the boss's intro, so the
        // Start helper is not used here.
        Gm.StartGame(boss);
        Gm.StartGameFromBossIntro();
        Assert.True(_rh.Host.StepUntil(() => GameManager.IsInGame, 600));
        // A full meter makes sure there is a final bonus, which gives the boss a time to die after
        // time-up.
        Gm.uiController!.specialMeter!.FillMeter(1f);
        RunClockOut();
        Assert.True(_rh.Host.StepUntil(() => End.finalBonusParent!.ActiveSelf, 300));
        Gm.CurrentRound!.Mission!.CompleteMission();
        // The first call takes over from the running end sequence; the second finds the kill
        // already handled and must start nothing more, hence the single abort line and the single
        // warning below.
        Gm.EndGameKillBoss();
        Gm.EndGameKillBoss();
        CloseBossPopup();
        Assert.True(_rh.Host.StepUntil(() => ResultsUI.GameObject.ActiveSelf, 900));
        // Time enough for an end sequence that had not been stopped to go on and try to record the
        // round again, which would log the warning checked last.
        _rh.Host.StepSeconds(5f);
        Assert.True(_rh.Log.Has(LogLevel.Info, "Boss died during final bonus. Aborting first end seq"));
        Assert.Equal(1, _rh.Log.Lines(LogLevel.Info).Count(l => l == "Boss died during final bonus. Aborting first end seq"));
        Assert.True(End.RecordedSummary!.Value.didBeatEventLevel);
        Assert.Equal(1, _rh.Log.Lines(LogLevel.Warning).Count(l => l.StartsWith("Boss killed after", StringComparison.Ordinal)));
        Assert.False(_rh.Log.Has(LogLevel.Warning, "The round was already recorded"));
    }

    [Fact]
    public void A_time_up_after_the_boss_died_is_ignored()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var boss = RoundHost.PlainRound(RoundData.RoundType.Boss);
        boss.eventLevelRequirements = new Mission.Target(Mission.GoalType.BossHP, 20);
        Gm.StartGame(boss);
        Gm.StartGameFromBossIntro();
        Assert.True(_rh.Host.StepUntil(() => GameManager.IsInGame, 600));
        Gm.CurrentRound!.Mission!.CompleteMission();
        Gm.EndGameKillBoss();
        // Time-up arrives after the kill has begun its own ending, so it must be dropped with a
        // warning and show no banner.
        Gm.DoTimeUp();
        CloseBossPopup();
        Assert.True(_rh.Host.StepUntil(() => ResultsUI.GameObject.ActiveSelf, 900));
        Assert.True(_rh.Log.Has(LogLevel.Warning, "Time up after the round already ended; ignored"));
        Assert.False(End.timeUpParent!.ActiveSelf);
        Assert.False(_rh.Log.Has(LogLevel.Warning, "The round was already recorded"));
    }

    // ---------------------------------------------------------------- experience and level-ups

    [Fact]
    public void Enough_experience_for_two_levels_shows_two_popups_in_turn_then_the_other_characters()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var data = RoundHost.PlainRound();
        UnlockToy(data.toys[3]);
        CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel = 400;   // 450 after the round: 128 + 256 and more
        // 100 + 50 = 150 passes the 128 of the first level once, so this character gets one popup.
        CharactersState.GetProgressForToy(data.toys[3])!.xpEarnedInLevel = 100;
        Start(data);
        RunClockOut();
        Assert.True(_rh.Host.StepUntil(() => ResultsUI.GameObject.ActiveSelf, 600));
        var popups = CloseLevelUps();
        Assert.True(Results.HasCompletedScore);
        // The player's levels come one popup at a time and before those of the other characters.
        Assert.Equal(new[] { (START_TOY, 1), (START_TOY, 2), (data.toys[3], 1) }, popups);
        Assert.Equal((2, 450 - 128 - 256), (CharactersState.GetProgressForToy(START_TOY)!.levelIdx, CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel));
        // The shown level is the stored index plus one: index 2 reads as 3, and index 1 as 2 in
        // the row below.
        Assert.Equal(3, Results.playerXP!.ShownLevel);
        Assert.Equal(2, Results.otherToyXp!.xpMeters[Results.OtherToys.IndexOf(data.toys[3])].ShownLevel);
        Assert.Equal(0, LevelUpPopup.QueuedCount);
    }

    [Fact]
    public void Level_up_requests_queue_and_each_waits_for_the_close_of_the_one_before()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        UnlockToy("Grave_Vurt");
        // 130 is just over the 128 of the first level, so each of the two characters has one level
        // to gain.
        CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel = 130;
        CharactersState.GetProgressForToy("Grave_Vurt")!.xpEarnedInLevel = 130;
        // The tasks are kept and not awaited, because the test itself has to step the frames that
        // complete them.
        var first = LevelUpPopup.ShowAsync(START_TOY);
        var second = LevelUpPopup.ShowAsync("Grave_Vurt");
        Assert.True(_rh.Host.StepUntil(() => LevelUpPopup.Instance is { } p && p.animator!.IsAnimatedIn, 120));
        var popup = LevelUpPopup.Instance!;
        Assert.Equal(1, GetOwnedToyLevel(START_TOY));   // applied at the end of the intro
        Assert.Equal(0, GetOwnedToyLevel("Grave_Vurt"));
        Assert.True(popup.OnBackButtonPressedForTests());
        popup.OnCloseButtonPressed();   // already closing: ignored
        _rh.Host.Step(1);
        // The task ends when the popup is told to close, not when it has animated out; the next
        // request waits for the animation.
        Assert.True(first.IsCompleted);
        Assert.False(second.IsCompleted);
        Assert.Equal(0, GetOwnedToyLevel("Grave_Vurt"));   // its popup waits for the close animation
        // The second request is shown by the same popup object, which is why the variable above
        // still serves.
        Assert.True(_rh.Host.StepUntil(() => GetOwnedToyLevel("Grave_Vurt") == 1, 120));
        popup.OnCloseButtonPressed();
        _rh.Host.Step(1);
        Assert.True(second.IsCompleted);
        Assert.True(_rh.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 60));
        Assert.Same(SceneManager.PersistentScene, popup.GameObject.Scene);   // outlives the game scene
    }

    [Fact]
    public void A_popup_with_no_quips_and_a_level_up_that_is_not_ready_still_show_and_close()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var done = LevelUpPopup.ShowAsync(START_TOY);   // 0 of 128: not ready
        Assert.True(_rh.Host.StepUntil(() => LevelUpPopup.Instance is { } p && p.animator!.IsAnimatedIn, 120));
        var popup = LevelUpPopup.Instance!;
        popup.OnCloseButtonPressed();
        // Waits for both, since the task completes before the popup is hidden.
        Assert.True(_rh.Host.StepUntil(() => done.IsCompleted && !popup.GameObject.ActiveSelf, 60));
        Assert.True(_rh.Log.Entries.Any(e => e.Exception?.Message == "Tried to level up toy that isn't ready"));

        // Emptied on the popup itself, which is kept and used again for the next request.
        popup.snarkTerms = Array.Empty<string>();
        popup.snarkTermsWithPassive = Array.Empty<string>();
        // Exactly the 128 needed, so reaching the threshold is enough for the level.
        CharactersState.GetProgressForToy(START_TOY)!.xpEarnedInLevel = 128;
        var next = LevelUpPopup.ShowAsync(START_TOY);
        Assert.True(_rh.Host.StepUntil(() => popup.animator!.IsAnimatedIn, 120));
        // With nothing to choose from, the text is hidden rather than shown blank.
        Assert.False(popup.snarkText!.GameObject.ActiveSelf);
        Assert.Equal(1, GetOwnedToyLevel(START_TOY));
        popup.OnCloseButtonPressed();
        _rh.Host.Step(1);
        Assert.True(next.IsCompleted);
    }

    [Fact]
    public void The_results_row_shows_owned_bars_before_the_rounds_experience_and_locks_the_rest()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        var data = RoundHost.PlainRound();
        UnlockToy(data.toys[1]);
        // 60 + 50 = 110 stays under 128, so no popup gets in the way of the row.
        CharactersState.GetProgressForToy(data.toys[1])!.xpEarnedInLevel = 60;
        Start(data);
        RunClockOut();
        // Stops on the frame the results appear, before the bars fill with this round's
        // experience.
        Assert.True(_rh.Host.StepUntil(() => ResultsUI.GameObject.ActiveSelf, 600));
        var row = Results.otherToyXp!;
        // The row holds slots 1 to 4 in the round's order, so meter 0 belongs to toys[1], the
        // unlocked one.
        Assert.Equal(data.toys.Skip(1), Results.OtherToys);
        Assert.Equal(1, row.xpMeters[0].ShownLevel);
        Assert.Equal(60f / 128f, row.xpMeters[0].fill!.FillAmount, 3);   // 110 less the round's 50
        for (var i = 1; i < 4; i++)
        {
            // A character that is not owned shows a full bar under a lock and no level number.
            Assert.Equal(1f, row.xpMeters[i].fill!.FillAmount);
            Assert.True(row.xpMeters[i].lockedImage!.Enabled);
            Assert.False(row.xpMeters[i].lvlText!.GameObject.ActiveSelf);
        }
        Assert.Equal(0f, Results.playerXP!.fill!.FillAmount);   // 50 less 50: empty, never negative
    }

    [Theory]
    [InlineData(800, true)]
    [InlineData(799, false)]
    public void A_score_of_at_least_0_8_of_the_weekly_best_makes_the_character_cheer_after_the_tally(int score, bool cheers)
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        SetWeeklyBest(1000);
        Start();
        // Fills the summary by hand and calls SetPlayerState directly, so the rule is tested
        // without an ending or a tally. The limit counts as reached: 800 of 1000 cheers, 799 does
        // not.
        Results.scoreSummary = new ScoreResultsScreen.GameScoreSummary { round = new GameRound(RoundHost.PlainRound(), false), showScore = true };
        Results.scoreSummary.round.AddScore(score);
        Results.GameObject.SetActive(true);
        Results.playerToy!.ShowToy(START_TOY);
        Results.SetPlayerState();
        // The mood is read from the eyes: the matching sprite when cheering, the idle one
        // otherwise.
        var eyes = Results.playerToy.EyesImage!.Sprite;
        Assert.Equal(cheers, eyes == ToyData.GetEyeSprite(START_TOY, ToyEyes.Match));
        Assert.Equal(!cheers, eyes == ToyData.GetEyeSprite(START_TOY, ToyEyes.Idle));
    }

    [Fact]
    public void The_tally_counts_the_score_up_in_even_steps_and_ends_on_it()
    {
        Assert.Equal(0, ScoreResultsScreen.TallyValue(12_345, 0));
        // Half of 12,345 is 6172.5, and the fraction is dropped.
        Assert.Equal(6172, ScoreResultsScreen.TallyValue(12_345, ScoreResultsScreen.TALLY_STEPS / 2));
        Assert.Equal(12_345, ScoreResultsScreen.TallyValue(12_345, ScoreResultsScreen.TALLY_STEPS));
        // Multiplying the largest score by the step count would overflow 32 bits, so the tally
        // must work in a wider type to end on the exact score.
        Assert.Equal(int.MaxValue, ScoreResultsScreen.TallyValue(int.MaxValue, ScoreResultsScreen.TALLY_STEPS));
    }

    // ---------------------------------------------------------------- share

    private sealed class FakeShare : ScoreResultsScreen.IShareService
    {
        /// <summary>
        /// When false, the capture writes no file, like a screenshot that does not arrive.
        /// </summary>
        public bool Write = true;
        public readonly List<string> Shared = new();
        public void CaptureScreenshot(string path) { if (Write) File.WriteAllText(path, "new"); }
        public void Share(string path, string subject, string text, string link, Action<bool, string> onComplete)
        {
            // Keeps the file's content and not its path, so a test can tell a new capture from an
            // old one.
            Shared.Add(File.ReadAllText(path));
            onComplete(true, "mail");
        }
    }

    [Fact]
    public void Sharing_needs_a_share_service_never_sends_an_old_capture_and_never_hides_Next_for_good()
    {
        _ = _rh;   // the host first: its resets come before the test's own set-up
        PlayToTimeUp(800);
        Assert.True(StepUntilResultsComplete());
        Results.ShareResults();   // no service: nothing happens
        Assert.True(Results.nextButton!.ActiveSelf);
        Assert.False(Results.IsSharing);

        var share = new FakeShare { Write = false };
        // The service is static, so it is set back to null in the finally block, or later tests
        // would find sharing switched on.
        ScoreResultsScreen.ShareService = share;
        try
        {
            var path = Path.Combine(Application.PersistentDataPath, ScoreResultsScreen.SHARE_FILE_NAME);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Left where the capture is expected, so that sharing whatever file exists would be
            // caught.
            File.WriteAllText(path, "old");
            Results.ShareResults();
            Assert.False(Results.nextButton.ActiveSelf);
            ResultsUI.Close();   // not while sharing
            Assert.False(Results.IsAnimatingOut);
            // Waits 0.2 s past the timeout, when the screen gives up on the capture and brings its
            // buttons back.
            _rh.Host.StepSeconds(ScoreResultsScreen.SHARE_CAPTURE_TIMEOUT + 0.2f);
            Assert.Empty(share.Shared);   // the old file was not sent
            Assert.True(Results.nextButton.ActiveSelf);
            Assert.True(Results.shareButton!.ActiveSelf);

            share.Write = true;
            // A second try works after the failed one, and the content sent is the new capture
            // although a file of that name had been there before.
            Results.ShareResults();
            _rh.Host.StepSeconds(0.2f);
            Assert.Equal(["new"], share.Shared);
            Assert.True(Results.nextButton.ActiveSelf);
        }
        finally { ScoreResultsScreen.ShareService = null; }
    }
}
