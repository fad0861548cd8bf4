using Rattlejar.App.Media;
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Tests.Round;

namespace Rattlejar.Tests.Powers;

/// <summary>Every round's scene holds the boss's health bar and death burst and the tutorial's prompt bubble; their
/// atlases are loaded only when a round shows them, and then they show their pictures.</summary>
public sealed class ArtOnShowTests
{
    [Fact]
    public void A_plain_round_leaves_the_boss_and_tutorial_atlases_unloaded()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        rh.Host.Step(10);
        Assert.False(AtlasLibrary.IsLoaded(BossArt.Path));
        Assert.False(AtlasLibrary.IsLoaded(TutorialArt.Path));
        Assert.False(rh.Gm.boss!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_tutorial_prompts_continue_arrow_shows_its_picture()
    {
        using var rh = new RoundHost();
        var prompt = rh.Gm.tutorialController!.promptText!;
        Assert.False(prompt.IsContinueArrowShown);
        _ = prompt.ShowAsync("TUTORIAL/STEP_0", showContinueArrow: true);
        Assert.True(rh.Host.StepUntil(() => prompt.IsContinueArrowShown, 120));
        Assert.Equal(TutorialArt.Continue, prompt.continueArrow!.Sprite?.Name);
        Assert.True(AtlasLibrary.IsLoaded(TutorialArt.Path));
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
