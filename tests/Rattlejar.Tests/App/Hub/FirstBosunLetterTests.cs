using Rattlejar.App.Hub;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Powers;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.App.Shell;
using static Rattlejar.LiveOps.MailController;

namespace Rattlejar.Tests.App.Hub;

/// <summary>
/// The hub's first plain entry with the first Bosun letter unread: the letter over the prize machine's forced pull,
/// the first-time flag set (not saved), no news that visit. Any other entry offers the news as before.
/// </summary>
public class FirstBosunLetterTests
{
    public enum Letter { None, Unread, Read }

    private static HubScreens Screens => HubManager.Instance!.screens!;

    private static AnimateInOut? LetterShown =>
        Screens.letterPopup?.AnimateInstance is { GameObject.ActiveSelf: true } shown ? shown : null;

    [Theory]
    //          missions  seen   letter          shown  gacha  seen after  news
    [InlineData(false,    false, Letter.Unread,  true,  true,  true,       false)]
    [InlineData(false,    false, Letter.Read,    false, false, false,      true)]
    [InlineData(false,    false, Letter.None,    false, false, false,      true)]
    [InlineData(false,    true,  Letter.Unread,  false, false, true,       true)]
    [InlineData(true,     false, Letter.Unread,  false, false, false,      false)]
    [InlineData(true,     true,  Letter.None,    false, false, true,       false)]
    public void The_hub_entry_shows_the_first_letter_only_on_a_plain_entry_while_it_is_unread_and_unseen(
        bool missions, bool seen, Letter letter, bool shown, bool gacha, bool seenAfter, bool news)
    {
        using var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHome();
        // A first entry with the flag already set, so nothing of the letter is shown yet.
        FtueController.FtueState = new FtueController.State { hasCompletedGameTutorial = true, hasSeenBosunMail = true };
        a.App.LoadHubFromHome();
        a.Settle(400);
        a.CloseHubNews();
        Assert.Equal(HubScreens.ScreenIdx.Couch, Screens.CurrentScreen);

        var box = Mailbox;
        box.inboxItems.RemoveAll(i => i.Type == InboxItem.MailType.BosunMission);
        if (letter != Letter.None)
        {
            box.ReceiveMail(InboxItem.MailType.BosunMission, new MailItem("bosun-test", "MAIL_CONTENT/BOSUN/WELCOME_SUBJECT", "MAIL_CONTENT/BOSUN/WELCOME_BODY"));
            box.inboxItems[^1].state = letter == Letter.Read ? MailState.Read : MailState.Unread;
        }
        FtueController.FtueState = new FtueController.State { hasCompletedGameTutorial = true, hasSeenBosunMail = seen };
        var stored = SaveHost.Stored;

        HubManager.Instance!.ShowHub(missions, false);
        Assert.Equal(news, HubManager.Instance.newsPopups!.OfferPending);
        a.Host.Step(3);
        Assert.Equal(seenAfter, FtueController.FtueState.hasSeenBosunMail);

        Assert.Equal(shown, LetterShown is not null);
        Assert.Equal(gacha, Screens.CurrentScreen == HubScreens.ScreenIdx.Gacha);
        if (missions) Assert.Equal(HubScreens.ScreenIdx.Missions, Screens.CurrentScreen);
        if (shown)
        {
            Assert.Same(box.inboxItems[^1], Screens.letterPopup!.templateAnchor!.GetOrCreateInstance<LetterPopup>()!.Mail);
            Assert.True(Screens.gachaScreen!.GetOrCreateInstance<GachaScreen>()!.doForceGacha);
            Assert.Equal(GachaController.GachaType.Trash, Screens.gachaScreen!.GetOrCreateInstance<GachaScreen>()!.currentType);
        }
        // The flag is kept with the next save; the entry itself saves nothing.
        Assert.Equal(stored, SaveHost.Stored);
    }

    [Fact]
    public void A_new_save_meets_the_letter_over_the_forced_pull_and_has_a_way_on_by_the_back_key_and_the_buttons()
    {
        using var a = new AppHost();
        a.ToHub();
        a.Host.Step(2);
        var letter = LetterShown;
        Assert.NotNull(letter);
        Assert.True(a.Host.StepUntil(() => letter!.IsAnimatedIn, 120));
        Assert.Equal(HubScreens.ScreenIdx.Gacha, Screens.CurrentScreen);
        Assert.True(FtueController.FtueState.hasSeenBosunMail);
        Assert.Null(HubManager.Instance!.newsPopups!.LastShown);
        var machine = Screens.gachaScreen!.GetOrCreateInstance<GachaScreen>()!;
        Assert.True(machine.doForceGacha);
        Assert.True(machine.CanMakePull(), "A new save can't make the forced pull");
        Assert.False(machine.backButton!.ActiveSelf);

        // The back key closes the letter first (it is on top); the machine's forced mode swallows the next one.
        a.Host.PressBack();
        Assert.True(a.Host.StepUntil(() => !letter!.GameObject.ActiveSelf, 120), "The letter did not close with the back key");
        Assert.Equal(HubScreens.ScreenIdx.Gacha, Screens.CurrentScreen);
        a.Host.PressBack();
        a.Host.Step(3);
        Assert.Equal(HubScreens.ScreenIdx.Gacha, Screens.CurrentScreen);

        // The one pull through the real button, the capsule, and the way back to the couch.
        var coins = CurrencyController.GetCurrencyAmount(CurrencyType.Coins);
        var popup = Screens.gachaRewardPopup!.GetOrCreateInstance<GachaReward>()!;
        a.Tap(machine.Transform.Find(CharacterTemplates.BUY_BUTTON)!.GameObject.RectTransform!);
        Assert.Equal(coins - GachaController.TRASH_PRICE, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Assert.True(a.Host.StepUntil(() => popup.GameObject.ActiveSelf && popup.state == GachaReward.State.Bump, 300));
        Assert.False(machine.doForceGacha);
        a.Tap(popup.Transform.Find(CharacterTemplates.CAPSULE)!.GameObject.RectTransform!);
        Assert.True(a.Host.StepUntil(() => popup.hasFinishedReveal, 300));
        a.Tap(popup.Transform.Find(CharacterTemplates.REWARD_CLOSE)!.GameObject.RectTransform!);
        Assert.True(a.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        Assert.True(machine.backButton.ActiveSelf);
        a.Tap(machine.Transform.Find(CharacterTemplates.BACK_BUTTON)!.GameObject.RectTransform!);
        Assert.True(a.Host.StepUntil(() => Screens.CurrentScreen == HubScreens.ScreenIdx.Couch && Screens.couchScreen!.animateInOut!.IsAnimatedIn, 120));

        // The next plain entry: no letter again, the news has its turn.
        HubManager.Instance.ShowHub(false, false);
        Assert.True(HubManager.Instance.newsPopups.OfferPending);
        a.Host.Step(3);
        Assert.Null(LetterShown);
        Assert.Equal(HubScreens.ScreenIdx.Couch, Screens.CurrentScreen);
    }
}
