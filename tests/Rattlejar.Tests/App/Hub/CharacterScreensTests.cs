/*
 * Drives character selection and the prize machine in a running hub with taps, back presses and
 * simulated time, then checks balances, saves, owned characters and the screen history. A test
 * starts with InHub and opens a screen with OpenCharSelect or OpenGacha, which wait in Settle
 * until it has animated in. Much of the state sits in static controllers and hosts, such as the
 * owned characters, the wallet and the machine's price, so the order of steps within a test
 * matters. The catalogue is shared too, and the test that edits it puts it back.
 */
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.UI;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.App.Shell;
using Rattlejar.Tests.App.Save;
using Rattlejar.Tests.Economy;
using static Rattlejar.App.Hub.HubScreens;
using static Rattlejar.Economy.CharSelectScreen;

namespace Rattlejar.Tests.App.Hub;

/// <summary>Character selection and the prize machine as the hub builds them.</summary>
public sealed class CharacterScreensTests
{
    /// <summary>
    /// The caller owns the host and disposes it with using. Terms and tutorial are marked as done
    /// beforehand, so the tests start from the hub itself.
    /// </summary>
    private static AppHost InHub()
    {
        var a = new AppHost(termsAccepted: true, tutorialDone: true);
        a.ToHub();
        return a;
    }

    /// <summary>
    /// Looked up again at each use, so it follows the current hub. Before a hub exists it fails
    /// with a null reference.
    /// </summary>
    private static HubScreens Screens => HubManager.Instance!.screens!;

    /// <summary>
    /// A path that isn't there fails here with a null reference, before any tap is sent.
    /// </summary>
    private static RectTransform At(Component root, string path) => root.Transform.Find(path)!.GameObject.RectTransform!;

    /// <summary>
    /// Shown means that the animation in has ended, hidden that the object has been switched off.
    /// It gives up after 120 steps, and the message then lists the log's warnings and errors, which
    /// often hold the cause.
    /// </summary>
    private static void Settle(AppHost a, AnimateInOut view, bool shown) =>
        Assert.True(a.Host.StepUntil(() => shown ? view.IsAnimatedIn : !view.GameObject.ActiveSelf, 120),
            view.Name + " did not settle: " + string.Join(" | ", a.Log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message)));

    private static CharSelectScreen OpenCharSelect(AppHost a)
    {
        // Goes through the couch's own button, so the couch screen has to be in view. After
        // leaving another screen, settle the couch first.
        a.Tap(Screens.couchScreen!.Transform.Find(HubScene.CHARACTERS_BUTTON)!.GameObject.RectTransform!);
        var screen = Screens.charSelectScreen!.GetOrCreateInstance<CharSelectScreen>()!;
        Settle(a, screen.screen!, true);
        return screen;
    }

    private static GachaScreen OpenGacha(AppHost a, GachaController.GachaType type, bool forced = false)
    {
        // Asks the hub directly instead of tapping, because the forced mode is an argument of this
        // call.
        HubManager.Instance!.ShowGachaScreen(type, forced);
        var screen = Screens.gachaScreen!.GetOrCreateInstance<GachaScreen>()!;
        Settle(a, screen.screen!, true);
        return screen;
    }

    /// <summary>
    /// Unlocks without a pull, so no currency is spent. Call it before opening the selection if the
    /// cells should show the characters as owned.
    /// </summary>
    private static void Own(params string[] ids)
    {
        foreach (var id in ids) PlayerCharactersController.UnlockToy(id);
    }

    // ------------------------------------------------------------------ the sort orders

    [Fact]
    public void The_three_orders_group_as_their_names_say_and_keep_catalogue_order_on_ties()
    {
        using var a = InHub();
        Own("Grave_Vurt", "Orbitwatch_Nova", "Pardoner_Abbot");
        // Titles are compared by ordinal rules here and below, so the expected order doesn't
        // change with the machine's culture.
        string Title(Entry e) => VantorGameData.GetInfoForGame(e.toy.game).name;

        var obtained = GetSortedEntries(CharSortType.Obtained);
        Assert.Equal(ToyData.Instance.toys.Count(t => t.showOnCharSelect), obtained.Count);
        // Takes the leading block of owned entries. Together with the check that nothing after it
        // is owned, this proves that the block holds all of them.
        var owned = obtained.TakeWhile(e => e.selectable).ToList();
        // The three unlocked above and the one a fresh save already has.
        Assert.Equal(4, owned.Count);                                            // owned first
        Assert.All(obtained.Skip(4), e => Assert.False(e.selectable));
        Assert.Equal(owned.Select(Title).Order(StringComparer.Ordinal), owned.Select(Title)); // then by title

        var rank = GetSortedEntries(CharSortType.Rank);
        Assert.Equal(rank.Select(e => e.toy.rank).OrderDescending(), rank.Select(e => e.toy.rank)); // S, A, B, C
        for (var i = 1; i < rank.Count; i++)
        {
            var (p, q) = (rank[i - 1], rank[i]);
            // Comparing neighbours is enough to prove the whole order. Pairs that cross a rank
            // boundary are covered by the check before the loop.
            if (p.toy.rank != q.toy.rank) continue;
            Assert.True(string.CompareOrdinal(Title(p), Title(q)) <= 0);
            // Fails only when a character that isn't owned stands before an owned one of the same
            // rank and title.
            if (Title(p) == Title(q)) Assert.True(p.selectable || !q.selectable); // owned before not owned
        }

        var game = GetSortedEntries(CharSortType.Game);
        Assert.Equal(game.Select(Title).Order(StringComparer.Ordinal), game.Select(Title));
        var catalogue = ToyData.Instance.toys.Select(t => t.id).ToList();
        for (var i = 1; i < game.Count; i++)
        {
            var (p, q) = (game[i - 1], game[i]);
            if (Title(p) != Title(q)) continue;
            Assert.True(p.toy.rank >= q.toy.rank);
            // Only entries equal in title, rank and ownership are tied, and for those the position
            // in the catalogue decides.
            if (p.toy.rank == q.toy.rank && p.selectable == q.selectable)
                Assert.True(catalogue.IndexOf(p.toy.id) < catalogue.IndexOf(q.toy.id)); // ties keep catalogue order
        }
    }

    [Fact]
    public void A_sort_change_rebuilds_the_grid_once_however_often_the_menu_was_opened()
    {
        using var a = InHub();
        var screen = OpenCharSelect(a);
        Assert.Equal(CharSortType.Obtained, screen.sortType);
        // Opening and closing the menu several times would expose work that piles up with each
        // opening.
        for (var i = 0; i < 3; i++)
        {
            a.Tap(At(screen, CharacterTemplates.SORT_BUTTON));
            Settle(a, screen.sortMenu!.animate!, true);
            a.Host.PressBack();
            // The back press is handled in a frame, so one step has to pass before the menu starts
            // to close.
            a.Host.Step();
            Settle(a, screen.sortMenu.animate!, false);
        }
        Assert.True(screen.screen!.IsAnimatedIn); // the back key closed only the menu
        a.Tap(At(screen, CharacterTemplates.SORT_BUTTON));
        Settle(a, screen.sortMenu!.animate!, true);
        // On opening, the menu marks the order in use.
        Assert.True(screen.sortMenu.obstainedToggle!.IsOn);
        var rebuilds = 0;
        var first = screen.CharOptions[0];
        a.Log.Clear();
        // Counts the toggle's change events: one tap has to raise exactly one, even after the
        // earlier openings.
        screen.sortMenu.rankToggle!.OnValueChanged.AddListener(_ => rebuilds++);
        a.Tap(screen.sortMenu.rankToggle.GameObject.RectTransform!);
        Assert.Equal(CharSortType.Rank, screen.sortType);
        Assert.Equal(ToyRank.S, ToyData.GetToyInfo(screen.CharOptions[0].ShowingToy)!.rank);
        // The grid follows the sorted entries cell by cell, so the new order has reached the
        // screen and not just the field.
        Assert.Equal(GetSortedEntries(CharSortType.Rank).Select(e => e.toy.id), screen.CharOptions.Select(o => o.ShowingToy));
        Assert.Equal(1, rebuilds);
        // The new cells carry the selection mark over, on one cell only.
        Assert.Equal(1, screen.CharOptions.Count(o => o.Selected));
    }

    // ------------------------------------------------------------------ preview and choice

    [Fact]
    public void The_preview_shows_the_way_to_a_character_and_a_tap_within_a_tenth_of_a_second_is_dropped()
    {
        using var a = InHub();
        var screen = OpenCharSelect(a);
        Assert.Equal(PlayerCharactersController.CurrentPlayerCharacter, screen.PreviewingOption!.ShowingToy);
        Assert.True(screen.selectedText!.ActiveSelf);
        Assert.False(screen.selectButton!.ActiveSelf);

        // Searches the grid on each call, so it finds the current cell even after a rebuild.
        CharSelectOption Cell(string id) => screen.CharOptions.First(o => o.ShowingToy == id);
        // The character must not be owned yet, or the preview would offer it for selection instead
        // of pointing to a machine.
        var rankC = ToyData.Instance.toys.First(t => t.rank == ToyRank.C && t.availableInGacha && !PlayerCharactersController.IsToyUnlocked(t.id)).id;
        var rankA = ToyData.Instance.toys.First(t => t.rank == ToyRank.A && t.availableInGacha).id;
        // Opening the screen previews a character too, so the tenth of a second has to run out
        // before the first tap.
        a.Host.StepSeconds(0.2f);
        a.Tap(Cell(rankC).GameObject.RectTransform!);
        Assert.Equal(rankC, screen.PreviewingOption!.ShowingToy);
        Assert.True(screen.gachaButton!.GameObject.ActiveSelf);
        Assert.Equal(GachaController.GachaType.Trash, screen.gachaButton.GachaType);
        // Just one of the four ways is on offer at a time: the machine button is on, so select,
        // selected and not available are off.
        Assert.False(screen.selectButton.ActiveSelf || screen.selectedText.ActiveSelf || screen.notAvailableSign!.ActiveSelf);
        Assert.True(a.Log.Has(LogLevel.Info, "CLiekd char select: " + rankC));

        screen.PreviewCharacter(Cell(rankA)); // the same frame: dropped
        Assert.Equal(rankC, screen.PreviewingOption!.ShowingToy);
        a.Host.StepSeconds(0.15f);
        screen.PreviewCharacter(Cell(rankA));
        // A rank A character sends the player to the premium machine, where the rank C one led to
        // the other.
        Assert.Equal(GachaController.GachaType.Premium, screen.gachaButton.GachaType);
        Assert.Equal(GachaController.GachaType.Premium, screen.gachaIcon!.GachaType);

        // The start character isn't in the machine: shown as not available, without either machine button.
        PlayerCharactersController.CharactersState.toys.Clear();
        // The start character has just been taken away with the rest. Owning another one keeps the
        // list from being empty.
        Own(ToyData.Instance.toys.First(t => t.rank == ToyRank.C && t.availableInGacha).id);
        a.Host.StepSeconds(0.15f);
        screen.PreviewCharacter(Cell(PlayerCharactersController.START_TOY));
        Assert.True(screen.notAvailableSign!.ActiveSelf);
        Assert.False(screen.gachaButton.GameObject.ActiveSelf || screen.gachaIcon.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_rebuild_right_after_a_tap_still_previews_a_live_cell()
    {
        using var a = InHub();
        var screen = OpenCharSelect(a);
        a.Host.StepSeconds(0.2f);
        var other = screen.CharOptions.First(o => o.ShowingToy != PlayerCharactersController.CurrentPlayerCharacter);
        screen.PreviewCharacter(other);
        // The rebuild replaces the cell that was just previewed, and its own preview falls within
        // the time in which a tap would be dropped. It has to go through all the same, or the
        // preview would point to a cell that is gone.
        screen.SortBy(CharSortType.Game); // within 0.1 s of the tap
        Assert.Contains(screen.PreviewingOption!, screen.CharOptions);
        Assert.True(screen.PreviewingOption!.GameObject.ActiveInHierarchy);
        // After a rebuild the preview returns to the current character, not to the one tapped
        // before.
        Assert.Equal(PlayerCharactersController.CurrentPlayerCharacter, screen.PreviewingOption.ShowingToy);
        screen.SelectCurrentPreviewedCharacter(); // a live, owned cell: no warning about a stale one
        Assert.False(a.Log.Has(LogLevel.Warning, "Nothing selectable is previewed"));
    }

    [Fact]
    public void Opening_and_leaving_character_selection_gives_back_every_atlas_reference_it_took()
    {
        using var a = InHub();
        // An atlas that isn't loaded counts as 0 references, so it can be compared like the
        // others.
        int Refs(string path) => Rattlejar.App.Media.ResourcesSpriteManager.LoadedAtlases.TryGetValue(path, out var l) ? l.refCount : 0;
        // The hub may hold references of its own, so the counts are compared with these and not
        // with zero.
        var (ranks, logos) = (Refs("Atlases/Ranks"), Refs("Atlases/GameLogos"));
        // The second visit shows that the screen takes and returns the same number when it is
        // opened again.
        for (var i = 0; i < 2; i++)
        {
            var screen = OpenCharSelect(a);
            a.Host.StepSeconds(0.2f);
            screen.PreviewCharacter(screen.CharOptions[^1]);
            // Changing the preview and rebuilding the grid both swap references. The counts below
            // hold only if the old ones were given back: with 20 cells, 21 more than before.
            screen.SortBy(CharSortType.Rank);
            Assert.True(screen.previewChar!.HoldsLogo);
            Assert.Equal(ranks + screen.CharOptions.Count + 1, Refs("Atlases/Ranks")); // one per cell and the preview's
            Assert.Equal(logos + 1, Refs("Atlases/GameLogos"));
            a.Host.PressBack();
            a.Host.Step();
            Settle(a, screen.screen!, false);
            Assert.Equal((ranks, logos), (Refs("Atlases/Ranks"), Refs("Atlases/GameLogos")));
            // The next pass taps a button on the couch, so the couch has to be back in place.
            Settle(a, Screens.couchScreen!.animateInOut!, true);
        }
    }

    [Fact]
    public void Choosing_a_character_saves_it_moves_the_mark_and_the_next_round_plays_it()
    {
        using var a = InHub();
        // Has to be listed on the screen and playable in a round, and can't be the start
        // character, which is already the current one.
        var chosen = ToyData.Instance.toys.First(t => t.showOnCharSelect && t.availableAsGameToy && t.id != PlayerCharactersController.START_TOY).id;
        Own(chosen);
        var screen = OpenCharSelect(a);
        var cell = screen.CharOptions.First(o => o.ShowingToy == chosen);
        a.Host.StepSeconds(0.2f);
        a.Tap(cell.GameObject.RectTransform!);
        Assert.True(screen.selectButton!.ActiveSelf);
        var changed = new List<string>();
        PlayerCharactersController.PlayerCharacterChanged += changed.Add;
        // Emptied, so whatever is found in the store afterwards was written by the choice.
        SaveHost.Store("");
        a.Tap(At(screen, CharacterTemplates.SELECT_BUTTON));
        // One tap raises the event once, with the new character's id.
        Assert.Equal([chosen], changed);
        Assert.Same(cell, screen.CurSelectedOption);
        Assert.Equal(1, screen.CharOptions.Count(o => o.Selected));
        Assert.True(screen.selectedText!.ActiveSelf);
        Assert.False(screen.selectButton.ActiveSelf);
        // The backslashes are part of the stored text: this state is kept as a string inside the
        // save, so its quotes are escaped.
        Assert.Contains("\\\"currentToy\\\":\\\"" + chosen + "\\\"", SaveHost.Stored); // saved at once

        // Back to the couch and into a round: it plays the chosen character.
        a.Host.PressBack();
        a.Host.Step();
        Settle(a, screen.screen!, false);
        // The selection has left the history, so the couch is the only screen to go back to.
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());
        Settle(a, Screens.couchScreen!.animateInOut!, true);
        a.Tap(Screens.couchScreen.Transform.Find(HubScene.PLAY_BUTTON)!.GameObject.RectTransform!);
        var pregame = Screens.bonusScreen!.GetOrCreateInstance<HubBonusScreen>()!;
        Settle(a, pregame.screen!, true);
        // The screen before the round already shows the chosen character.
        Assert.Equal(chosen, pregame.playerToy!.currentToyId);
        a.Tap(pregame.Transform.Find(HubTemplates.PLAY_BUTTON)!.GameObject.RectTransform!);
        // Starting a round takes many frames, hence the long limit of 900 steps.
        Assert.True(a.Host.StepUntil(() => GameManager.Instance.Exists() && GameManager.Instance!.CurrentRound is not null, 900), "No round started");
        Assert.Equal(chosen, GameManager.Instance!.CurrentRound!.RoundData.playerToyId);
    }

    // ------------------------------------------------------------------ the machine

    [Fact]
    public void A_pull_spends_its_price_once_saves_and_reveals_a_new_character_then_a_duplicate()
    {
        using var a = InHub();
        // Enough for two pulls at 5,000, with 2,000 left over that can't pay for a third.
        WalletHost.SetBalance(CurrencyType.Coins, 12000);
        var screen = OpenGacha(a, GachaController.GachaType.Trash);
        Assert.Equal(new CurrencyQuantity(CurrencyType.Coins, 5000), screen.buyButton!.Cost);
        Assert.Equal("5,000", screen.buyButton.amountText!.Text);

        var before = PlayerCharactersController.CharactersState.toys.Count;
        // Emptied before the tap, so any text found later proves that the pull saved.
        SaveHost.Store("");
        a.Tap(At(screen, CharacterTemplates.BUY_BUTTON));
        Assert.Equal(7000, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        // The character is owned as soon as the pull is paid for, before the capsule has been
        // opened.
        Assert.Equal(before + 1, PlayerCharactersController.CharactersState.toys.Count);
        Assert.NotEqual("", SaveHost.Stored);
        var popup = Screens.gachaRewardPopup!.GetOrCreateInstance<GachaReward>()!;
        Assert.True(popup.GameObject.ActiveSelf);
        Assert.False(popup.isDupe);
        // The pull is random, so the test takes whichever character came out and uses its id from
        // here on.
        var toy = popup.revealedToy;

        // Select and close do nothing before the reveal; the back key is swallowed.
        popup.OnSelectButtonPressed();
        Assert.True(a.Log.Has(LogLevel.Warning, "Pressed select befor reveal stage"));
        a.Host.PressBack();
        a.Host.Step();
        Assert.Equal(ScreenIdx.Gacha, Screens.CurrentScreen);
        // The capsule takes its tap in the Bump state, so the test waits for that first.
        Assert.True(a.Host.StepUntil(() => popup.state == GachaReward.State.Bump, 120));
        a.Tap(At(popup, CharacterTemplates.CAPSULE));
        Assert.Equal(GachaReward.State.Reveal, popup.state);
        Assert.True(a.Host.StepUntil(() => popup.hasFinishedReveal, 400));
        Assert.True(popup.reward!.newText!.ActiveSelf);
        Assert.Equal(ToyData.GetToyInfo(toy)!.displayName, popup.reward.nameText!.Text);
        Assert.True(popup.reward.HoldsLogo);
        a.Tap(At(popup, CharacterTemplates.REWARD_CLOSE));
        Assert.True(a.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        Assert.False(popup.reward.HoldsLogo); // the logo's atlas reference goes with the popup

        // The same character again: experience, and the card says so; select makes it play, saved, and leaves.
        var dup = PlayerCharactersController.CharactersState.GetProgressForToy(toy)!;
        var state = GameRandom.State;
        // Looks for a seed with which the machine gives the same character again. Each try makes
        // the two draws of a pull, first the rank and then a candidate of that rank. It ends
        // because this machine has already given that character once.
        for (var seed = 0; ; seed++)
        {
            GameRandom.InitState(seed);
            // Kept before the two draws, so the real pull can start from the same point and repeat
            // them.
            state = GameRandom.State;
            var rank = GachaController.GetRankRates(GachaController.GachaType.Trash).GetRandomRank();
            var c = GachaController.GetCandidates(rank);
            if (c[GameRandom.Range(0, c.Count)] == toy) break;
        }
        // Back to the state before the winning draws. Anything else drawn before the purchase
        // would shift the result.
        GameRandom.State = state;
        screen.buyButton.TryBuy(); // the button's press, with nothing drawing from the random source in between
        // 12,000 less two pulls: a duplicate costs the full price.
        Assert.Equal(2000, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Assert.True(popup.isDupe);
        Assert.Equal(GachaController.XP_FOR_DUP, dup.xpEarnedInLevel);
        Assert.True(a.Host.StepUntil(() => popup.state == GachaReward.State.Bump, 120));
        // Called directly here; the tap on the capsule was covered with the first pull.
        popup.Reveal();
        Assert.True(a.Host.StepUntil(() => popup.hasFinishedReveal, 400));
        Assert.True(popup.reward!.dupeText!.ActiveSelf);
        Assert.False(popup.reward.newText!.ActiveSelf);
        SaveHost.Store("");
        a.Tap(At(popup, CharacterTemplates.REWARD_SELECT));
        Assert.Equal(toy, PlayerCharactersController.CurrentPlayerCharacter);
        Assert.Contains("\\\"currentToy\\\":\\\"" + toy + "\\\"", SaveHost.Stored);
        // Selecting leaves the popup and the machine together, straight back to the couch.
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());

        // Not affordable: nothing is pulled.
        var owned = PlayerCharactersController.CharactersState.toys.Count;
        screen = OpenGacha(a, GachaController.GachaType.Trash);
        // The old popup has to be gone before the buy button is tapped, as it would otherwise lie
        // over the machine.
        Assert.True(a.Host.StepUntil(() => !popup.GameObject.ActiveSelf, 120));
        a.Tap(At(screen, CharacterTemplates.BUY_BUTTON));
        Assert.Equal(2000, CurrencyController.GetCurrencyAmount(CurrencyType.Coins));
        Assert.Equal(owned, PlayerCharactersController.CharactersState.toys.Count);
    }

    [Fact]
    public void The_premium_machine_shows_its_saved_price_and_the_odds_popup_its_rates()
    {
        using var a = InHub();
        // Set before the machine opens, so the screen starts with a known currency and amount.
        GachaController.GachaState = new GachaController.State { lastPremiumCost = new CurrencyQuantity(CurrencyType.Socks, 200) };
        var screen = OpenGacha(a, GachaController.GachaType.Premium);
        // Card 0 is the machine paid in coins and card 1 the premium one, and opening by type
        // moves the slider to the matching card.
        Assert.Equal(1, screen.cardSlider!.CurrentIdx);
        Assert.Equal(new CurrencyQuantity(CurrencyType.Socks, 200), screen.buyButton!.Cost);
        screen.cardSlider.SetCurrentCard(0);
        Assert.Equal(new CurrencyQuantity(CurrencyType.Coins, 5000), screen.buyButton.Cost);
        // Position 2 holds nothing to buy, so both the buy and the info button are hidden.
        screen.OnCurrentPullChanged(2);
        Assert.False(screen.buyButton.GameObject.ActiveSelf || screen.infoButton!.ActiveSelf);
        screen.cardSlider.SetCurrentCard(1);

        a.Tap(At(screen, CharacterTemplates.INFO_BUTTON));
        var popup = Screens.gachaDropRatePopupAnchor!.AnimateInstance!.GetComponent<GachaDropratePopup>()!;
        Settle(a, popup.animator!, true);
        // In the order S, A, B, C, adding up to 100%. The premium machine gives no rank C, and the
        // other one further down no rank S.
        Assert.Equal(["5%", "25%", "70%", "0%"], new[] { popup.sRate!.Text, popup.aRate!.Text, popup.bRate!.Text, popup.cRate!.Text });
        // Only the premium price changes between pulls, so the note about it is shown for that
        // machine alone.
        Assert.True(popup.pricechangeInfo!.ActiveSelf);
        a.Host.PressBack();
        a.Host.Step();
        Settle(a, popup.animator!, false);
        Assert.Equal(ScreenIdx.Gacha, Screens.CurrentScreen); // the key closed only the popup
        // The same popup is filled again, so texts and note from the premium machine have to be
        // replaced.
        popup.Show(GachaController.GachaType.Trash);
        Assert.Equal(["0%", "5%", "25%", "70%"], new[] { popup.sRate.Text, popup.aRate.Text, popup.bRate.Text, popup.cRate.Text });
        Assert.False(popup.pricechangeInfo.ActiveSelf);

        // The premium pull rolls the next price; the buy button shows it.
        WalletHost.SetBalance(CurrencyType.Socks, 200);
        a.Tap(At(screen, CharacterTemplates.BUY_BUTTON));
        // The saved price of 200 Socks was charged. The next price is rolled after the payment and
        // doesn't affect it.
        Assert.Equal(0, CurrencyController.GetCurrencyAmount(CurrencyType.Socks));
        Assert.Equal(GachaController.GetCostOfPull(GachaController.GachaType.Premium), screen.buyButton.Cost);
        // The amount stays at 200. The currency comes from the roll, so it isn't pinned here.
        Assert.Equal(200, screen.buyButton.Cost.quantity);
    }

    [Fact]
    public void The_forced_first_pull_holds_the_way_back_only_while_a_pull_can_be_made()
    {
        using var a = InHub();
        // Exactly the price of one pull, which is what lets the forced mode hold the player.
        WalletHost.SetBalance(CurrencyType.Coins, 5000);
        var screen = OpenGacha(a, GachaController.GachaType.Trash, forced: true);
        Assert.True(screen.doForceGacha);
        Assert.False(screen.backButton!.ActiveSelf);
        // The back key has to be held as well as the button, or it would be a way around the
        // forced pull.
        a.Host.PressBack();
        a.Host.Step();
        Assert.Equal(ScreenIdx.Gacha, Screens.CurrentScreen);

        // Broke: the way back opens at once.
        WalletHost.SetBalance(CurrencyType.Coins, 10);
        // With 10 coins no pull can be made, so holding the player would leave them stuck on this
        // screen. The same key press now works.
        a.Host.PressBack();
        a.Host.Step();
        Settle(a, screen.screen!, false);
        Assert.Equal([ScreenIdx.Couch], Screens.ScreenHistory.ToArray());

        // Forced and able to pay: after one pull both ways back work.
        WalletHost.SetBalance(CurrencyType.Coins, 5000);
        screen = OpenGacha(a, GachaController.GachaType.Trash, forced: true);
        Assert.False(screen.backButton!.ActiveSelf);
        a.Tap(At(screen, CharacterTemplates.BUY_BUTTON));
        // The purchase itself ends the forced mode, before the reveal is over.
        Assert.False(screen.doForceGacha);
        Assert.True(screen.backButton.ActiveSelf);

        // A first letter already seen (read in the mailbox first) means no forced mode.
        var popup = Screens.gachaRewardPopup!.GetOrCreateInstance<GachaReward>()!;
        // Switched off by hand to skip the reveal, which would keep the back key to itself until
        // it is done.
        popup.GameObject.SetActive(false);
        Screens.Back();
        Settle(a, screen.screen!, false);
        // Once that mail counts as seen, the machine turns down the request for forced mode even
        // though the caller still asks for it.
        FtueController.MarkHasSeenBosunMail();
        screen = OpenGacha(a, GachaController.GachaType.Trash, forced: true);
        Assert.False(screen.doForceGacha);
        Assert.True(screen.backButton!.ActiveSelf);
    }

    [Fact]
    public void A_machine_with_an_empty_rank_takes_nothing()
    {
        using var a = InHub();
        var catalogue = ToyData.Instance.toys;
        // The catalogue outlives this test, so the flags are kept by index and written back in the
        // finally block, even if a check fails.
        var saved = catalogue.Select(t => t.availableInGacha).ToArray();
        try
        {
            // The premium machine gives rank S in 5% of pulls, so with no S character available a
            // draw could come up empty.
            foreach (var t in catalogue) if (t.rank == ToyRank.S) t.availableInGacha = false;
            GachaController.GachaState = new GachaController.State { lastPremiumCost = new CurrencyQuantity(CurrencyType.Gems, 200) };
            WalletHost.SetBalance(CurrencyType.Gems, 500);
            var screen = OpenGacha(a, GachaController.GachaType.Premium, forced: true);
            Assert.True(screen.backButton!.ActiveSelf); // no pull can be made: never held
            var owned = PlayerCharactersController.CharactersState.toys.Count;
            a.Tap(At(screen, CharacterTemplates.BUY_BUTTON));
            // 500 Gems would pay for a pull at 200, so it is the empty rank and not the balance
            // that stops it. The ranks are checked before anything is charged.
            Assert.Equal(500, CurrencyController.GetCurrencyAmount(CurrencyType.Gems));
            Assert.Equal(owned, PlayerCharactersController.CharactersState.toys.Count);
            Assert.True(a.Log.HasContaining(LogLevel.Error, "has a rank without characters; nothing was spent"));
        }
        finally
        {
            for (var i = 0; i < catalogue.Length; i++) catalogue[i].availableInGacha = saved[i];
        }
    }

    /// <summary>
    /// The rows fit a quarter plus three quarters of the share saved up, capped at full: 2,500 of
    /// 5,000 is 0.25 + 0.75 * 0.5 = 0.625, and 9,000 of 5,000 stays at 1.
    /// </summary>
    [Theory]
    [InlineData(2500, 5000, 0.625f)]
    [InlineData(0, 5000, 0.25f)]
    [InlineData(5000, 5000, 1f)]
    [InlineData(9000, 5000, 1f)]
    public void The_hub_icon_meter_shows_a_quarter_even_when_empty(int balance, int cost, float fill) =>
        Assert.Equal(fill, HubGachaIcon.MeterFill(balance, cost), 4);

    [Fact]
    public void The_hub_icon_wiggles_only_when_a_pull_is_affordable_and_opens_the_machine()
    {
        using var a = InHub();
        var b = Screens.couchScreen!.Transform.Find(HubScene.GACHA_BUTTON)!.GameObject;
        // The message lists what decides whether the button shows: both screens known to the hub
        // and the machine's template found.
        Assert.True(b.ActiveSelf, Screens.HasScreen(ScreenIdx.Gacha) + " " + Screens.HasScreen(ScreenIdx.CharSelect) + " " + Screens.gachaScreen!.template.resourcesPath + " " + (Templates.Find(CharacterTemplates.GACHA_PATH) is null));
        Assert.True(Screens.couchScreen.Transform.Find(HubScene.CHARACTERS_BUTTON)!.GameObject.ActiveSelf);
        var icon = b.GetComponent<HubGachaIcon>()!;
        WalletHost.SetBalance(CurrencyType.Coins, 5000);
        // The icon takes in the balance when it is switched on, so the test turns it off and on
        // after each change.
        b.SetActive(false);
        b.SetActive(true);
        Assert.True(icon.indicator!.ActiveSelf);
        Assert.True(icon.wiggler!.GetBool(HubGachaIcon.WIGGLE_ANIM_KEY));
        WalletHost.SetBalance(CurrencyType.Coins, 2500);
        b.SetActive(false);
        b.SetActive(true);
        Assert.False(icon.indicator.ActiveSelf);
        Assert.Equal(0.625f, icon.meterFill!.FillAmount, 4);
        // The balance is now too low for a pull, but the button still opens the machine.
        a.Tap(b.RectTransform!);
        Assert.Equal(ScreenIdx.Gacha, Screens.CurrentScreen);
    }

    [Fact]
    public void A_duplicate_that_can_level_up_waits_for_its_level_up_popup_before_the_card_finishes()
    {
        using var a = InHub();
        var toy = ToyData.Instance.toys.First(t => t.availableInGacha && t.rank == ToyRank.C).id;
        Own(toy);
        var record = PlayerCharactersController.CharactersState.GetProgressForToy(toy)!;
        // ShowReward only displays a prize, so the record is set by hand to what it would hold
        // after the experience was added.
        record.xpEarnedInLevel = 100 + GachaController.XP_FOR_DUP; // 100 of 128 before the prize, 200 after
        var asked = new List<string>();
        var closed = new TaskCompletionSource();
        // Stands in for the level-up popup: it notes who asked and returns a task that the test
        // completes when it chooses.
        CharacterReward.ShowLevelUpAsync = id => { asked.Add(id); return closed.Task; };
        var popup = Screens.gachaRewardPopup!.GetOrCreateInstance<GachaReward>()!;
        popup.ShowReward(GachaController.GachaType.Trash, toy, isNewUnlock: false);
        Assert.True(a.Host.StepUntil(() => popup.state == GachaReward.State.Bump, 120));
        popup.Reveal();
        Assert.True(a.Host.StepUntil(() => popup.cardRoot!.ActiveSelf, 120));
        Assert.Equal(100f / 128f, popup.reward!.xPMeter!.fill!.FillAmount, 4); // the bar first shows the experience before the prize
        Assert.True(a.Host.StepUntil(() => asked.Count == 1, 400));
        Assert.Equal([toy], asked);
        // A full second passes with the task still open, so it is the task and not an animation
        // that holds the card back.
        a.Host.StepSeconds(1f);
        Assert.False(popup.hasFinishedReveal); // still waiting for the popup's close
        // Closing is refused until the reveal has finished, so the popup must still be there.
        popup.OnCloseButtonPressed();
        Assert.True(popup.GameObject.ActiveSelf);
        // What levelling up leaves behind: 200 less the 128 needed is 72, now counted towards the
        // next level's 256. It is set before the task completes, because the card reads the record
        // again afterwards.
        record.levelIdx = 1;
        record.xpEarnedInLevel = 72;
        closed.SetResult();
        Assert.True(a.Host.StepUntil(() => popup.hasFinishedReveal, 60));
        // The bar moves gradually to 72 / 256, about 0.281, so the test waits until it is close
        // enough.
        Assert.True(a.Host.StepUntil(() => MathF.Abs(popup.reward.xPMeter.fill.FillAmount - 72f / 256f) < 0.001f, 120));
    }

    [Fact]
    public void The_reveal_card_refuses_an_unknown_character_with_a_log_line()
    {
        using var a = InHub();
        var popup = Screens.gachaRewardPopup!.GetOrCreateInstance<GachaReward>()!;
        // Switched on by hand, as no pull took place to open the popup.
        popup.GameObject.SetActive(true);
        var task = popup.reward!.ShowRewardAsync("No_Such_Toy", false);
        // An unknown id ends the call at once, without waiting for a frame or an animation.
        Assert.True(task.IsCompleted);
        Assert.True(a.Log.Has(LogLevel.Error, "The reveal card can't show \"No_Such_Toy\": it is not in the catalogue"));
        // Refused before any logo was loaded, so there is no atlas reference to give back.
        Assert.False(popup.reward.HoldsLogo);
    }
}
