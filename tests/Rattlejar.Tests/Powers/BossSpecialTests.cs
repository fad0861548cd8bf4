/*
 * Fires the boss specials at a board of known toys and checks what each does to the toys, the
 * meter and the boss's hit points, then walks the reward popup through its states. FixedBoard gets
 * a boss round into play, empties the jar and places the toys; Fire sends the special through the
 * engine and returns the live component. The popup tests start no round: they call BossReward
 * directly and follow both its state and the task its caller awaits.
 */
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>The boss specials on fixed boards (the board of a boss round in play, emptied and set by the test), and
/// the boss reward popup.</summary>
public class BossSpecialTests
{
    /// <summary>
    /// The action must report a positive duration, and the special's object appears only some
    /// frames later, so the component is awaited before it is returned.
    /// </summary>
    private static T Fire<T>(BossRound b, string toy) where T : SpecialPowerup
    {
        Assert.True(b.Engine.DoPowerupAction(toy) > 0f);
        Assert.True(b.Host.StepUntil(() => b.Engine.GetComponentInChildren<T>() is not null, 120));
        return b.Engine.GetComponentInChildren<T>()!;
    }

    /// <summary>
    /// The order matters: play must have begun before the jar is cleared, and the cleared toys get
    /// two frames to go before the new ones are placed. Boss toys stand at x = -2, 0, 2 and so on,
    /// with one toy of another kind above them. The caller owns the returned round and must dispose
    /// it.
    /// </summary>
    private static BossRound FixedBoard(string eventName, out List<Toy> bossToys, int bossCount, string other = "Neonrun_Barton")
    {
        var b = new BossRound(eventName: eventName);
        b.Fight();
        b.Rh.Container.ClearBoard();
        b.Host.Step(2);
        var boss = b.Round.bossToyId;
        bossToys = new List<Toy>();
        for (var i = 0; i < bossCount; i++) bossToys.Add(b.Put(boss, -2f + 2f * i, -2f));
        b.Put(other, 0f, 1.5f);
        b.Host.Step(1);
        return b;
    }

    [Fact]
    public void Plum_throws_each_toy_of_its_kind_at_the_meter_one_after_another_then_refills_the_rattler()
    {
        using var b = FixedBoard("plum_harvest", out var plums, 3);
        var meter = b.Gm.uiController!.specialMeter!;
        // Two on the meter against three thrown toys: the arrivals take it to 1, then 0, and the
        // third must leave it there.
        meter.CurCount = 2;
        var special = Fire<PlumBossSpecial>(b, BossRound.BossToy);
        Assert.Equal((0.3f, 0.2f), (special.delayBeforeSwaps, special.timeBetweenSwaps));
        Assert.True(b.Host.StepUntil(() => special.Thrown.Count == 3, 120));
        Assert.All(plums, t => Assert.False(t.IsInPlay));
        Assert.All(plums, t => Assert.Contains(t, special.Thrown));
        // They reach the meter one by one; the meter never goes below 0.
        Assert.True(b.Host.StepUntil(() => meter.CurCount == 1, 120));
        Assert.True(b.Host.StepUntil(() => meter.CurCount == 0, 120));
        b.Host.StepSeconds(2f);
        Assert.Equal(0, meter.CurCount);
        Assert.True(special.HasEnded || !special.GameObject.IsAlive);
        // The throw empties places in the jar, and the refill must bring it back to its target
        // number.
        Assert.True(b.Host.StepUntil(() => b.Rh.Container.NumToys >= b.Rh.Container.TargetNumToys, 600));
        // Boss toys taken by the boss's own special are not hits, so its health is untouched.
        Assert.Equal(b.Boss.MaxHP, b.Boss.CurrentHP);
    }

    [Fact]
    public void Plum_with_none_of_its_kind_on_the_board_just_refills_and_ends()
    {
        using var b = FixedBoard("plum_harvest", out _, 0);
        var special = Fire<PlumBossSpecial>(b, BossRound.BossToy);
        Assert.True(b.Host.StepUntil(() => special.HasEnded || !special.GameObject.IsAlive, 120));
        Assert.Empty(special.Thrown);
        Assert.True(b.Host.StepUntil(() => b.Rh.Container.NumToys >= b.Rh.Container.TargetNumToys, 600));
    }

    [Fact]
    public void The_heal_sweep_takes_each_boss_toy_once_and_each_heals_one_hit_point()
    {
        using var b = FixedBoard("graveyard_bash", out var graves, 2);
        b.Hit(5);
        // This event's boss starts at 30. The damage is needed first, since healing could not show
        // at full health.
        Assert.Equal(25, b.Boss.CurrentHP);
        var sweep = Fire<SpecialClearTouchedAndHealBoss>(b, b.Round.bossToyId);
        var collider = graves[0].GetComponentInChildren<Collider2D>()!;
        var before = sweep.NumTaken;
        // The moving sweep may have taken this toy before the test touches it, so the expected
        // count depends on whether it was still in play. The collider is then entered twice, and
        // the second entry must add nothing.
        var wasInPlay = graves[0].IsInPlay;
        sweep.OnClearerEntered(collider);
        sweep.OnClearerEntered(collider);
        Assert.Equal(before + (wasInPlay ? 1 : 0), sweep.NumTaken);
        Assert.False(graves[0].IsInPlay);
        // The wisp's own pass takes the other boss toy as it goes by; each taken toy heals one hit point on arrival.
        Assert.True(b.Host.StepUntil(() => !sweep.GameObject.IsAlive, 400));
        b.Host.StepSeconds(1f);
        Assert.InRange(sweep.NumTaken, 1, graves.Count);
        // Whatever number the pass took, health must have risen by the same amount, for example
        // from 25 to 27 for two toys.
        Assert.Equal(25 + sweep.NumTaken, b.Boss.CurrentHP);
    }

    [Fact]
    public void The_heal_sweep_outside_a_boss_round_takes_nothing_and_ends()
    {
        // An ordinary round has no boss to heal, so the sweep must leave even a toy of the
        // matching kind in play, finish its pass and log no error.
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var engine = rh.Gm.toyPowerups!;
        Assert.True(engine.DoPowerupAction("Grave_VurtBoss") > 0f);
        Assert.True(rh.Host.StepUntil(() => engine.GetComponentInChildren<SpecialClearTouchedAndHealBoss>() is not null, 120));
        var sweep = engine.GetComponentInChildren<SpecialClearTouchedAndHealBoss>()!;
        var toy = rh.Spawner.SpawnToy(Templates.Find(ToyData.GetToyInfo("Grave_VurtBoss")!.gameToy)!, rh.Container.Transform.Position, 0f)!;
        sweep.OnClearerEntered(toy.GetComponentInChildren<Collider2D>()!);
        Assert.Equal(0, sweep.NumTaken);
        Assert.True(toy.IsInPlay);
        Assert.True(rh.Host.StepUntil(() => !sweep.GameObject.IsAlive, 400));
        Assert.Empty(rh.Log.Lines(LogLevel.Error));
        Assert.Empty(rh.Log.Lines(LogLevel.Exception));
    }

    [Fact]
    public void Ink_blocks_one_toy_per_ball_until_it_wears_off_or_goes_with_its_toy()
    {
        using var b = FixedBoard("star_watch", out var zeds, 1);
        var ink = Fire<InkBallFireSpecial>(b, b.Round.bossToyId);
        var toys = new List<Toy>(b.Rh.Container.allToys);
        Assert.Equal(2, toys.Count);
        // The special's own rain may already have thrown: throw until every candidate carries ink.
        for (var i = 0; i < 4; i++) ink.FireInkBall();
        // Four throws at two toys still leave one accessory on each, so a toy that already carries
        // ink is not inked again.
        Assert.All(toys, t => Assert.True(t.MatchBlocked));
        Assert.All(toys, t => Assert.Single(t.Accessories));
        var ball = toys[0].GetComponentInChildren<InkBall>()!;
        // A ball belongs to one toy for its whole flight. The second attach is logged as an
        // exception and the ball stays where it was.
        ball.AttachTo(toys[1]);
        Assert.Contains(b.Log.Lines(LogLevel.Exception), l => l.Contains("InkBall attached to multiple toys", StringComparison.Ordinal));
        Assert.Same(toys[0], ball.OnToy);

        // A toy cleared while inked takes its ink with it: the block is lifted before the toy is used again.
        var cleared = toys[0];
        cleared.Delete(0f, true);
        b.Host.Step(2);
        Assert.False(cleared.MatchBlocked);
        Assert.Null(ball.OnToy);

        // The other's ink wears off on the game's scaled clock.
        b.Host.StepSeconds(7f);
        // Seven seconds of game time are enough for the ink to run out, and both the block and the
        // accessory must go with it.
        Assert.False(toys[1].MatchBlocked);
        Assert.Empty(toys[1].Accessories);
    }

    // ---------------------------------------------------------------- the reward popup

    private static GameObject Figure() => Templates.Find("Templates/Boss/BigPlum")!.Instantiate(null);

    [Fact]
    public void A_loss_closes_on_OK_at_once_and_takes_its_figure_with_it()
    {
        using var b = new BossRound(start: false);
        var figure = Figure();
        var shown = BossReward.ShowFailureAsync(figure);
        b.Host.Step(2);
        var popup = BossReward.Instance!;
        Assert.True(BossReward.IsShowing);
        Assert.False(popup.isShowingReward);
        Assert.Same(popup.figureSlot, figure.Transform.Parent);
        // Select is refused before the reveal: it logs an exception and leaves the popup able to
        // take OK as usual.
        popup.OnSelectButtonPressed();
        Assert.Contains(b.Log.Lines(LogLevel.Exception), l => l.Contains("Pressed select befor reveal stage", StringComparison.Ordinal));
        popup.OnOKButtonPressed();
        Assert.Equal(BossReward.State.Closing, popup.state);
        Assert.True(b.Host.StepUntil(() => shown.IsCompleted, 120));
        // The popup took the figure as its child, so it also has to destroy it on closing.
        Assert.False(figure.IsAlive);
        Assert.False(BossReward.IsShowing);
    }

    [Fact]
    public void A_duplicate_shows_its_experience_close_waits_for_the_reveal_and_select_plays_it_and_saves()
    {
        using var b = new BossRound(start: false);
        // Owning the character beforehand is what makes the reward a duplicate.
        PlayerCharactersController.UnlockToy(BossRound.Reward);
        var shown = BossReward.ShowRewardAsync(BossRound.Reward, false, Figure());
        b.Host.Step(2);
        var popup = BossReward.Instance!;
        Assert.True(popup.isDupe);
        popup.OnOKButtonPressed();
        Assert.Equal(BossReward.State.Bump, popup.state);
        Assert.True(b.Host.StepUntil(() => popup.state == BossReward.State.Reveal, 240));
        Assert.True(popup.characterReward!.dupeText!.ActiveSelf);
        // The reveal has started but not finished, so Close is ignored here, while Select is
        // already accepted.
        popup.OnCloseButtonPressed();
        Assert.Equal(BossReward.State.Reveal, popup.state);
        popup.OnSelectButtonPressed();
        Assert.Equal(BossReward.State.Closing, popup.state);
        Assert.Equal(BossRound.Reward, PlayerCharactersController.CurrentPlayerCharacter);
        Assert.True(b.Host.StepUntil(() => shown.IsCompleted, 240));
        // Loading the progress again replaces what is in memory, so the choice survives only if it
        // was really saved.
        Rattlejar.App.Save.PlayerProgressController.LoadPlayerProgress();
        Assert.Equal(BossRound.Reward, PlayerCharactersController.CurrentPlayerCharacter);
    }

    [Fact]
    public void A_second_showing_reuses_the_popup_and_lets_the_first_caller_go_on()
    {
        using var b = new BossRound(start: false);
        var first = Figure();
        var firstShown = BossReward.ShowFailureAsync(first);
        b.Host.Step(2);
        var popup = BossReward.Instance!;
        var second = BossReward.ShowRewardAsync("", false, Figure());
        b.Host.Step(2);
        // The replaced showing completes its task and destroys its figure; otherwise the first
        // caller would wait for ever on a popup that now belongs to the second.
        Assert.True(firstShown.IsCompleted);
        Assert.False(first.IsAlive);
        Assert.Same(popup, BossReward.Instance);
        Assert.True(popup.isShowingReward);
        // A win that gave no character shows no capsule: OK closes.
        popup.OnOKButtonPressed();
        Assert.True(b.Host.StepUntil(() => second.IsCompleted, 120));
    }

    [Fact]
    public void The_back_key_takes_OK_before_the_bump_and_closes_once_the_reveal_is_over()
    {
        using var b = new BossRound(start: false);
        var shown = BossReward.ShowRewardAsync(BossRound.Reward, true, Figure());
        b.Host.Step(2);
        var popup = BossReward.Instance!;
        Assert.True(popup.TryHandleBackButton());
        Assert.Equal(BossReward.State.Bump, popup.state);
        // During the bump the key is still reported as handled but changes nothing, so it can't
        // skip the reveal or fall through to whatever lies beneath the popup.
        Assert.True(popup.TryHandleBackButton());
        Assert.Equal(BossReward.State.Bump, popup.state);
        Assert.True(b.Host.StepUntil(() => popup.hasFinishedReveal, 600));
        Assert.True(popup.TryHandleBackButton());
        Assert.True(b.Host.StepUntil(() => shown.IsCompleted, 120));
    }
}
