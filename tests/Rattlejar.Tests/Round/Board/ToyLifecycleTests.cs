/*
 * Follows a toy from spawn through deletion or match clearing to its return from the pool, along
 * with bombs and passive powers that act on toys. Delete takes a toy out of play directly, while
 * MatchClear also chooses a destination: the toy pops out, or flies to the player's or the boss's
 * meter. A cleared toy leaves a placeholder body that keeps its space until the toy is recycled.
 * Tests place toys with Put or start a full round, then step the host, because delays, flights and
 * animations advance only with steps.
 */
using System.Numerics;
using Rattlejar.Content;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Toolshed;

namespace Rattlejar.Tests.Round;

public sealed class ToyLifecycleTests
{
    private static Toy Put(RoundHost rh, string id, float x, float y)
    {
        var info = ToyData.GetToyInfo(id)!;
        return rh.Spawner.SpawnToy(Templates.Find(info.gameToy)!, rh.Container.Transform.Position + new Vector3(x, y, 0f), 0f)!;
    }

    [Fact]
    public void Deleting_bursts_and_recycles_within_the_call_and_a_second_delete_is_refused()
    {
        using var rh = new RoundHost();
        rh.Gm.StartFtue();
        var toy = Put(rh, "Grave_Vurt", 0f, 0f);
        Assert.True(toy.IsInPlay);
        toy.Delete(0f, true);
        Assert.False(toy.IsInPlay);
        Assert.False(toy.GameObject.ActiveSelf);
        Assert.False(toy.GetComponent<PooledObject>()!.WasSpawnedFromPool);
        Assert.Equal(0, rh.Container.NumToys);
        // The refusal reaches the log as an exception and is not thrown to this caller, so the
        // test goes on.
        toy.Delete(0f, true);
        Assert.True(rh.Log.Has(LogLevel.Exception, "InvalidOperationException: Tried to delete an already cleared toy"));

        // A respawn resets it.
        var again = Put(rh, "Grave_Vurt", 1f, 0f);
        // The toy returned to its pool inside Delete, so the next spawn of that kind gets the same
        // object and must find its state reset.
        Assert.Same(toy, again);
        Assert.True(again.IsInPlay && !again.MatchBlocked && again.OverrideMatchId == "Grave_Vurt");
        Assert.Equal(RoundLayers.Toys, again.GetComponentInChildren<CircleCollider2D>()!.GameObject.Layer);
        Assert.Equal(1.5f, again.RigidBody.GravityScale);

        // Delete without destroy leaves it out of play where it is.
        again.Delete(0.5f, false);
        // The toy leaves play at once although the delay is 0.5; the step of a second below passes
        // that delay and shows that it still is not recycled.
        Assert.False(again.IsInPlay);
        rh.Host.StepSeconds(1f);
        Assert.True(again.GameObject.ActiveSelf);
        again.MatchClear(0f, true, false, Vector2.Zero);
        Assert.True(rh.Log.Has(LogLevel.Exception, "InvalidOperationException: Tried to clear an already cleared toy"));
    }

    /// <summary>
    /// The sideways direction depends on which side of the centre the toy is, and a toy exactly on
    /// the centre line goes left.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(-2f, true)]
    [InlineData(0f, true)]
    public void A_cleared_toy_pops_up_and_outward(float x, bool leftward)
    {
        using var rh = new RoundHost();
        rh.Gm.StartFtue();
        var toy = Put(rh, "Plumtoe_Plum", x, 0f);
        rh.Host.Step(1);
        toy.MatchClear(0f, true, false, Vector2.Zero);
        Assert.Equal(Toy.ClearDest.None, toy.CurrentClearDest);
        Assert.Equal(RoundLayers.ClearedToys, toy.GetComponentInChildren<CircleCollider2D>()!.GameObject.Layer);
        // Four times the 1.5 a toy in play has, so a popped toy rises and then drops quickly.
        Assert.Equal(6f, toy.RigidBody.GravityScale);
        var v = toy.RigidBody.Velocity;
        Assert.True(v.Y > 0f);
        Assert.Equal(leftward, v.X < 0f);
        Assert.NotNull(toy.Placeholder);
        // The clear animation bursts it and recycles it; the placeholder goes with it.
        Assert.True(rh.Host.StepUntil(() => !toy.GameObject.ActiveSelf, 120));
        // The placeholder goes one step after the toy is deactivated, so checking without this
        // step would be too early.
        rh.Host.Step(1);
        Assert.Null(toy.Placeholder);
        Assert.DoesNotContain(GameObject.FindObjectsOfType<Rigidbody2D>(), b => b.Name.EndsWith("_placeholder"));
    }

    /// <summary>
    /// Clears one pooled toy twice, at (1, 0) and then at (-1.5, 0.5), to show that its placeholder
    /// is reused and carries nothing over from the first use.
    /// </summary>
    [Fact]
    public void A_toy_cleared_again_uses_its_parked_placeholder_placed_where_it_now_is_and_holding_its_space()
    {
        using var rh = new RoundHost();
        rh.Gm.StartFtue();
        var toy = Put(rh, "Plumtoe_Plum", 1f, 0f);
        rh.Host.Step(1);
        toy.MatchClear(0f, true, false, Vector2.Zero);
        var first = toy.Placeholder!;
        // Counted in the first life, so that colliders copied a second time onto the reused body
        // would show up as a larger number later.
        var colliders = first.GetComponentsInChildren<Collider2D>().Length;
        Assert.True(rh.Host.StepUntil(() => !toy.GameObject.ActiveSelf, 120));
        rh.Host.Step(1);
        Assert.Null(toy.Placeholder);
        Assert.False(first.GameObject.ActiveSelf);

        // Respawned elsewhere and cleared again: the same body comes back, active, at the toy, with its colliders
        // in play and no new copies under it.
        var again = Put(rh, "Plumtoe_Plum", -1.5f, 0.5f);
        Assert.Same(toy, again);
        rh.Host.Step(1);
        // Taken before the clear, because the toy itself moves away while the placeholder has to
        // stay here.
        var at = again.Transform.Position;
        again.MatchClear(0f, true, false, Vector2.Zero);
        var second = again.Placeholder!;
        Assert.Same(first, second);
        Assert.True(second.GameObject.ActiveInHierarchy);
        Assert.Equal(RigidbodyType2D.Kinematic, second.BodyType);
        Assert.Equal(at, second.Transform.Position);
        var copies = second.GetComponentsInChildren<Collider2D>();
        Assert.Equal(colliders, copies.Length);
        Assert.All(copies, c => Assert.Equal(RoundLayers.Toys, c.GameObject.Layer));
        // The line is logged once per clear, so two are expected even though the body is the same.
        Assert.Equal(2, rh.Log.Lines(LogLevel.Info).Count(l => l == "Creating placeholder colliders for " + toy.Name));
        // A point query at the toy's old place finds the placeholder's collider.
        rh.Host.Step(1);
        // The hit collider sits on a child of the placeholder, hence the comparison with its
        // parent. The step before lets physics take in the new body.
        Assert.Contains(Physics2D.OverlapPointAll(at.XY()), c => c.GameObject.Transform.Parent == second.Transform);
    }

    [Fact]
    public void A_player_toy_flies_to_the_special_meter_and_counts_on_arrival_unless_the_meter_is_hidden()
    {
        using var rh = new RoundHost();
        rh.Gm.StartFtue();
        var meter = rh.Gm.uiController!.specialMeter!;
        var toy = Put(rh, "Neonrun_Barton", 1f, 0f);
        rh.Host.Step(1);
        // The 0.2 second delay separates two moments: the toy leaves play immediately, but its
        // destination is set once the delay has passed, which the 0.25 second step covers.
        toy.MatchClear(0.2f, true, false, Vector2.Zero);
        Assert.False(toy.IsInPlay);
        Assert.Equal(Toy.ClearDest.None, toy.CurrentClearDest);
        rh.Host.StepSeconds(0.25f);
        Assert.Equal(Toy.ClearDest.PlayerMeter, toy.CurrentClearDest);
        Assert.False(toy.GetComponentInChildren<CircleCollider2D>()!.Enabled);
        // Still zero in flight: the meter counts the toy when it arrives, not when it is cleared.
        Assert.Equal(0, meter.Count);
        Assert.True(rh.Host.StepUntil(() => meter.Count == 1, 120));
        Assert.False(toy.GameObject.ActiveSelf);
        Assert.Equal(meter.Transform.Position.X, toy.Bumper.Transform.Position.X, 1);

        // Hidden meter (or no meter fill): the toy pops out instead.
        meter.Enabled = false;
        var other = Put(rh, "Neonrun_Barton", -1f, 0f);
        other.MatchClear(0f, true, false, Vector2.Zero);
        Assert.Equal(Toy.ClearDest.None, other.CurrentClearDest);
        // Switched back on so that the false argument, and not a hidden meter, is what stops the
        // next toy from flying.
        meter.Enabled = true;
        var third = Put(rh, "Neonrun_Barton", -1f, 1f);
        third.MatchClear(0f, false, false, Vector2.Zero);
        Assert.Equal(Toy.ClearDest.None, third.CurrentClearDest);
    }

    [Fact]
    public void A_boss_toy_flies_to_the_boss_in_a_boss_round()
    {
        using var rh = new RoundHost();
        rh.Gm.StartGame(RoundHost.PlainRound(RoundData.RoundType.Boss));
        // The intro is held at speed 0, so after 200 steps the round is still in PreGame and the
        // toy is cleared before play begins.
        Assert.Equal(0f, rh.Gm.introDirector!.Speed);
        rh.Host.Step(200);
        Assert.Equal(GameManager.RoundPhase.PreGame, rh.Gm.Phase);
        var bossId = rh.Gm.CurrentRound!.RoundData.bossToyId;
        var toy = Put(rh, bossId, 0f, 0f);
        toy.MatchClear(0f, true, false, Vector2.Zero);
        Assert.Equal(Toy.ClearDest.BossMeter, toy.CurrentClearDest);
    }

    [Fact]
    public void Once_time_is_up_toys_look_dead_except_one_still_happy_from_a_match()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying(RoundHost.PlainRound(time: 1f));
        var happy = rh.Container.allToys[0];
        // Waits until just before the end, so that the happy look begun here outlasts the change
        // to GameOver.
        rh.Host.StepUntil(() => rh.Gm.CurrentRound!.RemainingTime < 0.05f, 120);
        happy.OnMatchedFriend();
        rh.Host.StepUntil(() => rh.Gm.Phase == GameManager.RoundPhase.GameOver, 120);
        rh.Host.Step(1);
        // Skips the first toy, which is the happy one and is checked separately.
        Assert.All(rh.Container.allToys.Skip(1), t => Assert.Equal(Toy.EyeState.Dead, t.CurrentEyeState));
        Assert.Equal(Toy.EyeState.Match, happy.CurrentEyeState);
        Assert.Same(happy.matchedEyes, happy.eyeSprite.Sprite);
        rh.Host.StepSeconds(1.2f);
        // The match look runs out within these 1.2 seconds, and the toy then falls back to the
        // dead look.
        Assert.Equal(Toy.EyeState.Dead, happy.CurrentEyeState);
        Assert.Same(happy.deadEyes, happy.eyeSprite.Sprite);
    }

    [Fact]
    public void A_passive_bomb_replaces_a_random_toy_and_the_end_of_a_round_lets_the_toys_fall_out()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.Gm.ReplaceRandomToyWithBomb(Powerup.BombType.Money);
        // The full board of 24 loses one toy, and the bomb that takes its place is not counted as
        // a toy.
        Assert.Equal(23, rh.Container.NumToys);
        var bomb = Assert.Single(rh.Container.AllBombs);
        Assert.Equal(Powerup.BombType.Money, bomb.bombType);
        Assert.Same(bomb.moneySprite, bomb.sprite!.Sprite);
        var moves = new List<IRattlerObject>();
        rh.Gm.GetPossibleNextMoves(moves);
        Assert.Equal(new IRattlerObject[] { bomb }, moves);

        rh.Container.DisableCollision();
        rh.Host.StepSeconds(3f);
        Assert.All(rh.Container.allToys, t => Assert.True(t.Position.Y < rh.Container.Transform.Position.Y - 8f, t.Name + " did not fall out"));
    }

    /// <summary>
    /// The expected chances fit one percent per level, counting from level 0: level 9 gives 10
    /// percent and level 99 gives certainty. A level of -1 stands for a character that is not owned
    /// and never fires.
    /// </summary>
    [Fact]
    public void Passive_powers_fire_only_for_owned_characters_at_their_level_chance()
    {
        Assert.Equal(0.01f, ToyPassivePowers.GetChanceForPowerActivate(0), 5);
        Assert.Equal(0.1f, ToyPassivePowers.GetChanceForPowerActivate(9), 5);
        int Fired(int level)
        {
            var count = 0;
            for (var seed = 0; seed < 200; seed++)
            {
                // A new host with its own fixed seed for each try makes the 200 draws differ from
                // each other yet repeat on the next run.
                using var rh = new RoundHost(seed);
                RoundServices.GetOwnedToyLevel = _ => level;
                var round = RoundHost.PlainRound();
                round.playerToyId = "Deepshaft_ShaftoLevitate";
                round.toys[0] = round.playerToyId;
                rh.Gm.StartGame(round);
                if (rh.Gm.ShowPassivePower != PassivePower.None) count++;
            }
            return count;
        }
        Assert.Equal(0, Fired(-1));
        Assert.Equal(200, Fired(99));
        // At one percent about 2 of 200 are expected, so the upper bound of 10 leaves plenty of
        // room.
        Assert.InRange(Fired(0), 0, 10);
    }

    [Fact]
    public void A_fired_passive_power_plays_its_intro_and_applies_after_the_rattler_is_full()
    {
        using var rh = new RoundHost();
        RoundServices.GetOwnedToyLevel = _ => 99;
        var round = RoundHost.PlainRound();
        round.playerToyId = "Pardoner_Abbot";
        round.toys[0] = round.playerToyId;
        rh.Gm.StartGame(round);
        Assert.Equal(PassivePower.Add75Special, rh.Gm.ShowPassivePower);
        Assert.Same(rh.Gm.regularWaitForPassive, rh.Gm.introDirector!.Playing);
        Assert.True(rh.Host.StepUntil(() => rh.Gm.uiController!.specialMeter!.Count > 0, 300));
        // Stepping stopped at the first step with a count above zero, so finding 14 shows that the
        // power adds its amount in one go. The 24 toys below show that the fill had finished by
        // then.
        Assert.Equal(14, rh.Gm.uiController!.specialMeter!.Count);
        Assert.Equal(24, rh.Container.NumToys);
        Assert.True(GameManager.IsInGame);
    }
}
