/*
 * Runs the morsel, clock, meta and banana specials on small boards or posed catalogues, so that a
 * burst, a pick or an added second can be checked exactly. The morsel and clock tests mostly read
 * the wall clock, fire a template, take its delay and step to moments around an expected event.
 * The meta tests use a full round instead; the special picks its character while it is being made,
 * so the shared catalogue and the boss must be set before that. The banana is made under a plain
 * parent object and runs on game time.
 */
using System.Numerics;
using Rattlejar.Content.Views;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.Round;
using static Rattlejar.Tests.Powers.ToyChangingSpecialTests;
using static Rattlejar.Tests.Round.ConnectionBoard;

namespace Rattlejar.Tests.Powers;

/// <summary>The morsel, the clock special, the meta special and the banana on fixed boards.</summary>
public sealed class MorselClockPardonTests
{
    private const string Munch = ChangeSpecialViews.Munch, Ticka = ChangeSpecialViews.Ticka;

    /// <summary>A toy at a world point (not relative to the rattler).</summary>
    private static Toy PutWorld(ConnectionBoard b, string id, float x, float y) => b.Put(id, x - b.Centre.X, y - b.Centre.Y);

    /// <summary>
    /// The toys stand 1, 3 and 2 units from the world origin in the order they are put down, so the
    /// expected order near, middle, far can't come from the order of creation.
    /// </summary>
    [Fact]
    public void Morsels_burst_nearest_the_centre_first_each_blasting_its_neighbours_and_leaving_a_big_creature()
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        var near = PutWorld(b, Munch, 1f, 0f);
        var far = PutWorld(b, Munch, -3f, 0f);
        var middle = PutWorld(b, Munch, 0f, -2f);
        // A plum and a bomb beside the nearest, a plum beyond every blast.
        var neighbour = PutWorld(b, B, 2.2f, 0f);
        var bomb = b.Spawner.SpawnBomb(Powerup.BombType.Normal, new Vector3(1f, 1.2f, 0f))!;
        // A kinematic body is not moved by gravity, so the bomb is still beside the nearest toy
        // when the delay has passed.
        bomb.GetComponent<Rigidbody2D>()!.BodyType = RigidbodyType2D.Kinematic;
        var untouched = PutWorld(b, B, -3.5f, 3f);
        // The start is read before firing because the later deadlines are wall clock times counted
        // from it, not numbers of frames.
        var t0 = WallClock.Now;
        var morsel = Fire<MorselSpecial>(b, ChangeSpecialViews.MunchMorselPath);
        // Set before the first step, so the gaps are known: bursts fall at delay, delay + 0.3 and
        // delay + 0.6, and the checks at + 0.28 and + 0.31 close in on the second from both sides.
        morsel.timeBetweenSwaps = 0.3f;
        var delay = morsel.delayBeforeSwaps;

        StepUntilWall(b, t0, delay + 0.01);
        Assert.Equal(new[] { near, middle, far }, morsel.order);
        Assert.Equal(new[] { near }, morsel.burst);
        Assert.False(neighbour.IsInPlay);
        Assert.False(bomb.IsInPlay);
        Assert.True(middle.IsInPlay);
        Assert.True(far.IsInPlay);
        // Two toys that started as this kind are still waiting their turn; leaving them out,
        // Single demands that the burst made exactly one creature.
        var big = b.Container.allToys.Single(t => t.startId == Munch && !ReferenceEquals(t, middle) && !ReferenceEquals(t, far));
        Assert.Equal(Munch, big.OverrideMatchId);
        // Where the burst toy stood (pushed a little by the blasted toys' placeholders it overlaps).
        Assert.True(Vector2.Distance(big.Position, new Vector2(1f, 0f)) < 1f);
        Assert.True(big.Transform.Find("Sprite")!.GetChild(2).LocalScale.X > 1.2f);
        Assert.Equal(1, b.Gm.NumActiveBonusScores);

        StepUntilWall(b, t0, delay + 0.28);
        Assert.Single(morsel.burst);
        StepUntilWall(b, t0, delay + 0.31);
        Assert.Equal(new[] { near, middle }, morsel.burst);
        StepUntilWall(b, t0, delay + 0.61);
        Assert.Equal(new[] { near, middle, far }, morsel.burst);
        // The creatures made by the bursts do not burst in the same firing.
        StepUntilWall(b, t0, delay + 0.95);
        b.Host.Step(1);
        Assert.False(morsel.IsAlive);
        // A fourth burst would have come at delay + 0.9, and the clock is already past + 0.95, so
        // a count of 3 shows that the new creatures were left out.
        Assert.Equal(3, morsel.burst.Count);
        Assert.True(untouched.IsInPlay);
        b.Host.StepSeconds(3f);
        Assert.True(b.Gm.CurrentRound!.CurBonusScore + b.Gm.CurrentRound.Score > 0);
    }

    /// <summary>
    /// The first two stand 1.1 apart, closer than the 1.2 at which the plum and the bomb are
    /// blasted in the test above, so the second survives because it waits for its own turn and not
    /// because it is out of reach.
    /// </summary>
    [Fact]
    public void Two_morsels_side_by_side_spare_each_other_and_one_cleared_meanwhile_is_skipped_without_a_wait()
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        var first = PutWorld(b, Munch, 0.5f, 0f);
        var beside = PutWorld(b, Munch, 1.6f, 0f);
        var third = PutWorld(b, Munch, -3.5f, -1f);
        var t0 = WallClock.Now;
        var morsel = Fire<MorselSpecial>(b, ChangeSpecialViews.MunchMorselPath);
        morsel.timeBetweenSwaps = 0.3f;
        var delay = morsel.delayBeforeSwaps;
        StepUntilWall(b, t0, delay + 0.01);
        Assert.Equal(new[] { first }, morsel.burst);
        Assert.True(beside.IsInPlay);
        // The second is cleared by something else before its turn: the third follows it at once.
        beside.Delete(0f, true);
        // Only one gap of 0.3 has passed. Had the cleared toy kept its place in the timing, the
        // third would burst at delay + 0.6 and this check would fail.
        StepUntilWall(b, t0, delay + 0.31);
        Assert.Equal(new[] { first, third }, morsel.burst);
        StepUntilWall(b, t0, delay + 0.62);
        b.Host.Step(1);
        Assert.False(morsel.IsAlive);
    }

    [Fact]
    public void With_no_morsel_on_the_board_the_special_ends_after_its_delay_and_a_blast_of_nothing_still_leaves_a_creature()
    {
        using var b = new ConnectionBoard();
        b.Gm.toySpawner = b.Spawner;
        var t0 = WallClock.Now;
        var idle = Fire<MorselSpecial>(b, ChangeSpecialViews.MunchMorselPath);
        StepUntilWall(b, t0, idle.delayBeforeSwaps + 0.02);
        b.Host.Step(1);
        Assert.False(idle.IsAlive);

        // Put down only after the first special has ended, so that one really found no morsel,
        // while the next finds this toy alone with nothing around it to blast.
        var lonely = PutWorld(b, Munch, 0f, 0f);
        var t1 = WallClock.Now;
        var morsel = Fire<MorselSpecial>(b, ChangeSpecialViews.MunchMorselPath);
        StepUntilWall(b, t1, morsel.delayBeforeSwaps + 0.01);
        Assert.False(lonely.IsInPlay);
        Assert.Equal(Munch, b.Container.allToys.Single().OverrideMatchId);
        // A blast that catches nothing clears an empty match group, so this warning is expected
        // here and goes together with the creature still being made.
        Assert.True(b.Rh.Log.HasContaining(LogLevel.Warning, "Cleared empty match group"));
    }

    /// <summary>
    /// With replace the toys vanish where they stand and separate watches fly; without it the toys
    /// themselves fly to the stopwatch. The count, the timing and the refill must be the same for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Five_toys_of_the_kind_add_exactly_five_seconds_and_bump_the_clock_five_times(bool replace)
    {
        using var b = new ConnectionBoard(roundTime: 60f);
        b.Gm.toySpawner = b.Spawner;
        var sounds = new List<string>();
        RoundServices.PlaySfx = sounds.Add;
        var tickas = b.Row(Ticka, 4, -2.6f, -2f);
        // Toys count by the id they match as, not the one they started with. The row gives 4 and
        // this one, started as another kind, makes 5; the next one started as the right kind but
        // matches as another, so it stays out.
        var maskedIn = b.Put(A, 0f, 0f);
        maskedIn.OverrideMatchId = Ticka;
        var maskedAway = b.Put(Ticka, 0f, 2f);
        maskedAway.OverrideMatchId = A;
        var round = b.Gm.CurrentRound!;
        // The round clock stands still as it does while a special fires, so only the added seconds move it.
        b.Gm.toyPowerups!.Phase = SpecialPowerupController.SpecialPhase.Action;
        var before = round.RemainingTime;
        var t0 = WallClock.Now;
        var clock = Fire<AddSecundosToClock>(b, replace ? ChangeSpecialViews.TickaClockPath : ChangeSpecialViews.NovaClockPath);
        // Both templates are pointed at the same kind, so one board and one expected count serve
        // both cases.
        clock.toyIdToAdd = Ticka;
        clock.timeBetweenSwaps = 0.2f;
        var delay = clock.delayBeforeSwaps;
        StepUntilWall(b, t0, delay + 0.01);
        Assert.Equal(5, clock.snapshot.Count);
        Assert.Contains(maskedIn, clock.snapshot);
        Assert.DoesNotContain(maskedAway, clock.snapshot);
        // The five leave play together at the first step, although they vanish or fly off one by
        // one afterwards.
        Assert.All(clock.snapshot, t => Assert.False(t.IsInPlay));
        Assert.True(maskedAway.IsInPlay);
        if (replace)
        {
            // The toys burst in place and the little stopwatches fly.
            Assert.False(tickas[0].GameObject.ActiveSelf);
            // Just 0.01 s after the delay only the first of the row has had its turn; the second
            // follows 0.2 s later.
            Assert.True(tickas[1].GameObject.ActiveSelf);
            Assert.Single(GameObject.FindObjectsOfType<SpriteRenderer>(), r => r.GameObject.Name == "Watch");
        }
        else
        {
            Assert.Equal(Toy.ClearDest.Stopwatch, tickas[0].CurrentClearDest);
            Assert.Equal(Toy.ClearDest.None, tickas[1].CurrentClearDest);
        }
        // The last leaves 4 steps after the first.
        StepUntilWall(b, t0, delay + 4 * 0.2 - 0.03);
        // The fifth toy goes at delay + 4 × 0.2 = delay + 0.8, so it is looked at 0.03 s before
        // that and again 0.01 s after.
        Assert.True(clock.snapshot[^1].GameObject.ActiveSelf);
        if (!replace) Assert.Equal(Toy.ClearDest.None, clock.snapshot[^1].CurrentClearDest);
        StepUntilWall(b, t0, delay + 4 * 0.2 + 0.01);
        if (!replace) Assert.Equal(Toy.ClearDest.Stopwatch, clock.snapshot[^1].CurrentClearDest);
        b.Host.StepSeconds(3f);
        Assert.False(clock.IsAlive);
        Assert.Equal(5, clock.SecondsAdded);
        Assert.Equal(5, sounds.Count(s => s == "clock_tock"));
        // The clock was stopped above, so the difference is the added seconds alone: one for each
        // toy, with one tock each.
        Assert.Equal(before + 5f, round.RemainingTime, 4);
        Assert.Equal(b.Container.TargetNumToys, b.Container.NumToys);
        Assert.All(clock.snapshot, t => Assert.Null(t.Placeholder));
    }

    [Fact]
    public void With_no_toy_of_its_kind_the_clock_special_refills_and_ends_at_once_after_its_delay()
    {
        using var b = new ConnectionBoard(roundTime: 60f);
        b.Gm.toySpawner = b.Spawner;
        b.Row(A, 3, -1.7f, 0f);
        var t0 = WallClock.Now;
        var clock = Fire<AddSecundosToClock>(b, ChangeSpecialViews.TickaClockPath);
        StepUntilWall(b, t0, clock.delayBeforeSwaps + 0.02);
        b.Host.Step(1);
        Assert.False(clock.IsAlive);
        Assert.Equal(0, clock.SecondsAdded);
        // The refill does not depend on having cleared anything: a board with three toys of
        // another kind is still brought up to its target number.
        Assert.Equal(b.Container.TargetNumToys, b.Container.NumToys);
    }

    [Fact]
    public void Seconds_that_lift_the_clock_out_of_its_last_ten_calm_its_low_time_looks_and_none_land_after_time_up()
    {
        using var b = new ConnectionBoard(roundTime: 60f);
        var gm = b.Gm;
        var round = gm.CurrentRound!;
        var watch = gm.uiController!.stopwatch!;
        var figure = gm.uiController.specialMeter!.playerToy!;
        // Of 60 seconds 3.5 are left, inside the last ten, and the digits show them as 4.
        round.ElapsedTime = 56.5f;
        b.Host.Step(2);
        Assert.Equal(watch.lowTimeColor, watch.timerText!.Color);
        Assert.Equal("4", watch.timerText.Text);
        Assert.True(figure.toy!.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        var clock = Fire<AddSecundosToClock>(b, ChangeSpecialViews.TickaClockPath);
        // Five seconds: 3.5 to 8.5, still in the last ten: the looks stay.
        for (var i = 0; i < 5; i++) clock.AddSecondToStopWatch();
        b.Host.Step(1);
        Assert.Equal(watch.lowTimeColor, watch.timerText.Color);
        Assert.True(figure.toy.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        // Three more lift it out: the digits go back to normal, the flash clears, the character is calm again.
        for (var i = 0; i < 3; i++) clock.AddSecondToStopWatch();
        // 8.5 and 3 make about 11.5 seconds, past the limit of ten. The looks are read after a
        // step because they follow the clock frame by frame.
        b.Host.Step(1);
        Assert.Equal(watch.normalColor, watch.timerText.Color);
        Assert.False(figure.toy.animator.GetBool(AnimatedToy.LOW_TIME_PARAM));
        Assert.Equal(0f, watch.warningFlasher!.Color.a);
        Assert.Equal(8, clock.SecondsAdded);

        // After time-up a landing second adds nothing.
        round.ElapsedTime = round.RoundData.time;
        // The steps let the game notice that the time is used up and leave the InGame phase, which
        // the next line confirms before a late second is tried.
        b.Host.Step(2);
        Assert.NotEqual(GameManager.RoundPhase.InGame, gm.Phase);
        var left = round.RemainingTime;
        clock.AddSecondToStopWatch();
        Assert.Equal(left, round.RemainingTime);
        // The refused second is not counted either: 5 and 3 stay 8.
        Assert.Equal(8, clock.SecondsAdded);
    }

    // ---------------------------------------------------------------- the meta special

    /// <summary>A catalogue of seven in-round characters for the meta special: the round's own, the boss's, a banned
    /// one and the candidates A to E around them (in memory only).</summary>
    private static void PoseCatalogue(SpecialRound r, string[] order)
    {
        // The order given here is the order in which the candidates are dealt to the two halves,
        // so it decides the expected lists. An id the catalogue does not hold makes First throw.
        var all = ToyData.Instance.toys;
        ToyData.Instance.toys = order.Select(id => all.First(t => t.id == id)).ToArray();
        foreach (var t in ToyData.Instance.toys) t.availableAsGameToy = true;
    }

    private static PardonerSpecial Pardon(SpecialRound r, bool even, params string[] banned)
    {
        var p = Templates.Find(even ? ChangeSpecialViews.PardonEvenPath : ChangeSpecialViews.PardonOddPath)!
            .Instantiate<PardonerSpecial>(r.Engine.Transform);
        // The special has already picked once with its template's ban list. Passing ids replaces
        // that list and picks again; passing none keeps the first pick.
        if (banned.Length > 0)
        {
            p.bannedSpecials = banned.ToList();
            p.PickMysteryToy();
        }
        return p;
    }

    [Fact]
    public void The_even_and_odd_variants_split_the_candidates_never_pick_the_rounds_character_or_boss_and_a_ban_shifts_the_halves()
    {
        using var r = new SpecialRound();
        var player = r.Round.RoundData.playerToyId;
        // The boss must be set before a special is made, as the candidates are gathered at that
        // moment.
        r.Round.RoundData.bossToyId = "Grave_Vurt";
        string[] five = { "Brawd_Hank", "Courieron_Dot", "ColossArc_Frost", "HoistUp_Sunny", "GrimBlade_Scarla" };
        PoseCatalogue(r, new[] { five[0], player, five[1], "Grave_Vurt", five[2], five[3], five[4] });

        // An id that belongs to nobody empties the ban list in effect, since passing none would
        // keep the template's own. Without the player and the boss the rest stand at 0 to 4, and
        // the even half takes 0, 2 and 4.
        var even = Pardon(r, true, "Nobody_Banned");
        Assert.Equal(new[] { five[0], five[2], five[4] }, even.candidates);
        Assert.Contains(even.mysteryToy, even.candidates);
        var odd = Pardon(r, false, "Nobody_Banned");
        Assert.Equal(new[] { five[1], five[3] }, odd.candidates);
        Assert.Contains(odd.mysteryToy, odd.candidates);

        // Banning the first shifts everything behind it to the other half.
        var shifted = Pardon(r, true, five[0]);
        // With the first one gone the second moves to position 0 and the fourth to 2, so the even
        // half now holds what the odd half held before.
        Assert.Equal(new[] { five[1], five[3] }, shifted.candidates);

        // Over many picks every candidate of a half comes up, and the face shows the picked one.
        var seen = new HashSet<string>();
        // If the three are equally likely, the chance that 40 picks miss one of them is below one
        // in a million.
        for (var i = 0; i < 40; i++)
        {
            var p = Pardon(r, true, "Nobody_Banned");
            seen.Add(p.mysteryToy);
            Assert.Equal(p.mysteryToy, p.headAnchor!.currentToyId);
            EngineObject.Destroy(p.GameObject);
            r.Host.Step(1);
        }
        Assert.Equal(new HashSet<string> { five[0], five[2], five[4] }, seen);
    }

    [Fact]
    public void The_meta_special_fires_the_picked_characters_special_as_a_secondary_and_ends_after_its_block()
    {
        using var r = new SpecialRound();
        Assert.True(r.Rh.SettleBoard());
        r.Engine.DoPowerupAction(ChangeSpecialViews.Abbot);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<PardonerSpecial>() is not null, 60));
        var pardon = r.Engine.GetComponentInChildren<PardonerSpecial>()!;
        var picked = pardon.mysteryToy;
        Assert.NotEqual("", picked);
        Assert.DoesNotContain(picked, ChangeSpecialViews.PardonBanned);
        Assert.Equal(picked, pardon.headAnchor!.currentToyId);
        Assert.True(r.Host.StepUntil(() => pardon.HasFired, 120));
        // The secondary's intro plays without touching the engine's phase or firing character.
        Assert.Equal(ChangeSpecialViews.Abbot, r.Engine.FiringToy);
        var pickedTemplate = ToyData.GetToyInfo(picked)!.powerupTemplate;
        // The picked special appears under the engine only some time after HasFired turns true, so
        // it is waited for separately, and the meta special must still be alive when it comes.
        Assert.True(r.Host.StepUntil(() => r.Engine.Transform.ChildCount > 0 && FindSecondary(r, pardon) is not null, 120));
        Assert.True(pardon.IsAlive);
        Assert.True(r.Host.StepUntil(() => !pardon.IsAlive, 200));
        // The secondary does not count as a fire of its own.
        Assert.Equal(1, r.Engine.NumFires);
        Assert.False(string.IsNullOrEmpty(pickedTemplate));
    }

    /// <summary>
    /// Finds a special under the engine other than the meta special itself, or null while there is
    /// none.
    /// </summary>
    private static SpecialPowerup? FindSecondary(SpecialRound r, PardonerSpecial pardon) =>
        r.Engine.GetComponentsInChildren<SpecialPowerup>().FirstOrDefault(s => !ReferenceEquals(s, pardon));

    [Fact]
    public void With_no_candidate_the_meta_special_picks_nothing_says_why_and_ends_in_its_first_frame()
    {
        using var r = new SpecialRound();
        var player = r.Round.RoundData.playerToyId;
        // The round's own character is left out, so at most one candidate remains, at position 0.
        // That belongs to the even half, and the odd variant made below has none whatever the ban
        // list says.
        PoseCatalogue(r, new[] { player, ChangeSpecialViews.Abbot });
        var pardon = Pardon(r, false);
        Assert.Equal("", pardon.mysteryToy);
        Assert.Empty(pardon.candidates);
        Assert.True(r.Rh.Log.HasContaining(LogLevel.Error, "Can't get random element from empty collection"));
        Assert.Equal("", pardon.headAnchor!.currentToyId);
        // Firing with nothing picked must end the special without making a secondary.
        pardon.FireOtherSpecial();
        r.Host.Step(2);
        Assert.False(pardon.IsAlive);
        Assert.Null(r.Engine.GetComponentInChildren<SpecialPowerup>());
    }

    [Fact]
    public void When_the_round_leaves_play_during_the_secondary_intro_the_meta_special_logs_the_failure_and_ends()
    {
        using var r = new SpecialRound(roundTime: 60f);
        var pardon = Pardon(r, true);
        var picked = pardon.mysteryToy;
        Assert.NotEqual("", picked);
        pardon.FireOtherSpecial();
        r.Host.Step(2);
        // Uses up the round's time after the secondary has been asked for but before it is made,
        // so the failure comes from the delayed part of the firing.
        r.Round.ElapsedTime = r.Round.RoundData.time;
        Assert.True(r.Host.StepUntil(() => !pardon.IsAlive, 120));
        // The text must match the logged message letter for letter, its spelling included.
        Assert.True(r.Rh.Log.HasContaining(LogLevel.Exception, "Can't fire secondary powerup when game ahs ended"));
        Assert.Null(r.Engine.GetComponentInChildren<SpecialPowerup>());
    }

    // ---------------------------------------------------------------- the banana

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(-0.5f, false)]
    [InlineData(0f, false)]
    public void A_banana_is_thrown_up_and_away_from_its_parents_axis_and_is_gone_three_game_seconds_later(float x, bool toTheRight)
    {
        using var b = new ConnectionBoard();
        var parent = new GameObject("Thrower");
        // Twelve throws are checked because the direction may differ from one to the next within
        // the allowed range. A parent offset of exactly 0 counts as the left side.
        for (var i = 0; i < 12; i++)
        {
            var banana = Templates.Find(ChangeSpecialViews.BananaPath)!.Instantiate<OsvaldoBanana>(parent.Transform);
            banana.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            b.Host.Step(1);
            var d = banana.ThrownDirection;
            Assert.Equal(1f, d.Length(), 3);
            // For a vector of length 1, Y is the cosine of its angle from vertical, so 50 degrees
            // gives a lower limit of about 0.643.
            Assert.True(d.Y >= MathF.Cos(50f * MathF.PI / 180f) - 1e-4f, "more than 50 degrees off vertical: " + d);
            Assert.True(toTheRight ? d.X >= 0f : d.X <= 0f, "thrown the wrong way: " + d);
            Assert.Null(banana.Transform.Parent);
            // The lifetime is followed for the first banana only; the others are removed once
            // their direction is checked.
            if (i > 0) { EngineObject.Destroy(banana.GameObject); continue; }
            b.Gm.Pause();
            // Four seconds of pause exceed the whole lifetime of three, so a banana counting wall
            // time would be gone by now. The 2.8 and 0.3 seconds after the pause then close in on
            // the limit from both sides.
            b.Host.StepSeconds(4f);
            Assert.True(banana.IsAlive);
            b.Gm.UnPause();
            b.Host.StepSeconds(2.8f);
            Assert.True(banana.IsAlive);
            b.Host.StepSeconds(0.3f);
            Assert.False(banana.IsAlive);
        }
    }
}
