using System.Globalization;
using System.Numerics;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Economy;

namespace Rattlejar.LiveOps;

/// <summary>
/// A plain letter: its body, its reward on a polaroid, and for a Bosun letter the mission's goal and progress, with
/// the claim and close buttons. Claiming pays the reward (source Mail, the letter's id), takes the letter out of the
/// box (a Bosun letter through its mission's claim) and saves before the reward flies to the display, so no save
/// can keep a letter whose reward was paid. A claimable letter whose reward names no currency is claimed without
/// one. A Bosun letter whose mission the missions table has no target for is claimed without a mission.
/// </summary>
public sealed class PlainLetterContents : Component
{
    /// <summary>Seconds of the reward's flight before the letter closes.</summary>
    public const float CLAIM_FLIGHT_SECONDS = 1.4f;

    public LetterPopup? letter;
    public ScrollRect? bodyTextScroller;
    public LocTextDisplay? normalLetterText;
    public Button? claimButton, closeButton;
    public GameObject? rewardRoot;
    public LocTextDisplay? rewardQuantityText;
    public Image? rewardIconImage;
    public Sprite? rewardPolaroidCoins, rewardPolaroidLives, rewardPolaroidDonuts, rewardPolaroidFlowers, rewardPolaroidApples, rewardPolaroidGems, rewardPolaroidSocks;
    public GameObject? bosunRoot, progressRoot;
    public LocTextDisplay? progressGoalText, progressDescText, progressProgressText;
    public Image? progressFill;

    /// <summary>The currency's own icon over the polaroid.</summary>
    public Image? rewardCurrencyIcon;

    /// <summary>Shown in Bosun's part in place of the progress when the task is done.</summary>
    public GameObject? bosunDoneNote;

    /// <summary>The letter's subject at its head.</summary>
    public LocTextDisplay? subjectText;

    public MailController.InboxItem? Mail { get; private set; }
    public bool hasClaimedReward;

    protected override void Awake()
    {
        claimButton?.OnClick.AddListener(OnCompleteButtonPressed);
        closeButton?.OnClick.AddListener(OnCloseButtonPressed);
    }

    public void ShowLetter(MailController.InboxItem mail)
    {
        hasClaimedReward = false;
        Mail = mail;
        var item = mail.mail;
        var payable = item.HasPayableReward;
        if (subjectText is not null) subjectText.LocTerm = item.subjectLocTerm;
        if (normalLetterText is not null)
        {
            normalLetterText.SetParameterValue("CURRENCY", Localization.Translate(DisplayData.GetCurrencyTerm(payable ? item.rewardType : CurrencyType.Coins, 2).Term), false);
            normalLetterText.LocTerm = item.bodyLocTerm;
        }
        rewardRoot?.SetActive(payable);
        if (payable)
        {
            if (rewardQuantityText is not null) rewardQuantityText.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", item.rewardQuantity);
            if (rewardIconImage is not null) rewardIconImage.Sprite = GetPolaroidSprite(item.rewardType);
            if (rewardCurrencyIcon is not null) DisplayData.GetCurrencyDisplayInfo(item.rewardType).iconSprite.LoadIntoImage(rewardCurrencyIcon);
        }

        bool showClaim;
        switch (mail.Type)
        {
            case MailController.InboxItem.MailType.Random:
            case MailController.InboxItem.MailType.Server:
                bosunRoot?.SetActive(false);
                progressRoot?.SetActive(false);
                closeButton?.GameObject.SetActive(true);
                showClaim = item.hasClaimableReward;
                break;
            case MailController.InboxItem.MailType.BosunMission:
                bosunRoot?.SetActive(true);
                var mission = MissionControl.BosunMission;
                if (item.hasClaimableReward || mission is null)
                {
                    mission?.CompleteMission();
                    closeButton?.GameObject.SetActive(false);
                    progressRoot?.SetActive(false);
                    showClaim = true;
                }
                else
                {
                    progressRoot?.SetActive(true);
                    var data = MissionData.GetDataForGoalType(mission.target.goal);
                    if (progressGoalText is not null) progressGoalText.LocTerm = data.goalMeterTerm.Term;
                    if (progressDescText is not null) data.ShowQuantityGoalText(progressDescText, mission.target.quantity);
                    if (progressProgressText is not null)
                        progressProgressText.Text = DisplayUtils.GetShortNumberString(mission.ProgressQuantity) + "/" + DisplayUtils.GetShortNumberString(mission.target.quantity);
                    if (progressFill is not null) progressFill.FillAmount = mission.target.quantity > 0 ? mission.ProgressQuantity / (float)mission.target.quantity : 0f;
                    var done = mission.ProgressQuantity >= mission.target.quantity;
                    closeButton?.GameObject.SetActive(!done);
                    showClaim = done;
                }
                break;
            default:
                Log.Exception(new ArgumentException("Unknown mail type in letter popup"));
                return;
        }
        claimButton?.GameObject.SetActive(showClaim);
        bosunDoneNote?.SetActive(progressRoot is not { ActiveSelf: true });
        GameObject.SetActive(true);
        if (bodyTextScroller is not null) bodyTextScroller.Velocity = new Vector2(0f, -1000f);
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, Vector3.One, 0.3f).SetEase(Easing.Ease.EaseOutBack).SetUnscaledTime();
    }

    /// <summary>The reward picture of a currency; a type without one throws "Unknown reward type for polaroid".</summary>
    public Sprite? GetPolaroidSprite(CurrencyType type) => type switch
    {
        CurrencyType.Coins => rewardPolaroidCoins,
        CurrencyType.Lives => rewardPolaroidLives,
        CurrencyType.Gems => rewardPolaroidGems,
        CurrencyType.Socks => rewardPolaroidSocks,
        CurrencyType.Apples => rewardPolaroidApples,
        CurrencyType.Donuts => rewardPolaroidDonuts,
        CurrencyType.Flowers => rewardPolaroidFlowers,
        _ => throw new ArgumentException("Unknown reward type for polaroid", nameof(type)),
    };

    /// <summary>Closes the letter unless its claim has started.</summary>
    public void OnCloseButtonPressed()
    {
        if (!hasClaimedReward) Hide();
    }

    public void Hide() => letter?.Hide();

    /// <summary>Claims the letter once.</summary>
    public async void OnCompleteButtonPressed()
    {
        if (hasClaimedReward || Mail is not { } mail) return;
        hasClaimedReward = true;
        try
        {
            var item = mail.mail;
            var payable = item.HasPayableReward;
            if (payable) CurrencyController.AddCurrency(item.rewardType, item.rewardQuantity, CurrencyController.CurrencySource.Mail, item.id);
            var bosun = mail.Type == MailController.InboxItem.MailType.BosunMission;
            if (bosun)
            {
                if (MissionControl.BosunMission is not null) MissionControl.ClaimCurrentBosunMission();
                else MailController.MarkBosunMissionComplete();
            }
            else if (MailController.Mailbox.inboxItems.Contains(mail)) MailController.Mailbox.Remove(item.id);
            PlayerProgressController.SavePlayerProgress();
            if (payable)
            {
                rewardRoot?.SetActive(false);
                var from = rewardIconImage?.Transform.Position ?? Transform.Position;
                CurrencyParticles.CreateParticlesForReward(item.rewardType, item.rewardQuantity, from, HubManager.Instance?.currencyRewardDisplay, true);
                await TimeSpan.FromSeconds(CLAIM_FLIGHT_SECONDS);
            }
            if (bosun) MailController.CheckForNewMail();
        }
        catch (Exception e) { Log.Exception(e); }
        Hide();
    }
}
