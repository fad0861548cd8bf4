using static Rattlejar.App.Shell.SmokeKit;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine.Desktop;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The window session of the prize machine and character selection, on a new save with coins and a premium
/// currency put in the wallet: the couch ("characters-couch.png"); the coin machine from the couch's icon
/// ("machine-trash.png"), a pull with its capsule ("capsule.png") and the card of a new character ("reveal-new.png");
/// a second pull drawing the same character, whose card shows the experience ("reveal-dupe.png"); the premium machine
/// ("machine-premium.png") and its odds ("odds.png"), a pull whose character is chosen from the card; character
/// selection ("charselect.png"), its sort menu ("sort.png"), the rank order ("charselect-rank.png"), another owned
/// character chosen ("charselect-chosen.png"); Escape to the couch and a round that plays that character
/// ("characters-round.png"). Presses and Escape go through the window's event stream.
/// </summary>
public static class SmokeCharacterSteps
{
    private const int MaxWaitFrames = 1500;

    private static HubScreens Screens => HubManager.Instance!.screens!;

    public static IEnumerator<SmokeStep> Run(DesktopHost host, string outDir)
    {
        Directory.CreateDirectory(outDir);
        host.ScriptReadsWindowInput = true;
        foreach (var s in WaitFor("the window to settle", () => host.FramesDrawn >= 60)) yield return s;
        foreach (var s in WaitFor("the title screen", () => AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HOME_SCENE_NAME))
            yield return s;
        if (!PlayerEvents.HasDoneEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY)) PlayerEvents.DoEvent(TOSPopup.TOS_ACCEPTED_EVENT_KEY);
        if (!FtueController.FtueState.hasCompletedGameTutorial) FtueController.MarkGameTutorialCompleted();
        CurrencyController.AddCurrencyNoAnalytics(CurrencyType.Coins, 20000);
        var premium = GachaController.GetCostOfPull(GachaController.GachaType.Premium);
        CurrencyController.AddCurrencyNoAnalytics(premium.type, premium.quantity);
        PlayerProgressController.SavePlayerProgress();
        AppManager.Instance!.LoadHubFromHome();
        foreach (var s in WaitFor("the hub", SmokeKit.HubEntered)) yield return s;
        foreach (var s in SmokeKit.CloseHubNews(host)) yield return s;
        foreach (var s in WaitSeconds(0.4)) yield return s;
        foreach (var s in Capture(host, outDir, "characters-couch.png")) yield return s;

        // The coin machine from the couch's icon.
        foreach (var s in Press(host, Screens.couchScreen!.Transform.Find(HubScene.GACHA_BUTTON))) yield return s;
        var machine = Screens.gachaScreen!.GetOrCreateInstance<GachaScreen>()!;
        foreach (var s in WaitFor("the machine screen", () => machine.screen!.IsAnimatedIn)) yield return s;
        foreach (var s in Capture(host, outDir, "machine-trash.png")) yield return s;

        // A pull: the capsule, then the card of a new character. After the hub's forced first pull (a new save's first
        // entry) the random source is set so this pull draws one not owned yet.
        if (SmokeKit.ForcedPullToy is { } forced)
        {
            Log.Info("Smoke characters: forced first pull " + forced);
            var trashRates = GachaController.GetRankRates(GachaController.GachaType.Trash);
            var fresh = GameRandom.State;
            for (var seed = 1; seed < 100000; seed++)
            {
                GameRandom.InitState(seed);
                fresh = GameRandom.State;
                var candidates = GachaController.GetCandidates(trashRates.GetRandomRank());
                if (!PlayerCharactersController.IsToyUnlocked(candidates[GameRandom.Range(0, candidates.Count)])) break;
            }
            // The click reaches the machine a frame later, after that frame's timers and continuations, and cosmetic
            // effects (shakes, pitch variations) draw from the same source, so the state is set as the pull is paid
            // for — the draw comes right after — not here.
            Action<CurrencyType, int, int>? atPayment = null;
            atPayment = (_, _, change) =>
            {
                if (change >= 0) return;
                CurrencyController.CurrencyQuantityChanged -= atPayment;
                GameRandom.State = fresh;
            };
            CurrencyController.CurrencyQuantityChanged += atPayment;
        }
        foreach (var s in Press(host, machine.Transform.Find(CharacterTemplates.BUY_BUTTON))) yield return s;
        var popup = Screens.gachaRewardPopup!.GetOrCreateInstance<GachaReward>()!;
        foreach (var s in WaitFor("the capsule", () => popup.GameObject.ActiveSelf && popup.state == GachaReward.State.Bump)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "capsule.png")) yield return s;
        foreach (var s in Press(host, popup.Transform.Find(CharacterTemplates.CAPSULE))) yield return s;
        foreach (var s in WaitFor("the reveal", () => popup.hasFinishedReveal)) yield return s;
        if (popup.isDupe) yield return SmokeStep.Fail("The first pull of a new save was a duplicate");
        var first = popup.revealedToy;
        foreach (var s in Capture(host, outDir, "reveal-new.png")) yield return s;
        Log.Info("Smoke characters: new character " + first);
        foreach (var s in Press(host, popup.Transform.Find(CharacterTemplates.REWARD_CLOSE))) yield return s;
        foreach (var s in WaitFor("the capsule to close", () => !popup.GameObject.ActiveSelf)) yield return s;

        // The same character again: the random source is set so the next pull draws it.
        var rates = GachaController.GetRankRates(GachaController.GachaType.Trash);
        var state = GameRandom.State;
        for (var seed = 1; seed < 100000; seed++)
        {
            GameRandom.InitState(seed);
            state = GameRandom.State;
            var candidates = GachaController.GetCandidates(rates.GetRandomRank());
            if (candidates[GameRandom.Range(0, candidates.Count)] == first) break;
        }
        GameRandom.State = state;
        machine.buyButton!.TryBuy();
        foreach (var s in WaitFor("the second capsule", () => popup.GameObject.ActiveSelf && popup.state == GachaReward.State.Bump)) yield return s;
        foreach (var s in Press(host, popup.Transform.Find(CharacterTemplates.CAPSULE))) yield return s;
        foreach (var s in WaitFor("the second reveal", () => popup.hasFinishedReveal)) yield return s;
        if (!popup.isDupe || popup.revealedToy != first) yield return SmokeStep.Fail("The second pull was not the duplicate");
        foreach (var s in Capture(host, outDir, "reveal-dupe.png")) yield return s;
        Log.Info("Smoke characters: duplicate " + first + " at " + PlayerCharactersController.CharactersState.GetProgressForToy(first)!.xpEarnedInLevel + " experience");
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the capsule to close on Escape", () => !popup.GameObject.ActiveSelf)) yield return s;

        // The premium machine, its odds, and a pull whose character is chosen from the card.
        foreach (var s in Press(host, machine.Transform.Find(CharacterTemplates.NEXT_BUTTON))) yield return s;
        foreach (var s in WaitFor("the premium card", () => machine.currentType == GachaController.GachaType.Premium && !machine.cardSlider!.IsSnapping)) yield return s;
        foreach (var s in WaitSeconds(0.6)) yield return s;
        foreach (var s in Capture(host, outDir, "machine-premium.png")) yield return s;
        foreach (var s in Press(host, machine.Transform.Find(CharacterTemplates.INFO_BUTTON))) yield return s;
        AnimateInOut? odds = null;
        foreach (var s in WaitFor("the odds", () => (odds = Screens.gachaDropRatePopupAnchor!.AnimateInstance) is { IsAnimatedIn: true })) yield return s;
        foreach (var s in Capture(host, outDir, "odds.png")) yield return s;
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the odds to close", () => !odds!.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Press(host, machine.Transform.Find(CharacterTemplates.BUY_BUTTON))) yield return s;
        foreach (var s in WaitFor("the premium capsule", () => popup.GameObject.ActiveSelf && popup.state == GachaReward.State.Bump)) yield return s;
        foreach (var s in Press(host, popup.Transform.Find(CharacterTemplates.CAPSULE))) yield return s;
        foreach (var s in WaitFor("the premium reveal", () => popup.hasFinishedReveal)) yield return s;
        var premiumToy = popup.revealedToy;
        foreach (var s in Press(host, popup.Transform.Find(CharacterTemplates.REWARD_SELECT))) yield return s;
        foreach (var s in WaitFor("the couch after choosing", () => CouchShown() && !popup.GameObject.ActiveSelf)) yield return s;
        if (PlayerCharactersController.CurrentPlayerCharacter != premiumToy) yield return SmokeStep.Fail("Choosing from the card did not make the character play");
        Log.Info("Smoke characters: chose " + premiumToy + " from the premium card");

        // Character selection: sort by rank and choose the first pull's character.
        foreach (var s in Press(host, Screens.couchScreen.Transform.Find(HubScene.CHARACTERS_BUTTON))) yield return s;
        var select = Screens.charSelectScreen!.GetOrCreateInstance<CharSelectScreen>()!;
        foreach (var s in WaitFor("character selection", () => select.screen!.IsAnimatedIn)) yield return s;
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "charselect.png")) yield return s;
        foreach (var s in Press(host, select.Transform.Find(CharacterTemplates.SORT_BUTTON))) yield return s;
        foreach (var s in WaitFor("the sort menu", () => select.sortMenu!.animate!.IsAnimatedIn)) yield return s;
        foreach (var s in Capture(host, outDir, "sort.png")) yield return s;
        foreach (var s in Press(host, select.sortMenu!.rankToggle!.Transform)) yield return s;
        if (select.sortType != CharSelectScreen.CharSortType.Rank) yield return SmokeStep.Fail("The rank toggle did not sort by rank");
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the sort menu to close", () => !select.sortMenu.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Capture(host, outDir, "charselect-rank.png")) yield return s;
        var cell = select.CharOptions.FirstOrDefault(o => o.ShowingToy == first);
        if (cell is null) { yield return SmokeStep.Fail("No cell for " + first); yield break; }
        foreach (var s in Press(host, cell.Transform)) yield return s;
        foreach (var s in WaitFor("the preview of " + first, () => select.PreviewingOption == cell)) yield return s;
        foreach (var s in Press(host, select.Transform.Find(CharacterTemplates.SELECT_BUTTON))) yield return s;
        if (PlayerCharactersController.CurrentPlayerCharacter != first) yield return SmokeStep.Fail("The select button did not choose " + first);
        foreach (var s in WaitSeconds(0.3)) yield return s;
        foreach (var s in Capture(host, outDir, "charselect-chosen.png")) yield return s;
        Log.Info("Smoke characters: chose " + first + " in character selection");

        // Escape to the couch, then a round with that character.
        foreach (var s in Escape()) yield return s;
        foreach (var s in WaitFor("the couch after Escape", () => CouchShown() && !select.GameObject.ActiveSelf)) yield return s;
        foreach (var s in Press(host, Screens.couchScreen.Transform.Find(HubScene.PLAY_BUTTON))) yield return s;
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        foreach (var s in WaitFor("the pre-game screen", () => pregame.screen!.IsAnimatedIn)) yield return s;
        foreach (var s in Press(host, pregame.Transform.Find(HubTemplates.PLAY_BUTTON))) yield return s;
        foreach (var s in WaitFor("the round", () => GameManager.Instance is { CurrentRound: not null } && AppManager.Instance is { IsTransitioning: false })) yield return s;
        foreach (var s in WaitSeconds(2.5)) yield return s;
        var plays = GameManager.Instance!.CurrentRound!.RoundData.playerToyId;
        if (plays != first) yield return SmokeStep.Fail("The round plays " + plays + ", not " + first);
        foreach (var s in Capture(host, outDir, "characters-round.png")) yield return s;
        Log.Info("Smoke characters: the round plays " + plays);
    }

    private static bool CouchShown() =>
        HubManager.Instance is { screens: { } s } && s.CurrentScreen == HubScreens.ScreenIdx.Couch && s.couchScreen!.animateInOut!.IsAnimatedIn
        && !AppManager.Instance!.IsTransitioning && !AppManager.Instance.loadingScreen.Exists();

    private static IEnumerable<SmokeStep> WaitFor(string what, Func<bool> condition) => SmokeKit.WaitFor(what, condition, MaxWaitFrames);
}
