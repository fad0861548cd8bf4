using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.Economy;

/// <summary>
/// The hub's hearts widget: one heart per life up to five (full or empty), an infinity icon for infinite lives, and a
/// text that counts down to the next life, says the lives are full, or shows the bonus lives above five. It polls the
/// lives once per second of game time (and at once when enabled or after a life is spent), so refills show while the
/// hub stays open. The buy button, shown while lives recharge, is offered only when the hub has a lives popup.
/// </summary>
public sealed class LifeDisplay : Component
{
    /// <summary>One heart: its empty and its full picture.</summary>
    [Serializable]
    public sealed class Heart
    {
        public Image? emptyHeart;
        public Image? fullHeart;
    }

    /// <summary>The shake of <see cref="ShowNeedMoreHearts"/>: axis weights, size (canvas units) and seconds.</summary>
    public static readonly Vector3 NeedHeartsShakeAxis = new(1f, 0.2f, 0f);
    public const float NEED_HEARTS_SHAKE = 25f, NEED_HEARTS_SHAKE_SECONDS = 0.3f;

    public Heart[] hearts = Array.Empty<Heart>();
    public GameObject? buyButton;
    public LocTextDisplay? countdownText;
    public LocTerm fullLivesTerm = new("HUB/LIVES_FULL");
    public Image? infinityIcon;

    /// <summary>The popped-heart effect, placed at the heart just spent and activated.</summary>
    public GameObject? poppedHeart;

    /// <summary>Whether the buy button may show (the hub has a lives popup to open).</summary>
    public Func<bool> CanBuyLives = static () => false;

    private int showingNumBonusLives;
    private double nextUpdateCheck = double.NegativeInfinity;
    private string _shownTerm = "";

    protected override void OnEnable()
    {
        nextUpdateCheck = double.NegativeInfinity;
        Refresh();
    }

    protected override void Update()
    {
        if (Time.GameTime <= nextUpdateCheck) return;
        Refresh();
    }

    /// <summary>Shows the lives now (and starts the next second of polling).</summary>
    public void Refresh()
    {
        nextUpdateCheck = Time.GameTime + 1.0;
        var numLives = PlayerLives.NumLives;
        for (var i = 0; i < hearts.Length; i++)
        {
            var h = hearts[i];
            if (h?.fullHeart is not null) h.fullHeart.Enabled = i < numLives;
        }
        if (PlayerLives.HaveInfiniteLives)
        {
            if (infinityIcon is not null) infinityIcon.GameObject.SetActive(true);
            buyButton?.SetActive(false);
            countdownText?.GameObject.SetActive(false);
            return;
        }
        if (infinityIcon is not null) infinityIcon.GameObject.SetActive(false);
        countdownText?.GameObject.SetActive(true);
        if (PlayerLives.IsRecharging)
        {
            buyButton?.SetActive(CanBuyLives());
            var t = PlayerLives.TimeToNextLife;
            var text = string.Format(CultureInfo.CurrentCulture, "{0:D2}:{1:D2}", t.Minutes, t.Seconds);
            if (countdownText is not null && (_shownTerm.Length > 0 || countdownText.Text != text)) countdownText.Text = text;
            _shownTerm = "";
            showingNumBonusLives = 0;
        }
        else if (PlayerLives.NumBonusLives <= 0)
        {
            buyButton?.SetActive(false);
            if (countdownText is not null && _shownTerm != fullLivesTerm.Term) countdownText.LocTerm = fullLivesTerm.Term;
            _shownTerm = fullLivesTerm.Term;
            showingNumBonusLives = 0;
        }
        else
        {
            buyButton?.SetActive(false);
            var bonus = PlayerLives.NumBonusLives;
            if (bonus != showingNumBonusLives && countdownText is not null)
            {
                countdownText.Text = string.Format(CultureInfo.CurrentCulture, "+{0}", bonus);
                showingNumBonusLives = bonus;
                _shownTerm = "";
            }
        }
    }

    /// <summary>The popped heart at the heart just emptied (at the countdown when all hearts are still full), and the
    /// widget shows the spent life at once.</summary>
    public void ShowHeartPop()
    {
        var n = PlayerLives.NumLives;
        Refresh();
        if (poppedHeart is null) return;
        Transform? at = n < hearts.Length ? hearts[n]?.fullHeart?.Transform : countdownText?.Transform;
        if (at is not null) poppedHeart.Transform.Position = at.Position;
        poppedHeart.SetActive(true);
        // The heart bursts: it grows and fades out over the heart animation, then hides.
        var pop = poppedHeart.Transform;
        Tweens.Kill(pop);
        pop.LocalScale = Vector3.One;
        Tweens.Scale(pop, 2.2f, POP_SECONDS).SetEase(Easing.Ease.EaseOutCubic).SetUnscaledTime();
        if (poppedHeart.GetComponent<Image>() is { } img)
        {
            img.Color = img.Color.WithAlpha(1f);
            var heart = poppedHeart;
            var c = img.Color;
            Tweens.To(a => img.Color = c.WithAlpha(a), 1f, 0f, POP_SECONDS).SetTarget(pop).SetUnscaledTime()
                .OnComplete(() => { if (heart.Exists()) heart.SetActive(false); });
        }
    }

    /// <summary>Seconds of the popped heart's burst.</summary>
    public const float POP_SECONDS = 0.8f;

    /// <summary>Shakes the widget: a round start was refused for want of a life.</summary>
    public void ShowNeedMoreHearts()
    {
        // One shake object for the widget: asked again while it runs, the shake goes on at least as long.
        if (_needHeartsShake is null) _needHeartsShake = new ShakeTween(Transform, NeedHeartsShakeAxis, NEED_HEARTS_SHAKE, NEED_HEARTS_SHAKE_SECONDS).Start();
        else _needHeartsShake.shake(NeedHeartsShakeAxis, NEED_HEARTS_SHAKE, NEED_HEARTS_SHAKE_SECONDS);
    }

    private ShakeTween? _needHeartsShake;
}
