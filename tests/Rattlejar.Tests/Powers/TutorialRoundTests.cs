using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>The tutorial's script driven step by step on the virtual clocks with a player's presses.</summary>
public sealed class TutorialRoundTests
{
    private const string P = TutorialRound.PLAYER_TOY;

    private static string Saved => Preferences.GetString(PlayerProgressController.PLAYER_PROGRESS_KEY);

    /// <summary>Plays steps 0 to 6 as a player would (fever shortened to keep the test quick).</summary>
    private static void PlayToSpecial(TutorialHost t)
    {
        t.Fever.feverTime = 3f;
        t.WaitForPrompt(0);
        t.Tap();
        t.WaitForPrompt(1);
        Assert.Equal(3, t.Container.NumToys);
        Assert.True(t.Arrows.IsActiveAndEnabled);
        Assert.Equal(3, t.Connect(P, 3));
        t.WaitForPrompt(2);
        Assert.Equal(6, t.Container.NumToys);
        Assert.Equal(6, t.Connect(P, 6));
        t.WaitForPrompt(3);
        Assert.Equal(16, t.Container.NumToys);
        Assert.True(t.Connect(P, 7) >= 7);
        t.WaitForPrompt(4);
        Assert.True(t.Container.HaveBomb);
        Assert.True(Vector2.Distance(t.Container.AllBombs.First().Position, t.Arrows.Transform.Position.XY()) < 0.05f);
        t.TapBomb();
        t.WaitForPrompt(5);
        Assert.True(t.Gm.IsFeverRunning);
        t.Host.StepSeconds(5f);
        Assert.Equal(1f, t.Fever.Fill);
        t.Tap();
        t.WaitForPrompt(6);
        Assert.Equal(t.Container.TargetNumToys, t.Container.NumToys);
        while (t.Tutorial.curStep == 6 && t.Gm.IsFeverRunning) t.Connect("", 3);
        Assert.False(t.Fever.CanGetFever);
    }

    /// <summary>Stands in for the special engine: a special fires, clears <paramref name="clears"/> toys, stops.</summary>
    private static void FireSpecial(TutorialHost t, int clears)
    {
        var engine = t.Gm.toyPowerups!;
        engine.FiringToy = P;
        engine.Phase = SpecialPowerupController.SpecialPhase.Action;
        t.Host.Step(30);
        for (var i = 0; i < clears; i++) t.Container.allToys[0].Delete(0f, true);
        t.Host.Step(1);
        engine.Phase = SpecialPowerupController.SpecialPhase.None;
        engine.FiringToy = "";
        t.Host.Step(1);
    }

    /// <summary>The player taps the special meter: the starting character's special fires for real.</summary>
    private static void TapMeter(TutorialHost t)
    {
        t.Host.Tap(HeadlessHost.WorldToScreen(t.Gm.uiController!.specialMeter!.Transform.Position.XY()));
        t.Host.Step(1);
    }

    private static void PlayFromSpecialToEnd(TutorialHost t)
    {
        t.WaitForPrompt(7);
        var meter = t.Gm.uiController!.specialMeter!;
        Assert.True(meter.IsFull);
        Assert.True(meter.CanFireSpecial);
        Assert.True(Vector2.Distance(meter.Transform.Position.XY(), t.Arrows.Transform.Position.XY()) < 1e-3f);
        var toys = t.Container.NumToys;
        TapMeter(t);
        Assert.True(t.Gm.toyPowerups!.IsFiringPowerup);
        Assert.True(t.Host.StepUntil(() => t.Tutorial.Waiting != TutorialRound.Wait.Special, 60));
        Assert.False(t.Arrows.GameObject.ActiveSelf);
        // The flow waits however long the special takes to clear a toy, then four seconds.
        Assert.True(t.Host.StepUntil(() => t.Tutorial.Waiting == TutorialRound.Wait.None, 20 * 60));
        Assert.True(t.Container.NumToys < toys);
        Assert.Equal(7, t.Tutorial.curStep);
        Assert.False(meter.CanFireSpecial);
        t.WaitForPrompt(8);
        t.Tap();
        t.WaitForPrompt(9);
        Assert.True(t.Tutorial.fanButton!.GameObject.ActiveSelf);
        t.PressFan(20);
        t.WaitForPrompt(10);
        Assert.False(t.Tutorial.fanButton.IsFanOn);
        t.Tap();
        Assert.True(t.Host.StepUntil(() => !t.Tutorial.IsRunning, 600));
    }

    [Fact]
    public void A_first_tutorial_runs_every_step_in_order_and_goes_on_into_a_saved_regular_round()
    {
        using var t = new TutorialHost();
        var friction = RoundTuning.Instance.toyFriction;
        var hud = t.Gm.uiController!;
        t.WaitForPrompt(0);
        Assert.Equal(0, t.Container.NumToys);
        Assert.Equal(TutorialRound.TUTORIAL_FRICTION, RoundTemplates.ToyMaterial.Friction);
        Assert.False(hud.stopwatch!.GameObject.ActiveSelf || hud.nonEventUIRoot!.ActiveSelf || hud.pauseButton!.ActiveSelf);
        Assert.False(t.Tutorial.fanButton!.GameObject.ActiveSelf);
        Assert.True(t.Bubble.IsContinueArrowShown);
        Assert.DoesNotContain("\\\"hasCompletedGameTutorial\\\":true", Saved);

        PlayToSpecial(t);
        PlayFromSpecialToEnd(t);

        Assert.Equal(Enumerable.Range(0, TutorialRound.NUM_STEPS), t.StepsStarted);
        Assert.True(t.Tutorial.IsFinished);
        Assert.True(FtueController.FtueState.hasCompletedGameTutorial);
        Assert.Contains("\\\"hasCompletedGameTutorial\\\":true", Saved);
        Assert.Empty(t.HubReturns);
        Assert.False(t.Tutorial.GameObject.ActiveSelf);
        Assert.Equal(friction, RoundTemplates.ToyMaterial.Friction);
        Assert.True(hud.stopwatch.GameObject.ActiveSelf && hud.nonEventUIRoot!.ActiveSelf && hud.pauseButton!.ActiveSelf);
        Assert.True(t.Tutorial.fanButton.GameObject.ActiveSelf && t.Gm.input!.Enabled && t.Fever.CanGetFever);
        Assert.True(t.Gm.input.completeTouchOnInterrupt);

        // The regular round comes into play in the same scene with a full rattler and a running clock.
        Assert.False(t.Gm.CurrentRound!.IsFTUERound);
        Assert.True(t.Host.StepUntil(() => GameManager.IsInGame && t.Container.NumToys == t.Container.TargetNumToys, 600));
        var elapsed = t.Gm.CurrentRound.ElapsedTime;
        t.Host.Step(30);
        Assert.True(t.Gm.CurrentRound.ElapsedTime > elapsed);
        Assert.Equal(0, t.Rh.Log.Count(LogLevel.Exception) + t.Rh.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_connection_step_spawns_its_toys_into_one_heap_that_connects_whole(int seed)
    {
        using var t = new TutorialHost(seed);
        t.WaitForPrompt(0);
        t.Tap();
        var group = new List<Toy>();
        foreach (var (step, count, need) in new[] { (1, 3, 3), (2, 6, 6), (3, 10, 7) })
        {
            t.WaitForPrompt(step);
            t.Settle();
            t.Container.FindBiggestMatch(group, P);
            Assert.InRange(group.Count, need, count);
            Assert.True(t.Connect(P, count) >= need);
        }
        t.WaitForPrompt(4);
    }

    [Fact]
    public void Toys_of_the_step_lying_apart_are_set_down_on_their_heap()
    {
        using var t = new TutorialHost();
        t.WaitForPrompt(0);
        t.Tap();
        t.WaitForPrompt(1);
        t.Connect(P, 3);
        t.WaitForPrompt(2);
        t.Settle();
        // Three of the six are carried away to the far side of the jar, held there while the rest settle.
        var group = new List<Toy>();
        t.Container.FindBiggestMatch(group, P);
        var centre = t.Container.Transform.Position.XY();
        var side = group[0].Position.X > centre.X ? -1f : 1f;
        for (var i = 0; i < 3; i++)
        {
            var p = centre + new Vector2(side * 3.6f, -2f + i * 0.1f) + new Vector2(0f, i * 1.7f);
            group[i].RigidBody.Position = p;
            group[i].Transform.Position = new Vector3(p, 0f);
        }
        t.Settle();
        t.Container.FindBiggestMatch(group, P);
        Assert.True(group.Count < 6);
        t.Tutorial.GatherToys(P, 6);
        t.Settle();
        t.Container.FindBiggestMatch(group, P);
        Assert.Equal(6, group.Count);
        Assert.Equal(6, t.Connect(P, 6));
        t.WaitForPrompt(3);
    }

    [Fact]
    public void A_replayed_tutorial_returns_to_the_hub_without_results_and_keeps_the_flag()
    {
        using var t = new TutorialHost(completedBefore: true);
        PlayToSpecial(t);
        PlayFromSpecialToEnd(t);
        var back = Assert.Single(t.HubReturns);
        Assert.Equal((false, false, false), (back.showEventMap, back.showDaily, back.showDailyHighscore));
        Assert.True(FtueController.FtueState.hasCompletedGameTutorial);
        Assert.True(t.Gm.CurrentRound!.IsFTUERound);
    }

    [Fact]
    public void Steps_one_to_three_repeat_from_a_fresh_spawn_when_they_fail()
    {
        using var t = new TutorialHost();
        t.WaitForPrompt(0);
        t.Tap();

        // Step 1: nothing done for 30 seconds: three new toys under the same prompt.
        t.WaitForPrompt(1);
        t.Host.StepSeconds(TutorialRound.MAX_WAIT_TIME + 0.5f);
        t.WaitForPrompt(1);
        Assert.True(t.Rh.Log.Has(LogLevel.Info, "Tutorial step 1 failed"));
        Assert.Equal(3, t.Container.NumToys);
        Assert.Equal("TUTORIAL/STEP_1", t.Bubble.ShownTerm);
        Assert.Equal(3, t.Connect(P, 3));

        // Step 2: a connection of five shows the failure text over six new toys; six passes.
        t.WaitForPrompt(2);
        BlockSome(t, 1);
        Assert.Equal(5, t.Connect(P, 6));
        Assert.True(t.Host.StepUntil(() => t.Tutorial.hasStepFailed && t.PromptShown(2), 600));
        Assert.Equal("TUTORIAL/STEP_2_FAIL", t.Bubble.ShownTerm);
        Assert.Equal(6, t.Container.NumToys);
        Assert.Equal(6, t.Connect(P, 6));

        // Step 3: a connection of six repeats it with its failure text (four of the ten are kept out of it).
        t.WaitForPrompt(3);
        Assert.Equal("TUTORIAL/STEP_3", t.Bubble.ShownTerm);
        BlockSome(t, 4);
        Assert.Equal(6, t.Connect(P, 10));
        Assert.True(t.Host.StepUntil(() => t.Tutorial.hasStepFailed && t.PromptShown(3), 600));
        Assert.Equal("TUTORIAL/STEP_3_FAIL", t.Bubble.ShownTerm);
        Assert.Equal(16, t.Container.NumToys);
        Assert.False(t.Container.HaveBomb);

        // Step 4 left alone for 30 seconds goes back to step 3, failure text, a fresh spawn of 16 toys.
        Assert.True(t.Connect(P, 7) >= 7);
        t.WaitForPrompt(4);
        t.Host.StepSeconds(TutorialRound.MAX_WAIT_TIME + 0.5f);
        Assert.True(t.Host.StepUntil(() => t.PromptShown(3), 600));
        Assert.True(t.Tutorial.hasStepFailed);
        Assert.Equal("TUTORIAL/STEP_3_FAIL", t.Bubble.ShownTerm);
        Assert.Equal(16, t.Container.NumToys);
        Assert.False(t.Container.HaveBomb);
        Assert.Equal(new[] { 0, 1, 1, 2, 2, 3, 3, 4, 3 }, t.StepsStarted);
    }

    /// <summary>Keeps the last <paramref name="n"/> toys of the player's biggest group out of connections (as the
    /// finger releasing a ring early would), until they are spawned again.</summary>
    private static void BlockSome(TutorialHost t, int n)
    {
        t.Settle();
        var group = new List<Toy>();
        t.Container.FindBiggestMatch(group, P);
        for (var i = group.Count - n; i < group.Count; i++) group[i].MatchBlocked = true;
    }

    public enum Interruption { Pause, FocusLoss }

    [Theory]
    [InlineData(Interruption.Pause)]
    [InlineData(Interruption.FocusLoss)]
    public void An_interrupted_step_resumes_where_it_was(Interruption how)
    {
        using var t = new TutorialHost();
        void Interrupt()
        {
            if (how == Interruption.Pause) t.Host.SetPause(true);
            else t.Host.SetFocus(false);
            t.Host.Step(2);
        }
        void Resume()
        {
            if (how == Interruption.Pause) t.Gm.uiController!.PauseMenuController!.OnContinueButtonPressed();
            else t.Host.SetFocus(true);
            // The pause menu animates away (and blocks presses) for a moment.
            t.Host.StepSeconds(1f);
        }

        // A tap step: taps while interrupted (the pause menu's own) do not count.
        t.WaitForPrompt(0);
        Interrupt();
        if (how == Interruption.Pause) Assert.True(t.Gm.IsPaused);
        t.Tap();
        t.Host.StepSeconds(3f);
        Resume();
        t.Tap();
        Assert.Equal(0, t.Tutorial.curStep);
        Assert.Equal(TutorialRound.Wait.None, t.Tutorial.Waiting);

        // The fixed pause after a step: the next step does not begin while interrupted.
        Interrupt();
        t.Host.StepSeconds(5f);
        Assert.Equal(new[] { 0 }, t.StepsStarted);
        Assert.Equal(0, t.Container.NumToys);
        Resume();
        t.WaitForPrompt(1);
        Assert.Equal(3, t.Connect(P, 3));

        // A match step: a connection of four held when the interruption comes is dropped, its toys stay, the step
        // goes on (its time-out stands still meanwhile) and six then pass.
        t.WaitForPrompt(2);
        t.Settle();
        var match = new List<Toy>();
        t.Container.FindBiggestMatch(match, P);
        t.Host.PointerDownWorld(match[0].Position);
        Assert.True(t.Host.StepUntil(() => t.Turns.CurrentMatchCount >= 4, 120));
        Interrupt();
        Assert.Equal(0, t.Turns.CurrentMatchCount);
        Assert.Equal(6, t.Container.NumToys);
        t.Host.PointerUpWorld(match[0].Position);
        t.Host.StepSeconds(TutorialRound.MAX_WAIT_TIME + 1f);
        Assert.Equal(6, t.Container.NumToys);
        Resume();
        Assert.True(!t.Gm.IsPaused && Application.IsFocused, "still interrupted");
        Assert.Equal(6, t.Container.NumToys);
        Assert.Equal(2, t.Tutorial.curStep);
        Assert.False(t.Tutorial.hasStepFailed);
        Assert.Equal(TutorialRound.Wait.Match, t.Tutorial.Waiting);
        Assert.Equal(6, t.Connect(P, 6));
        t.WaitForPrompt(3);
        Assert.Equal(new[] { 0, 1, 2, 3 }, t.StepsStarted);
    }

    [Fact]
    public void The_special_meter_cannot_be_fired_before_its_step_even_when_full()
    {
        using var t = new TutorialHost();
        t.Fever.feverTime = 3f;
        t.WaitForPrompt(0);
        t.Tap();
        t.WaitForPrompt(1);
        var meter = t.Gm.uiController!.specialMeter!;
        meter.FillMeter(1f);
        t.Host.Step(2);
        Assert.True(meter.IsFull);
        Assert.False(meter.CanFireSpecial);
        TapMeter(t);
        Assert.False(meter.TapMeter());
        t.Host.Step(10);
        Assert.False(t.Gm.toyPowerups!.IsFiringPowerup);
        Assert.Equal(1, t.Tutorial.curStep);
    }

    [Fact]
    public void A_special_that_clears_nothing_does_not_hold_the_tutorial()
    {
        using var t = new TutorialHost();
        PlayToSpecial(t);
        t.WaitForPrompt(7);
        FireSpecial(t, 0);
        Assert.Equal(TutorialRound.Wait.SpecialClear, t.Tutorial.Waiting);
        t.Host.StepSeconds(2f);
        Assert.Equal(7, t.Tutorial.curStep);
        // The next tap goes on.
        t.Tap();
        t.WaitForPrompt(8);

        // Without a tap the wait gives up after the match time-out.
        using var u = new TutorialHost(7);
        PlayToSpecial(u);
        u.WaitForPrompt(7);
        FireSpecial(u, 0);
        u.Host.StepSeconds(TutorialRound.MAX_WAIT_TIME);
        u.WaitForPrompt(8);
    }

    [Fact]
    public void A_frame_of_the_script_waiting_for_a_connection_allocates_nothing()
    {
        using var t = new TutorialHost();
        t.WaitForPrompt(0);
        t.Tap();
        t.WaitForPrompt(1);
        t.Settle();
        // The arrow cluster allocates only while it grows (a new arrow is a new copy of its template).
        t.Arrows.GameObject.SetActive(false);
        t.Host.StepSeconds(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.Step(300);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(TutorialRound.Wait.Match, t.Tutorial.Waiting);
    }

    [Fact]
    public void Retry_in_the_tutorial_plays_the_tutorial_again_from_its_start_without_a_life()
    {
        using var t = new TutorialHost();
        var lives = 0;
        RoundServices.HaveLife = () => false;
        RoundServices.UseLife = n => lives += n;
        t.WaitForPrompt(0);
        t.Tap();
        t.WaitForPrompt(1);
        var first = t.Gm;
        first.ShowPause();
        first.uiController!.PauseMenuController!.OnRetryButtonPressed();
        Assert.True(t.Host.StepUntil(() => GameManager.Instance is { CurrentRound: not null } gm && gm != first, 120));
        var again = GameManager.Instance!;
        Assert.True(again.CurrentRound!.IsFTUERound);
        Assert.Equal(0, lives);
        Assert.True(t.Host.StepUntil(() => again.tutorialController is { IsRunning: true, curStep: 0, Waiting: TutorialRound.Wait.Tap }, 600));
        Assert.Equal(0, again.toyContainer!.NumToys);
        Assert.False(again.IsPaused);
        // The first run's script stopped with its scene.
        t.Host.StepSeconds(3f);
        Assert.Equal(0, t.Rh.Log.Count(LogLevel.Exception));
    }
}
