using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.Round;

/// <summary>
/// The round clock on the HUD (<c>GameUIController.stopwatch</c>): the whole seconds left, rounded up. When the shown
/// second drops to <see cref="warningAtTime"/> it pulses and flashes silently; from <see cref="pulseAtSeconds"/> down
/// every drop pulses, flashes and ticks ("fiveSecond"). At time-up it shows "0", plays the alarm once and shakes for
/// 1.6 game seconds; a last chance re-arms it (<see cref="Reset"/>). Added time raises the second without a warning.
/// The text is written only when the shown second changes.
/// </summary>
public sealed class Stopwatch : Component
{
    public const string FIVE_SECOND_SFX = "fiveSecond";
    public const string ALARM_SFX = "alarm";

    /// <summary>Game seconds the time-up shake lasts.</summary>
    public const float TIME_UP_SHAKE_TIME = 1.6f;

    /// <summary>Whole seconds left.</summary>
    public UIText? timerText;

    /// <summary>Second at which the first (silent) warning plays.</summary>
    public int warningAtTime = 10;

    /// <summary>Flashed at each warning (its alpha: to 0.25 and back to 0).</summary>
    public Graphic? warningFlasher;

    /// <summary>From this second down every second warns with a sound.</summary>
    public int pulseAtSeconds = 5;

    /// <summary>Scaled by pulses and bumps.</summary>
    public Transform? pulseRoot;

    /// <summary>Scale of a pulse, and wall-clock seconds it holds it.</summary>
    public float maxPulseScale = 1.3f;
    public float pulseTime = 0.6f;

    /// <summary>Colour of the seconds, and their colour from <see cref="warningAtTime"/> down.</summary>
    public Color normalColor = Color.Black, lowTimeColor = Color.Red;

    /// <summary>Shakes the clock at time-up.</summary>
    public Shaker? timesUpShaker;

    /// <summary>The second shown last frame (0 at first, so the first frames of a round never warn).</summary>
    public int lastSecond;

    /// <summary>The time-up alarm has played.</summary>
    public bool hasDoneTimeUp;

    /// <summary>The running flash.</summary>
    public Sequence? curFlash;

    private static readonly string[] Digits = MakeDigits(1000);
    private int _shownSecond = int.MinValue;
    private Func<float>? _getFlashAlpha;
    private Action<float>? _setFlashAlpha;
    private int _pulseVersion;

    private static string[] MakeDigits(int n)
    {
        var a = new string[n];
        for (var i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>The text of a whole second (cached, so the running clock allocates nothing).</summary>
    public static string SecondsText(int s) => s >= 0 && s < Digits.Length ? Digits[s] : s.ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        _wake = ReleaseUpdate;
        _getFlashAlpha = () => warningFlasher is not null ? warningFlasher.Color.a : 0f;
        _setFlashAlpha = a => { if (warningFlasher.Exists()) warningFlasher!.Color = warningFlasher.Color.WithAlpha(a); };
    }

    protected override void OnDisable()
    {
        // A running flash stops where it is.
        if (curFlash is { IsActive: true }) curFlash.Kill();
        curFlash = null;
    }

    /// <summary>Puts the clock back on the Update walk (the round clock reached the next second, or was set).</summary>
    private Action? _wake;

    protected override void Update()
    {
        var round = GameManager.Instance?.CurrentRound;
        if (round is null) return;
        var remaining = round.RemainingTime;
        if (remaining <= 0f)
        {
            if (!hasDoneTimeUp) TimeUp();
            // Nothing more to do until the clock is set again (a last chance).
            Wait(round, float.NegativeInfinity);
            return;
        }
        var s = (int)MathF.Ceiling(remaining);
        ShowSecond(s);
        if (s < lastSecond)
        {
            if (s == warningAtTime)
            {
                Pulse();
                Flash();
            }
            else if (s <= pulseAtSeconds)
            {
                Pulse();
                Flash();
                RoundServices.PlaySfx(FIVE_SECOND_SFX);
            }
        }
        lastSecond = s;
        // The shown second stays until the clock comes down to the one below it: off the walk until then.
        Wait(round, s - 1);
    }

    private void Wait(GameRound round, float remaining)
    {
        round.WakeAtRemaining(remaining, _wake!);
        HoldUpdate();
    }

    /// <summary>"0", the alarm and the shake, once. (Its own method: the shake's end captures a local, and a
    /// closure's capture is made on entering the block that declares it, which would be every frame after time-up.)</summary>
    private void TimeUp()
    {
        if (timesUpShaker is not null) timesUpShaker.Enabled = true;
        ShowSecond(0);
        RoundServices.PlaySfx(ALARM_SFX);
        var shaker = timesUpShaker;
        AsyncHelper.DoAfterDelay(TIME_UP_SHAKE_TIME, () => { if (shaker.Exists()) shaker!.Enabled = false; }, true, null);
        hasDoneTimeUp = true;
    }

    private void ShowSecond(int s)
    {
        if (s == _shownSecond || timerText is null) return;
        _shownSecond = s;
        timerText.Text = SecondsText(s);
        var color = s <= warningAtTime ? lowTimeColor : normalColor;
        if (timerText.Color != color) timerText.Color = color;
    }

    /// <summary>After a taken last chance: the alarm is armed again, the shake, flash and pulse stop, and the second
    /// shown right after does not warn.</summary>
    public void Reset()
    {
        ReleaseUpdate();
        hasDoneTimeUp = false;
        if (timesUpShaker is not null) timesUpShaker.Enabled = false;
        // The last warning's flash and pulse stop where they are and the clock looks calm again.
        if (curFlash is { IsActive: true }) curFlash.Kill();
        curFlash = null;
        if (warningFlasher.Exists()) warningFlasher!.Color = warningFlasher.Color.WithAlpha(0f);
        _pulseVersion++;
        if (pulseRoot is not null) { Tweens.Kill(pulseRoot); pulseRoot.LocalScale = Vector3.One; }
        var round = GameManager.Instance?.CurrentRound;
        lastSecond = round is null ? 0 : (int)MathF.Ceiling(round.RemainingTime);
    }

    /// <summary>
    /// Seconds were added (the clock special): when they lift the clock out of its last <see cref="warningAtTime"/>
    /// seconds, its low-time looks calm down: the running flash stops and clears, a held pulse lets go (the bump
    /// goes on), and the character by the meter stops being worried. The red digits follow the shown second by
    /// themselves, and the warnings play again when the clock comes down to them again.
    /// </summary>
    public void OnTimeAdded(float remainingBefore, float remainingAfter)
    {
        if ((int)MathF.Ceiling(remainingBefore) > warningAtTime || (int)MathF.Ceiling(remainingAfter) <= warningAtTime) return;
        if (curFlash is { IsActive: true }) curFlash.Kill();
        curFlash = null;
        if (warningFlasher.Exists()) warningFlasher!.Color = warningFlasher.Color.WithAlpha(0f);
        _pulseVersion++;
        GameManager.Instance?.uiController?.specialMeter?.playerToy?.SetWorried(false);
    }

    /// <summary>A special added seconds: the clock pops to 1.2 and eases back over 0.6 s.</summary>
    public void Bump()
    {
        if (pulseRoot is null) return;
        Tweens.Kill(pulseRoot);
        pulseRoot.LocalScale = new Vector3(1.2f, 1.2f, 1.2f);
        Tweens.Scale(pulseRoot, Vector3.One, 0.6f).SetEase(Easing.Ease.EaseOutCubic);
    }

    /// <summary>The clock jumps to <see cref="maxPulseScale"/> and returns to 1 after <see cref="pulseTime"/> wall-clock seconds.</summary>
    private async void Pulse()
    {
        try
        {
            var root = pulseRoot;
            if (root is null) return;
            Tweens.Kill(root);
            var version = ++_pulseVersion;
            root.LocalScale = new Vector3(maxPulseScale, maxPulseScale, maxPulseScale);
            await TimeSpan.FromSeconds(pulseTime);
            // A later pulse holds the clock for its own time.
            if (root.Exists() && version == _pulseVersion) root.LocalScale = Vector3.One;
        }
        catch (Exception e) { Log.Exception(e); }
    }

    private void Flash()
    {
        if (warningFlasher is null) return;
        if (curFlash is { IsActive: true }) curFlash.Kill();
        curFlash = Tweens.Sequence();
        curFlash.Append(Tweens.To(_getFlashAlpha!, _setFlashAlpha!, 0.25f, 0.25f).SetEase(TweenEase.Linear));
        curFlash.Append(Tweens.To(_getFlashAlpha!, _setFlashAlpha!, 0f, 0.25f).SetEase(TweenEase.Linear));
    }
}
