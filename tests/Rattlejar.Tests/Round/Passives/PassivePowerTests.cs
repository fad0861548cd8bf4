/*
 * Runs ToyPassivePowers and the round's power icon through RoundHost, from bare table lookups up
 * to a whole round start. The round tests write a power into the character's ToyData entry, call
 * StartGame, and may then step the host while watching the icon, the board and the special meter.
 * The game reads that same entry, so a changed power has to go in before StartGame and be put back
 * in a finally block. Lookups of undefined powers are checked through the log that RoundHost
 * captures.
 */
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>Passive powers: the chance table, the rows, the announcement and what each power does at round start.</summary>
public sealed class PassivePowerTests
{
    /// <summary>
    /// The index counts from 0, so the chance is (levelIdx + 1) / 100: index 9 is level 10 and
    /// gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(0, 0.01f)]
    [InlineData(9, 0.1f)]
    [InlineData(49, 0.5f)]
    public void The_chance_that_a_power_fires_is_the_level_over_a_hundred(int levelIdx, float chance) =>
        Assert.Equal(chance, ToyPassivePowers.GetChanceForPowerActivate(levelIdx), 6);

    [Fact]
    public void Every_power_has_a_row_and_an_unknown_one_logs_and_gives_none()
    {
        // The rows need only the game's content, so the scene stays unloaded.
        using var rh = new RoundHost(loadGame: false);
        // Walks the enum by number, so a power numbered outside AddBomb to Add75Special would go
        // unchecked here.
        for (var p = PassivePower.AddBomb; p <= PassivePower.Add75Special; p++)
        {
            var row = ToyPassivePowers.GetPowerDesc(p);
            Assert.NotNull(row);
            Assert.NotNull(ToyData.GetSprite(row!.icon));
        }
        Assert.Null(ToyPassivePowers.GetPowerDesc((PassivePower)42));
        Assert.True(rh.Log.HasContaining(LogLevel.Exception, "Unknown passive power"));
    }

    [Theory]
    [InlineData(PassivePower.AddBomb, false)]
    [InlineData(PassivePower.AddMoneyBomb, false)]
    [InlineData(PassivePower.Add25Special, true)]
    [InlineData(PassivePower.Add75Special, true)]
    public void The_announcement_flies_to_the_meter_for_meter_powers_and_completes_at_the_power_s_moment(PassivePower power, bool toMeter)
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var icon = rh.Gm.passiveIcon!;
        var shown = icon.ShowPassiveAsync(power);
        Assert.True(icon.GameObject.ActiveSelf);
        Assert.Equal(toMeter, icon.animator.GetBool(PassiveIcon.TO_SPECIAL_METER_PARAM));
        Assert.False(shown.IsCompleted);
        // The task ends while the icon is still up, so this wait has to come before the one for
        // the icon to go. At 60 steps a second the limits are 2 s and 1 s.
        Assert.True(rh.Host.StepUntil(() => shown.IsCompleted, 120));
        Assert.True(icon.GameObject.ActiveSelf); // the icon goes a moment later
        Assert.True(rh.Host.StepUntil(() => !icon.GameObject.ActiveSelf, 60));
    }

    [Fact]
    public void An_unknown_power_is_announced_by_nothing_and_completes_at_once()
    {
        using var rh = new RoundHost();
        var icon = rh.Gm.passiveIcon!;
        var shown = icon.ShowPassiveAsync((PassivePower)9);
        // No step has run since the call, so the task must come back already finished.
        Assert.True(shown.IsCompleted);
        Assert.False(icon.GameObject.ActiveSelf);
        Assert.True(rh.Log.HasContaining(LogLevel.Exception, "Unknown passive power"));
    }

    [Theory]
    [InlineData(PassivePower.AddBomb, Powerup.BombType.Normal, 0)]
    [InlineData(PassivePower.AddScoreBomb, Powerup.BombType.Score, 0)]
    [InlineData(PassivePower.AddTimeBomb, Powerup.BombType.Time, 0)]
    [InlineData(PassivePower.AddMoneyBomb, Powerup.BombType.Money, 0)]
    [InlineData(PassivePower.Add25Special, Powerup.BombType.None, 4)]
    [InlineData(PassivePower.Add50Special, Powerup.BombType.None, 9)]
    [InlineData(PassivePower.Add75Special, Powerup.BombType.None, 14)]
    public void An_owned_character_s_power_fires_at_round_start_and_takes_effect_when_announced(PassivePower power, Powerup.BombType bomb, int charges)
    {
        using var rh = new RoundHost();
        var round = RoundHost.PlainRound();
        var info = ToyData.GetToyInfo(round.playerToyId)!;
        var had = info.passivePower;
        info.passivePower = power;
        try
        {
            // Level index 99: a chance of 1, so the power always fires.
            RoundServices.GetOwnedToyLevel = id => id == round.playerToyId ? 99 : -1;
            rh.Gm.StartGame(round);
            // The power is drawn inside StartGame, before any step, so the level hook and the
            // character's power must both be set by then.
            Assert.Equal(power, rh.Gm.ShowPassivePower);
            var container = rh.Container;
            var meter = rh.Gm.uiController!.specialMeter!;
            Assert.True(rh.Host.StepUntil(() => rh.Gm.passiveIcon!.GameObject.ActiveSelf, 600));
            // The icon has only just appeared and its announcement is still running, so neither
            // the board nor the meter may show the power yet.
            Assert.False(container.HaveBomb);
            Assert.Equal(0, meter.Count);
            Assert.True(rh.Host.StepUntil(() => !rh.Gm.passiveIcon!.GameObject.ActiveSelf, 600));
            if (bomb == Powerup.BombType.None) Assert.False(container.HaveBomb);
            else
            {
                // The bomb takes one toy's place in the rattler and isn't counted in NumToys,
                // which therefore ends one below the target.
                var b = Assert.Single(container.AllBombs);
                Assert.Equal(bomb, b.bombType);
                Assert.Equal(container.TargetNumToys - 1, container.NumToys);
            }
            Assert.Equal(charges, meter.Count);
            Assert.True(rh.Host.StepUntil(() => GameManager.IsInGame, 600));
        }
        finally { info.passivePower = had; }
    }

    [Fact]
    public void A_character_the_player_does_not_own_never_fires_its_power()
    {
        using var rh = new RoundHost();
        var round = RoundHost.PlainRound();
        var info = ToyData.GetToyInfo(round.playerToyId)!;
        var had = info.passivePower;
        info.passivePower = PassivePower.AddBomb;
        try
        {
            rh.Gm.StartGame(round);
            // The level hook keeps its neutral default here, under which the character counts as
            // not owned.
            Assert.Equal(PassivePower.None, rh.Gm.ShowPassivePower);
        }
        finally { info.passivePower = had; }
    }
}
