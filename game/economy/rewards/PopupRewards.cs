using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The hub's rewards popup: a gift box the player opens and collects (<see cref="ShowReward"/>; the close button comes
/// up once the amounts have been sent off), or the countdown to the next timed gift around a closed box
/// (<see cref="ShowTimeToNextReward"/>; closable at once). The back key closes it once it may be closed and is always
/// consumed while it is up; a tap on the box opens it, then collects.
/// </summary>
public sealed class PopupRewards : Popup
{
    public const float CLOSE_BUTTON_HIDDEN_Y = -500f, CLOSE_BUTTON_SHOWN_Y = 140f, TITLE_GONE_Y = 1000f;

    public LocTextDisplay? titleText;
    public RectTransform? closeButton;
    public RewardBox? rewardBox;
    public GameObject? timedRewardRoot;
    public LocTextDisplay? nextTimedRewardCountdown;

    public bool readyToClose { get; private set; }

    private Vector2 _titleHome;
    private bool _titleHomeKnown;
    private Action? _onRevealed, _onClaimed;

    protected override void OnActivated()
    {
        base.OnActivated();
        readyToClose = false;
        if (titleText?.Transform is RectTransform title)
        {
            if (!_titleHomeKnown) { _titleHome = title.AnchoredPosition; _titleHomeKnown = true; }
            title.AnchoredPosition = _titleHome;
        }
        if (closeButton is not null)
        {
            closeButton.GameObject.SetActive(false);
            closeButton.AnchoredPosition = new Vector2(0f, CLOSE_BUTTON_HIDDEN_Y);
        }
        if (rewardBox is not null)
        {
            rewardBox.RewardBoxRevealed += _onRevealed ??= OnRewardBoxRevealed;
            rewardBox.RewardClaimCompleted += _onClaimed ??= OnRewardBoxClaimed;
        }
    }

    protected override void OnDeactivated()
    {
        base.OnDeactivated();
        if (rewardBox is not null)
        {
            if (_onRevealed is not null) rewardBox.RewardBoxRevealed -= _onRevealed;
            if (_onClaimed is not null) rewardBox.RewardClaimCompleted -= _onClaimed;
        }
    }

    public void ShowReward(RewardBox.RewardInfo info)
    {
        GameObject.SetActive(true);
        timedRewardRoot?.SetActive(false);
        if (titleText is not null) titleText.LocTerm = info.titleTerm;
        rewardBox?.ShowReward(info);
        Show();
    }

    public void ShowTimeToNextReward()
    {
        GameObject.SetActive(true);
        timedRewardRoot?.SetActive(true);
        var r = TimedRewardController.GetNextRewardInfo();
        if (titleText is not null) titleText.LocTerm = r.titleTerm?.Term ?? "";
        if (nextTimedRewardCountdown is not null)
        {
            DisplayUtils.SetParamsForTimeSpan(nextTimedRewardCountdown, ClampForDisplay(TimedRewardController.TimeToNextReward));
            nextTimedRewardCountdown.localize?.OnLocalize(true);
        }
        Show();
        rewardBox?.ShowBox(r.tier);
        RaiseCloseButton();
    }

    /// <summary>The box was tapped: opens it, or collects once open.</summary>
    public void OnBoxPressed()
    {
        if (rewardBox is null) return;
        if (rewardBox.state == RewardBox.State.Bump && rewardBox.CanOpen) rewardBox.Reveal();
        else if (rewardBox.state == RewardBox.State.Reveal) rewardBox.Claim();
    }

    private void OnRewardBoxRevealed()
    {
        if (titleText?.Transform is RectTransform title)
            Tweens.MoveAnchored(title, new Vector2(_titleHome.X, TITLE_GONE_Y), 0.25f).SetEase(Easing.Ease.EaseOutCubic).SetUnscaledTime();
    }

    private void OnRewardBoxClaimed() => RaiseCloseButton();

    private void RaiseCloseButton()
    {
        readyToClose = true;
        if (closeButton is null) return;
        closeButton.GameObject.SetActive(true);
        Tweens.MoveAnchored(closeButton, new Vector2(0f, CLOSE_BUTTON_SHOWN_Y), 0.25f).SetEase(Easing.Ease.EaseOutCubic).SetUnscaledTime();
    }

    public void OnCloseButtonPressed() => Hide();

    protected override bool TryHandleBackButton()
    {
        if (readyToClose) Hide();
        return true;
    }

    /// <summary>A wait shown as days, hours and minutes: none left shows zeros.</summary>
    private static TimeSpan ClampForDisplay(TimeSpan t) => t < TimeSpan.Zero ? TimeSpan.Zero : t > TimeSpan.FromDays(999) ? TimeSpan.FromDays(999) : t;
}
