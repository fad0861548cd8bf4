/*
 * Runs the app from the title into a round and checks that the live camera's background matches
 * the colour index in the settings. The index is set once before boot, then changed while a camera
 * is showing, with no frame step or refresh call before the check.
 */
using Rattlejar.App.Save;
using Rattlejar.Engine;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Tests.App.Shell;

namespace Rattlejar.Tests.App.UI;

public sealed class BackgroundColourTests
{
    [Fact]
    public void The_chosen_background_colour_shows_behind_the_title_and_the_round_and_follows_a_change_at_once()
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true, beforeBoot: () => GameSettings.BGColourIdx = 3);
        a.ToHome();
        var cam = a.App.renderCam!;
        Assert.Equal(DisplayData.GetBGColourFromIdx(3), cam.BackgroundColor);
        GameSettings.BGColourIdx = 1;
        Assert.Equal(DisplayData.GetBGColourFromIdx(1), cam.BackgroundColor);

        a.ToGame(Rattlejar.Round.RoundData.CreateRandomRound(""));
        var gameCam = Camera.Main!;
        // The round draws with another camera, so the follow-up change proves that this one tracks
        // the setting too.
        Assert.NotSame(cam, gameCam);
        Assert.Equal(DisplayData.GetBGColourFromIdx(1), gameCam.BackgroundColor);
        GameSettings.BGColourIdx = 5;
        Assert.Equal(DisplayData.GetBGColourFromIdx(5), gameCam.BackgroundColor);
    }
}
