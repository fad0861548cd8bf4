/*
 * Checks the toy catalogue and the data around it as they are loaded from the content files, so a
 * bad entry fails here and not in a round. Tests that need content first create a round host
 * without loading the game, then read the shared toy data, the templates and the sprite atlas; the
 * host's log shows which lookups complained. The last test needs no host, since a look is computed
 * from its arguments alone.
 */
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>
/// An entry added to the catalogue has to meet the rules of each test that walks the list: a unique
/// id, defined enum values, a template, an animation profile, body and head sprites, and eyes for
/// every style.
/// </summary>
public sealed class CatalogueTests
{
    /// <summary>Ids the round, the tutorial and the specials name.</summary>
    public static readonly string[] NamedIds =
        { "Neonrun_Barton", "Plumtoe_Plum", "Cryptshot_AmberShell", "Grave_Vurt", "Duskfang_Kenmo", "Deepshaft_ShaftoLevitate" };

    [Fact]
    public void Catalogue_holds_a_real_roster_with_unique_ids_every_colour_and_every_named_id()
    {
        using var host = new RoundHost(loadGame: false);
        var toys = ToyData.Instance.toys;
        Assert.True(toys.Length >= 30, $"only {toys.Length} characters");
        var ids = toys.Select(t => t.id).ToList();
        // The comparison is ordinal, so ids that differ only in case count as two.
        Assert.Equal(ids.Count, ids.Distinct(StringComparer.Ordinal).Count());
        // Letters, one underscore, letters: `Grave_Vurt` passes, while a digit, a space or a
        // second underscore fails.
        Assert.All(ids, id => Assert.Matches("^[A-Za-z]+_[A-Za-z]+$", id));
        foreach (var c in Enum.GetValues<ToyColor>())
            Assert.True(toys.Count(t => t.color == c && t.availableAsGameToy) >= 3, $"colour {c} has too few in-round toys");
        foreach (var id in NamedIds) Assert.True(ToyData.IsValidToyId(id), id + " is missing");
        Assert.True(toys.Select(t => t.game).Distinct().Count() >= 12, "too few source titles");
        // As many different ranks as the enum has values means that no rank is left without a toy.
        Assert.Equal(Enum.GetValues<ToyRank>().Length, toys.Select(t => t.rank).Distinct().Count());
        Assert.Contains(toys, t => t.isHuman);
        Assert.Contains(toys, t => !t.isHuman);
        // An enum can hold a number that none of its names stands for, so each field is checked
        // for a defined value.
        Assert.All(toys, t => Assert.True(Enum.IsDefined(t.passivePower) && Enum.IsDefined(t.game) && Enum.IsDefined(t.color) && Enum.IsDefined(t.rank), t.id));
        Assert.True(toys.Count(t => t.passivePower != PassivePower.None) >= 7, "too few passive powers");
        Assert.All(Enum.GetValues<PassivePower>().Where(p => p != PassivePower.None),
            p => Assert.NotNull(ToyPassivePowers.GetPowerDesc(p)));
        // The tutorial's five kinds are of five different colours.
        Assert.Equal(5, RoundData.FtueToys.Select(id => ToyData.GetToyInfo(id)!.color).Distinct().Count());
    }

    [Fact]
    public void Every_entry_has_a_board_toy_template_rig_and_eyes()
    {
        using var host = new RoundHost(loadGame: false);
        var atlas = Resources.Load<SpriteAtlas>(ToyData.ATLAS_PATH);
        Assert.NotNull(atlas);
        foreach (var info in ToyData.Instance.toys)
        {
            Assert.False(string.IsNullOrEmpty(info.gameToy), info.id);
            Assert.False(string.IsNullOrEmpty(info.animation), info.id);
            Assert.False(string.IsNullOrEmpty(info.skeletonData), info.id);
            Assert.Contains(info.animation, new[] { ToyRig.PROFILE_BOUNCY, ToyRig.PROFILE_WOBBLY, ToyRig.PROFILE_FLOATY });
            var template = Templates.Find(info.gameToy);
            Assert.NotNull(template);
            var go = template!.Instantiate();
            var toy = go.GetComponent<Toy>()!;
            // Ties the template back to its entry: one that points to another toy's template would
            // load without trouble but put the wrong toy on the board.
            Assert.Equal(info.id, toy.startId);
            Assert.NotNull(atlas!.GetSprite(ToyAtlas.BodySprite(info.skeletonData)));
            // Either side is enough, since a head feature may be drawn behind the body or in front
            // of it.
            Assert.True(atlas.GetSprite(ToyAtlas.BackSprite(info.skeletonData)) is not null || atlas.GetSprite(ToyAtlas.FrontSprite(info.skeletonData)) is not null,
                info.id + " has no head feature");
            foreach (var style in Enum.GetValues<ToyEyes>()) Assert.NotNull(ToyData.GetEyeSprite(info.id, style));
            Assert.NotNull(toy.idleEyes);
            Assert.NotNull(toy.deadEyes);
            // Removed at once, so the instances do not pile up while the loop goes through the
            // catalogue.
            EngineObject.DestroyImmediate(go);
        }
    }

    [Fact]
    public void Lookups_log_a_missing_id_and_eyes_fall_back_to_the_catalogue_defaults()
    {
        using var host = new RoundHost(loadGame: false);
        Assert.Null(ToyData.GetToyInfo("Nope_Nobody"));
        Assert.True(host.Log.Has(LogLevel.Error, "No info found for toy: Nope_Nobody"));
        // Emptied so that the check two lines below proves that the validity test is silent,
        // unlike the lookup, which logs an error.
        host.Log.Clear();
        Assert.False(ToyData.IsValidToyId("Nope_Nobody"));
        Assert.Empty(host.Log.Entries);

        // `First` throws if nothing matches, so the catalogue must keep at least one toy without
        // worried eyes of its own and one with its own idle eyes.
        var withoutOwnWorried = ToyData.Instance.toys.First(t => t.worriedEyes == "");
        Assert.Same(ToyData.GetSprite(ToyData.Instance.worriedEyes), ToyData.GetEyeSprite(withoutOwnWorried.id, ToyEyes.Worried));
        var withOwn = ToyData.Instance.toys.First(t => t.idleEyes != "");
        Assert.Same(ToyData.GetSprite(withOwn.idleEyes), ToyData.GetEyeSprite(withOwn.id, ToyEyes.Idle));
        // An unknown id gets the default after its logged lookup.
        Assert.Same(ToyData.GetSprite(ToyData.Instance.deadEyes), ToyData.GetEyeSprite("Nope_Nobody", ToyEyes.Dead));
        // A missing toy falls back to default eyes, but an undefined style is a mistake by the
        // caller and throws.
        var e = Assert.Throws<ArgumentException>(() => ToyData.GetEyeSprite(withOwn.id, (ToyEyes)9));
        Assert.StartsWith("Unkown toy eye style", e.Message);
    }

    [Fact]
    public void The_round_tables_load_from_their_files_with_every_value_explained()
    {
        using var host = new RoundHost(loadGame: false);
        Assert.NotNull(Resources.Load<RoundTuning>("StaticDataAssets/RoundTuning"));
        Assert.NotNull(Resources.Load<ToyPassivePowers>("StaticDataAssets/ToyPassivePowers"));
        var json = File.ReadAllText(Path.Combine(Resources.ContentRoot, "StaticDataAssets", "RoundTuning.json"));
        // Splitting gives one piece more than there are matches, so more than 20 pieces means at
        // least 20 keys that begin with "why". The raw text is read because the test is about the
        // file's own explanations.
        Assert.True(json.Split("\"why ").Length > 20, "the tuning values lost their reasons");
        Assert.DoesNotContain(host.Log.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_same_id_always_gets_the_same_look_and_kinds_have_distinct_colours()
    {
        var a = new ToyLook("Neonrun_Barton", ToyColor.Blue, true);
        var b = new ToyLook("Neonrun_Barton", ToyColor.Blue, true);
        // Two separate instances are compared, so the look must follow from the arguments and not
        // from chance or creation order.
        Assert.Equal((a.Feature, a.Pattern, a.Cheeks, a.Accent), (b.Feature, b.Pattern, b.Cheeks, b.Accent));
        Assert.True(a.FeatureInFront, "humans wear hair, hats or bows");
        Assert.False(new ToyLook("Grave_Vurt", ToyColor.White, false).FeatureInFront, "creatures have ears, horns or antennae");
        var colours = Enum.GetValues<ToyColor>().Select(ToyLook.BodyColor).ToList();
        for (var i = 0; i < colours.Count; i++)
            for (var j = i + 1; j < colours.Count; j++)
            {
                // Adds up the differences of the three channels: 0.2 + 0.1 + 0.1 = 0.4 is far
                // enough apart, 0.1 in each channel is not. Starting `j` after `i` compares each
                // pair once and no colour with itself.
                var d = MathF.Abs(colours[i].r - colours[j].r) + MathF.Abs(colours[i].g - colours[j].g) + MathF.Abs(colours[i].b - colours[j].b);
                Assert.True(d > 0.35f, $"{(ToyColor)i} and {(ToyColor)j} look alike");
            }
    }
}
