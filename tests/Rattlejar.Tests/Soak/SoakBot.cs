using System.Numerics;
using Rattlejar.App.Hub;
using Rattlejar.App.Save;
using Rattlejar.App.Shell;
using Rattlejar.Content.Scenes;
using Rattlejar.Content.Views;
using Rattlejar.Economy;
using Rattlejar.Engine;
using Rattlejar.Powers;
using Rattlejar.Round;
using Rattlejar.Tests.App.Save;

namespace Rattlejar.Tests.Soak;

/// <summary>
/// A bot that plays whole rounds through the real flow on the headless host, as a player would: from the title
/// screen to the hub, Play on the couch screen (a round of another type now and then, started the way the hub starts
/// it), and in the round random presses held on random toys through the real input path, taps on bombs, the special
/// meter and the fan, and the pause menu opened and closed. Each round is left by input (<see cref="Ending"/>), then
/// the bot is back in the hub. The game's time passes with the frames; when the lives run out the player comes back
/// once a life has refilled. Shared by the test suite (a short run) and the bench's "soak" command.
/// </summary>
public sealed class SoakBot
{
    /// <summary>How a round is left.</summary>
    public enum Ending
    {
        /// <summary>The clock runs out, and the end of the round leads back to the hub.</summary>
        TimeUp,
        /// <summary>Before the clock runs out the pause menu's Exit leads back to the hub.</summary>
        PauseExit,
        /// <summary>The clock runs out with the last chance on offer (the weekly best is set just above the score of
        /// a round without a mission); the bot presses its video first, and the ad door answers each video another
        /// way (<see cref="VideoAnswer"/>); then the end of the round leads back to the hub as in <see cref="TimeUp"/>.</summary>
        LastChanceVideo,
    }

    /// <summary>How the headless ad door answers the last chance's video in <see cref="Ending.LastChanceVideo"/>, in
    /// turn from one video to the next: it plays to its reward and closes, is closed early, fails, never reports, or
    /// reports its reward and close only after the bot has left the offer (the show given up by then).</summary>
    public enum VideoAnswer { Completes, Skipped, Fails, NeverReports, ReportsLate }

    public sealed class Report
    {
        public int Rounds, Exceptions, ErrorsLogged, StuckRounds, WaitsForLives, Frames;
        public int Presses, BombTaps, SpecialTaps, FanPresses, Pauses;

        /// <summary>Rounds whose end offered the last chance, and videos of it the bot pressed (the forced path).</summary>
        public int LastChances, LastChanceVideos;
        public int LiveObjectsFirst = -1, LiveObjectsLast = -1;
        public long HeapAtRound10 = -1, HeapLast = -1;
        public int SaveCharsFirst = -1, SaveCharsLast = -1;
        public readonly Dictionary<RoundData.RoundType, int> RoundsByType = new();
        public readonly List<string> Problems = new();

        /// <summary>Each change of the objects alive in the hub from one round to the next: which root objects came
        /// or went, with the size of their trees.</summary>
        public readonly List<string> LiveObjectChanges = new();

        /// <summary>Root objects of the hub's scenes that grow from visit to visit: a leak. Compared kind with kind (the
        /// hub back on its missions screen, the missions button's look), and by the least size of the earlier and
        /// the later half of the visits, so a popup that one visit shows and another doesn't is no growth, while a
        /// popup made once and kept (the level-up popup) appears once and stays the same.</summary>
        public readonly List<string> GrowingRoots = new();

        /// <summary>Rounds after which root objects appeared in the hub that weren't there before (views made once on
        /// first use do this once each; objects left behind by every round would do it every round).</summary>
        public int RoundsWithNewRoots;

        /// <summary>Heap after a full collection at the last round against round 10 (round 1 in shorter runs), in percent.</summary>
        public double HeapGrowthPercent => HeapAtRound10 <= 0 || HeapLast < 0 ? 0 : (HeapLast - HeapAtRound10) * 100.0 / HeapAtRound10;

        internal void Problem(string what)
        {
            if (Problems.Count < 12) Problems.Add(what);
        }
    }

    /// <summary>Frames a wait for the flow may take before the round counts as stuck (game time at 60 frames a second).</summary>
    private const int FlowWaitFrames = 60 * 45;

    private readonly Random _random;
    private readonly Ending _ending;
    private readonly Report _report = new();
    private HeadlessHost _host = null!;
    private CountingSink _log = null!;

    private SoakBot(int seed, Ending ending)
    {
        _random = new Random(seed);
        _ending = ending;
    }

    /// <summary>Plays <paramref name="rounds"/> rounds on a returning player's save and reports.</summary>
    public static Report Run(int rounds, int seed = 1234, Ending ending = Ending.TimeUp, Action<string>? progress = null)
    {
        var bot = new SoakBot(seed, ending);
        bot.Play(rounds, seed, progress);
        return bot._report;
    }

    private void Play(int rounds, int seed, Action<string>? progress)
    {
        var options = GameSetup.CreateOptions();
        options.Seed = seed;
        _host = new HeadlessHost(options);
        _log = new CountingSink(_report);
        Log.AddSink(_log);
        try
        {
            LoadHooks.RunPhase(EngineBoot.Assemblies, LoadPhase.SubsystemRegistration);
            SaveHost.Store(SaveRecords.Populated);           // terms accepted, tutorial done
            Preferences.Reset();
            _host.Boot(AppManager.INIT_SCENE_NAME);
            // The missions screen's explanations seen already: every hub visit of one kind then makes the same views.
            PlayerEvents.DoEvent(Rattlejar.LiveOps.DailyRunScreen._HAS_SEEN_INFO_KEY);
            PlayerEvents.DoEvent(Rattlejar.LiveOps.PopupEventMap._HAS_SEEN_INFO_KEY);
            if (!ToHub()) return;

            for (var n = 1; n <= rounds; n++)
            {
                if (!PlayRound(n)) break;
                _report.Rounds++;
                MeasureHub(n, rounds);
                progress?.Invoke($"round {n}: {_report.Exceptions} exceptions, {_report.ErrorsLogged} errors, {_report.LiveObjectsLast} objects in the hub, {_report.LastChanceVideos} last-chance videos");
                if (_report.Exceptions > 50) { _report.Problem("too many exceptions; stopped"); break; }
            }
        }
        finally
        {
            Log.RemoveSink(_log);
            _host.Dispose();
        }
    }

    // ---------------------------------------------------------------- the flow

    private bool ToHub()
    {
        if (!StepUntil(() => HomePlay() is not null, 600)) { _report.Problem("the title screen did not show"); return false; }
        Tap(HomePlay()!);
        if (!StepUntil(HubIdle, 60 * 20)) { _report.Problem("the hub did not show after Play"); return false; }
        return true;
    }

    private bool PlayRound(int n)
    {
        if (!StepUntil(HubIdle, 600)) { _report.Problem($"round {n}: the hub was not ready"); return false; }
        if (!PlayerLives.HaveLife)
        {
            // The player comes back once a life has refilled: time passes outside the game.
            _report.WaitsForLives++;
            Pass(TimeSpan.FromSeconds(PlayerLives.SECONDS_PER_LIFE_REFILL));
            Step(2);
        }

        var type = PickRoundType(n);
        if (type == RoundData.RoundType.Plain)
        {
            if (!StartFromCouch(n)) return false;
        }
        else if (!HubManager.Instance!.TryStartGame(MakeRound(type)))
        {
            _report.Problem($"round {n}: the hub refused a {type} round");
            return false;
        }

        if (!StepUntil(() => GameManager.IsInGame && GameManager.Instance!.toyContainer is { } c && c.NumToys >= c.TargetNumToys, 60 * 30))
        {
            _report.Problem($"round {n} ({type}): the round did not start");
            return false;
        }
        _report.RoundsByType[type] = _report.RoundsByType.GetValueOrDefault(type) + 1;

        var gm = GameManager.Instance!;
        var leaveAt = gm.CurrentRound!.RoundData.time - (float)(2 + _random.NextDouble() * 8);
        _video = null;
        while (GameManager.Instance == gm && gm.Phase == GameManager.RoundPhase.InGame)
        {
            if (_ending == Ending.PauseExit && !gm.IsPaused && gm.CurrentRound!.ElapsedTime >= leaveAt)
            {
                if (LeaveByPauseMenu(gm)) break;
            }
            if (_ending == Ending.LastChanceVideo) OfferTheLastChance(gm);
            Act(gm);
        }
        Release();

        // The end of the round, by input only, until the hub is back; a last chance taken means more play.
        if (StepUntil(HubIdle, FlowWaitFrames, frame =>
            {
                if (GameManager.IsInGame) Act(GameManager.Instance!);
                else if (OnMissionsScreen())
                {
                    // Back from an event or daily round the hub opens on the missions screen: the player goes back to the couch.
                    _returnedToMissions = true;
                    if (frame % 90 == 89) _host.PressBack();
                }
                else
                {
                    Release();
                    CountOffer();
                    if (_ending != Ending.LastChanceVideo || !PressTheVideo()) EndOfRoundInput(frame);
                }
            }))
            return true;
        _report.StuckRounds++;
        _report.Problem($"round {n} ({type}): no way back to the hub by input after {(GameManager.Instance?.Phase.ToString() ?? "the round")}");
        // Leave the way the pause menu's Exit does, so the soak goes on.
        Release();
        GameManager.Instance?.endSequence?.QuitGame();
        return StepUntil(HubIdle, FlowWaitFrames);
    }

    /// <summary>In the last second of a round without a mission, the weekly best goes just above the score, so
    /// time-up offers the last chance (once per round, as the game offers it).</summary>
    private static void OfferTheLastChance(GameManager gm)
    {
        var round = gm.CurrentRound!;
        if (round.Mission is not null || round.RemainingTime > 1f || gm.endSequence is not { hasShownLastChance: false }) return;
        var best = Math.Max(100, (int)(round.Score / 0.95f) + 1);
        if (PlayerScores.WeeklyHighScore != best) PlayerScores.ScoreState.SetWeeklyHighScore(best, PlayerScores.CurrentScoreWeek);
    }

    /// <summary>The video of the offer this round: when it was pressed (wall clock) and how the door answers.</summary>
    private (double pressedAt, VideoAnswer answer, int step)? _video;

    /// <summary>Presses the offer's video once it has come in, then plays the ad door's side of it; true while the
    /// bot waits on the video (its first second), false when the usual end-of-round input goes on.</summary>
    private bool PressTheVideo()
    {
        var offer = GameManager.Instance?.endSequence?.lastChanceScreen;
        var ads = (RecordingAds)Platform.Ads;
        if (_video is null)
        {
            if (offer is null || !offer.GameObject.ActiveSelf || offer.animator is not { IsAnimatedIn: true } || offer.adButton is not { Interactable: true } ad) return false;
            _video = (WallClock.Now, (VideoAnswer)(_report.LastChanceVideos % 5), 0);
            _report.LastChanceVideos++;
            Tap(ad.GameObject.RectTransform!);
            return true;
        }
        var (at, answer, step) = _video.Value;
        var listener = ads.Listener!;
        var since = WallClock.Now - at;
        switch (answer)
        {
            case VideoAnswer.Completes when step == 0 && since >= 0.5:
                listener.OnAdOpened();
                listener.OnAdRewarded("continue", 1, LastChanceScreen.LAST_CHANCE_PLACEMENT_NAME);
                listener.OnAdClosed();
                step = 1;
                break;
            case VideoAnswer.Skipped when step == 0 && since >= 0.5:
                listener.OnAdOpened();
                listener.OnAdClosed();
                step = 1;
                break;
            case VideoAnswer.Fails when step == 0 && since >= 0.5:
                listener.OnAdShowFailed("No fill");
                step = 1;
                break;
            case VideoAnswer.ReportsLate when step == 0 && since >= 0.2:
                listener.OnAdOpened();
                step = 1;
                break;
            case VideoAnswer.ReportsLate when step == 1 && since >= 3.0:
                listener.OnAdRewarded("continue", 1, LastChanceScreen.LAST_CHANCE_PLACEMENT_NAME);
                listener.OnAdClosed();
                step = 2;
                break;
        }
        _video = (at, answer, step);
        // The player watches for a second; then, with the video over or showing nothing, goes on as usual.
        return since < 1.0;
    }

    /// <summary>The couch's Play, then the pre-game screen's Play. Something in front of the couch (a popup the hub
    /// opened by itself) is closed with the back key first, as a player would.</summary>
    private bool StartFromCouch(int n)
    {
        var screens = HubManager.Instance!.screens!;
        var play = screens.couchScreen?.Transform.Find(HubScene.PLAY_BUTTON)?.GameObject.RectTransform;
        if (play is null) { _report.Problem("the hub has no Play button"); return false; }
        for (var attempt = 0; attempt < 4; attempt++)
        {
            Tap(play);
            var pregame = screens.bonusScreen?.GetOrCreateInstance<HubBonusScreen>();
            if (pregame is not null && StepUntil(() => pregame.screen is { IsAnimatedIn: true }, 180))
            {
                var go = pregame.Transform.Find(HubTemplates.PLAY_BUTTON)?.GameObject.RectTransform;
                if (go is null) { _report.Problem("the pre-game screen has no Play button"); return false; }
                Tap(go);
                return true;
            }
            _host.PressBack();
            Step(60);
            StepUntil(HubIdle, 300);
        }
        _report.Problem($"round {n}: the couch's Play did not lead to the pre-game screen");
        return false;
    }

    /// <summary>Mostly plain rounds from the couch; every fifth round a daily run or an event level, which the hub
    /// starts as its screens for them will.</summary>
    private RoundData.RoundType PickRoundType(int n) => (n % 5) switch
    {
        0 => RoundData.RoundType.Daily,
        3 => RoundData.RoundType.Event,
        _ => RoundData.RoundType.Plain,
    };

    private static RoundData MakeRound(RoundData.RoundType type)
    {
        // The next level of the event being played, as the event map starts it; on a day without an event, a plain
        // round (the map offers no level then).
        if (type == RoundData.RoundType.Event && !Rattlejar.LiveOps.EventControl.TryGetCurrentActiveEvent(out _))
            type = RoundData.RoundType.Plain;
        else if (type == RoundData.RoundType.Event)
        {
            if (!Rattlejar.LiveOps.EventControl.HaveStartedEvent) Rattlejar.LiveOps.EventControl.StartCurrentEvent();
            return RoundData.CreateEventLevel(Rattlejar.LiveOps.EventControl.PlayedEventId, new Rattlejar.LiveOps.Mission.Target(),
                Rattlejar.LiveOps.EventControl.NumCompletedLevels, false, "", "", "", "");
        }
        var round = RoundData.CreateRandomRound("");
        round.roundType = type;
        return round;
    }

    /// <summary>What the bot does at the end of a round: every second and a half, the way on that the screen shows
    /// (mostly the button that moves on or declines, now and then another one), else the back key (a player looking
    /// for the way on).</summary>
    private void EndOfRoundInput(int frame)
    {
        if (frame % 90 != 89) return;
        var (onward, other) = EndOfRoundButtons();
        var button = other.Count > 0 && (onward.Count == 0 || _random.NextDouble() < 0.1) ? other[_random.Next(other.Count)]
                   : onward.Count > 0 ? onward[_random.Next(onward.Count)] : null;
        if (button is not null) Tap(button);
        else _host.PressBack();
    }

    /// <summary>The active, interactable buttons outside the round's HUD and pause menu, split into those that move
    /// on or decline (by their names) and the rest. Sharing is left out: it waits for a screenshot of the window.</summary>
    private static (List<RectTransform> onward, List<RectTransform> other) EndOfRoundButtons()
    {
        var ui = GameManager.Instance?.uiController;
        var onward = new List<RectTransform>();
        var other = new List<RectTransform>();
        foreach (var b in GameObject.FindObjectsOfType<Button>())
        {
            if (!b.GameObject.ActiveInHierarchy || !b.Interactable || b.GameObject.RectTransform is not { } rect) continue;
            if (ui is not null && (IsUnder(b.Transform, ui.Transform) || (ui.pauseMenu is not null && IsUnder(b.Transform, ui.pauseMenu.Transform)))) continue;
            var name = b.GameObject.Name.ToLowerInvariant();
            if (name.Contains("share", StringComparison.Ordinal)) continue;
            if (OnwardNames.Any(w => name.Contains(w, StringComparison.Ordinal))) onward.Add(rect);
            else other.Add(rect);
        }
        return (onward, other);
    }

    /// <summary>The round whose last chance was counted.</summary>
    private GameManager? _offerCounted;

    private void CountOffer()
    {
        var gm = GameManager.Instance;
        if (gm?.endSequence?.lastChanceScreen is not { } offer || !offer.GameObject.ActiveSelf || _offerCounted == gm) return;
        _offerCounted = gm;
        _report.LastChances++;
    }

    private static readonly string[] OnwardNames = { "next", "nothanks", "no thanks", "decline", "close", "continue", "ok", "home", "hub", "back" };

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private bool LeaveByPauseMenu(GameManager gm)
    {
        var ui = gm.uiController;
        if (ui?.pauseButton?.RectTransform is null) return false;
        Release();
        Tap(ui.pauseButton.RectTransform);
        Step(30);
        var exit = FindChild(ui.pauseMenu?.Transform, "ExitButton");
        if (exit?.GameObject.RectTransform is null || !gm.IsPaused) return false;
        Tap(exit.GameObject.RectTransform);
        return true;
    }

    // ---------------------------------------------------------------- the player

    private Vector2? _held;
    private int _holdFrames;

    /// <summary>One decision and a few frames of play.</summary>
    private void Act(GameManager gm)
    {
        if (_held is not null)
        {
            if (--_holdFrames <= 0) Release();
            Step();
            return;
        }
        var container = gm.toyContainer!;
        var roll = _random.NextDouble();
        if (roll < 0.78 && container.allToys.Count > 0)
        {
            var toy = container.allToys[_random.Next(container.allToys.Count)];
            Hold(HeadlessHost.WorldToScreen(toy.Position), _random.Next(6, 45));
            _report.Presses++;
        }
        else if (roll < 0.84 && container.allBombs.Count > 0)
        {
            var bomb = container.allBombs.ElementAt(_random.Next(container.allBombs.Count));
            _host.Tap(HeadlessHost.WorldToScreen(new Vector2(bomb.Transform.Position.X, bomb.Transform.Position.Y)));
            _report.BombTaps++;
        }
        else if (roll < 0.86 && gm.uiController?.specialMeter?.playerToy is { } figure)
        {
            _host.Tap(ScreenPointOf(figure.Transform));
            _report.SpecialTaps++;
        }
        else if (roll < 0.88 && GameObject.FindObjectOfType<FanButton>() is { } fan)
        {
            Hold(ScreenPointOf(fan.Transform), _random.Next(40, 150));
            _report.FanPresses++;
        }
        else if (roll < 0.885 && gm.uiController?.pauseButton?.RectTransform is { } pause)
        {
            Tap(pause);
            Step(_random.Next(10, 50));
            var resume = FindChild(gm.uiController.pauseMenu?.Transform, "ContinueButton");
            if (resume?.GameObject.RectTransform is not null) Tap(resume.GameObject.RectTransform);
            _report.Pauses++;
            return;
        }
        Step(_random.Next(2, 12));
    }

    private void Hold(Vector2 at, int frames)
    {
        _host.PointerDown(at);
        _held = at;
        _holdFrames = frames;
    }

    private void Release()
    {
        if (_held is null) return;
        _host.PointerUp(_held.Value);
        _held = null;
    }

    private static Vector2 ScreenPointOf(Transform t) =>
        t.GameObject.RectTransform is { } rect ? RectTransformUtility.ScreenCenter(rect) : HeadlessHost.WorldToScreen(new Vector2(t.Position.X, t.Position.Y));

    private static Transform? FindChild(Transform? root, string name)
    {
        if (root is null) return null;
        if (root.GameObject.Name == name) return root;
        for (var i = 0; i < root.ChildCount; i++)
            if (FindChild(root.GetChild(i), name) is { } found) return found;
        return null;
    }

    // ---------------------------------------------------------------- measuring

    /// <summary>The hub came back from the last round on its missions screen (its pages were made in this visit).</summary>
    private bool _returnedToMissions;

    private static bool OnMissionsScreen() =>
        AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HUB_SCENE_NAME
        && HubManager.Instance?.screens?.CurrentScreen == HubScreens.ScreenIdx.Missions;

    /// <summary>What the couch's missions button shows: " [map]", " [daily of &lt;star&gt;]", or "" when it is not there.</summary>
    private static string MissionsButtonLook()
    {
        var button = GameObject.FindObjectOfType<Rattlejar.LiveOps.MissionsButton>(includeInactive: true);
        if (button is null) return "";
        return button.isShowingMap ? " [map]" : " [daily of " + Rattlejar.LiveOps.DailyControl.CurrentActiveDaily.starToy + "]";
    }

    private void MeasureHub(int n, int total)
    {
        Step(30);
        var live = LiveObjects();
        var roots = LiveRoots();
        if (_report.LiveObjectsFirst >= 0 && live != _report.LiveObjectsLast && _report.LiveObjectChanges.Count < 20)
        {
            var changes = roots.Where(r => _lastRoots.GetValueOrDefault(r.Key) != r.Value).Select(r => $"{r.Key} {_lastRoots.GetValueOrDefault(r.Key)}→{r.Value}")
                .Concat(_lastRoots.Where(r => !roots.ContainsKey(r.Key)).Select(r => $"{r.Key} {r.Value}→0"));
            _report.LiveObjectChanges.Add($"round {n}: {_report.LiveObjectsLast}→{live} ({string.Join(", ", changes)})");
        }
        _lastRoots = roots;
        if (_firstSeen.Count > 0 && roots.Keys.Any(k => !_firstSeen.ContainsKey(k))) _report.RoundsWithNewRoots++;
        foreach (var (key, size) in roots)
        {
            if (!_firstSeen.ContainsKey(key)) _firstSeen[key] = size;
            // A hub that came back on its missions screen made that screen's pages: it is compared with its own kind.
            // The couch's missions button shows the star character's face on days of the daily run, and faces are
            // not all made of as many parts: a new day's star is compared with itself, not with yesterday's.
            var kind = !key.StartsWith(AppManager.HUB_SCENE_NAME + "/", StringComparison.Ordinal) ? key
                : key + (_returnedToMissions ? " (missions)" : "") + MissionsButtonLook();
            if (!_sizes.TryGetValue(kind, out var sizes)) { _sizes[kind] = sizes = new List<int>(); _firstPaths[kind] = TreePaths(key); }
            sizes.Add(size);
            // A root grows when even its smallest size in the later half of the visits is above its smallest in the
            // earlier half: what piles up stays, while a popup or a look that one visit shows and the next doesn't
            // comes and goes.
            _report.GrowingRoots.RemoveAll(g => g.StartsWith(kind + " ", StringComparison.Ordinal));
            if (Grows(sizes, out var early, out var late))
                _report.GrowingRoots.Add($"{kind} {early}→{late} at the least, visits 1–{sizes.Count / 2} against {sizes.Count / 2 + 1}–{sizes.Count} by round {n}{PathsChanged(_firstPaths[kind], TreePaths(key))}");
        }
        _returnedToMissions = false;
        if (_report.LiveObjectsFirst < 0) _report.LiveObjectsFirst = live;
        _report.LiveObjectsLast = live;
        var saved = SaveHost.Stored.Length;
        if (_report.SaveCharsFirst < 0) _report.SaveCharsFirst = saved;
        _report.SaveCharsLast = saved;
        // The headless host's stand-ins for the platform services record every call; what they hold is the
        // harness's, not the game's, so it is let go before the heap is measured.
        (Platform.Analytics as RecordingAnalytics)?.Clear();
        if (Platform.Notifications is RecordingNotifications notes) notes.History.Clear();
        if (Platform.Device is FakeDevice device) { device.Vibrations.Clear(); device.PredefinedVibrations.Clear(); }
        if (n == Math.Min(10, total) || n == total)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var heap = GC.GetTotalMemory(forceFullCollection: true);
            if (n == Math.Min(10, total)) _report.HeapAtRound10 = heap;
            if (n == total) _report.HeapLast = heap;
        }
    }

    private Dictionary<string, int> _lastRoots = new();
    private readonly Dictionary<string, int> _firstSeen = new();
    // Each kind of root's size at every visit to the hub.
    private readonly Dictionary<string, List<int>> _sizes = new();

    // The object paths under each kind of root when it was first measured, to name what a changed root gained or lost.
    private readonly Dictionary<string, List<string>> _firstPaths = new();

    /// <summary>Whether a root's sizes, one a visit, grow: the least of the later half is above the least of the
    /// earlier half (four visits at least).</summary>
    internal static bool Grows(IReadOnlyList<int> sizes, out int early, out int late)
    {
        early = late = 0;
        if (sizes.Count < 4) return false;
        var half = sizes.Count / 2;
        early = sizes.Take(half).Min();
        late = sizes.Skip(half).Min();
        return late > early;
    }

    /// <summary>The path of every object under the root of that key ("scene/root").</summary>
    private static List<string> TreePaths(string key)
    {
        var paths = new List<string>();
        void Walk(Transform t, string path)
        {
            paths.Add(path);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).GameObject.Name);
        }
        void Look(Scene scene)
        {
            foreach (var root in scene.GetRootGameObjects())
                if (scene.Name + "/" + root.Name == key) Walk(root.Transform, key);
        }
        for (var i = 0; i < SceneManager.SceneCount; i++) Look(SceneManager.GetSceneAt(i));
        if (!IsLoaded(SceneManager.PersistentScene)) Look(SceneManager.PersistentScene);
        return paths;
    }

    /// <summary>" (+a, -b, …)": the paths gained and lost between two measurements of a root, the first few of each.</summary>
    private static string PathsChanged(List<string> before, List<string> after)
    {
        var left = new List<string>(before);
        var gained = new List<string>();
        foreach (var p in after) if (!left.Remove(p)) gained.Add("+" + p);
        var changes = gained.Take(6).Concat(left.Take(6).Select(p => "-" + p)).ToList();
        return changes.Count == 0 ? "" : " (" + string.Join(", ", changes) + ")";
    }

    /// <summary>The size of each root object's tree, by scene and name ("Init/Popups": 12).</summary>
    private static Dictionary<string, int> LiveRoots()
    {
        var roots = new Dictionary<string, int>();
        void Add(Scene scene)
        {
            foreach (var root in scene.GetRootGameObjects())
            {
                var key = scene.Name + "/" + root.Name;
                roots[key] = roots.GetValueOrDefault(key) + CountTree(root.Transform);
            }
        }
        for (var i = 0; i < SceneManager.SceneCount; i++) Add(SceneManager.GetSceneAt(i));
        if (!IsLoaded(SceneManager.PersistentScene)) Add(SceneManager.PersistentScene);
        return roots;
    }

    /// <summary>Game objects alive in every loaded scene and the persistent holder.</summary>
    public static int LiveObjects()
    {
        var count = 0;
        for (var i = 0; i < SceneManager.SceneCount; i++) count += CountTree(SceneManager.GetSceneAt(i));
        if (!IsLoaded(SceneManager.PersistentScene)) count += CountTree(SceneManager.PersistentScene);
        return count;
    }

    private static bool IsLoaded(Scene scene)
    {
        for (var i = 0; i < SceneManager.SceneCount; i++) if (SceneManager.GetSceneAt(i) == scene) return true;
        return false;
    }

    private static int CountTree(Scene scene)
    {
        var count = 0;
        foreach (var root in scene.GetRootGameObjects()) count += CountTree(root.Transform);
        return count;
    }

    private static int CountTree(Transform t)
    {
        if (!t.GameObject.IsAlive) return 0;
        var count = 1;
        for (var i = 0; i < t.ChildCount; i++) count += CountTree(t.GetChild(i));
        return count;
    }

    // ---------------------------------------------------------------- frames

    private static RectTransform? HomePlay()
    {
        if (SceneManager.ActiveScene?.Name != AppManager.HOME_SCENE_NAME || AppManager.Instance is not { IsTransitioning: false }) return null;
        return GameObject.Find(HomeScene.PLAY_BUTTON)?.RectTransform;
    }

    private static bool HubIdle() =>
        AppManager.Instance is { IsTransitioning: false } && AppManager.CurSceneName == AppManager.HUB_SCENE_NAME
        && HubManager.Instance is { screens.couchScreen.animateInOut.IsAnimatedIn: true } && EventSystem.Enabled;

    private void Tap(RectTransform rect)
    {
        _host.Tap(RectTransformUtility.ScreenCenter(rect));
        Step(2);
    }

    /// <summary>Steps until the condition holds, doing <paramref name="each"/> before every frame.</summary>
    private bool StepUntil(Func<bool> condition, int maxFrames, Action<int>? each = null)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            each?.Invoke(i);
            Step();
        }
        return condition();
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            try
            {
                _host.Step();
            }
            catch (Exception e)
            {
                _report.Exceptions++;
                _report.Problem("a frame threw " + e.GetType().Name + ": " + e.Message);
            }
            _report.Frames++;
            // Time passes for the lives as it does for the round.
            ((FakeDevice)Platform.Device).Advance(TimeSpan.FromSeconds(_host.FrameDelta));
        }
    }

    private void Pass(TimeSpan t)
    {
        ((FakeDevice)Platform.Device).Advance(t);
        _host.AdvanceWallClock(t.TotalSeconds);
    }

    /// <summary>Counts logged exceptions and errors as they are written (a capture of every line would grow
    /// without end over a long run).</summary>
    private sealed class CountingSink(Report report) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            lock (report)
            {
                if (entry.Level == LogLevel.Exception) { report.Exceptions++; report.Problem("logged: " + entry.Message); }
                else if (entry.Level == LogLevel.Error) { report.ErrorsLogged++; report.Problem("error: " + entry.Message); }
            }
        }
    }
}
