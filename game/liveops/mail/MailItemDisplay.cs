/*
 * Fills one mailbox row from an inbox entry and passes presses on it back to the screen.
 * MailboxScreen spawns the row, sets its own reference on it and calls ShowInboxItem, which keeps
 * the entry and picks icon and progress by letter type. A press hands the row to ShowLetter, which
 * reads the kept entry. The row listens to no event, so it changes only when the screen rebuilds
 * its list.
 */
using Rattlejar.App.UI;

namespace Rattlejar.LiveOps;

/// <summary>One row of the mailbox: the letter's subject, its icon (the reward's currency, the scratch card, Bosun)
/// and, for a Bosun letter, its mission's progress. A press opens the letter.</summary>
public sealed class MailItemDisplay : Component
{
    public LocTextDisplay? subjectText;
    public Image? rewardIcon;
    public Sprite? dailyScratchSprite, bosunMissionSprite;
    public GameObject? missionProgressRoot;
    public Image? missionProgressFill;
    public LocTextDisplay? missionProgressText;

    public MailController.InboxItem? Mail { get; private set; }
    public MailboxScreen? MailboxScreen { get; set; }

    /// <summary>
    /// Every case sets the icon and the progress root on or off, because a pooled row may still
    /// show the previous letter's; a new case must do the same.
    /// </summary>
    public void ShowInboxItem(MailController.InboxItem entry)
    {
        Mail = entry;
        if (subjectText is not null) subjectText.LocTerm = entry.mail.subjectLocTerm;
        switch (entry.Type)
        {
            case MailController.InboxItem.MailType.BosunMission:
                ShowIcon(bosunMissionSprite);
                if (MissionControl.BosunMission is { } mission)
                {
                    if (missionProgressText is not null)
                        missionProgressText.Text = DisplayUtils.GetShortNumberString(mission.ProgressQuantity) + "/" + DisplayUtils.GetShortNumberString(mission.target.quantity);
                    // The cast makes this a float division: 3 of 4 fills 0.75. A target of 0 gives
                    // an empty bar instead of dividing by zero.
                    if (missionProgressFill is not null) missionProgressFill.FillAmount = mission.target.quantity > 0 ? mission.ProgressQuantity / (float)mission.target.quantity : 0f;
                    missionProgressRoot?.SetActive(true);
                }
                else
                {
                    // CreateBosunMission sends a letter without a mission when its index is past
                    // mailMissionTargets; the row then keeps its subject and icon.
                    Log.Exception(new InvalidOperationException("Tried to show bosun mission but you don't have any"));
                    missionProgressRoot?.SetActive(false);
                }
                break;
            case MailController.InboxItem.MailType.Random:
            case MailController.InboxItem.MailType.Server:
                // A reward of type None or quantity 0 hides the icon and skips the currency
                // lookup.
                var payable = entry.mail.HasPayableReward;
                rewardIcon?.GameObject.SetActive(payable);
                if (payable && rewardIcon is not null) DisplayData.GetCurrencyDisplayInfo(entry.mail.rewardType).iconSprite.LoadIntoImage(rewardIcon);
                missionProgressRoot?.SetActive(false);
                break;
            default:
                ShowIcon(dailyScratchSprite);
                missionProgressRoot?.SetActive(false);
                break;
        }
    }

    private void ShowIcon(Sprite? sprite)
    {
        if (rewardIcon is null) return;
        rewardIcon.GameObject.SetActive(true);
        rewardIcon.Sprite = sprite;
    }

    /// <summary>The row's button.</summary>
    public void ReadButtonPressed() => MailboxScreen?.ShowLetter(this);
}
