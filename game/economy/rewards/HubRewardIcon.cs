using Rattlejar.App.Hub;
using Rattlejar.App.Save;

namespace Rattlejar.Economy;

/// <summary>
/// The hub's timed-gift button: a meter filling towards the next gift, or, once it is due, a wiggling indicator.
/// Tapped when due it claims the gift, saves and shows it in the rewards popup; before that it opens the countdown.
/// It looks again at the schedule every second while shown, so a gift that comes due meanwhile shows.
/// </summary>
public sealed class HubRewardIcon : ButtonBehaviour
{
    public const string WIGGLE_ANIM_KEY = "wiggle";
    public const float REFRESH_SECONDS = 1f;

    public Image? fill;
    public GameObject? meter;
    public GameObject? indicator;

    /// <summary>The part that wiggles while a gift is due.</summary>
    public Transform? wiggler;

    public bool Wiggling { get; private set; }
    private float _nextCheck;

    protected override void OnActivated()
    {
        base.OnActivated();
        CheckIcon();
    }

    public void CheckIcon()
    {
        _nextCheck = REFRESH_SECONDS;
        var due = TimedRewardController.CanClaimNextReward();
        meter?.SetActive(!due);
        indicator?.SetActive(due);
        if (fill is not null) fill.FillAmount = due ? 1f : TimedRewardController.ProgressToNextReward;
        Wiggling = due;
        if (!due && wiggler is not null) wiggler.LocalRotation = 0f;
    }

    protected override void Update()
    {
        _nextCheck -= Time.UnscaledDeltaTime;
        if (_nextCheck <= 0f) CheckIcon();
        if (Wiggling && wiggler is not null) wiggler.LocalRotation = 12f * MathF.Sin((float)Time.UnscaledTime * 9f) * (MathF.Sin((float)Time.UnscaledTime * 1.7f) > 0f ? 1f : 0.15f);
    }

    protected override void OnButtonClicked()
    {
        var screens = HubManager.Instance.Exists() ? HubManager.Instance!.screens : null;
        if (!TimedRewardController.CanClaimNextReward())
        {
            screens?.ShowNextTimedRewardInfo();
            return;
        }
        var r = TimedRewardController.ClaimNextReward();
        if (r is not { } gift)
        {
            CheckIcon();
            return;
        }
        PlayerProgressController.SavePlayerProgress();
        screens?.ShowReward(new RewardBox.RewardInfo(gift.titleTerm?.Term ?? "", gift.tier, gift.items ?? Array.Empty<CurrencyQuantity>()));
        CheckIcon();
    }
}
