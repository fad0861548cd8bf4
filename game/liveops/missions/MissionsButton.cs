using System.Globalization;
using Rattlejar.App.Save;
using Rattlejar.Round;

namespace Rattlejar.LiveOps;

/// <summary>
/// Gives the hub's missions button the look of what the missions screen will show: the map look (the event's button
/// picture) or the daily look (the star character). The press itself is the hub's.
/// <para>The rule is worked out when the button is enabled and again when the UTC date it was worked out on has
/// passed (the weekend begins or ends, a daily ends); in the frames between, the button reads its cached answer and
/// writes nothing. Whatever else changes the answer (a claim, an event started) happens on the missions screen, and
/// the button is enabled again when the couch comes back.</para>
/// </summary>
public sealed class MissionsButton : Component
{
    public GameObject? mapMissionsButton, dailyButton, waitButton;
    public Image? dailyButtonImage, mapEventButtonImage;

    /// <summary>The star character's face, shown in the daily look when its catalogue entry has no button icon.</summary>
    public UIToyAnchor? dailyButtonToy;

    public UIText? waitCountdown;

    public bool isShowingMap;
    public bool isShowingCountdown;
    public DateTime countdownEndTime;

    /// <summary>When the cached answer is next worked out again (the next UTC midnight after it was).</summary>
    private DateTime _recheckAt;

    /// <summary>How often the rule was worked out (for the tests).</summary>
    internal int Evaluations { get; private set; }

    protected override void OnEnable() => RefreshButton(true);

    protected override void Update()
    {
        if (isShowingCountdown) UpdateCountdown();
        else if (TrustedTime.GetTrustedNow() >= _recheckAt) RefreshButton(false);
    }

    /// <summary>Works the rule out and changes the look when forced or when the answer changed.</summary>
    public void RefreshButton(bool force)
    {
        Evaluations++;
        var now = TrustedTime.GetTrustedNow();
        _recheckAt = DateTime.SpecifyKind(now.Date, DateTimeKind.Utc).AddDays(1);
        if (MissionsScreensContainer.CanShowEventMap())
        {
            if (isShowingMap && !force) return;
            mapMissionsButton?.SetActive(true);
            var row = EventControl.CanClaimCurrentEvent ? EventControl.Progress.lastPlayedEventInfo.Data
                : EventControl.CachedActiveEvent?.Data;
            if (row is null) Log.Exception(new InvalidProgramException("Tried to show mission button but no event to show"));
            else if (mapEventButtonImage is not null) ShowEventPicture(row);
            waitButton?.SetActive(false);
            dailyButton?.SetActive(false);
            isShowingCountdown = false;
            isShowingMap = true;
            return;
        }
        if (!force && !isShowingMap) return;
        mapMissionsButton?.SetActive(false);
        waitButton?.SetActive(false);
        dailyButton?.SetActive(true);
        var star = DailyControl.CurrentActiveDaily.starToy;
        var icon = ToyData.GetToyInfo(star) is { } info ? ToyData.GetSprite(info.dailyButtonIcon) : null;
        if (dailyButtonImage is not null)
        {
            dailyButtonImage.GameObject.SetActive(icon is not null);
            if (icon is not null) dailyButtonImage.Sprite = icon;
        }
        if (dailyButtonToy is not null)
        {
            dailyButtonToy.GameObject.SetActive(icon is null);
            if (icon is null) dailyButtonToy.ShowToy(star);
        }
        isShowingCountdown = false;
        isShowingMap = false;
    }

    /// <summary>The event row's button picture; a row that names none keeps the button's own picture.</summary>
    private void ShowEventPicture(EventData.Data row)
    {
        var sprite = row.missionButtonSprite;
        if (string.IsNullOrEmpty(sprite.atlasResourcesPath) || string.IsNullOrEmpty(sprite.spriteName)) return;
        if (Resources.Load<SpriteAtlas>(sprite.atlasResourcesPath)?.GetSprite(sprite.spriteName) is { } s) mapEventButtonImage!.Sprite = s;
    }

    /// <summary>The wait look's countdown; once it has run out, the rule is asked again.</summary>
    public void UpdateCountdown()
    {
        var remaining = countdownEndTime - TrustedTime.GetTrustedNow();
        if (remaining > TimeSpan.Zero)
        {
            if (waitCountdown is not null)
                waitCountdown.Text = string.Format(CultureInfo.CurrentCulture, "new missions in: {0:d}d {1:d2}h {2:d2}m",
                    (int)remaining.TotalDays, remaining.Hours, remaining.Minutes);
        }
        else
        {
            isShowingCountdown = false;
            RefreshButton(false);
        }
    }
}
