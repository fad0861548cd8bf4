using System.Numerics;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// The daily-reward letter opened as a scratch letter: a free card, then a second card earned by a rewarded video
/// ("scratchcard"). The letter counts as opened when its free card is paid (it is marked read and saved with the
/// payment), so closing before that keeps the free card for the next opening; a read letter offers only the video.
/// The letter leaves the mailbox when the video's card is paid; a card earned by a video and not yet scratched is
/// offered again, without another video, when the letter is opened again in this run.
/// </summary>
public sealed class DailyScratchPopup : Component
{
    public const string SCRATCH_CARD_PLACEMENT_NAME = "scratchcard";
    public const string CLAIMED_FREE_ANIM_TRIGGER_KEY = "freeClaimed";

    public LetterPopup? letter;
    public ScratchCard? freeScratchCard, adScratchCard;
    public GameObject? adScratchControls, adScratchBlocker;
    public Button? adButton;
    public AnimateInOut? animator;

    public MailController.InboxItem? dailyMailItem;

    /// <summary>The letter whose video card was earned and not yet paid, this run.</summary>
    private static string? _adCardEarnedFor;

    // The video this letter asked for has not ended yet: closing the letter gives it up (see OnDisable).
    private bool _awaitingAd;

    private Action? _onAnimatedIn, _freePaid, _freeClaimed, _adPaid, _adClaimed;

    [ProcessReset]
    private static void ResetForNewProcess() => _adCardEarnedFor = null;

    protected override void Awake()
    {
        if (animator is not null) animator.AnimatedIn += _onAnimatedIn = OnAnimatedIn;
        adButton?.OnClick.AddListener(OnAdButtonPressed);
    }

    protected override void OnDestroy()
    {
        if (animator is not null && _onAnimatedIn is not null) animator.AnimatedIn -= _onAnimatedIn;
    }

    protected override void OnEnable()
    {
        adScratchControls?.SetActive(false);
        adButton?.GameObject.SetActive(false);
        adScratchBlocker?.SetActive(true);
        if (freeScratchCard is not null)
        {
            freeScratchCard.RewardPaid += _freePaid ??= OnFreeCardPaid;
            freeScratchCard.OnRewardClaimed += _freeClaimed ??= OnFreeCardClaimed;
        }
        if (adScratchCard is not null)
        {
            adScratchCard.RewardPaid += _adPaid ??= OnAdCardPaid;
            adScratchCard.OnRewardClaimed += _adClaimed ??= Hide;
        }
    }

    protected override void OnDisable()
    {
        // A show that never reports its end would otherwise hold back every later video until it times out.
        if (_awaitingAd) AdNetwork.GiveUpShow(SCRATCH_CARD_PLACEMENT_NAME);
        if (freeScratchCard is not null)
        {
            freeScratchCard.RewardPaid -= _freePaid;
            freeScratchCard.OnRewardClaimed -= _freeClaimed;
        }
        if (adScratchCard is not null)
        {
            adScratchCard.RewardPaid -= _adPaid;
            adScratchCard.OnRewardClaimed -= _adClaimed;
        }
    }

    /// <summary>Shows the letter: the free card while it is unread, else the video offer (or the earned video card).</summary>
    public void ShowDailyReward(MailController.InboxItem item)
    {
        dailyMailItem = item;
        GameObject.SetActive(true);
        animator?.AnimateIn();
        if (item.state == MailController.MailState.Unread)
        {
            freeScratchCard?.GameObject.SetActive(true);
            return;
        }
        freeScratchCard?.GameObject.SetActive(false);
        if (_adCardEarnedFor == item.mail.id) StartAdCard();
        else ShowAdOffer();
    }

    /// <summary>The free card is dealt once the letter is in (also when it is hidden).</summary>
    private void OnAnimatedIn() => freeScratchCard?.BeginScratch();

    private void OnFreeCardPaid()
    {
        if (dailyMailItem is { } item && MailController.Mailbox.inboxItems.Contains(item)) MailController.Mailbox.Read(item.mail.id);
    }

    private void OnFreeCardClaimed()
    {
        if (animator?.animator is Animator a && a.HasParameter(CLAIMED_FREE_ANIM_TRIGGER_KEY)) a.SetTrigger(CLAIMED_FREE_ANIM_TRIGGER_KEY);
        ShowAdOffer();
        if (adScratchControls is not null)
            Tweens.Scale(adScratchControls.Transform, new Vector3(1.08f, 1.08f, 1f), 0.18f).SetEase(Easing.Ease.EaseOutQuad).SetLoops(2, TweenLoopType.Yoyo).SetUnscaledTime();
    }

    private void ShowAdOffer()
    {
        adScratchControls?.SetActive(true);
        if (adButton is null) return;
        adButton.GameObject.SetActive(true);
        adButton.Interactable = AdNetwork.CanShowRewardedPlacement(SCRATCH_CARD_PLACEMENT_NAME);
    }

    /// <summary>The video button: a video that pays deals the second card; one that doesn't brings the offer back.</summary>
    public async void OnAdButtonPressed()
    {
        try
        {
            adScratchControls?.SetActive(false);
            AdNetwork.RewardedAdResult result;
            _awaitingAd = true;
            try { result = await AdNetwork.ShowRewardedVideoAsync(SCRATCH_CARD_PLACEMENT_NAME); }
            finally { _awaitingAd = false; }
            if (!IsAlive) return;
            if (result.didReward)
            {
                Log.Info("Start ad scratch");
                if (dailyMailItem is { } item) _adCardEarnedFor = item.mail.id;
                StartAdCard();
                return;
            }
            adScratchControls?.SetActive(true);
            if (adButton is not null) adButton.Interactable = AdNetwork.IsRewardedVideoAvailable;
        }
        catch (Exception e) { Log.Exception(e); }
    }

    private void StartAdCard()
    {
        adScratchControls?.SetActive(false);
        adScratchCard?.BeginScratch();
        adScratchBlocker?.SetActive(false);
    }

    /// <summary>The video card was paid: the letter leaves the mailbox (saved with the payment).</summary>
    private void OnAdCardPaid()
    {
        _adCardEarnedFor = null;
        if (dailyMailItem is { } item && MailController.Mailbox.inboxItems.Contains(item)) MailController.Mailbox.Remove(item.mail.id);
    }

    /// <summary>Shakes the video button (the reminder under the locked card).</summary>
    public void OnWatchAdReminderButtonPressed()
    {
        if (adButton is not null) new ShakeTween(adButton.Transform, new Vector3(1f, 1f, 0f), 15f, 0.4f).Start();
    }

    /// <summary>Closes the letter.</summary>
    public void Hide() => letter?.Hide();
}
