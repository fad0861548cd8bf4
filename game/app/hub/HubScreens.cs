using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.App.Hub;

/// <summary>
/// The hub's navigator: it shows one of the six hub screens at a time, keeps the history of the screens navigated to
/// for the back key (the top is the current screen), drives the top bar (currencies, hearts) from a stack of levels
/// and holds the anchors of the hub's popups. A screen that is not in the game (its template is not registered) is
/// absent: navigating to it is refused with an error, and <see cref="HasScreen"/> lets its buttons hide.
/// <para>Invariant: <see cref="TopInfoLevels"/> holds <see cref="TopInfoLevel.None"/> at the bottom (pushed on
/// waking) and one level per shown screen above it, plus any levels pushed from inside a screen.</para>
/// </summary>
public sealed class HubScreens : Component
{
    public enum ScreenIdx
    {
        Couch = 0,
        Missions = 1,
        CharSelect = 2,
        BonusPregame = 3,
        Gacha = 4,
        Shop = 5,
    }

    public enum TopInfoLevel
    {
        /// <summary>Top bar hidden.</summary>
        None = 0,
        /// <summary>Currencies shown.</summary>
        CurrenciesOnly = 1,
        /// <summary>Currencies and hearts shown.</summary>
        Full = 2,
    }

    /// <summary>A hub screen: the top-bar level it needs, and its show and hide.</summary>
    public interface IHubScreen
    {
        TopInfoLevel TopInfoLevel { get; }
        void Show();
        void Hide();
    }

    /// <summary>A hub screen made from its template on first use and kept: every member forwards to the instance.</summary>
    public sealed class HubScreenAnchor<TScreen> : IHubScreen where TScreen : Component, IHubScreen
    {
        public readonly ResourcesTemplateAnchor Anchor;
        private TScreen? _screenInstance;

        public HubScreenAnchor(ResourcesTemplateAnchor anchor) => Anchor = anchor ?? throw new ArgumentNullException(nameof(anchor));

        /// <summary>The kept instance, else the anchor's copy (made now) as <typeparamref name="TScreen"/>.</summary>
        public TScreen ScreenInstance
        {
            get
            {
                if (_screenInstance.Exists()) return _screenInstance!;
                _screenInstance = Anchor.GetOrCreateInstance<TScreen>()
                                  ?? throw new InvalidOperationException($"The template '{Anchor.template.resourcesPath}' has no {typeof(TScreen).Name} at its root");
                return _screenInstance;
            }
        }

        public TopInfoLevel TopInfoLevel => ScreenInstance.TopInfoLevel;
        public void Show() => ScreenInstance.Show();
        public void Hide() => ScreenInstance.Hide();
    }

    public const string SHOW_CURRENCIES_ANIM_KEY = "showCurrencies";
    public const string SHOW_HEARTS_SETTINGS_ANIM_KEY = "showHearts";

    /// <summary>The top bar's animation state machine (bools <see cref="SHOW_CURRENCIES_ANIM_KEY"/> and
    /// <see cref="SHOW_HEARTS_SETTINGS_ANIM_KEY"/>).</summary>
    public IAnimatorStateMachine? topBarInfo;

    public HubCouchScreen? couchScreen;

    /// <summary>The missions screen (a scene object of the missions feature); none until that feature is in the hub.</summary>
    public Component? missionScreenCard;

    /// <summary>The lazily made screens.</summary>
    public ResourcesTemplateAnchor? charSelectScreen, bonusScreen, gachaScreen, shopScreen;

    /// <summary>The popups' anchors. An anchor whose template is not in the game yet stays without one.</summary>
    public AnimateInOutAnchor? settingsPopup, statsPopupAnchor, mailboxScreen, letterPopup, livesPopup, dailyInfoPopupAnchor, gachaDropRatePopupAnchor;
    public ResourcesTemplateAnchor? gachaRewardPopup, rewardsScreen;

    /// <summary>The question asked by the back key at the root screen: leave the game or stay.</summary>
    public AnimateInOutAnchor? quitQuestionPopup;

    private readonly IHubScreen?[] _screens = new IHubScreen?[6];
    private readonly Stack<ScreenIdx> _screenHistory = new();
    private readonly Stack<TopInfoLevel> _topInfoLevels = new();
    private BackButtonHandler.HandleBackDelegate? _backHandler;
    private int _lastBackPress;

    /// <summary>The screens navigated to, the current one first.</summary>
    public IReadOnlyCollection<ScreenIdx> ScreenHistory => _screenHistory;

    /// <summary>The top-bar levels, the shown one first.</summary>
    public IReadOnlyCollection<TopInfoLevel> TopInfoLevels => _topInfoLevels;

    /// <summary>The current screen; null before the hub is shown.</summary>
    public ScreenIdx? CurrentScreen => _screenHistory.Count > 0 ? _screenHistory.Peek() : null;

    /// <summary>The level the top bar shows.</summary>
    public TopInfoLevel CurrentTopLevel => _topInfoLevels.Count > 0 ? _topInfoLevels.Peek() : TopInfoLevel.None;

    protected override void Awake()
    {
        _topInfoLevels.Push(TopInfoLevel.None);
        _screens[(int)ScreenIdx.Couch] = couchScreen;
        _screens[(int)ScreenIdx.Missions] = missionScreenCard as IHubScreen;
        _screens[(int)ScreenIdx.CharSelect] = UntypedIfPresent(charSelectScreen);
        _screens[(int)ScreenIdx.BonusPregame] = AnchorIfPresent<HubBonusScreen>(bonusScreen);
        _screens[(int)ScreenIdx.Gacha] = UntypedIfPresent(gachaScreen);
        _screens[(int)ScreenIdx.Shop] = UntypedIfPresent(shopScreen);
        ShowTopLevel(TopInfoLevel.None);
    }

    protected override void Start() => BackButtonHandler.AddHandler(_backHandler ??= TryHandleBackButton);

    protected override void OnDestroy() => RemoveBackButtonHandler();

    /// <summary>A screen anchor when its template is in the game; else none (the screen is absent).</summary>
    private static IHubScreen? AnchorIfPresent<TScreen>(ResourcesTemplateAnchor? anchor) where TScreen : Component, IHubScreen =>
        anchor is not null && anchor.template.Asset is not null ? new HubScreenAnchor<TScreen>(anchor) : null;

    /// <summary>A screen of another feature, reached as the <see cref="IHubScreen"/> at its template's root, when its
    /// template is in the game; else none.</summary>
    private static IHubScreen? UntypedIfPresent(ResourcesTemplateAnchor? anchor) =>
        anchor is not null && anchor.template.Asset is not null ? new RootScreen(anchor) : null;

    /// <summary>Forwards to the <see cref="IHubScreen"/> component at the root of the anchor's copy (made on first use).</summary>
    private sealed class RootScreen : IHubScreen
    {
        private readonly ResourcesTemplateAnchor _anchor;
        public RootScreen(ResourcesTemplateAnchor anchor) => _anchor = anchor;
        private IHubScreen Screen => _anchor.GetOrCreateInstance<IHubScreen>()
                                     ?? throw new InvalidOperationException($"The template '{_anchor.template.resourcesPath}' has no hub screen at its root");
        public TopInfoLevel TopInfoLevel => Screen.TopInfoLevel;
        public void Show() => Screen.Show();
        public void Hide() => Screen.Hide();
    }

    /// <summary>Whether the hub has the screen (screens of features not in the game yet are absent).</summary>
    public bool HasScreen(ScreenIdx idx) => (int)idx >= 0 && (int)idx < _screens.Length && _screens[(int)idx] is not null;

    /// <summary>Whether a popup anchor can show its popup (its template is in the game).</summary>
    public static bool HasPopup(AnimateInOutAnchor? anchor)
    {
        if (anchor is null) return false;
        var t = anchor.templateAnchor ?? anchor.GetComponent<ResourcesTemplateAnchor>();
        return t is not null && t.template.Asset is not null;
    }

    /// <summary>Puts another screen in a slot (tests use stand-ins).</summary>
    internal void ReplaceScreen(ScreenIdx idx, IHubScreen? screen) => _screens[(int)idx] = screen;

    /// <summary>The hub screen at <paramref name="idx"/>, or null when absent.</summary>
    public IHubScreen? GetScreen(ScreenIdx idx) => HasScreen(idx) ? _screens[(int)idx] : null;

    // ---------------------------------------------------------------- navigation

    /// <summary>Navigates forward: nothing when the screen is already current; navigating to the couch empties the
    /// history first. An absent screen is refused with an error and nothing changes.</summary>
    public void AddScreenToStack(ScreenIdx nextScreenIdx)
    {
        if (_screenHistory.Count > 0 && _screenHistory.Peek() == nextScreenIdx) return;
        if (!HasScreen(nextScreenIdx))
        {
            Log.Error("The hub has no screen " + nextScreenIdx);
            return;
        }
        HideCurrentScreen();
        if (nextScreenIdx == ScreenIdx.Couch) _screenHistory.Clear();
        _screenHistory.Push(nextScreenIdx);
        ShowScreen(nextScreenIdx);
    }

    /// <summary>
    /// Navigates back one screen; false at the root (one screen or none in the history). One back press walks back one
    /// screen only: when a screen's own back handler has already gone back during the press being offered, a second
    /// call in that press (the hub's own handler, or another screen's) changes nothing and reports the press handled.
    /// </summary>
    public bool Back()
    {
        var press = BackButtonHandler.CurrentPress;
        if (press != 0 && press == _lastBackPress) return true;
        if (_screenHistory.Count <= 1) return false;
        if (press != 0) _lastBackPress = press;
        HideCurrentScreen();
        _screenHistory.Pop();
        ShowScreen(_screenHistory.Peek());
        return true;
    }

    /// <summary>Pushes the screen's top-bar level and shows it.</summary>
    public void ShowScreen(ScreenIdx screenIdx)
    {
        var screen = GetScreen(screenIdx);
        if (screen is null)
        {
            Log.Error("The hub has no screen " + screenIdx);
            return;
        }
        SetTopLevelInfo(screen.TopInfoLevel);
        screen.Show();
    }

    /// <summary>Hides the current screen and pops its top-bar level (the level below is not shown again here).</summary>
    public void HideCurrentScreen()
    {
        if (_screenHistory.Count == 0) return;
        GetScreen(_screenHistory.Peek())?.Hide();
        Log.Info("Clearing top level: " + CurrentTopLevel);
        if (_topInfoLevels.Count > 1) _topInfoLevels.Pop();
    }

    public void HideAll() => HideCurrentScreen();

    /// <summary>Pushes the couch and shows it (the hub's entry does the same through <see cref="HubManager.ShowHub"/>).</summary>
    public void InitOnCouch()
    {
        _screenHistory.Push(ScreenIdx.Couch);
        ShowScreen(ScreenIdx.Couch);
    }

    public void ShowHome() => AddScreenToStack(ScreenIdx.Couch);
    public void ShowMissionsScreen() => AddScreenToStack(ScreenIdx.Missions);
    public void ShowCharSelectScreen() => AddScreenToStack(ScreenIdx.CharSelect);

    /// <summary>The pre-game screen (made if needed) gets the round, then becomes the current screen.</summary>
    public void ShowBonusScreen(RoundData round)
    {
        if (GetScreen(ScreenIdx.BonusPregame) is not HubScreenAnchor<HubBonusScreen> anchor)
        {
            Log.Error("The hub has no pre-game screen");
            return;
        }
        anchor.ScreenInstance.Init(round);
        AddScreenToStack(ScreenIdx.BonusPregame);
    }

    /// <summary>The shop: the lives popup goes first.</summary>
    public void ShowShopScreen()
    {
        livesPopup?.Hide(false);
        AddScreenToStack(ScreenIdx.Shop);
    }

    public void ShowSettingsScreen() => ShowPopup(settingsPopup);
    public void ShowStatsScreen() => ShowPopup(statsPopupAnchor);
    public void ShowMailboxScreen() => ShowPopup(mailboxScreen);

    /// <summary>The letter popup (made on first use) with <paramref name="mail"/>.</summary>
    public void ShowLetterPopup(LiveOps.MailController.InboxItem mail)
    {
        if (!HasPopup(letterPopup)) { Log.Warning("That popup is not in the game yet"); return; }
        letterPopup!.templateAnchor!.GetOrCreateInstance<LiveOps.LetterPopup>()?.ShowLetter(mail);
        letterPopup.Show(false);
    }
    public void ShowLivesPopup() => ShowPopup(livesPopup);

    /// <summary>The rewards popup with a gift box for a reward already in the wallet.</summary>
    public void ShowReward(Economy.RewardBox.RewardInfo info)
    {
        if (RewardsPopup() is { } popup) popup.ShowReward(info);
    }

    /// <summary>The rewards popup's countdown to the next timed gift.</summary>
    public void ShowNextTimedRewardInfo()
    {
        if (RewardsPopup() is { } popup) popup.ShowTimeToNextReward();
    }

    private Economy.PopupRewards? RewardsPopup()
    {
        if (rewardsScreen is null || rewardsScreen.template.Asset is null) { Log.Warning("That popup is not in the game yet"); return null; }
        return rewardsScreen.GetOrCreateInstance<Economy.PopupRewards>();
    }

    private static void ShowPopup(AnimateInOutAnchor? anchor)
    {
        if (!HasPopup(anchor)) { Log.Warning("That popup is not in the game yet"); return; }
        anchor!.Show(false);
    }

    // ---------------------------------------------------------------- top bar

    /// <summary>Pushes a top-bar level and shows it.</summary>
    public void SetTopLevelInfo(TopInfoLevel info)
    {
        Log.Info("Adding on top of top level: " + CurrentTopLevel);
        _topInfoLevels.Push(info);
        ShowTopLevel(info);
    }

    /// <summary>Pops the top-bar level and shows the one below (the bottom <see cref="TopInfoLevel.None"/> stays).</summary>
    public void ClearTopLevelInfo()
    {
        Log.Info("Clearing top level: " + CurrentTopLevel);
        if (_topInfoLevels.Count > 1) _topInfoLevels.Pop();
        ShowTopLevel(CurrentTopLevel);
    }

    public void ShowTopLevel(TopInfoLevel level)
    {
        Log.Info("Showing top level: " + level);
        switch (level)
        {
            case TopInfoLevel.Full:
                topBarInfo?.SetBool(SHOW_CURRENCIES_ANIM_KEY, true);
                topBarInfo?.SetBool(SHOW_HEARTS_SETTINGS_ANIM_KEY, true);
                break;
            case TopInfoLevel.CurrenciesOnly:
                topBarInfo?.SetBool(SHOW_CURRENCIES_ANIM_KEY, true);
                topBarInfo?.SetBool(SHOW_HEARTS_SETTINGS_ANIM_KEY, false);
                break;
            case TopInfoLevel.None:
                topBarInfo?.SetBool(SHOW_CURRENCIES_ANIM_KEY, false);
                topBarInfo?.SetBool(SHOW_HEARTS_SETTINGS_ANIM_KEY, false);
                break;
        }
    }

    // ---------------------------------------------------------------- back key

    public void RemoveBackButtonHandler()
    {
        if (_backHandler is not null) BackButtonHandler.RemoveHandler(_backHandler);
    }

    /// <summary>
    /// The hub's back handler (offered the key after every popup shown above it): one screen back; at the root screen
    /// the question whether to leave the game (the desktop's way of sending the game to the background: it never
    /// quits without asking). Always consumes the key.
    /// </summary>
    public bool TryHandleBackButton()
    {
        if (Back()) return true;
        if (HasPopup(quitQuestionPopup)) quitQuestionPopup!.Show(false);
        else Log.Warning("The hub has no question to leave the game");
        return true;
    }
}
