/*
 * Covers the two sweeping specials, the smash and the cannon, whose volumes gather toys into clear
 * groups that are cleared together at the end. The first tests put a smash on a ConnectionBoard
 * and call its events by hand, to fix what each slam catches and what completion does. The others
 * fire the special through the engine in a full round, record the caught toys frame by frame, and
 * then check that exactly those have left play. The last ones deal with the reuse of the cannon's
 * copy and with a pause in mid sweep.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

public sealed class SweepSpecialTests
{
    /// <summary>
    /// The characters whose specials are the smash and the cannon.
    /// </summary>
    private const string Smasher = "Brawd_Hank", Gunner = "Grave_Vurt";

    /// <summary>A copy of the smash on a board of floating toys, its animation stopped: the test calls the events.</summary>
    private static SmashClaerPowerup Smash(ConnectionBoard b)
    {
        var copy = Templates.Find(SweepSpecialViews.SmashPath)!.Instantiate(b.Gm.toyPowerups!.Transform);
        copy.GetComponent<Animator>()!.Enabled = false;
        return copy.GetComponent<SmashClaerPowerup>()!;
    }

    /// <summary>A toy at a world point that the physics moves (so trigger volumes meet it) but gravity doesn't.</summary>
    private static Toy Float(ConnectionBoard b, string id, Vector2 world)
    {
        // Put takes a place relative to the board's centre, so the centre is taken off the world
        // point first.
        var toy = b.Put(id, world.X - b.Centre.X, world.Y - b.Centre.Y);
        toy.RigidBody.BodyType = RigidbodyType2D.Dynamic;
        toy.RigidBody.GravityScale = 0f;
        return toy;
    }

    private static Vector2 AreaCentre(SmashClaerPowerup s) => s.clearer!.Transform.Position.XY();

    /// <summary>
    /// Counts just the flashes that are switched on, so one that has gone back to its pool is left
    /// out.
    /// </summary>
    private static int Flashes() => GameObject.FindObjectsOfType<SmashFlash>().Count(f => f.GameObject.ActiveInHierarchy);

    [Fact]
    public void A_smash_catches_what_lies_in_its_area_a_second_smash_adds_only_the_new_and_each_leaves_a_flash()
    {
        using var b = new ConnectionBoard();
        var s = Smash(b);
        var c = AreaCentre(s);
        var inside = new[] { Float(b, ConnectionBoard.A, c + new Vector2(-0.6f, 0f)), Float(b, ConnectionBoard.B, c + new Vector2(0.7f, 0.2f)) };
        // Its centre lies 1.5 beyond the radius, so no part of the area should reach it.
        var outside = Float(b, ConnectionBoard.A, c + new Vector2(SweepSpecialViews.SmashRadius + 1.5f, 0f));
        // The physics has to step before the volume knows which toys lie inside it; a smash called
        // right after placing them could miss them.
        b.Host.Step(2);

        s.Smash();
        Assert.Equal(inside, s.clearGroup!.matchGroup.nodes.Select(n => (Toy)n.obj));
        Assert.NotNull(s.clearGroup.connectionPreview);
        Assert.Equal(1, Flashes());

        var late = Float(b, ConnectionBoard.B, c + new Vector2(0f, -0.8f));
        b.Host.Step(2);
        s.Smash();
        // The group lives on between slams: toys already in it are neither added twice nor moved,
        // and the new one goes to the end.
        Assert.Equal(inside.Append(late), s.clearGroup.matchGroup.nodes.Select(n => (Toy)n.obj));
        Assert.Equal(2, Flashes());
        Assert.True(outside.IsInPlay);
        // The flashes grow and go back to their pool.
        b.Host.StepSeconds(0.6f);
        Assert.Equal(0, Flashes());
    }

    [Theory]
    [InlineData(1f, 3)]
    [InlineData(0f, 0)]
    public void The_clear_chance_decides_each_catch(float chance, int caught)
    {
        using var b = new ConnectionBoard();
        var s = Smash(b);
        s.clearChance = chance;
        var c = AreaCentre(s);
        // The toys stand at -0.9, 0 and 0.9 from the centre, all within the area, so the chance
        // alone decides. At 0 the group still exists, with no members.
        for (var i = 0; i < 3; i++) Float(b, ConnectionBoard.A, c + new Vector2(-0.9f + 0.9f * i, 0f));
        b.Host.Step(2);
        s.Smash();
        Assert.Equal(caught, s.clearGroup!.matchGroup.Count);
    }

    [Fact]
    public void Completing_the_smash_clears_the_catch_as_one_bonus_blast_sets_off_a_caught_bomb_takes_from_the_held_connection_and_ends()
    {
        using var b = new ConnectionBoard();
        var s = Smash(b);
        var c = AreaCentre(s);
        // The toys at -0.7, 1.0 and 2.7 stand 1.7 apart, close enough to connect, so pressing the
        // held one draws a connection of three.
        var row = new[] { Float(b, ConnectionBoard.A, c + new Vector2(-0.7f, 0f)), Float(b, ConnectionBoard.A, c + new Vector2(1.0f, 0f)) };
        // The held toy touches the caught ones but not the area.
        var held = Float(b, ConnectionBoard.A, c + new Vector2(2.7f, 0f));
        var bomb = b.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(c + new Vector2(0.2f, 1.5f), 0f))!;
        bomb.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        b.Host.Step(2);
        b.Press(held);
        b.Host.StepSeconds(1f);
        Assert.Equal(3, b.Count);

        s.Smash();
        // The three are the two toys of the row and the bomb. The row leaves the player's
        // connection as it is caught, which leaves the held toy there alone.
        Assert.Equal(3, s.clearGroup!.matchGroup.Count);
        Assert.Equal(1, b.Turns.curClearGroup!.matchGroup.Count);

        s.OnClearCompleted();
        Assert.All(row, t => Assert.False(t.IsInPlay));
        Assert.False(bomb.IsInPlay);
        Assert.True(held.IsInPlay);
        // The whole catch, bomb included, makes a single bonus score.
        Assert.Equal(1, b.Gm.NumActiveBonusScores);
        b.Host.StepSeconds(3f);
        Assert.False(s.IsAlive);
        Assert.Equal(0, b.Gm.NumActiveBonusScores);
        Assert.True(b.Gm.CurrentRound!.Score > 0);
        // Toys cleared by a special add nothing to the special meter.
        Assert.Equal(0, b.Gm.uiController!.specialMeter!.CurCount);
    }

    [Fact]
    public void Fired_by_its_character_the_smash_slams_three_times_and_clears_what_it_caught()
    {
        using var r = new SpecialRound();
        Assert.True(r.Rh.SettleBoard());
        var before = r.Rh.Container.allToys.ToList();
        Assert.Equal(2.58f, r.Engine.DoPowerupAction(Smasher), 4);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SmashClaerPowerup>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SmashClaerPowerup>()!;
        var caught = new HashSet<IRattlerObject>();
        // Goes on until the third slam has sounded, and then while the open group holds more than
        // has been recorded. The set takes repeated members without harm, and the line after the
        // loop picks up what the last frame added.
        while (!s.IsOver && r.Count("special_smash") < 3 || s.clearGroup!.matchGroup.Count > caught.Count && !s.clearGroup.IsLocked)
        {
            foreach (var n in s.clearGroup!.matchGroup.nodes) caught.Add(n.obj);
            r.Host.Step(1);
        }
        foreach (var n in s.clearGroup!.matchGroup.nodes) caught.Add(n.obj);
        Assert.Equal(3, r.Count("special_smash"));
        // The lower bound shows a real catch; the upper one shows that the smash leaves at least
        // four toys of the board.
        Assert.InRange(caught.Count, 6, before.Count - 4);
        Assert.True(r.Host.StepUntil(() => s.IsOver, 240));
        // Checks both ways: caught toys are gone, and toys that were not caught are still in play.
        Assert.All(before, t => Assert.Equal(!caught.Contains(t), t.IsInPlay));
        r.Host.StepSeconds(2f);
        Assert.True(r.Round.Score >= GameRound.GetScoreEarnedForConnectionOfSize(3));
        Assert.Equal(SpecialPowerupController.SpecialPhase.None, r.Engine.Phase);
    }

    [Fact]
    public void Fired_by_its_character_the_cannon_shoots_twice_with_heavy_impacts_and_each_shot_clears_its_own_catch()
    {
        using var r = new SpecialRound();
        var haptics = new List<string>();
        // Both hooks write to one list, so the order of prepare and impact can be read from it.
        RoundServices.PrepareImpact = s => haptics.Add("prepare " + s);
        RoundServices.DoImpact = s => haptics.Add("do " + s);
        Assert.True(r.Rh.SettleBoard());
        var before = r.Rh.Container.allToys.ToList();
        r.Engine.DoPowerupAction(Gunner);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialVurtCannon>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SpecialVurtCannon>()!;
        Assert.Equal(2, s.clearers.Length);
        // The impact is prepared by the time the copy appears, before any shot has gone off.
        Assert.Equal("prepare heavy", haptics[0]);
        var caught = new HashSet<IRattlerObject>();
        while (s.IsAlive && !s.hasMatched)
        {
            // Each shot fills a group of its own, so both are read every frame until the special
            // has matched.
            foreach (var g in s.clearGroups)
                foreach (var n in g!.matchGroup.nodes) caught.Add(n.obj);
            r.Host.Step(1);
        }
        Assert.Equal(2, haptics.Count(h => h == "do heavy"));
        Assert.Equal(2, r.Count("special_cannon"));
        Assert.All(s.clearGroups, g => Assert.True(g!.matchGroup.Count > 0));
        Assert.InRange(caught.Count, 5, before.Count - 4);
        Assert.True(r.Host.StepUntil(() => s.IsOver, 120));
        Assert.All(before, t => Assert.Equal(!caught.Contains(t), t.IsInPlay));
    }

    /// <summary>Fires the cannon on a settled board until it is over; its copy, the toys it caught, and the poses of its
    /// parts (local position, turn and activity) as the copy starts acting.</summary>
    private static (SpecialVurtCannon s, int caught, List<(Vector3, float, bool)> start) FireCannon(SpecialRound r)
    {
        Assert.True(r.Rh.SettleBoard());
        var before = r.Rh.Container.allToys.ToList();
        r.Engine.DoPowerupAction(Gunner);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialVurtCannon>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SpecialVurtCannon>()!;
        // Inactive parts are included, since a part left switched on or off by the last fire is
        // one of the things a reused copy could get wrong.
        var start = s.GameObject.GetComponentsInChildren<Transform>(true).Select(t => (t.LocalPosition, t.LocalRotation, t.GameObject.ActiveSelf)).ToList();
        Assert.True(r.Host.StepUntil(() => s.IsOver, 400));
        // The special can be over before the engine's phase is; a second fire in between would be
        // refused.
        Assert.True(r.Host.StepUntil(() => !r.Engine.IsFiringPowerup, 400));
        return (s, before.Count(t => !t.IsInPlay), start);
    }

    [Fact]
    public void The_cannons_copy_is_kept_at_its_end_and_the_next_fire_takes_it_back_as_it_was_made_and_clears_again()
    {
        using var r = new SpecialRound(player: Gunner);
        var first = FireCannon(r);
        Assert.True(first.caught > 0);
        // Over, switched off under the engine, not destroyed; nothing of it acts.
        Assert.True(first.s.IsAlive && !first.s.GameObject.ActiveSelf && first.s.HasEnded);
        // This search skips inactive objects, so the kept copy doesn't pass for a running special.
        Assert.Null(r.Engine.GetComponentInChildren<SpecialPowerup>());
        var shotsAtEnd = r.Count("special_cannon");

        var second = FireCannon(r);
        Assert.Same(first.s, second.s);
        // Position, turn and activity of each part are compared by value, so the reused copy must
        // start from the very same pose.
        Assert.Equal(first.start, second.start);
        Assert.True(second.caught > 0, "the kept copy caught nothing");
        Assert.Equal(shotsAtEnd + 2, r.Count("special_cannon"));
    }

    [Theory]
    [InlineData(Smasher)]
    [InlineData(Gunner)]
    public void A_pause_holds_the_sweep_and_the_round_clock_until_play_goes_on(string character)
    {
        // The round lasts 3 s and the pause below 4 s, so a clock that ran on through the pause
        // would end the round before the special is over.
        using var r = new SpecialRound(roundTime: 3f);
        var remaining = r.Round.RemainingTime;
        r.Engine.DoPowerupAction(character);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialPowerup>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SpecialPowerup>()!;
        // Ten frames in, the sweep has begun but has cleared nothing yet, so the toys listed
        // during the pause are all in play.
        r.Host.Step(10);
        r.Gm.Pause();
        var toys = r.Rh.Container.allToys.ToList();
        r.Host.StepSeconds(4f);
        // Paused, the animation stands: nothing is cleared and the special lives on.
        Assert.False(s.IsOver);
        Assert.All(toys, t => Assert.True(t.IsInPlay));
        Assert.Equal(remaining, r.Round.RemainingTime, 3);
        r.Gm.UnPause();
        Assert.True(r.Host.StepUntil(() => s.IsOver, 240));
        Assert.Contains(toys, t => !t.IsInPlay);
        // The clock stood still while the special fired and while paused: the round runs out only after.
        Assert.True(GameManager.IsInGame);
        // Once the special is over the clock runs again, and the round reaches its time limit
        // within 600 frames.
        Assert.True(r.Host.StepUntil(() => !GameManager.IsInGame, 600));
    }
}
