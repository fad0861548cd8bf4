using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.App.Shell;

/// <summary>The regular round after the tutorial, in the same scene: what the tutorial made (pooled bursts, bombs,
/// glows) draws from the regular round's atlas, and the tutorial's atlas goes once the regular round plays.</summary>
public sealed class RoundToyAtlasHandOverTests
{
    private static SpriteAtlas Atlas() => Resources.Load<SpriteAtlas>(ToyData.ATLAS_PATH) ?? throw new InvalidOperationException("No toy atlas");

    [Fact]
    public void The_tutorials_shared_pictures_move_to_the_regular_rounds_atlas_and_the_tutorials_atlas_goes_when_play_starts()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        a.App.LoadGameTutorialFromHub();
        a.Settle();
        var tutorial = Atlas();
        var shared = new[] { ToyAtlas.Glow, ToyAtlas.Ring, ToyAtlas.Sparkle, ToyAtlas.Shadow, ToyAtlas.BombSprite(Powerup.BombType.Normal), ToyData.Instance.idleEyes }
            .Select(n => tutorial.GetSprite(n) ?? throw new InvalidOperationException("The tutorial's atlas has no " + n)).ToList();

        GameManager.Instance!.EndFtue();
        var regular = Atlas();
        Assert.NotSame(tutorial, regular);
        // Held since the tutorial, drawn from the regular round's atlas now, and given out by it.
        foreach (var s in shared)
        {
            Assert.Same(regular.Texture, s.Texture);
            Assert.Same(s, regular.GetSprite(s.Name));
        }
        Assert.True(tutorial.Exists());

        Assert.True(a.Host.StepUntil(() => GameManager.Instance?.Phase == GameManager.RoundPhase.InGame && GameManager.Instance.toyContainer is { NumToys: > 0 }, 900),
            "The regular round did not start");
        Assert.False(tutorial.Exists());
        Assert.False(tutorial.Texture.HasPixels);
        Assert.All(shared, s => Assert.True(s.Exists()));
        // Nothing shown draws from a destroyed texture.
        foreach (var r in GameObject.FindObjectsOfType<SpriteRenderer>())
            Assert.True(r.Sprite is null || r.Sprite.Texture.Exists(), r.GameObject.Name + " draws " + r.Sprite?.Name + " from a destroyed atlas");
    }
}
