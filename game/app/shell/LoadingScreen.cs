using System.Globalization;
using Rattlejar.App.UI;
using Rattlejar.Round;

namespace Rattlejar.App.Shell;

/// <summary>
/// The loading screen of the first scene, shown once, on the way from the title screen to the hub (its object is
/// inactive until then and destroyed after it has gone). Each showing picks one of four bomb tips with equal chance:
/// the smallest connection that makes the bomb ("x7=", "x11=", "x15=", "x19=") and that bomb's picture. The
/// "Loading" label pops in again every <see cref="TEXT_POP_INTERVAL"/> seconds while the screen is up.
/// </summary>
public sealed class LoadingScreen : Component
{
    /// <summary>The text of a tip: the connection size that makes the bomb.</summary>
    public const string TIP_FORMAT = "x{0}=";

    /// <summary>Seconds between pops of the loading label, the first one this long after the screen shows.</summary>
    public const float TEXT_POP_INTERVAL = 0.7f;

    /// <summary>Seconds the screen is meant to stay at least (the scene flow's wait is the fixed two seconds).</summary>
    public float minShowTime = 2f;

    public UIText? tipText;
    public Image? bombImage;
    public TextBumpReveal? loadingText;
    public Sprite? normalBombSprite, scoreBombSprite, timeBombSprite, moneyBombSprite;
    public AnimateInOut? animator;

    private float _untilPop;

    /// <summary>The tip shown (0 normal, 1 score, 2 time, 3 money bomb), -1 before the first showing.</summary>
    public int ShownTip { get; private set; } = -1;

    protected override void OnEnable()
    {
        var r = GameRandom.Range(0, 4);
        var (count, sprite) = r switch
        {
            0 => (ObjectClearer.MIN_TOYS_TO_CREATE_BOMB, normalBombSprite),
            1 => (ObjectClearer.MIN_TOYS_TO_CREATE_SCORE_BOMB, scoreBombSprite),
            2 => (ObjectClearer.MIN_TOYS_TO_CREATE_TIMER_BOMB, timeBombSprite),
            _ => (ObjectClearer.MIN_TOYS_TO_CREATE_MONEY_BOMB, moneyBombSprite),
        };
        ShownTip = r;
        if (tipText is not null) tipText.Text = string.Format(CultureInfo.CurrentCulture, TIP_FORMAT, count);
        if (bombImage is not null) bombImage.Sprite = sprite;
        _untilPop = TEXT_POP_INTERVAL;
    }

    protected override void Update()
    {
        _untilPop -= Time.UnscaledDeltaTime;
        if (_untilPop > 0f) return;
        _untilPop += TEXT_POP_INTERVAL;
        if (_untilPop <= 0f) _untilPop = TEXT_POP_INTERVAL; // after a long stall: one pop, not a burst
        ToggleTextPop();
    }

    /// <summary>Plays the loading label's pop-in again.</summary>
    public void ToggleTextPop() => loadingText?.AnimateIn();
}
