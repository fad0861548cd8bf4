using System.Numerics;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>The specials whose copy the engine keeps between fires: the next fire takes the copy back as it was made
/// and it acts as a new one would.</summary>
public sealed class SpecialCopyReuseTests
{
    /// <summary>Fires the character's special on a settled board until it is over and the engine is free; its copy,
    /// the toys it took out of play, and the poses of its parts (local position, turn, activity) as the copy starts.</summary>
    private static (SpecialPowerup s, int cleared, List<(Vector3, float, bool)> start) Fire(SpecialRound r, string character)
    {
        Assert.True(r.Rh.SettleBoard());
        var before = r.Rh.Container.allToys.ToList();
        Assert.True(r.Engine.DoPowerupAction(character) > 0f);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialPowerup>() is not null, 60));
        var s = r.Engine.GetComponentInChildren<SpecialPowerup>()!;
        var start = s.GameObject.GetComponentsInChildren<Transform>(true).Select(t => (t.LocalPosition, t.LocalRotation, t.GameObject.ActiveSelf)).ToList();
        Assert.True(r.Host.StepUntil(() => s.IsOver, 600), "the special did not end");
        Assert.True(r.Host.StepUntil(() => !r.Engine.IsFiringPowerup, 600));
        return (s, before.Count(t => !t.IsInPlay), start);
    }

    [Theory]
    [InlineData("Brawd_Hank", typeof(SmashClaerPowerup))]
    [InlineData("Chumsquad_Mallow", typeof(SpecialFlamethrower))]
    [InlineData("GrimBlade_Scarla", typeof(SwordClearerSpecial))]
    public void The_copy_is_kept_at_its_end_and_the_next_fire_takes_it_back_as_made_and_clears_again(string character, Type kind)
    {
        using var r = new SpecialRound(player: character);
        var first = Fire(r, character);
        Assert.IsType(kind, first.s);
        Assert.True(first.cleared > 0, "the first fire cleared nothing");
        // Over, switched off under the engine, not destroyed; nothing of it acts.
        Assert.True(first.s.IsAlive && !first.s.GameObject.ActiveSelf && first.s.HasEnded);
        Assert.Null(r.Engine.GetComponentInChildren<SpecialPowerup>());

        var second = Fire(r, character);
        Assert.Same(first.s, second.s);
        Assert.Equal(first.start, second.start);
        Assert.True(second.cleared > 0, "the kept copy cleared nothing");
        Assert.True(GameManager.IsInGame);
    }

    [Fact]
    public void A_kept_flamethrower_starts_without_the_last_fires_group_and_makes_its_own()
    {
        const string character = "Chumsquad_Mallow";
        using var r = new SpecialRound(player: character);
        var first = (SpecialFlamethrower)Fire(r, character).s;
        var lastGroup = first.clearGroup;
        Assert.NotNull(lastGroup);
        Assert.True(r.Rh.SettleBoard());
        r.Engine.DoPowerupAction(character);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialFlamethrower>() is not null, 60));
        var again = r.Engine.GetComponentInChildren<SpecialFlamethrower>()!;
        Assert.Same(first, again);
        // Before its first connection it holds no group, as a new copy doesn't.
        Assert.Null(again.clearGroup);
        Assert.True(r.Host.StepUntil(() => again.clearGroup is { matchGroup.Count: > 0 }, 120));
        Assert.True(r.Host.StepUntil(() => again.IsOver, 600));
    }
}
