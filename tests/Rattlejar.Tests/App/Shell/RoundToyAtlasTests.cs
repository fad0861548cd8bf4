using Rattlejar.App.Shell;
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.App.Shell;

/// <summary>A round's scene holds a toy atlas of only the characters it shows; the hub's whole one goes with the
/// round's unload, comes back with the hub, and a character the round's atlas lacks is still found.</summary>
public sealed class RoundToyAtlasTests
{
    private static readonly string[] Kinds = { "Plumtoe_Plum", "Cryptshot_AmberShell", "Grave_Vurt", "Duskfang_Kenmo", "Morsel_Munch" };
    private const string Player = "Neonrun_Barton", Outsider = "Brawd_Hank";

    private static SpriteAtlas Atlas() => Resources.Load<SpriteAtlas>(ToyData.ATLAS_PATH) ?? throw new InvalidOperationException("No toy atlas");

    private static string Body(string id) => ToyAtlas.BodySprite(ToyAtlas.PartSet(ToyData.GetToyInfo(id)!));

    [Fact]
    public void A_round_holds_its_characters_and_the_shared_pictures_the_hub_all_and_a_missing_one_is_still_found()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        var whole = Atlas();
        Assert.Null(ToyAtlas.OnlyPartSets);
        Assert.NotNull(whole.GetSprite(Body(Outsider)));

        a.App.LoadGameFromHub(new RoundData { playerToyId = Player, toys = new List<string>(Kinds), time = 60 });
        a.Settle();
        var round = Atlas();
        Assert.NotSame(whole, round);
        // The hub's atlas went with the round's unload, its pixels with it.
        Assert.False(whole.Exists());
        Assert.False(whole.Texture.HasPixels);
        foreach (var id in Kinds.Append(Player)) Assert.NotNull(round.GetSprite(Body(id)));
        Assert.Null(round.GetSprite(Body(Outsider)));
        foreach (var shared in new[] { ToyAtlas.Glow, ToyAtlas.Ring, ToyAtlas.Sparkle, ToyAtlas.Confetti, ToyAtlas.Shadow,
                     ToyAtlas.BombSprite(Powerup.BombType.Normal), ToyAtlas.BombSprite(Powerup.BombType.Money), ToyData.Instance.idleEyes })
            Assert.NotNull(round.GetSprite(shared));
        Assert.True(round.Texture.Width * round.Texture.Height * 3 < whole.Texture.Width * whole.Texture.Height,
            $"round {round.Texture.Width}x{round.Texture.Height}, whole {whole.Texture.Width}x{whole.Texture.Height}");

        // The board fills with toys drawn from the round's atlas.
        Assert.True(a.Host.StepUntil(() => GameManager.Instance?.toyContainer is { NumToys: > 0 }, 900), "The rattler did not fill");
        var toys = GameManager.Instance!.toyContainer!.AllToys.ToList();
        Assert.All(toys, t => Assert.All(t.bodySprites, r => Assert.True(r.Sprite is null || ReferenceEquals(r.Sprite.Texture, round.Texture), t.startId)));

        // A character the round's atlas lacks: found in the whole catalogue's, painted again; the round's toys keep theirs.
        var outsider = ToyData.GetSprite(Body(Outsider));
        Assert.NotNull(outsider);
        Assert.Null(ToyAtlas.OnlyPartSets);
        Assert.True(round.Exists());
        a.Host.Step();
        Assert.All(toys, t => Assert.All(t.bodySprites, r => Assert.True(r.Sprite is null || r.Sprite.Exists(), t.startId)));

        a.App.ReturnToHubFromGame(default);
        a.Settle();
        Assert.Null(ToyAtlas.OnlyPartSets);
        Assert.NotNull(Atlas().GetSprite(Body(Outsider)));
    }

    [Fact]
    public void The_regular_round_after_the_tutorial_gets_its_own_characters_and_the_tutorials_toys_keep_theirs()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        a.App.LoadGameTutorialFromHub();
        a.Settle();
        var tutorial = Atlas();
        foreach (var id in RoundData.FtueToys) Assert.NotNull(tutorial.GetSprite(Body(id)));
        Assert.Equal(RoundData.FtueToys.Select(id => ToyAtlas.PartSet(ToyData.GetToyInfo(id)!)).Order(StringComparer.Ordinal), ToyAtlas.OnlyPartSets);

        GameManager.Instance!.EndFtue();
        var regular = GameManager.Instance.CurrentRound!.RoundData;
        var now = Atlas();
        foreach (var id in regular.toys.Append(regular.playerToyId)) Assert.NotNull(now.GetSprite(Body(id)));
        // Set aside, not destroyed: what still shows it keeps its pictures until the scene goes.
        Assert.True(tutorial.Exists());
        Assert.True(a.Host.StepUntil(() => GameManager.Instance?.toyContainer is { NumToys: > 0 }, 900), "The rattler did not fill");
        Assert.All(GameManager.Instance.toyContainer!.AllToys, t => Assert.All(t.bodySprites, r => Assert.True(r.Sprite is null || r.Sprite.Exists(), t.startId)));
    }
}
