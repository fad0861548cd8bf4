using Rattlejar.App.Hub;
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>The weekend event's news: the event's colours and the time it had left when the popup opened (it does
/// not tick). A tap opens the missions screen. With no event running it closes at once.</summary>
public sealed class MapEventNewsPopup : NewsPopup
{
    public const string TIME_LEFT_TERM = "DAILY/TIME_LEFT";

    public Image? frameImage, popupBGImage;
    public LocTextDisplay? eventCountdownText;

    /// <summary>Opened with no event running: it closes at its first frame (not inside its own enabling).</summary>
    private bool _closeAtFirstFrame;

    protected override void OnOpened()
    {
        _closeAtFirstFrame = false;
        if (!EventControl.TryGetCurrentActiveEvent(out var current) || current is null)
        {
            _closeAtFirstFrame = true;
            return;
        }
        if (current.Data is { } row)
        {
            if (frameImage is not null) frameImage.Color = row.eventColor;
            var bg = row.newsPopupSprite;
            if (popupBGImage is not null && !string.IsNullOrEmpty(bg.atlasResourcesPath)
                && Resources.Load<SpriteAtlas>(bg.atlasResourcesPath)?.GetSprite(bg.spriteName ?? "") is { } sprite)
                popupBGImage.Sprite = sprite;
        }
        if (eventCountdownText is not null)
        {
            eventCountdownText.LocTerm = TIME_LEFT_TERM;
            DisplayUtils.SetParamsForTimeSpan(eventCountdownText, current.Duration - current.ElapsedTime);
        }
    }

    protected override void Update()
    {
        if (!_closeAtFirstFrame) return;
        _closeAtFirstFrame = false;
        Close();
    }

    protected override void Stamp(bool dontShowAgain) => HubNewsPopupController.SetEventNewsPopupShown(dontShowAgain);

    public void HandleTapped()
    {
        HubManager.Instance?.OnMissionsButtonPressed();
        Close();
    }
}
