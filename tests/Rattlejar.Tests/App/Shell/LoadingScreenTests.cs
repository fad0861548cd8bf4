/*
 * Checks the loading screen's random bomb tip and the repeating pop of its label on the app's own
 * screen object. The tip test only switches the object on and off and steps no frames, while the
 * label test depends on exact stepped time.
 */
using Rattlejar.App.Shell;
using Rattlejar.Content.Art;
using Rattlejar.Engine;
using Rattlejar.Round;

namespace Rattlejar.Tests.App.Shell;

public sealed class LoadingScreenTests
{
    [Fact]
    public void Each_showing_picks_one_of_four_bomb_tips_with_equal_chance_each_with_its_own_bomb()
    {
        using var a = new AppHost();
        var screen = a.App.loadingScreen!;
        // The order matters: ShownTip is used as an index into this table and into the counts.
        var expected = new (string text, string sprite)[]
        {
            ("x7=", ToyAtlas.BombSprite(Powerup.BombType.Normal)),
            ("x11=", ToyAtlas.BombSprite(Powerup.BombType.Score)),
            ("x15=", ToyAtlas.BombSprite(Powerup.BombType.Time)),
            ("x19=", ToyAtlas.BombSprite(Powerup.BombType.Money)),
        };
        var counts = new int[4];
        const int showings = 800;
        for (var i = 0; i < showings; i++)
        {
            // Switching the object on is what picks a tip, so it has to be switched off again
            // before the next showing.
            screen.GameObject.SetActive(true);
            var tip = screen.ShownTip;
            counts[tip]++;
            Assert.Equal(expected[tip].text, screen.tipText!.Text);
            Assert.Equal(expected[tip].sprite, screen.bombImage!.Sprite!.Name);
            screen.GameObject.SetActive(false);
        }
        // Each near a quarter (binomial, sd about 12): well inside ±60.
        foreach (var c in counts) Assert.InRange(c, showings / 4 - 60, showings / 4 + 60);
    }

    [Fact]
    public void The_loading_label_pops_in_when_shown_and_again_every_seven_tenths_of_a_second()
    {
        using var a = new AppHost();
        var screen = a.App.loadingScreen!;
        var label = screen.loadingText!;
        screen.animator!.AnimateIn();
        Assert.True(label.IsRevealing);
        a.Host.StepSeconds(0.65f);
        Assert.False(label.IsRevealing);
        // The pops fall at 0.7, 1.4 and 2.1 seconds. The checks come at 0.75 (revealing) and 1.35
        // (done), then 1.45 and 2.05, then 2.15 and 2.75, so each pop is seen 0.05 seconds after
        // it starts.
        for (var pop = 0; pop < 3; pop++)
        {
            a.Host.StepSeconds(0.1f);
            Assert.True(label.IsRevealing, "pop " + pop);
            a.Host.StepSeconds(0.6f);
            Assert.False(label.IsRevealing, "after pop " + pop);
        }
        Assert.Equal("Loading...", label.text!.Text);
    }
}
