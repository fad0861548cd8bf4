/*
 * Plays the mailbox in the booted game: a test taps the mail button, taps a row, then claims or
 * closes the letter that opens, and compares the views with the mailbox data, the currency and the
 * stored save. The constructor boots the game and goes to the hub, which the view helpers rely on
 * because they look their objects up through the running hub. OpenMailbox must come before Open,
 * since Open finds its row in the mailbox's list. Payment and saving are checked straight after a
 * tap, while popups and delayed buttons are waited for by stepping frames. Video ads are played by
 * a recorder whose listener the test calls itself.
 */
using System.Numerics;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.LiveOps;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.App.Shell;
using MailType = Rattlejar.LiveOps.MailController.InboxItem.MailType;

using Rattlejar.Tests.Support;

namespace Rattlejar.Tests.LiveOps.Mail;

/// <summary>
/// The mailbox in the hub as the game builds it: the badge, the mailbox popup, the plain letter's claims and the
/// daily scratch letter, pressed through the real input path. The played save holds one unread random letter (5
/// gems, "m1"); the wake-up's check adds the daily letter (the Bosun chain is finished in that save).
/// </summary>
public sealed class MailViewsTests : IDisposable
{
    private readonly AppHost A;

    public MailViewsTests()
    {
        A = new AppHost(termsAccepted: true, tutorialDone: true);
        A.ToHub();
    }

    public void Dispose() => A.Dispose();

    /// <summary>
    /// Looked up on each use and valid only once the hub is loaded.
    /// </summary>
    private static HubScreens Screens => HubManager.Instance!.screens!;
    private static MailController.MailboxState Box => MailController.Mailbox;
    private Transform Couch(string path) => Screens.couchScreen!.Transform.Find(path)!;
    private MailButton Badge => Couch(HubScene.MAIL_BUTTON).GetComponent<MailButton>()!;
    private static MailboxScreen Mailbox => Screens.mailboxScreen!.AnimateInstance!.GetComponent<MailboxScreen>()!;
    private static LetterPopup Letter => Screens.letterPopup!.AnimateInstance!.GetComponent<LetterPopup>()!;

    /// <summary>
    /// Gives the view 240 frames, four seconds at 60 a second. Shown means that its entry animation
    /// has ended; hidden means that its object is inactive, not merely on its way out.
    /// </summary>
    private void Settle(AnimateInOut view, bool shown) =>
        Assert.True(A.Host.StepUntil(() => shown ? view.IsAnimatedIn : !view.GameObject.ActiveSelf, 240), view.Name + " did not settle");

    private void Tap(Component c) => A.Tap(c.GameObject.RectTransform!);

    private void Wait(double seconds) => A.Host.StepSeconds((float)seconds);

    /// <summary>
    /// Throws when the list has no row for the id, so the mailbox must be open and its list filled.
    /// </summary>
    private MailItemDisplay Row(string id) => Mailbox.itemList.SpawnedObjects.First(r => r.Mail!.mail.id == id);

    private void OpenMailbox()
    {
        Tap(Couch(HubScene.MAIL_BUTTON));
        Settle(Mailbox.screen!, true);
    }

    /// <summary>
    /// The mailbox must be open already. After the letter has arrived, another 30 frames run before
    /// the test looks at its contents.
    /// </summary>
    private void Open(string id)
    {
        Tap(Row(id));
        Settle(Letter.screen!, true);
        A.Host.Step(30);
    }

    [Fact]
    public void The_badge_counts_unread_letters_and_a_random_letter_is_read_on_opening_and_claimed_once_with_its_save_before_the_flight()
    {
        GameHost.UseMainThreadContext();
        // The stored letter stands first and the daily letter, added by the wake-up's check, after
        // it; both are unread, hence the badge's 2.
        Assert.Equal([MailType.Random, MailType.DailyReward], Box.inboxItems.Select(i => i.Type));
        Assert.True(Badge.indicatorRoot!.ActiveSelf);
        Assert.Equal("2", Badge.indicatorQuantityText!.Text);

        OpenMailbox();
        Assert.Equal(["m1", Box.inboxItems[1].mail.id], Mailbox.itemList.SpawnedObjects.Select(r => r.Mail!.mail.id));
        Assert.True(Row("m1").rewardIcon!.GameObject.ActiveSelf);

        Open("m1");
        var plain = Letter.plainLetter!;
        Assert.True(plain.GameObject.ActiveSelf);
        Assert.Equal(MailController.MailState.Read, Box.inboxItems[0].state);
        // The mailbox is stored as JSON text inside the save's own JSON, so its quotes appear
        // there with a backslash, and the searched text must have them too.
        Assert.Contains("\\\"id\\\":\\\"m1\\\"", SaveHost.Stored);
        Assert.Contains("\\\"state\\\":1", SaveHost.Stored); // read and saved at once
        Assert.Equal("1", Badge.indicatorQuantityText.Text);
        Assert.True(plain.rewardRoot!.ActiveSelf);
        Assert.Equal("x5", plain.rewardQuantityText!.Text);
        Assert.True(plain.claimButton!.GameObject.ActiveSelf && plain.closeButton!.GameObject.ActiveSelf);

        // Taken before the taps, so that the test checks the difference and not the save's
        // starting amount.
        var gems = CurrencyController.GetCurrencyAmount(CurrencyType.Gems);
        Tap(plain.claimButton);
        // The second tap comes while the first claim is still under way and must not pay another 5
        // gems.
        Tap(plain.claimButton);
        Assert.Equal(gems + 5, CurrencyController.GetCurrencyAmount(CurrencyType.Gems)); // paid once
        Assert.DoesNotContain(Box.inboxItems, i => i.mail.id == "m1");
        Assert.DoesNotContain("m1", SaveHost.Stored); // removed and saved before the reward's flight ends
        Assert.True(Letter.GameObject.ActiveSelf);
        Tap(plain.closeButton); // a claim under way ignores the close
        // Waits for the flight's own constant plus half a second, so the test follows when the
        // flight's length is changed.
        Wait(PlainLetterContents.CLAIM_FLIGHT_SECONDS + 0.5);
        Assert.False(Letter.GameObject.ActiveSelf);
        // The claimed letter's row is gone from the open list, and only the daily letter is left.
        Assert.Single(Mailbox.itemList.SpawnedObjects);

        // The back key closes the mailbox.
        A.Host.PressBack();
        A.Host.Step();
        Settle(Mailbox.screen!, false);
        Assert.Equal([HubScreens.ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
    }

    [Fact]
    public void A_server_letter_without_a_reward_shows_only_close_and_stays_read_and_a_claim_without_a_currency_pays_nothing()
    {
        GameHost.UseMainThreadContext();
        Box.ReceiveMail(MailType.Server, new MailItem("s1", MailServer.SERVER_MAIL_SUBJECT_LOC_TERM, MailServer.SERVER_MAIL_BODY_LOC_TERM));
        // Naming a currency and a quantity gives the letter a claim button, but None can't be
        // paid: the button shows, the reward and its icon don't.
        Box.ReceiveMail(MailType.Random, new MailItem("r-none", "MAIL/TITLE", "MAIL/EMPTY", CurrencyType.None, 20));
        OpenMailbox();
        Assert.False(Row("r-none").rewardIcon!.GameObject.ActiveSelf);

        Open("s1");
        var plain = Letter.plainLetter!;
        Assert.False(plain.claimButton!.GameObject.ActiveSelf);
        Assert.True(plain.closeButton!.GameObject.ActiveSelf);
        Assert.False(plain.rewardRoot!.ActiveSelf);
        // The back key reaches only the topmost popup.
        A.Host.PressBack(); // the letter closes with the back key, the mailbox stays
        A.Host.Step();
        Settle(Letter.screen!, false);
        Assert.True(Mailbox.GameObject.ActiveSelf);
        Assert.Equal(MailController.MailState.Read, Box.inboxItems.First(i => i.mail.id == "s1").state);

        Open("r-none");
        Assert.True(plain.claimButton.GameObject.ActiveSelf);
        Assert.False(plain.rewardRoot.ActiveSelf);
        // Cleared so that the check below sees only exceptions from this claim.
        A.Log.Clear();
        Tap(plain.claimButton);
        // Nothing is paid, so there is no reward flight to wait for and the letter is closed
        // within half a second.
        Wait(0.5);
        Assert.DoesNotContain(Box.inboxItems, i => i.mail.id == "r-none");
        Assert.Empty(A.Log.Lines(LogLevel.Exception));
        Assert.False(Letter.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_Bosun_letter_shows_its_mission_s_progress_and_its_claim_brings_the_next_letter()
    {
        GameHost.UseMainThreadContext();
        // The chain is finished in this save. Clearing the id and setting the index to -1 takes it
        // back to its start, so the check deals the first row again.
        Box.lastBosunMailId = "";
        Box.lastBosunMailIdx = -1;
        MailController.CheckForNewMail();
        var first = Box.inboxItems.Single(i => i.Type == MailType.BosunMission);
        Assert.Equal(MailData.BosunMissionsMailData[0].uuid, first.mail.id);
        OpenMailbox();
        var row = Row(first.mail.id);
        Assert.True(row.missionProgressRoot!.ActiveSelf);
        Assert.Equal("0/" + MissionControl.BosunMission!.target.quantity, row.missionProgressText!.Text);

        // The first letter carries a reward: opening completes its mission and offers only the claim.
        Open(first.mail.id);
        var plain = Letter.plainLetter!;
        Assert.True(MissionControl.BosunMission!.IsComplete);
        Assert.True(plain.bosunRoot!.ActiveSelf);
        Assert.False(plain.progressRoot!.ActiveSelf || plain.closeButton!.GameObject.ActiveSelf);
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        Tap(plain.claimButton!);
        Assert.Equal(coins + first.mail.rewardQuantity, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        // The mission is gone as soon as the claim is tapped, before the flight ends.
        Assert.Null(MissionControl.BosunMission);
        // The test doesn't run a mail check here: the claim itself brings the second letter once
        // its flight is over.
        Wait(PlainLetterContents.CLAIM_FLIGHT_SECONDS + 0.5);
        var second = Box.inboxItems.Single(i => i.Type == MailType.BosunMission);
        Assert.Equal(MailData.BosunMissionsMailData[1].uuid, second.mail.id);

        // A letter without a reward: progress 3 of 5 shows 3/5 and close; at 5 the claim.
        MissionControl.State.bosunMission = new Mission(new Mission.Target(Mission.GoalType.Bombs, 5), CurrencyQuantity.None) { ProgressQuantity = 3 };
        // The same id is kept, so the row is still found, but the reward is dropped. With one,
        // opening the letter would complete the mission at once and the progress would not be
        // seen.
        second.mail = new MailItem(second.mail.id, second.mail.subjectLocTerm, second.mail.bodyLocTerm);
        Open(second.mail.id);
        Assert.True(plain.progressRoot.ActiveSelf);
        Assert.Equal("3/5", plain.progressProgressText!.Text);
        // 3 of 5 is 0.6, compared to three decimals because it is a float.
        Assert.Equal(0.6f, plain.progressFill!.FillAmount, 3);
        Assert.True(plain.closeButton!.GameObject.ActiveSelf);
        Assert.False(plain.claimButton!.GameObject.ActiveSelf);
        Tap(plain.closeButton);
        Settle(Letter.screen!, false);
        // 3 + 2 reaches the target of 5. The letter is closed meanwhile and opened again, which
        // swaps the close button for the claim.
        MissionControl.AddMissionProgress(Mission.GoalType.Bombs, 2);
        Open(second.mail.id);
        Assert.True(plain.claimButton.GameObject.ActiveSelf);
        Assert.False(plain.closeButton.GameObject.ActiveSelf);
    }

    private Vector2 Centre(Component c) => RectTransformUtility.ScreenCenter(c.GameObject.RectTransform!);

    /// <summary>Presses a square, rubs across it and lets go below the card.</summary>
    private void Scratch(ScratchSquare square)
    {
        var at = Centre(square);
        A.Host.PointerDown(at);
        A.Host.Step(2);
        for (var i = 0; i < 10; i++)
        {
            // Ten points on a slanting line from 60 left and 30 up to 48 right and 24 down,
            // through the centre at the sixth. Each gets a frame of its own, so the rub is seen as
            // a movement.
            A.Host.PointerMove(at + new Vector2(-60f + 12f * i, 30f - 6f * i));
            A.Host.Step();
        }
        // Letting go 600 below the square ends the press outside the card, which must still finish
        // the scratch.
        A.Host.PointerUp(at + new Vector2(0f, -600f));
        A.Host.Step();
    }

    [Fact]
    public void The_daily_letter_is_read_when_its_free_card_pays_and_leaves_the_box_when_the_video_s_card_pays()
    {
        GameHost.UseMainThreadContext();
        var daily = Box.inboxItems.Single(i => i.Type == MailType.DailyReward);
        OpenMailbox();
        Open(daily.mail.id);
        var scratch = Letter.scrachCardLetter!;
        var free = scratch.freeScratchCard!;
        Assert.True(scratch.GameObject.ActiveSelf && free.GameObject.ActiveSelf);
        Assert.True(free.isReadyToScratch);
        // The second card is covered, and its video offer stays hidden until the free card has
        // paid.
        Assert.True(scratch.adScratchBlocker!.ActiveSelf);
        Assert.False(scratch.adScratchControls!.ActiveSelf);
        Assert.Equal(MailController.MailState.Unread, daily.state); // opening alone doesn't use up the free card

        // Closing before the claim keeps the free card.
        Tap(scratch.Transform.Find("Panel/CloseButton")!);
        Settle(Letter.screen!, false);
        Assert.Equal(MailController.MailState.Unread, daily.state);
        Open(daily.mail.id);
        Assert.True(free.GameObject.ActiveSelf && free.isReadyToScratch);

        // Rub the first square; a press on another does nothing; letting go off the card finishes the first.
        var square = free.squares[0];
        Scratch(square);
        var cover = square.scratchObject!.scratchZone!;
        // The rub took off only part of the cover; the sweep that starts on letting go does the
        // rest.
        Assert.True(cover.CoveredShare() < 1f);
        Assert.Same(square, free.chosenSquare);
        A.Host.Tap(Centre(free.squares[1]));
        A.Host.Step();
        Assert.Same(square, free.chosenSquare);
        // The claim button comes only after its delay, which gives the sweep time to play.
        Assert.False(free.claimButton!.ActiveSelf);
        Assert.Null(square.scratchingWithPointer);
        Assert.True(square.scratchObjAnimator!.IsPlaying, "sweep");
        Wait(ScratchCard.CLAIM_BUTTON_DELAY + 0.2);
        Assert.True(free.claimButton.ActiveSelf);
        Assert.True(cover.CoveredShare() < 0.2f, "the sweep rubs the rest off: " + cover.CoveredShare());

        // Read from the scratched square, so the test holds whatever prize was dealt.
        var reward = square.Reward;
        var before = CurrencyController.GetCurrencyAmount(reward.type);
        Tap(free.claimButton.Transform);
        Assert.Equal(before + reward.quantity, CurrencyController.GetCurrencyAmount(reward.type));
        // The free card's claim is what opens the daily letter for the mailbox: it marks it read
        // and sets the stamp from which the next one is timed. The letter itself stays for the
        // second card.
        Assert.Equal(MailController.MailState.Read, daily.state);
        Assert.True(Box.LastDailyRewardClaimed.IsValid);
        // In the stored mailbox _type 0 is the daily letter, so it is still there, and state 1
        // means read.
        Assert.Contains("\\\"_type\\\":0", SaveHost.Stored);
        Assert.Contains("\\\"state\\\":1", SaveHost.Stored);
        Wait(ScratchCard.CLAIMED_DELAY + 0.2);
        Assert.True(scratch.adScratchControls.ActiveSelf);
        Assert.True(scratch.adButton!.Interactable);

        // The video pays: the second card is dealt and the letter stays until that card pays.
        var ads = (RecordingAds)Platform.Ads;
        Tap(scratch.adButton);
        Assert.Equal(["scratchcard"], ads.Shown);
        // The test plays the ad network's part: opened, rewarded, closed. A few frames later the
        // cover is off the second card.
        ads.Listener!.OnAdOpened();
        ads.Listener.OnAdRewarded("coins", 1, "scratchcard");
        ads.Listener.OnAdClosed();
        A.Host.Step(3);
        Assert.False(scratch.adScratchBlocker.ActiveSelf);
        Assert.True(scratch.adScratchCard!.isReadyToScratch);
        Assert.Contains(daily, Box.inboxItems);

        // Closed before scratching: opened again, the earned card is there without another video.
        Tap(scratch.Transform.Find("Panel/CloseButton")!);
        Settle(Letter.screen!, false);
        Open(daily.mail.id);
        // The free card has been used and is not offered again, while the card earned by the video
        // is ready although the letter was closed in between.
        Assert.False(free.GameObject.ActiveSelf);
        Assert.False(scratch.adScratchBlocker.ActiveSelf);
        Assert.Single(ads.Shown);

        var ad = scratch.adScratchCard;
        Scratch(ad.squares[2]);
        Wait(ScratchCard.CLAIM_BUTTON_DELAY + 0.2);
        Assert.True(ad.claimButton!.ActiveSelf);
        Tap(ad.claimButton!.Transform);
        Assert.Empty(A.Log.Lines(LogLevel.Exception));
        // This time the claim removes the letter, from the box and from the save, before the popup
        // closes by itself.
        Assert.DoesNotContain(daily, Box.inboxItems);
        Assert.DoesNotContain("\\\"_type\\\":0", SaveHost.Stored);
        Wait(ScratchCard.CLAIMED_DELAY + 0.5);
        Assert.False(Letter.GameObject.ActiveSelf);
    }

    [Fact]
    public void Closing_the_letter_while_its_video_reports_nothing_gives_the_video_up_and_the_next_one_plays()
    {
        GameHost.UseMainThreadContext();
        var daily = Box.inboxItems.Single(i => i.Type == MailType.DailyReward);
        // Marks the free card as used without scratching it, so the letter opens with the video
        // offer ready.
        Box.Read(daily.mail.id);
        OpenMailbox();
        Open(daily.mail.id);
        var scratch = Letter.scrachCardLetter!;
        var ads = (RecordingAds)Platform.Ads;
        Assert.True(scratch.adButton!.Interactable);

        // None of the listener's calls follow, so the video counts as showing until something
        // gives it up.
        Tap(scratch.adButton);
        Assert.True(AdNetwork.IsShowing);
        Tap(scratch.Transform.Find("Panel/CloseButton")!);
        Settle(Letter.screen!, false);
        // Closing the letter must release the network's showing state; left set, it would make the
        // next video be refused.
        Assert.False(AdNetwork.IsShowing);
        Assert.Equal(1, ads.Abandoned);

        // Opened again, the offer is back and a second video is shown, not refused as already showing.
        Open(daily.mail.id);
        Assert.True(scratch.adButton.Interactable);
        Tap(scratch.adButton);
        Assert.Equal(["scratchcard", "scratchcard"], ads.Shown);
        ads.Listener!.OnAdOpened();
        // The second video is rewarded as usual, which shows that the abandoned one left nothing
        // behind that blocks the card.
        ads.Listener.OnAdRewarded("coins", 1, "scratchcard");
        ads.Listener.OnAdClosed();
        A.Host.Step(3);
        Assert.True(scratch.adScratchCard!.isReadyToScratch);
        Assert.Empty(A.Log.Lines(LogLevel.Exception));
    }
}
