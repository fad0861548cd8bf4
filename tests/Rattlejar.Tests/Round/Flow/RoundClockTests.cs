/*
 * Checks what makes a round's time move, stop, run out and come back, and how points earned in
 * bonus spans reach the score. Each test builds a RoundHost, brings its GameManager into a known
 * state, steps frames and compares values read before and after. The same round state drives the
 * round clock, the game clock and the physics, so a change to one phase can show up in several
 * tests. Time.TimeScale, Physics2D.AutoSimulation and GameManager.Instance are static, which is
 * why they are checked again after the state that changed them has ended.
 */
using System.Numerics;
using Rattlejar.Content;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

public sealed class RoundClockTests
{
    public enum State { Play, Paused, Fever, SpecialAction, SpecialBigHead, Tutorial, Intro }

    /// <summary>What advances for a second of frames in each state: the round clock, the game clock, the physics.</summary>
    public static IEnumerable<object[]> Table() => new[]
    {
        new object[] { State.Play, true, true, true },
        new object[] { State.Paused, false, false, false },
        new object[] { State.Fever, false, true, true },
        new object[] { State.SpecialAction, false, true, true },
        new object[] { State.SpecialBigHead, false, true, false },
        new object[] { State.Tutorial, false, false, true },
        new object[] { State.Intro, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Clocks_and_physics_follow_the_round_state(State state, bool roundClock, bool gameClock, bool physics)
    {
        using var rh = new RoundHost();
        var gm = rh.Gm;
        // The intro case stops right after StartGame, while the phase is still PreGame; the other
        // cases go on until play or the tutorial runs, because their state is entered from there.
        if (state == State.Tutorial) rh.StartFtuePlaying();
        else if (state == State.Intro) gm.StartGame(RoundHost.PlainRound());
        else rh.StartRoundPlaying();
        var probe = FallingProbe();

        switch (state)
        {
            case State.Paused: gm.Pause(); break;
            case State.Fever: gm.EnterFeverMode(); break;
            // The phase is set directly on the controller, so this case and the next depend on the
            // phase alone and no power has to be played.
            case State.SpecialAction: gm.toyPowerups!.Phase = SpecialPowerupController.SpecialPhase.Action; break;
            case State.SpecialBigHead: gm.toyPowerups!.Phase = SpecialPowerupController.SpecialPhase.BigHead; break;
        }
        // Read only after the state is entered, so time spent on starting the round cannot count
        // as an advance.
        var elapsed = gm.CurrentRound!.ElapsedTime;
        var game = gm.GameTime.Time;
        var y = probe.Transform.Position.Y;
        // A third of a second: inside the intro for the intro case.
        rh.Host.Step(20);

        Assert.Equal(roundClock, gm.CurrentRound.ElapsedTime > elapsed);
        Assert.Equal(gameClock, gm.GameTime.Time > game);
        Assert.Equal(physics, probe.Transform.Position.Y < y);
        // Where the round clock runs it must gain the same time as the game clock, not merely
        // move; three decimals leave room for float rounding.
        if (roundClock) Assert.Equal(gm.CurrentRound.ElapsedTime - elapsed, gm.GameTime.Time - game, 3);
        if (state == State.Intro) Assert.Equal(GameManager.RoundPhase.PreGame, gm.Phase);
    }

    /// <summary>A body that meets nothing and falls while the physics is stepped.</summary>
    private static Rigidbody2D FallingProbe()
    {
        var go = new GameObject("Probe") { Layer = RoundLayers.ClearedToys };
        go.Transform.Position = new Vector3(20f, 0f, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>();
        return rb;
    }

    [Fact]
    public void The_round_runner_steps_the_physics_itself_while_it_is_there()
    {
        // Without the game scene there is no runner, so the engine steps the physics itself.
        // Loading the scene must turn that off, or bodies would be stepped twice a frame.
        using var rh = new RoundHost(loadGame: false);
        Assert.True(Physics2D.AutoSimulation);
        rh.LoadGame();
        Assert.False(Physics2D.AutoSimulation);
        // No frame is stepped before the checks, so the runner must be gone and the setting
        // restored by the time this call returns.
        SceneManager.UnloadSceneAsync(RoundExits.GAME_SCENE_NAME);
        Assert.Null(GameManager.Instance);
        Assert.True(Physics2D.AutoSimulation);
    }

    [Fact]
    public void Time_runs_out_after_the_round_length_and_fever_pushes_it_back()
    {
        using var rh = new RoundHost();
        var gm = rh.Gm;
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 10f));
        // Of the 10 seconds, 4 are played here; the 5 in fever leave the round clock alone, so
        // about 6 remain. The limit of 60 * 7 frames below gives those 6 seconds about one second
        // of slack.
        rh.Host.StepSeconds(4f);
        gm.EnterFeverMode();
        rh.Host.StepSeconds(5f);
        gm.ExitFeverMode();
        Assert.Equal(GameManager.RoundPhase.InGame, gm.Phase);
        Assert.True(rh.Host.StepUntil(() => gm.Phase == GameManager.RoundPhase.GameOver, 60 * 7));
        Assert.True(gm.CurrentRound!.RemainingTime <= 0f);
        Assert.True(rh.Log.Has(LogLevel.Info, "Time up"));
        // Once time is up the clocks stand still and every toy looks dead.
        var game = gm.GameTime.Time;
        rh.Host.Step(5);
        Assert.Equal(game, gm.GameTime.Time);
        Assert.All(rh.Container.allToys, t => Assert.Equal(Toy.EyeState.Dead, t.CurrentEyeState));

        // A last chance: ten more seconds and play again.
        var remaining = gm.CurrentRound.RemainingTime;
        // The ten seconds are added to what was left, which is zero or slightly less: -0.01
        // becomes 9.99, so the overshoot is kept.
        gm.ContinueForLastChance();
        Assert.Equal(GameManager.RoundPhase.InGame, gm.Phase);
        Assert.Equal(10f + remaining, gm.CurrentRound.RemainingTime, 4);
    }

    [Fact]
    public void Pausing_sets_the_time_scale_to_zero_and_the_back_key_only_pauses_in_play()
    {
        using var rh = new RoundHost();
        var gm = rh.Gm;
        gm.StartGame(RoundHost.PlainRound());
        // True means the key was handled, not that the game paused: during the intro it is
        // swallowed, and in play the same call pauses.
        Assert.True(gm.OnBackButtonPressed());
        Assert.False(gm.IsPaused);
        rh.Host.StepUntil(() => GameManager.IsInGame);
        Assert.True(gm.OnBackButtonPressed());
        Assert.True(gm.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        var menu = gm.uiController!.PauseMenuController!;
        Assert.True(menu.GameObject.ActiveSelf);
        menu.OnContinueButtonPressed();
        Assert.False(gm.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        // The menu animates out, then its object goes inactive.
        Assert.True(rh.Host.StepUntil(() => !menu.GameObject.ActiveSelf, 60));

        // Sending the app to the background in play opens the pause menu.
        rh.Host.SetPause(true);
        rh.Host.Step(1);
        Assert.True(gm.IsPaused);
        Assert.True(menu.GameObject.ActiveSelf);
    }

    [Fact]
    public void Bonus_spans_lock_in_once_the_last_one_closes_and_a_spare_close_is_refused()
    {
        using var rh = new RoundHost();
        var gm = rh.Gm;
        rh.StartRoundPlaying();
        gm.StartBonusScoring();
        gm.StartBonusScoring();
        gm.ScoreExtra(500, true);
        // Two spans are open, so this first close must leave the 500 points in the bonus; only the
        // close that brings the count to zero starts the lock-in.
        gm.EndBonusScoring();
        Assert.Equal((0, 500), (gm.CurrentRound!.Score, gm.CurrentRound.CurBonusScore));
        gm.EndBonusScoring();
        // The last close slams the bonus counter; the bonus is locked in when the slam lands.
        Assert.Equal((0, 500), (gm.CurrentRound.Score, gm.CurrentRound.CurBonusScore));
        Assert.True(rh.Host.StepUntil(() => gm.CurrentRound.Score == 500, 60));
        Assert.Equal((500, 0), (gm.CurrentRound.Score, gm.CurrentRound.CurBonusScore));
        // One close too many is logged as an exception instead of reaching the test, and the count
        // stays at 0 rather than going negative, so the fever span below still opens and closes
        // correctly.
        gm.EndBonusScoring();
        Assert.True(rh.Log.Has(LogLevel.Exception, "InvalidProgramException: Ended too many bonus scoring rounds"));
        Assert.Equal(0, gm.NumActiveBonusScores);
        Assert.True(rh.Log.Has(LogLevel.Info, "Added bonus score. Active: 2"));
        Assert.True(rh.Log.Has(LogLevel.Info, "Removing bonus score. Active: 0"));

        // Fever opens a span of its own.
        gm.EnterFeverMode();
        // Passed false, the 100 points enter the score at once (500 + 100 = 600) and the bonus as
        // well, so the lock-in adds them again and gives 700. The 500 above, passed true, went to
        // the bonus alone.
        gm.ScoreExtra(100, false);
        Assert.Equal((600, 100), (gm.CurrentRound.Score, gm.CurrentRound.CurBonusScore));
        gm.ExitFeverMode();
        Assert.True(rh.Host.StepUntil(() => gm.CurrentRound.Score == 700, 60));
        Assert.Equal((700, 0), (gm.CurrentRound.Score, gm.CurrentRound.CurBonusScore));
    }
}
