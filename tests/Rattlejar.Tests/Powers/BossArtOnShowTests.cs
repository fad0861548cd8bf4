using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>Every round's scene holds the boss's health bar and death burst; the boss atlas is loaded only when a boss
/// round shows them, and then they show its pictures.</summary>
public sealed class BossArtOnShowTests
{
    [Fact]
    public void A_plain_round_leaves_the_boss_atlas_unloaded()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.Host.Step(10);
        Assert.False(AtlasLibrary.IsLoaded(BossArt.Path));
        Assert.False(rh.Gm.boss!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_boss_round_shows_the_heart_and_the_burst_from_the_boss_atlas()
    {
        using var boss = new BossRound();
        boss.Fight();
        var heart = boss.Boss.Transform.Find("Health/Heart")!.GameObject.GetComponent<Image>()!;
        Assert.True(AtlasLibrary.IsLoaded(BossArt.Path));
        Assert.Equal(BossArt.Heart, heart.Sprite?.Name);
        Assert.True(heart.Sprite!.Texture.IsAlive);

        // The burst's object is shown only for the boss's end; then it gets its picture.
        var burst = boss.Boss.Transform.Find("DeathEffects/Burst")!.GameObject.GetComponent<Image>()!;
        Assert.Null(burst.Sprite);
        boss.Boss.deathEffectsRoot!.SetActive(true);
        Assert.Equal(BossArt.Burst, burst.Sprite?.Name);
    }
}
