using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.Round;

/// <summary>The ready prompt's letters fall away and hide; the prompt stops watching them once all are gone and
/// watches again when it shows them the next time.</summary>
public sealed class ReadyPromptTests
{
    [Fact]
    public void The_letters_hide_below_the_line_after_every_showing()
    {
        using var rh = new RoundHost();
        rh.StartRoundPlaying();
        var prompt = rh.Gm.readyPrompt!;
        var letters = new[] { prompt.r, prompt.e, prompt.a, prompt.d, prompt.y, prompt.q };
        Assert.True(rh.Host.StepUntil(() => Array.TrueForAll(letters, l => l is null || !l.GameObject.ActiveSelf), 900));

        for (var showing = 0; showing < 2; showing++)
        {
            prompt.ShowReady();
            rh.Host.Step(3);
            Assert.All(letters, l => Assert.True(l!.GameObject.ActiveSelf));
            prompt.StartReadyPop();
            Assert.True(rh.Host.StepUntil(() => Array.TrueForAll(letters, l => !l!.GameObject.ActiveSelf), 900));
            Assert.All(letters, l => Assert.True(l!.Transform.Position.Y < prompt.hideBelowY));
        }
    }
}
