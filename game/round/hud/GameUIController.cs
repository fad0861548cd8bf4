using Rattlejar.App.UI;
using Rattlejar.Economy;
using Rattlejar.LiveOps;
using Rattlejar.Powers;

namespace Rattlejar.Round;

/// <summary>
/// The round's heads-up display (<c>GameManager.uiController</c>): the score (or, in a round that shows a mission, the
/// mission's progress meter with the score beside it), the stopwatch, the fever meter and banner, the bonus-score
/// counter, the currency slots, the pause button and menu, and the special meter below the rattler. Scores count up
/// to each new total rather than jumping.
/// </summary>
public sealed class GameUIController : Component
{
    /// <summary>The score in rounds without a shown mission, and the score while the mission meter is shown.</summary>
    public UIText? scoreText, inEventScoreText;

    /// <summary>The count-ups that write those two texts (when not set the texts are written directly).</summary>
    public RollingNumberText? scoreCounter, inEventScoreCounter;

    public FeverMeter? feverMeter;
    public Stopwatch? stopwatch;

    /// <summary>The currency slots that in-round grants fly to.</summary>
    public CurrencyRewardSlotController? currencyRewardDisplay;

    /// <summary>The player's special meter (below the rattler).</summary>
    public SpecialMeter? specialMeter;

    /// <summary>The fever banner.</summary>
    public FeverDisplay? feverDisplay;

    /// <summary>The bonus-score counter.</summary>
    public BonusScore? bonusScoreDisplay;

    /// <summary>The pause button (the tutorial hides it).</summary>
    public GameObject? pauseButton;

    /// <summary>The pause menu's show/hide animator (the menu itself is its <see cref="PauseMenu"/>).</summary>
    public AnimateInOut? pauseMenu;

    /// <summary>Root of the plain score display.</summary>
    public GameObject? nonEventUIRoot;

    /// <summary>The mission progress meter.</summary>
    public GameEventProgressUI? eventProgressUI;

    /// <summary>The mission progress meter replaces the score.</summary>
    public bool isShowingEventMode;

    /// <summary>Seconds and size of the score's bump.</summary>
    public const float BUMP_SCALE = 1.2f, BUMP_TIME = 0.4f;

    /// <summary>The pause menu component behind <see cref="pauseMenu"/>.</summary>
    public PauseMenu? PauseMenuController => pauseMenu is null ? null : pauseMenu.GetComponent<PauseMenu>();

    /// <summary>Shows the score total with group separators (counting up to it) and the pending bonus.</summary>
    public void UpdateScoreDisplay(int total, int bonusScore)
    {
        if (isShowingEventMode) ShowTotal(inEventScoreText, inEventScoreCounter, total);
        else ShowTotal(scoreText, scoreCounter, total);
        bonusScoreDisplay?.ShowScore(bonusScore);
    }

    private static void ShowTotal(UIText? text, RollingNumberText? counter, int total)
    {
        if (counter is not null) counter.SetValue(total);
        else text?.SetNumber(total, "N0", System.Globalization.CultureInfo.CurrentCulture);
    }

    /// <summary>Hides the plain score display (a boss round and the tutorial show none).</summary>
    public void HideScore()
    {
        scoreText?.GameObject.SetActive(false);
        nonEventUIRoot?.SetActive(false);
    }

    /// <summary>The mission's progress meter takes the score's place.</summary>
    public void ShowMissionProgress(Mission mission)
    {
        isShowingEventMode = true;
        scoreText?.GameObject.SetActive(false);
        nonEventUIRoot?.SetActive(false);
        eventProgressUI?.Show(mission);
    }

    /// <summary>
    /// The HUD's numbers and the fever banner's letters readied as the round loads, at every size their pops draw them
    /// at: the first bonus, the first fever and each new digit of the score would otherwise measure and rasterise
    /// glyphs (tens of kilobytes, and a slow frame) in the middle of play.
    /// </summary>
    private void PrewarmGlyphs()
    {
        const string numbers = UIText.NumberCharacters;
        // The score and the mission meter's score bump to BUMP_SCALE.
        scoreText?.PrewarmGlyphs(numbers, 1f, BUMP_SCALE);
        inEventScoreText?.PrewarmGlyphs(numbers, 1f, BUMP_SCALE);
        // The bonus swells to 1.2 and shrinks to 0.45 as it slams into the score, and bumps to 1.3.
        bonusScoreDisplay?.scoreText?.PrewarmGlyphs(numbers, BonusScore.MinDrawnScale, BonusScore.MaxDrawnScale);
        if (stopwatch is not null) stopwatch.timerText?.PrewarmGlyphs(numbers, 1f, stopwatch.maxPulseScale);
        // The banner's letters grow from nothing, overshooting a little as they ease in.
        if (feverDisplay is not null)
            foreach (var letter in feverDisplay.toJaunt)
                if (letter.Exists() && letter.GetComponent<UIText>() is { } t) t.PrewarmGlyphs(t.Text, 0f, FeverDisplay.MaxDrawnScale);
    }

    protected override void Start()
    {
        PrewarmGlyphs();
        PrewarmPops();
    }

    /// <summary>The HUD's texts that pop, bump or swell have their glyphs at each size of it rasterised ahead, a few a
    /// frame from the round's start, rather than in the frames where they first move: the fever banner's letters
    /// (from nothing up past full size, easing back), the score panel and the mission meter (their bump), the bonus
    /// counter (its swell and shrink).</summary>
    private void PrewarmPops()
    {
        if (feverDisplay is not null)
            foreach (var letter in feverDisplay.toJaunt)
                if (letter.Exists()) letter.GetComponent<UIText>()?.PrewarmScaled(0f, 1.15f);
        foreach (var root in new[] { nonEventUIRoot?.Transform, eventProgressUI?.Transform })
        {
            if (root is null) continue;
            foreach (var t in root.GameObject.GetComponentsInChildren<UIText>(true))
                t.PrewarmScaled(1f, BUMP_SCALE, ReferenceEquals(t, scoreText) || ReferenceEquals(t, inEventScoreText));
        }
        bonusScoreDisplay?.scoreText?.PrewarmScaled(0.45f, 1.3f, true);
        // The round's first frame is long anyway (its scene was built): all of them in the next, not while toys fall in.
        Font.TakeAllPrewarmsNextFrame();
    }

    /// <summary>The score display pops to 1.2 and eases back to 1 over 0.4 s.</summary>
    public void BumpScore()
    {
        var target = isShowingEventMode ? eventProgressUI?.Transform : nonEventUIRoot?.Transform;
        if (target is null) return;
        Tweens.Kill(target);
        // A bump that was still settling elsewhere ends at rest.
        if (_bumped is not null && !ReferenceEquals(_bumped, target) && _bumped.IsAlive) _bumped.LocalScale = Vector3.One;
        target.LocalScale = new Vector3(BUMP_SCALE, BUMP_SCALE, 1f);
        // Settles back over BUMP_TIME of game time, easing out (cubic), driven here: every credited score bumps, so
        // a tween per bump would be a new object per clear.
        _bumped = target;
        _bumpTime = 0f;
        ReleaseUpdate();
    }

    private Transform? _bumped;
    private float _bumpTime = -1f;

    protected override void Update()
    {
        // No bump settling: passed by on the walk until the next one.
        if (_bumpTime < 0f || _bumped is null) { HoldUpdate(); return; }
        StepScoreBump(Time.DeltaTime);
    }

    private void StepScoreBump(float dt)
    {
        if (_bumpTime < 0f || _bumped is null) return;
        if (!_bumped.IsAlive) { _bumped = null; _bumpTime = -1f; return; }
        _bumpTime += dt;
        var p = Math.Min(1f, _bumpTime / BUMP_TIME);
        var s = Easing.EaseOutCubic(BUMP_SCALE, 1f, p);
        _bumped.LocalScale = new Vector3(s, s, 1f);
        if (p >= 1f) { _bumped = null; _bumpTime = -1f; }
    }

    public void ShowFever()
    {
        if (feverDisplay is null) return;
        feverDisplay.GameObject.SetActive(true);
        feverDisplay.AnimateIn();
    }

    public void HideFever() => feverDisplay?.GameObject.SetActive(false);

    /// <summary>In play and not paused: pauses the round and opens the pause menu.</summary>
    public void ShowPause()
    {
        var gm = GameManager.Instance;
        if (!GameManager.IsInGame || gm is null || gm.IsPaused) return;
        gm.Pause();
        if (pauseMenu is not null) pauseMenu.AnimateIn();
    }

    /// <summary>The world point (z 0) where a HUD element stands on screen, for things on the board that fly to it.</summary>
    public static Vector3 WorldPointOf(Transform element)
    {
        if (element is RectTransform rt && rt.GetComponentInParent<Canvas>() is not null && Camera.Main is { } cam)
        {
            var w = cam.ScreenToWorldPoint(new Vector3(rt.Position.XY(), 0f));
            return new Vector3(w.X, w.Y, 0f);
        }
        return element.Position;
    }

    /// <summary>Where a connection's score label flies: the bonus counter, or the score shown.</summary>
    public Transform? ScoreFlyTarget(bool bonus)
    {
        if (bonus) return bonusScoreDisplay?.Transform;
        return isShowingEventMode ? inEventScoreText?.Transform ?? scoreText?.Transform : scoreText?.Transform;
    }
}
