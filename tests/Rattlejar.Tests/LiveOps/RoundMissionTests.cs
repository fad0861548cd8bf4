/*
 * Plays rounds on a test host and checks how missions are chosen, advanced, displayed and
 * recorded. Missions are placed in `MissionControl.State` before the round starts, because the
 * round picks the one it tracks at its start. The board tests then empty the board and detach the
 * spawner, keeping it in `_spawner` so that `Row` and the bomb test can still place toys by hand.
 * Event and daily tests go through `EventControl` and `DailyControl` and read the result back
 * after the end sequence.
 */
using System.Numerics;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Round;
using Rattlejar.Tests.Round;
using static Rattlejar.LiveOps.Mission;

namespace Rattlejar.Tests.LiveOps;

/// <summary>
/// Real rounds with held missions: the round's choice, its goal meter, and the hooks play calls. Each test makes its
/// host inside the test method, so the round's awaits resume on the host's main-thread context.
/// </summary>
public sealed class RoundMissionTests
{
    private const string A = ConnectionBoard.A;
    /// <summary>
    /// Each test assigns this along with its own `using` variable, so the helpers can reach the
    /// host. The test owns it and disposes it on return.
    /// </summary>
    private RoundHost _rh = null!;
    /// <summary>
    /// Holds the round's spawner after `Gm.toySpawner` is set to null; `Row` needs it, so the setup
    /// must run first.
    /// </summary>
    private ToySpawner? _spawner;

    private GameManager Gm => _rh.Gm;
    private Vector2 Centre => _rh.Container.Transform.Position.XY();

    /// <summary>Holds a Bosun mission of 1,000 points and a task of 30 cleared toys, then starts a long round and empties its board.</summary>
    private (Mission bosun, Mission task) StartWithMissions()
    {
        MissionControl.State = new MissionControl.MissionState
        {
            haveBosunMission = true,
            bosunMission = new Mission(new Target(GoalType.TotalScore, 1_000)),
            haveCurrentActiveMission = true,
            currentActiveMission = new Mission(new Target(GoalType.ToyCleared, 30), new CurrencyQuantity(CurrencyType.Coins, 100)),
        };
        _rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        var meter = Gm.uiController!.feverMeter!;
        // Keeps a fever from starting and disturbing the exact scores and counts.
        meter.CanGetFever = false;
        _rh.Container.ClearBoard();
        _spawner = Gm.toySpawner;
        Gm.toySpawner = null; // no refills: the board holds only what a test puts there
        _rh.Host.Step(1);
        return (MissionControl.BosunMission!, MissionControl.CurrentActiveMission!);
    }

    /// <summary>
    /// Places toys 1.7 apart from 3.4 left of the centre: five land at -3.4, -1.7, 0, 1.7 and 3.4,
    /// while three stop at 0 and so sit left of centre. They are kinematic so that they stay where
    /// they are put.
    /// </summary>
    private List<Toy> Row(int count, float y)
    {
        var toys = new List<Toy>();
        for (var i = 0; i < count; i++)
        {
            var toy = _spawner!.SpawnToy(Templates.Find(ToyData.GetToyInfo(A)!.gameToy)!, new Vector3(Centre + new Vector2(-3.4f + 1.7f * i, y), 0f), 0f)!;
            toy.RigidBody.BodyType = RigidbodyType2D.Kinematic;
            toys.Add(toy);
        }
        _rh.Host.Step(1);
        return toys;
    }

    [Fact]
    public void A_connection_advances_every_held_mission_and_the_meter_shows_the_tracked_one()
    {
        using var rh = _rh = new RoundHost();
        var (bosun, task) = StartWithMissions();
        // With both missions held, the round tracks the Bosun one; the task still advances but is
        // not on the meter.
        Assert.Same(bosun, Gm.CurrentRound!.Mission);
        var ui = Gm.uiController!.eventProgressUI!;
        Assert.True(ui.GameObject.ActiveSelf);
        Assert.Equal("MISSIONS/GOAL_TOTAL_SCORE", ui.goalNameText!.LocTerm);
        Assert.Equal("Score", ui.goalNameText.Text);
        Assert.Equal("0/1k", ui.progressText!.Text);

        var row = Row(5, -2f);
        // Only the first toy is pressed; holding it for 30 steps lets the connection take in the
        // other four.
        _rh.Host.PointerDownWorld(row[0].Position);
        _rh.Host.Step(30);
        _rh.Host.PointerUpWorld(row[0].Position);
        _rh.Host.StepSeconds(ConnectionCount.END_TIME + 1f);

        Assert.Equal(5, task.ProgressQuantity);
        Assert.Equal(575, bosun.ProgressQuantity);
        Assert.Equal(575, Gm.CurrentRound.Score); // 100 + 100 + 100 + 125 + 150
        Assert.Equal("575/1k", ui.progressText.Text);
        // 575 of 1,000 points fills 0.575 of the meter, compared to three decimals.
        Assert.Equal(0.575f, ui.fill!.FillAmount, 3);
    }

    [Fact]
    public void A_bomb_counts_itself_and_the_toys_it_clears()
    {
        using var rh = _rh = new RoundHost();
        // Both goals lie beyond what one bomb can reach, so neither mission completes and the raw
        // progress can be read.
        MissionControl.State = new MissionControl.MissionState
        {
            haveCurrentActiveMission = true,
            currentActiveMission = new Mission(new Target(GoalType.ToyCleared, 100), CurrencyQuantity.None),
            haveBosunMission = true,
            bosunMission = new Mission(new Target(GoalType.Bombs, 3)),
        };
        _rh.StartRoundPlaying(RoundHost.PlainRound(time: 600f));
        Gm.uiController!.feverMeter!.CanGetFever = false;
        _rh.Container.ClearBoard();
        _spawner = Gm.toySpawner;
        Gm.toySpawner = null; // no refills: the board holds only what a test puts there
        _rh.Host.Step(1);
        var task = MissionControl.CurrentActiveMission!;
        var bosun = MissionControl.BosunMission!;

        var row = Row(3, -2f);
        // Sits 1.2 above the middle toy, near enough for the blast to reach part of the row.
        var bomb = _spawner!.SpawnBomb(Powerup.BombType.Normal, new Vector3(row[1].Position + new Vector2(0f, 1.2f), 0f))!;
        bomb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        _rh.Host.Step(1);
        _rh.Host.PointerDownWorld(bomb.Position);
        _rh.Host.Step(2);
        _rh.Host.PointerUpWorld(bomb.Position);
        _rh.Host.StepSeconds(2f);

        Assert.False(bomb.IsInPlay);
        Assert.Equal(1, bosun.ProgressQuantity);
        // How many toys the blast reaches is not fixed, so the task is compared with the toys
        // actually gone. The bomb is not in `row`, which shows that it adds nothing to the toy
        // count.
        var cleared = row.Count(t => !t.IsInPlay);
        // Without this, a blast that cleared nothing would still match a progress of zero.
        Assert.True(cleared > 0);
        Assert.Equal(cleared, task.ProgressQuantity);
    }

    [Fact]
    public void A_goal_s_description_shows_its_target_in_the_short_form()
    {
        using var rh = _rh = new RoundHost(loadGame: false);
        var canvas = Rattlejar.Content.Views.UiKit.RootCanvas("Canvas", 0);
        var display = Rattlejar.Content.Views.UiKit.LocText(canvas.Transform, "Goal", "COMMON/OK", Vector2.Zero, new Vector2(600f, 80f), 40f, Color.White);
        // 150,000 is shortened to 150k, while 120 lies below a thousand and is shown in full.
        MissionData.GetDataForGoalType(GoalType.TotalScore).ShowQuantityGoalText(display, 150_000);
        Assert.Equal("Score 150k points", display.Text);
        MissionData.GetDataForGoalType(GoalType.ToyCleared).ShowQuantityGoalText(display, 120);
        Assert.Equal("Clear 120 toys", display.Text);
    }

    [Fact]
    public void An_event_level_tracks_its_own_goal_from_zero_and_a_quit_counts_as_a_loss()
    {
        using var rh = _rh = new RoundHost();
        ((FakeDevice)Platform.Device).Now = new DateTime(2026, 12, 5, 10, 0, 0, DateTimeKind.Utc);
        Assert.True(EventControl.StartCurrentEvent());
        var e = EventControl.Progress.lastPlayedEventInfo;
        var round = RoundData.CreateEventLevel(e, 0, false, RoundData.FTUE_PLAYER_TOY);
        // Leaves a finished mission with a target of 1 behind, so the round has to replace it with
        // the level's real target and zero progress.
        MissionControl.StartTrackingLevelMission(new Target(round.eventLevelRequirements.goal, 1)).CompleteMission(); // an earlier attempt

        _rh.StartRoundPlaying(round);
        var tracked = Gm.CurrentRound!.Mission!;
        Assert.Same(MissionControl.CurrentEventLevelMission, tracked);
        Assert.Equal((e.GetLevelGoal(0), 0), (tracked.target, tracked.ProgressQuantity));
        Assert.Same(tracked, Gm.uiController!.eventProgressUI!.Mission);

        Gm.endSequence!.QuitGame();
        // Quitting goes through the end sequence, which writes the loss to the event's progress.
        Assert.Equal(EventControl.EventProgressRecord.LevelCompletedState.Lost, EventControl.Progress.lastPlayedEventProgress.levelCompletedState);
    }

    [Fact]
    public void The_tutorial_and_the_round_it_turns_into_count_no_round_played()
    {
        using var rh = _rh = new RoundHost();
        MissionControl.State = new MissionControl.MissionState
        {
            haveBosunMission = true,
            bosunMission = new Mission(new Target(GoalType.RoundsPlayed, 5)),
        };
        _rh.StartFtuePlaying();
        // Turns the tutorial into an ordinary round in place, so `IsFTUERound` becomes false
        // although no new round was started.
        Gm.EndFtue();
        _rh.Host.Step(120);
        Assert.False(Gm.CurrentRound!.IsFTUERound);
        Assert.Equal(0, MissionControl.BosunMission!.ProgressQuantity);
    }

    [Fact]
    public void The_end_of_a_daily_round_records_its_best()
    {
        using var rh = _rh = new RoundHost();
        new DailyControl.ProgressSaver().Reset();
        var daily = DailyControl.GetDailyRound();
        _rh.StartRoundPlaying(daily);
        Gm.ScoreExtra(4000, false);
        // The saved score includes a bonus that depends on the daily's character, so the expected
        // total is 4000 plus this value.
        var bonus = GameEndSequence.DailyCharacterBonus(daily.playerToyId);
        var summary = Gm.endSequence!.SaveLevelProgress(Gm.CurrentRound!);
        Assert.True(summary.isHighScore);
        // The score is kept as the best even though it earns no rank.
        Assert.Equal((DailyControl.DailyRank.None, 4000 + bonus), DailyControl.CurrentRank);
        Assert.True(DailyControl.HasPlayedCurrentDaily);
        Assert.Equal(0, _rh.Log.Count(LogLevel.Exception));
    }

    [Fact]
    public void The_end_of_an_event_round_records_its_level()
    {
        using var rh = _rh = new RoundHost();
        ((FakeDevice)Platform.Device).Now = new DateTime(2026, 12, 5, 10, 0, 0, DateTimeKind.Utc);
        Assert.True(EventControl.StartCurrentEvent());
        var level = RoundData.CreateEventLevel(EventControl.Progress.lastPlayedEventInfo, 0, false, RoundData.FTUE_PLAYER_TOY);
        _rh.StartRoundPlaying(level);
        // Completes the goal directly instead of playing for it; saving then records the level as
        // won.
        Gm.CurrentRound!.Mission!.CompleteMission();
        Gm.endSequence!.SaveLevelProgress(Gm.CurrentRound);
        Assert.Equal(EventControl.EventProgressRecord.LevelCompletedState.Won, EventControl.Progress.lastPlayedEventProgress.levelCompletedState);
        Assert.Equal(0, _rh.Log.Count(LogLevel.Exception));
    }
}
