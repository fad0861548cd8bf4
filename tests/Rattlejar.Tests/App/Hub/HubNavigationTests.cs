using Rattlejar.App.Hub;
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Engine;
using Rattlejar.Round;
using Rattlejar.Tests.Support;
using static Rattlejar.App.Hub.HubScreens;

namespace Rattlejar.Tests.App.Hub;

/// <summary>
/// The navigator on its own, over six stand-in screens (each a component that counts its shows and hides and names
/// its top-bar level), with a recording top bar: forward and back, the history, the top-bar stack, the back key and
/// the hub's entry flags.
/// </summary>
public sealed class HubNavigationTests : IDisposable
{
    private const string AnchoredPath = "Templates/Tests/AnchoredScreen", PopupPath = "Templates/Tests/Popup";

    /// <summary>A view's state machine that arrives at once: "In" while asked to show, "Out" otherwise.</summary>
    private sealed class InstantViews : IAnimatorStateMachine
    {
        private readonly Dictionary<string, bool> _bools = new();
        public void SetBool(string name, bool value) => _bools[name] = value;
        public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
        public string GetCurrentStateName(int layer = 0) => GetBool(AnimateInOut.IS_SHOWING_KEY) ? "In" : "Out";
    }

    private sealed class StandInScreen : Component, IHubScreen
    {
        public TopInfoLevel level;
        public int shows, hides;
        public TopInfoLevel TopInfoLevel => level;
        public void Show() => shows++;
        public void Hide() => hides++;
    }

    private sealed class TopBar : IAnimatorStateMachine
    {
        public readonly Dictionary<string, bool> Bools = new();
        public void SetBool(string name, bool value) => Bools[name] = value;
        public bool GetBool(string name) => Bools.TryGetValue(name, out var v) && v;
        public string GetCurrentStateName(int layer = 0) => "";
        public (bool currencies, bool hearts) Shown => (GetBool(SHOW_CURRENCIES_ANIM_KEY), GetBool(SHOW_HEARTS_SETTINGS_ANIM_KEY));
    }

    private readonly GameHost _game = new();
    private readonly TopBar _bar = new();
    private readonly StandInScreen _couch, _missions;
    private readonly HubScreens _screens;
    private readonly HubManager _hub;

    public HubNavigationTests()
    {
        Templates.Register(AnchoredPath, () =>
        {
            var go = new GameObject("Anchored", rectTransform: true);
            go.AddComponent<StandInScreen>().level = TopInfoLevel.CurrenciesOnly;
            return go;
        });
        Templates.Register(PopupPath, () =>
        {
            var go = new GameObject("Popup", rectTransform: true);
            go.SetActive(false);
            go.AddComponent<AnimateInOut>().animator = new InstantViews();
            return go;
        });
        _couch = new GameObject("Couch").AddComponent<StandInScreen>();
        _couch.level = TopInfoLevel.Full;
        _missions = new GameObject("Missions").AddComponent<StandInScreen>();
        _missions.level = TopInfoLevel.None;
        var go = new GameObject("HubScreens");
        go.SetActive(false);
        _screens = go.AddComponent<HubScreens>();
        _screens.topBarInfo = _bar;
        _screens.missionScreenCard = _missions;
        _screens.charSelectScreen = Anchor("CharSelect", AnchoredPath);
        _screens.gachaScreen = Anchor("Gacha", AnchoredPath);
        _screens.shopScreen = Anchor("Shop", "");
        var lives = new GameObject("LivesPopup");
        lives.AddComponent<ResourcesTemplateAnchor>().template = new ResourcesTemplate(PopupPath);
        _screens.livesPopup = lives.AddComponent<AnimateInOutAnchor>();
        go.SetActive(true);
        _screens.ReplaceScreen(ScreenIdx.Couch, _couch); // the couch slot is typed for the real couch screen
        var hubGo = new GameObject("Hub");
        _hub = hubGo.AddComponent<HubManager>();
        _hub.screens = _screens;
        _game.Step(); // starts: the back handler is registered
    }

    public void Dispose() => _game.Dispose();

    private static ResourcesTemplateAnchor Anchor(string name, string path)
    {
        var a = new GameObject(name).AddComponent<ResourcesTemplateAnchor>();
        a.template = new ResourcesTemplate(path);
        return a;
    }

    private StandInScreen Anchored(ResourcesTemplateAnchor a) => a.GetOrCreateInstance<StandInScreen>()!;

    private void Expect(ScreenIdx[] history, TopInfoLevel[] levels, (bool, bool) bar)
    {
        Assert.Equal(history, _screens.ScreenHistory.ToArray());
        Assert.Equal(levels, _screens.TopInfoLevels.ToArray());
        Assert.Equal(bar, _bar.Shown);
    }

    [Fact]
    public void Navigation_keeps_one_screen_shown_its_history_and_one_top_bar_level_per_screen()
    {
        Expect([], [TopInfoLevel.None], (false, false));
        _hub.ShowHub(false, false);
        Expect([ScreenIdx.Couch], [TopInfoLevel.Full, TopInfoLevel.None], (true, true));
        Assert.Equal(1, _couch.shows);

        // Forward to a screen made from its template on first use, then to one in the scene.
        _screens.AddScreenToStack(ScreenIdx.CharSelect);
        var charSelect = Anchored(_screens.charSelectScreen!);
        Expect([ScreenIdx.CharSelect, ScreenIdx.Couch], [TopInfoLevel.CurrenciesOnly, TopInfoLevel.None], (true, false));
        Assert.Equal((1, 1), (charSelect.shows, _couch.hides));
        _screens.AddScreenToStack(ScreenIdx.CharSelect); // already current: nothing
        Assert.Equal(1, charSelect.shows);
        _screens.AddScreenToStack(ScreenIdx.Missions);
        Expect([ScreenIdx.Missions, ScreenIdx.CharSelect, ScreenIdx.Couch], [TopInfoLevel.None, TopInfoLevel.None], (false, false));

        // A screen's own level on top, then back one screen at a time.
        _screens.SetTopLevelInfo(TopInfoLevel.Full);
        Expect([ScreenIdx.Missions, ScreenIdx.CharSelect, ScreenIdx.Couch], [TopInfoLevel.Full, TopInfoLevel.None, TopInfoLevel.None], (true, true));
        _screens.ClearTopLevelInfo();
        Assert.True(_screens.Back());
        Expect([ScreenIdx.CharSelect, ScreenIdx.Couch], [TopInfoLevel.CurrenciesOnly, TopInfoLevel.None], (true, false));
        Assert.Same(charSelect, Anchored(_screens.charSelectScreen!)); // kept, not made again
        Assert.Equal(2, charSelect.shows);

        // The couch empties the history; back at the root is refused.
        _screens.AddScreenToStack(ScreenIdx.Gacha);
        _screens.ShowHome();
        Expect([ScreenIdx.Couch], [TopInfoLevel.Full, TopInfoLevel.None], (true, true));
        Assert.False(_screens.Back());
        Expect([ScreenIdx.Couch], [TopInfoLevel.Full, TopInfoLevel.None], (true, true));

        // A screen not in the game (no template) is refused and nothing changes.
        Assert.False(_screens.HasScreen(ScreenIdx.Shop));
        Assert.False(_screens.HasScreen(ScreenIdx.BonusPregame));
        _screens.ShowShopScreen();
        Assert.True(_game.Log.Has(LogLevel.Error, "The hub has no screen Shop"));
        Expect([ScreenIdx.Couch], [TopInfoLevel.Full, TopInfoLevel.None], (true, true));
    }

    [Fact]
    public void The_shop_from_an_unaffordable_price_hides_the_lives_popup_first()
    {
        _hub.ShowHub(false, false);
        _screens.shopScreen!.template = new ResourcesTemplate(AnchoredPath);
        _screens.ReplaceScreen(ScreenIdx.Shop, new HubScreenAnchor<StandInScreen>(_screens.shopScreen));
        _screens.ShowLivesPopup();
        _game.Step();
        var lives = _screens.livesPopup!.AnimateInstance!;
        Assert.True(lives.IsAnimatedIn);
        _screens.ShowShopScreen();
        Assert.Equal(AnimateInOut.State.AnimatingOut, lives.state);
        Assert.Equal(1, Anchored(_screens.shopScreen).shows);
        _game.Step();
        Assert.False(lives.GameObject.ActiveSelf);
        Assert.Equal([ScreenIdx.Shop, ScreenIdx.Couch], _screens.ScreenHistory.ToArray());
    }

    [Fact]
    public void The_hub_opens_on_the_couch_and_goes_on_to_the_missions_screen_when_a_round_asks_for_it()
    {
        _hub.ShowHub(true, true);
        Expect([ScreenIdx.Missions, ScreenIdx.Couch], [TopInfoLevel.None, TopInfoLevel.None], (false, false));
        Assert.Equal((1, 1, 1), (_couch.shows, _couch.hides, _missions.shows));
        Assert.True(_game.Log.Has(LogLevel.Info, "Showing hub (missions screen True, daily high score True)"));
    }

    [Fact]
    public void The_back_key_walks_the_history_one_screen_per_press_and_at_the_root_is_consumed()
    {
        _hub.ShowHub(false, false);
        _screens.AddScreenToStack(ScreenIdx.CharSelect);
        _screens.AddScreenToStack(ScreenIdx.Missions);

        // A screen's own back handler goes back but doesn't say so: the hub's handler, offered the same press next,
        // must not go back a second time.
        var offered = 0;
        bool ScreenHandler() { offered++; _screens.Back(); return false; }
        BackButtonHandler.AddHandler(ScreenHandler);
        var later = 0;
        BackButtonHandler.AddHandler(() => { later++; return false; }); // newest: offered first, consumes nothing
        _game.Host.PressBack();
        _game.Step();
        Assert.Equal((1, 1), (offered, later));
        Assert.Equal([ScreenIdx.CharSelect, ScreenIdx.Couch], _screens.ScreenHistory.ToArray());
        BackButtonHandler.RemoveHandler(ScreenHandler);

        _game.Host.PressBack();
        _game.Step();
        Assert.Equal([ScreenIdx.Couch], _screens.ScreenHistory.ToArray());

        // At the root the hub's handler consumes the key (here without a question to ask: logged).
        var handlers = BackButtonHandler.Instance!.Handlers;
        Assert.Contains(handlers, h => h.Target == _screens);
        Assert.True(_screens.TryHandleBackButton());
        Assert.True(_game.Log.Has(LogLevel.Warning, "The hub has no question to leave the game"));
        Assert.Equal([ScreenIdx.Couch], _screens.ScreenHistory.ToArray());

        _screens.RemoveBackButtonHandler();
        Assert.DoesNotContain(BackButtonHandler.Instance!.Handlers, h => h.Target == _screens);
    }
}
