using Rattlejar.App.Media;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Powers;

namespace Rattlejar.App.Shell;

/// <summary>
/// The title screen's controller (the Home scene): it shows the version and asks for the menu music when it wakes.
/// Its Play button first requires the terms to be accepted (the terms popup of <see cref="tosAnchor"/>, which presses
/// Play again once they are), then leads to the tutorial round until it has been completed, and to the hub after.
/// </summary>
public sealed class HomeManager : Component
{
    public UIText? versionText;

    /// <summary>The anchor of the terms popup.</summary>
    public AnimateInOutAnchor? tosAnchor;

    protected override void Awake()
    {
        if (versionText is not null) versionText.Text = BuildMetadata.FormattedVersionString;
        MusicController.Instance?.PlayTrack(MusicController.MusicTrack.Menu);
    }

    /// <summary>Play: the terms popup until the terms are accepted, then the tutorial or the hub.</summary>
    public void OnPlayButtonPressed()
    {
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY))
        {
            if (tosAnchor is null) Log.Error("The title screen has no terms popup");
            else tosAnchor.Show(false);
            return;
        }
        var app = AppManager.Instance;
        if (app is null) { Log.Error("There is no app manager to leave the title screen"); return; }
        if (FtueController.FtueState.hasCompletedGameTutorial) app.LoadHubFromHome();
        else app.LoadGameTutorialFromHome();
    }
}
