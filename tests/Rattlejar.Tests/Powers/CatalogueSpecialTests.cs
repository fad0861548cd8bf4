using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>The catalogue's specials as a whole, and the new specials fired by their characters in a full round,
/// through a pause and through time-up.</summary>
public sealed class CatalogueSpecialTests
{
    /// <summary>The characters of the toy-changing, morsel, clock and meta specials.</summary>
    public static readonly string[] Carriers =
    {
        ChangeSpecialViews.Plum, ChangeSpecialViews.Osvaldo, ChangeSpecialViews.Pinch, ChangeSpecialViews.Zip,
        ChangeSpecialViews.Shafto, ChangeSpecialViews.Goldie, ChangeSpecialViews.Munch, ChangeSpecialViews.Honey,
        ChangeSpecialViews.Ticka, ChangeSpecialViews.Nova, ChangeSpecialViews.Abbot, ChangeSpecialViews.Wisp,
    };

    private static readonly Type[] NewKinds =
    {
        typeof(SpecialPowerupSwapper), typeof(SpecialPowerupAddKumoMask), typeof(SpecialClearAll), typeof(MorselSpecial),
        typeof(AddSecundosToClock), typeof(PardonerSpecial),
    };

    [Fact]
    public void Every_character_carries_a_registered_special_with_a_big_head_and_every_colour_has_a_mix_of_kinds()
    {
        using var r = new SpecialRound();
        var kindOf = new Dictionary<string, Type>();
        foreach (var path in SpecialTemplates.Paths)
        {
            Assert.True(SpecialTemplates.TryGet(path, out var template, out _));
            var copy = template.Instantiate(r.Engine.Transform);
            kindOf[path] = copy.GetComponent<SpecialPowerup>()!.GetType();
            // The copy is made only to read its kind: it goes at once, its flows with nothing to act on.
            EngineObject.DestroyImmediate(copy);
        }
        foreach (var info in ToyData.Instance.toys)
        {
            Assert.True(SpecialTemplates.TryGet(info.powerupTemplate, out _, out _), info.id + " has no special");
            Assert.NotNull(SpecialArt.Sprite(info.bigHeadSprite));
        }
        foreach (var colour in Enum.GetValues<ToyColor>())
        {
            var kinds = ToyData.Instance.toys.Where(t => t.color == colour).Select(t => kindOf[t.powerupTemplate]).ToList();
            Assert.True(kinds.Distinct().Count() >= 5, colour + " has too few kinds of special: " + string.Join(", ", kinds.Select(k => k.Name)));
            Assert.Contains(kinds, k => NewKinds.Contains(k));
            Assert.Contains(kinds, k => !NewKinds.Contains(k));
        }
        // Every kind of special is carried by someone, and both halves of the meta special.
        foreach (var kind in NewKinds) Assert.Contains(ToyData.Instance.toys, t => kindOf[t.powerupTemplate] == kind);
        Assert.Contains(ToyData.Instance.toys, t => t.powerupTemplate == ChangeSpecialViews.PardonEvenPath);
        Assert.Contains(ToyData.Instance.toys, t => t.powerupTemplate == ChangeSpecialViews.PardonOddPath);
        // The meta special's candidates are not empty for either half in any round of any character.
        foreach (var info in ToyData.Instance.toys)
        {
            var others = ToyData.Instance.toys.Where(t => t.availableAsGameToy && t.id != info.id && !ChangeSpecialViews.PardonBanned.Contains(t.id)).ToList();
            Assert.True(others.Count >= 4, info.id);
        }
    }

    [Fact]
    public void While_the_gem_digger_fires_every_connection_gifts_a_currency_and_afterwards_short_ones_gift_nothing()
    {
        using var r = new SpecialRound();
        Assert.True(r.Rh.SettleBoard());
        r.Engine.DoPowerupAction(ChangeSpecialViews.Shafto);
        Assert.True(r.Host.StepUntil(() => r.Engine.Phase == SpecialPowerupController.SpecialPhase.Action, 60));
        Assert.Equal(ChangeSpecialViews.Shafto, r.Engine.FiringToy);
        var group = r.Gm.objectClearer!.CreateMatch();
        var three = r.Rh.Container.allToys.Take(3).ToList();
        foreach (var t in three) Assert.True(r.Gm.objectClearer.TryAddToGroup(group, t, false, null));
        Assert.All(group.connectionNodes, n => Assert.NotEqual(CurrencyType.None, n.currencyType));
        r.Gm.objectClearer.CancelMatch(group);

        Assert.True(r.Host.StepUntil(() => !r.Engine.IsFiringPowerup, 300));
        var after = r.Gm.objectClearer.CreateMatch();
        foreach (var t in r.Rh.Container.allToys.Take(3)) r.Gm.objectClearer.TryAddToGroup(after, t, false, null);
        Assert.All(after.connectionNodes, n => Assert.Equal(CurrencyType.None, n.currencyType));
        r.Gm.objectClearer.CancelMatch(after);
    }

    public enum Stop { Pause, TimeUp }

    public static TheoryData<string, Stop> CarriersAndStops()
    {
        var d = new TheoryData<string, Stop>();
        foreach (var c in Carriers) { d.Add(c, Stop.Pause); d.Add(c, Stop.TimeUp); }
        return d;
    }

    [Theory]
    [MemberData(nameof(CarriersAndStops))]
    public void Fired_by_its_character_the_special_acts_runs_through_a_pause_or_time_up_and_ends_cleanly(string character, Stop stop)
    {
        using var r = new SpecialRound(roundTime: 60f, player: character);
        Assert.True(r.Rh.SettleBoard());
        var before = r.Rh.Container.allToys.ToList();
        bool Changed() => before.Any(t => !t.IsInPlay || t.OverrideMatchId != t.startId);
        var round = r.Round;
        Assert.True(r.Engine.DoPowerupAction(character) > 0f);
        Assert.True(r.Host.StepUntil(() => r.Engine.GetComponentInChildren<SpecialPowerup>() is not null, 60));
        var special = r.Engine.GetComponentInChildren<SpecialPowerup>()!;
        var isMeta = special is PardonerSpecial;
        if (stop == Stop.Pause)
        {
            r.Gm.Pause();
            var left = round.RemainingTime;
            // The staged flows wait on the wall clock: the special finishes while the round stands paused. The meta
            // special's face animation holds with the pause, and it calls on its friend once play goes on.
            r.Host.StepSeconds(6f);
            Assert.Equal(isMeta, special.IsAlive);
            Assert.Equal(left, round.RemainingTime);
            r.Gm.UnPause();
            r.Host.StepSeconds(5f);
            Assert.False(special.IsAlive, character + " did not end");
            // (The meta special's effect is its friend's, which may wait for a tap.)
            if (!isMeta) Assert.True(Changed(), character + " changed nothing");
        }
        else
        {
            r.Host.Step(2);
            r.Gm.DoTimeUp();
            var left = round.RemainingTime;
            r.Host.StepSeconds(6f);
            Assert.False(special.IsAlive, character + " did not end after time-up");
            // No second is added to a round that is over.
            Assert.True(round.RemainingTime <= left + 1e-4f);
            if (!isMeta) Assert.True(Changed(), character + " changed nothing");
        }
        var unexpected = r.Rh.Log.Lines(LogLevel.Exception)
            .Where(l => !(isMeta && stop == Stop.TimeUp && l.Contains("Can't fire secondary powerup when game ahs ended", StringComparison.Ordinal)))
            .ToList();
        Assert.True(unexpected.Count == 0, string.Join("\n", unexpected));
        Assert.False(r.Rh.Log.HasContaining(LogLevel.Error, "already cleared"), string.Join("\n", r.Rh.Log.Lines(LogLevel.Error)));
    }
}
