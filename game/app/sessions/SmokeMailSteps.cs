/*
 * Drives the mailbox through queued input and checks the mail data behind it. Run is a lazy
 * iterator: its helpers hand back steps that it passes on one at a time, so the game can draw
 * frames between them, and an unmet check in Run yields a failing step and ends the session. It
 * fills the box on the title screen, loads the hub, then takes three of the letters in turn
 * through OpenRow, which needs the mailbox open and the previous letter closed. The mailbox screen
 * and the letter popup are fetched once and reused to the end, so the stages can't be reordered
 * freely.
 */
using System.Numerics;
using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.LiveOps;
using Rattlejar.Powers;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the mailbox: a new player's box (the daily letter and Bosun's first letter) gets a random
/// letter and the server's broadcast letter, then in the hub the badge ("mail-hub.png"), the mailbox with a letter of
/// each kind ("mail-box.png"), the random letter read ("mail-letter.png") and claimed, Bosun's letter
/// ("mail-bosun.png") claimed (the next one arrives), and the daily scratch letter: its covered card
/// ("mail-scratch.png"), a square rubbed under the pointer ("mail-scratching.png"), uncovered ("mail-scratched.png"),
/// claimed, and the video offer ("mail-ad-offer.png"); Escape closes the letter and the mailbox.
/// </summary>
public static class SmokeMailSteps
{
    /// <summary>
    /// Limit handed to SmokeKit by the two-argument WaitFor below. It counts frames, not time: at
    /// 60 frames a second, 1200 frames are 20 seconds.
    /// </summary>
    private const int MaxWaitFrames = 1200;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60)) yield return s;
        // A null Instance fails the pattern, so the wait goes on while the app manager is still
        // missing, and the scene name is looked at only after that.
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME))
            yield return s;
        // Both marks are set only when absent, so a player who already has them is left unchanged.
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        var box = MailController.Mailbox;
        box.ReceiveMail(MailController.InboxItem.MailType.Random, MailData.GenerateRandomMail());
        MailServer.UpdateServerMail(new ServerMailResponse
        {
            id = "smoke-news",
            text = new[] { new ServerMailResponse.TextEntry { lang = "en", subject = "A note from the jar", body = "Thanks for playing! Here are some {CURRENCY} on the house." } },
            rewardType = CurrencyType.Coins,
            rewardQuantity = 100,
        });
        MailController.UpdateServerMail();
        PlayerProgressController.SavePlayerProgress();
        // Counts types, not letters: two random letters would count once. The daily and Bosun
        // letters are not added above, so a box that came without one of them fails here. The
        // count has to precede the claims, since claiming the random letter takes it out of the
        // box.
        var kinds = box.inboxItems.Select(i => i.Type).Distinct().Count();
        if (kinds != 4) { yield return SmokeStep.Fail("The box holds " + kinds + " kinds of letter, not 4"); yield break; }
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in WaitFor("the hub", SmokeKit.HubEntered)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        foreach (var s in Capture(host, outDir, "mail-hub.png", 0.5)) yield return s;

        // The mailbox.
        foreach (var s in QueuedPress(Couch(HubScene.MAIL_BUTTON))) yield return s;
        MailboxScreen? mailbox = null;
        // The condition also assigns the captured variable: each check looks the screen up again,
        // and the wait ends on a screen that exists and has finished animating in. Later stages
        // use what the last check stored.
        foreach (var s in WaitFor("the mailbox", () => (mailbox = Screens.mailboxScreen!.AnimateInstance?.GetComponent<MailboxScreen>()) is { } m && m.screen!.IsAnimatedIn))
            yield return s;
        foreach (var s in Capture(host, outDir, "mail-box.png", 0.4)) yield return s;
        Log.Info("Smoke mail: mailbox with " + mailbox!.itemList.SpawnedObjects.Count + " letters");

        // The random letter: read, then claimed.
        var random = box.inboxItems.First(i => i.Type == MailController.InboxItem.MailType.Random);
        foreach (var s in OpenRow(mailbox, random)) yield return s;
        // Read after OpenRow, which waits for the popup to have an instance. The Bosun and daily
        // stages go through this same variable, so they rely on the popup being reused for each
        // letter.
        var letter = Screens.letterPopup!.AnimateInstance!.GetComponent<LetterPopup>()!;
        if (random.state != MailController.MailState.Read) { yield return SmokeStep.Fail("The opened letter is not read"); yield break; }
        foreach (var s in Capture(host, outDir, "mail-letter.png", 0.5)) yield return s;
        // Taken after opening and before the claim, so the difference is the claim's alone. With
        // 250 held and a reward of 40, the check below accepts exactly 290.
        var before = CurrencyController.GetCurrencyAmount(random.mail.rewardType);
        foreach (var s in QueuedPress(letter.plainLetter!.claimButton!.GameObject.RectTransform!)) yield return s;
        foreach (var s in WaitFor("the letter to close", () => !letter.GameObject.ActiveSelf)) yield return s;
        if (box.inboxItems.Contains(random) || CurrencyController.GetCurrencyAmount(random.mail.rewardType) != before + random.mail.rewardQuantity)
        {
            yield return SmokeStep.Fail("The random letter was not claimed");
            yield break;
        }
        Log.Info("Smoke mail: random letter read and claimed");

        // Bosun's first letter: its reward completes the mission; the claim brings the next letter.
        var bosun = box.inboxItems.First(i => i.Type == MailController.InboxItem.MailType.BosunMission);
        foreach (var s in OpenRow(mailbox, bosun)) yield return s;
        foreach (var s in Capture(host, outDir, "mail-bosun.png", 0.5)) yield return s;
        foreach (var s in QueuedPress(letter.plainLetter!.claimButton!.GameObject.RectTransform!)) yield return s;
        // A closed popup is not enough: the box must also hold a Bosun letter other than the one
        // just claimed, so finding the old letter still there keeps the wait going.
        foreach (var s in WaitFor("the next Bosun letter", () => !letter.GameObject.ActiveSelf && box.TryGetBosunMission(out var next) && next != bosun)) yield return s;
        Log.Info("Smoke mail: Bosun letter claimed, the next one came");

        // The daily scratch letter.
        var daily = box.inboxItems.First(i => i.Type == MailController.InboxItem.MailType.DailyReward);
        foreach (var s in OpenRow(mailbox, daily)) yield return s;
        var scratch = letter.scrachCardLetter!;
        // The letter can be in place before its card takes input, so both are awaited; rubbing
        // earlier could be lost.
        foreach (var s in WaitFor("the scratch letter", () => scratch.animator!.IsAnimatedIn && scratch.freeScratchCard!.isReadyToScratch)) yield return s;
        foreach (var s in Capture(host, outDir, "mail-scratch.png", 0.3)) yield return s;
        var card = scratch.freeScratchCard!;
        var square = card.squares[1];
        var centre = RectTransformUtility.ScreenCenter(square.GameObject.RectTransform!);
        var r = RectTransformUtility.ScreenRect(square.scratchObject!.scratchZone!.imageToScratch!.RectTransform);
        // The pointer goes down here and stays down until the rubbing has been checked and
        // captured, so the moves below form one unbroken stroke.
        Input.QueuePointer(PointerAction.Down, centre);
        yield return SmokeStep.Wait(2);
        for (var i = 0; i <= 24; i++)
        {
            // A zigzag over the left half of the cover, as a finger rubs.
            var t = i / 24f;
            // Even steps run from the left edge of the band to the right, odd steps the other way,
            // while y sinks steadily from the top. At i = 0 the point is 15% across and 15% down;
            // at i = 1 about 44% across and 18% down; at i = 12 both directions meet at 30%; at i
            // = 24 it is 45% across and 85% down. One move a frame keeps the points apart.
            var at = new Vector2(r.xMin + r.width * (0.15f + 0.3f * ((i & 1) == 0 ? t : 1f - t)), r.yMax - r.height * (0.15f + 0.7f * t));
            Input.QueuePointer(PointerAction.Move, at);
            yield return SmokeStep.Wait(1);
        }
        var cover = square.scratchObject.scratchZone;
        // Asks only that more than 2% of the cover has gone, which shows that the moves reached
        // it. How much a stroke removes is not tested.
        if (cover.CoveredShare() >= 0.98f) { yield return SmokeStep.Fail("Rubbing took nothing off the cover"); yield break; }
        foreach (var s in Capture(host, outDir, "mail-scratching.png", 0)) yield return s;
        // Released only after the capture, so the picture shows the half-rubbed cover. The claim
        // button is awaited from here on.
        Input.QueuePointer(PointerAction.Up, centre);
        foreach (var s in WaitFor("the claim button", () => card.claimButton!.ActiveSelf)) yield return s;
        foreach (var s in Capture(host, outDir, "mail-scratched.png", 0.2)) yield return s;
        Log.Info($"Smoke mail: square scratched, {cover.CoveredShare():0.00} of its cover left, under it {square.Reward}");
        foreach (var s in QueuedPress(card.claimButton!.RectTransform!)) yield return s;
        foreach (var s in WaitFor("the video offer", () => scratch.adScratchControls!.ActiveSelf)) yield return s;
        // Claiming the free card leaves this letter open with the video offer, so the expected
        // state is read, and nothing here asks for it to leave the box.
        if (daily.state != MailController.MailState.Read) { yield return SmokeStep.Fail("The daily letter is not read after its free card"); yield break; }
        foreach (var s in Capture(host, outDir, "mail-ad-offer.png", 0.5)) yield return s;
        Log.Info("Smoke mail: free card claimed");

        // Escape closes the letter, then the mailbox.
        foreach (var s in Back()) yield return s;
        foreach (var s in WaitFor("the letter to close", () => !letter.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Back()) yield return s;
        foreach (var s in WaitFor("the mailbox to close", () => !mailbox.GameObject.ActiveSelf)) yield return s;
        foreach (var s in WaitFor("the couch again", CouchShown)) yield return s;
        Log.Info("Smoke mail: done");
    }

    /// <summary>
    /// Finds the row by its letter, not by position, because claims change the list. The popup is
    /// shared, so if the previous letter were still open, the wait here could be met by that one.
    /// </summary>
    private static IEnumerable<SmokeStep> OpenRow(MailboxScreen mailbox, MailController.InboxItem item)
    {
        var row = mailbox.itemList.SpawnedObjects.FirstOrDefault(r => r.Mail == item);
        if (row is null) { yield return SmokeStep.Fail("No row for " + item); yield break; }
        foreach (var s in QueuedPress(row.GameObject.RectTransform!)) yield return s;
        foreach (var s in WaitFor("the letter " + item.mail.id, () => Screens.letterPopup!.AnimateInstance is { IsAnimatedIn: true })) yield return s;
        foreach (var s in WaitSeconds(0.5)) yield return s;
    }

    /// <summary>
    /// Down and up are queued a frame apart so that the key is held across a frame; the three
    /// frames after it give the screens time to react.
    /// </summary>
    private static IEnumerable<SmokeStep> Back()
    {
        Input.QueueKeyDown(Key.Escape);
        yield return SmokeStep.Wait(1);
        Input.QueueKeyUp(Key.Escape);
        yield return SmokeStep.Wait(3);
    }

    /// <summary>
    /// Looked up anew on each use and without a null check, so it may be read only once the hub is
    /// loaded.
    /// </summary>
    private static HubScreens Screens => HubManager.Instance!.screens!;

    private static RectTransform Couch(string path) => Screens.couchScreen!.Transform.Find(path)!.GameObject.RectTransform!;

    /// <summary>
    /// The pattern makes this false, not an exception, while there is no hub. After that the couch
    /// must be the current screen, fully animated in, with no transition or loading screen over it.
    /// </summary>
    private static bool CouchShown() =>
        HubManager.Instance is { screens: { } s } && s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
        && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists();

    /// <summary>
    /// SmokeKit has to be named here: inside this class a bare WaitFor finds only this two-argument
    /// method, not the one from the static using.
    /// </summary>
    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);
}
