/*
 * Sets bombs off on hand-laid boards and checks what each blast clears, pays and leaves alone. The
 * helpers place a bomb and its toys at offsets from the jar's centre, so whether a toy is in reach
 * follows from simple distances. FirePowerup takes the bomb out of play at once, but the blast
 * itself comes some frames later, so the tests step the host until toys leave play or a "blast:"
 * line is logged. Score and coins are read only once the connection label's END_TIME has passed.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Round;

/// <summary>Bombs going off on fixed boards: what a blast takes, chains of bombs, and each type's effect.</summary>
public sealed class BombTests
{
    /// <summary>
    /// Spawns through the game's own spawner at an offset from the jar's centre. The body is made
    /// kinematic so that gravity and contacts cannot move the bomb, which keeps the distances that
    /// the tests rely on.
    /// </summary>
    private static Powerup Bomb(ConnectionBoard b, Powerup.BombType type, float x, float y)
    {
        var bomb = b.Spawner.SpawnBomb(type, new Vector3(b.Centre + new Vector2(x, y), 0f))!;
        bomb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        return bomb;
    }

    /// <summary>A bomb with four toys 1.5 units around it and one 4.5 units away (its radius is 3).</summary>
    private static (Powerup bomb, List<Toy> near, Toy far) Cluster(ConnectionBoard b, Powerup.BombType type)
    {
        var bomb = Bomb(b, type, 0f, -2f);
        // Two toys of each kind, so a blast that clears all four as one match shows that kind
        // plays no part in what it catches.
        var near = new List<Toy> { b.Put(A, -1.5f, -2f), b.Put(B, 1.5f, -2f), b.Put(A, 0f, -0.5f), b.Put(B, 0f, -3.5f) };
        var far = b.Put(A, 4.5f, -2f);
        b.Host.Step(1);
        return (bomb, near, far);
    }

    /// <summary>Round clock used beyond the game clock: 0 in plain play, lowered by added time.</summary>
    private static float ClockOffset(GameManager gm) => gm.CurrentRound!.ElapsedTime - gm.GameTime.Time;

    /// <summary>
    /// The numbers in a row are the bonus score, the change in the round clock and the extra coins.
    /// A score bomb pays the score of the cleared toys a second time, and 425 is that score for
    /// four toys. A time bomb takes 2 seconds off the elapsed time, which leaves 2 more to play.
    /// </summary>
    [Theory]
    [InlineData(Powerup.BombType.Normal, null, 0, 0f, 0)]
    [InlineData(Powerup.BombType.Time, HudTemplates.BOMB_TIME_TERM, 0, -2f, 0)]
    [InlineData(Powerup.BombType.Score, HudTemplates.BOMB_SCORE_TERM, 425, 0f, 0)]
    [InlineData(Powerup.BombType.Money, HudTemplates.BOMB_MONEY_TERM, 0, 0f, 25)]
    public void A_blast_clears_everything_in_its_radius_as_one_match_then_adds_its_type_s_effect(
        Powerup.BombType type, string? message, int bonus, float clockChange, int extraCoins)
    {
        using var b = new ConnectionBoard();
        var sounds = new List<string>();
        RoundServices.PlaySfx = sounds.Add;
        var (bomb, near, far) = Cluster(b, type);
        // The offset and the wallet are read before firing because the checks below are on
        // differences. Frames stepped in between move the round clock and the game clock together,
        // so only added time changes the offset.
        var offset = ClockOffset(b.Gm);
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);

        bomb.FirePowerup(0f);
        // No frame has been stepped yet: leaving play, the sound, the haptic and the explosion
        // effect all come from the call itself.
        Assert.False(bomb.IsInPlay);
        Assert.False(b.Container.HaveBomb);
        Assert.Contains(Powerup.BOMB_EXPLODE_SFX, sounds);
        Assert.Contains("do heavy", b.Haptics);
        var effect = ConnectionBoard.Out(HudTemplates.BombExplodePath);
        Assert.Equal(1, effect);

        // The clear animation makes the blast; the caught toys clear in the ripple, the one outside stays.
        Assert.True(b.Host.StepUntil(() => near.TrueForAll(t => !t.IsInPlay), 30));
        Assert.True(far.IsInPlay);
        b.Host.Step(20);
        // Single fails on two or more labels, so this also shows that the four toys were counted
        // as one connection and not one by one.
        var label = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(PreviewTemplates.CountPath)!, "", "Game", 1)
            .SpawnedObjects.Single().GetComponent<ConnectionCount>()!;
        // A normal bomb's blast has no message of its own (the connection's praise, if any, shows instead).
        if (message is not null) Assert.Equal(message, label.msgText!.LocTerm);
        else Assert.DoesNotContain("GAME/BOMB", label.msgText!.LocTerm);

        // Waits out the label's whole run before the totals are read.
        b.Host.StepSeconds(ConnectionCount.END_TIME + 0.5f);
        var round = b.Gm.CurrentRound!;
        Assert.Equal(GameRound.GetScoreEarnedForConnectionOfSize(4), round.Score);
        Assert.Equal(bonus, round.CurBonusScore);
        // Compared to three decimals, as the offset is a difference of two running float clocks.
        Assert.Equal(offset + clockChange, ClockOffset(b.Gm), 3);
        // Two nodes of five gift a coin each, as in any connection; a money bomb adds its 25 to the tally and the wallet.
        Assert.Equal(2 + extraCoins, round.CurrenciesEarned[CurrencyType.Coins]);
        Assert.Equal(coins + 2 + extraCoins, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Assert.True(b.Rh.Log.HasContaining(LogLevel.Info, "blast: 4 toys, 0 bombs"));
        Assert.False(bomb.GameObject.ActiveSelf); // back in its pool
        Assert.Equal(0, b.Rh.Log.Count(LogLevel.Error) + b.Rh.Log.Count(LogLevel.Exception));
    }

    /// <summary>
    /// The burst is read from its pool straight after firing, with no frame in between, so the tint
    /// has to be set as the effect is spawned. A type without a colour throws instead of falling
    /// back to a default.
    /// </summary>
    [Fact]
    public void The_explosion_is_tinted_by_the_bomb_s_type()
    {
        using var b = new ConnectionBoard();
        var bomb = Bomb(b, Powerup.BombType.Money, 0f, -2f);
        b.Host.Step(1);
        bomb.FirePowerup(0f);
        var burst = ObjectPoolController.GetOrCreatePoolForObject(Templates.Find(HudTemplates.BombExplodePath)!, "", "Game", 1)
            .SpawnedObjects.Single().GetComponent<ClearBurst>()!;
        Assert.Equal(bomb.GetBombColor(Powerup.BombType.Money), burst.tint);
        Assert.Equal("No color for bomb type", Assert.Throws<ArgumentException>(() => bomb.GetBombColor(Powerup.BombType.None)).Message);
    }

    [Fact]
    public void A_blast_of_only_bombs_clears_no_toys_scores_nothing_and_sets_each_off_after_its_ripple_delay()
    {
        using var b = new ConnectionBoard();
        var first = Bomb(b, Powerup.BombType.Score, 0f, -2f);
        var right = Bomb(b, Powerup.BombType.Normal, 1.5f, -2f);
        var left = Bomb(b, Powerup.BombType.Normal, -1.5f, -2f);
        // Each of the caught bombs has one toy of its own in reach that the first blast does not reach.
        var rightToy = b.Put(A, 3.1f, -2f);
        // With a radius of 3, the first bomb at x = 0 reaches its neighbours at 1.5 and -1.5 but
        // not the toys at 3.1 and -3.1. Each toy is 1.6 from the bomb on its own side and 4.6 from
        // the one opposite, so just one blast can take it.
        var leftToy = b.Put(B, -3.1f, -2f);
        b.Host.Step(1);
        first.FirePowerup(0f);
        Assert.True(b.Host.StepUntil(() => b.Rh.Log.HasContaining(LogLevel.Info, "blast: 0 toys, 2 bombs"), 120));
        Assert.False(right.IsInPlay);
        Assert.False(left.IsInPlay);
        Assert.True(b.Host.StepUntil(() => !rightToy.IsInPlay && !leftToy.IsInPlay, 120));
        b.Host.StepSeconds(ConnectionCount.END_TIME + 1f);
        // One blast of a single toy for each caught bomb, 100 points apiece, which makes the 200
        // below.
        Assert.Equal(2, b.Rh.Log.Entries.Count(e => e.Message.Contains("blast: 1 toys, 0 bombs")));
        var round = b.Gm.CurrentRound!;
        // The score bomb's extra is the score of the toys its own blast cleared: none.
        Assert.Equal((200, 0), (round.Score, round.CurBonusScore));
    }

    [Fact]
    public void A_blast_leaves_a_held_connection_alone()
    {
        using var b = new ConnectionBoard();
        var held = b.Row(A, 3, -1.5f, -0.5f, 1.5f);
        var loose = b.Put(B, 0f, -3.5f);
        var bomb = Bomb(b, Powerup.BombType.Normal, 0f, -2f);
        b.Press(held[0]);
        // Gives the held connection time to grow from the pressed toy to all three.
        b.Host.Step(12);
        Assert.Equal(3, b.Count);
        bomb.FirePowerup(0f);
        // The loose toy going shows that the blast has happened, so the held toys were spared and
        // not merely still waiting for it.
        Assert.True(b.Host.StepUntil(() => !loose.IsInPlay, 60));
        b.Host.Step(30);
        Assert.True(held.TrueForAll(t => t.IsInPlay));
        Assert.Equal(3, b.Count);
        // Letting go must still complete the connection as usual: the blast may neither clear its
        // toys nor break it off.
        b.Release(held[0]);
        b.Host.Step(2);
        Assert.True(held.TrueForAll(t => !t.IsInPlay));
    }

    [Fact]
    public void A_time_bomb_left_at_time_up_turns_into_a_score_bomb_and_pays_score_not_time()
    {
        using var b = new ConnectionBoard(roundTime: 30f);
        var (bomb, near, _) = Cluster(b, Powerup.BombType.Time);
        var round = b.Gm.CurrentRound!;
        // Puts the clock at the round's full length, so the next frames end the round while the
        // bomb is still on the board.
        round.ElapsedTime = round.RoundData.time;
        b.Host.Step(2);
        Assert.Equal(GameManager.RoundPhase.GameOver, b.Gm.Phase);
        Assert.Equal(Powerup.BombType.Score, bomb.bombType);
        Assert.Same(bomb.scoreSprite, bomb.sprite!.Sprite);
        // Read after the round is over, when the clock stands still. The exact comparison below
        // would fail if the bomb still took its 2 seconds off.
        var elapsed = round.ElapsedTime;
        bomb.FirePowerup(0f);
        b.Host.StepSeconds(ConnectionCount.END_TIME + 0.6f);
        Assert.Equal(elapsed, round.ElapsedTime);
        // The message adds the scores and the whole log, evaluated on a pass as well, to show what
        // was paid if this fails.
        Assert.True(GameRound.GetScoreEarnedForConnectionOfSize(4) == round.CurBonusScore, round.Score + " " + round.CurBonusScore + "\n" + string.Join("\n", b.Rh.Log.Entries.Select(e => e.Level + " " + e.Message)));
    }

    [Fact]
    public void A_time_bomb_s_seconds_raise_the_remaining_time_without_bumping_the_stopwatch()
    {
        using var b = new ConnectionBoard(roundTime: 600f);
        var watch = b.Gm.uiController!.stopwatch!;
        var (bomb, _, _) = Cluster(b, Powerup.BombType.Time);
        var offset = ClockOffset(b.Gm);
        bomb.FirePowerup(0f);
        // Stops on the first frame in which the time has arrived, when a bump of the stopwatch
        // would be under way. A drop of more than 1 is enough to recognise the bomb's 2 seconds.
        Assert.True(b.Host.StepUntil(() => ClockOffset(b.Gm) < offset - 1f, 120));
        Assert.False(Tweens.IsTweening(watch.pulseRoot!));
        Assert.Equal(1f, watch.pulseRoot!.LocalScale.X);
    }

    [Fact]
    public void Setting_a_bomb_off_twice_is_refused_with_a_logged_error_and_blasts_once()
    {
        using var b = new ConnectionBoard();
        var (bomb, _, _) = Cluster(b, Powerup.BombType.Normal);
        bomb.FirePowerup(0f);
        // The second call does not throw to its caller. The exception ends up in the log, and the
        // first blast goes on undisturbed.
        bomb.FirePowerup(0f);
        Assert.True(b.Rh.Log.Has(LogLevel.Exception, "InvalidOperationException: Tried to set off an already cleared bomb"));
        b.Host.StepSeconds(1f);
        Assert.Single(b.Rh.Log.Entries, e => e.Message.Contains("blast: "));
    }
}
