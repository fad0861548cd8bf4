using System.Globalization;

namespace Rattlejar.Round;

/// <summary>
/// The bonus-score counter on the HUD (<c>GameUIController.bonusScoreDisplay</c>): "+" and the pending bonus (no
/// separators), bumping when it rises. When the last bonus span closes it slams (<see cref="Slam"/>): a fixed
/// animation on game time swells the counter and drives it into the score, and at its end
/// (<see cref="OnScoreSlamComplete"/>) the round runner locks the bonus into the score. While it slams new totals are
/// not shown; the lock-in's refresh shows the bonus that is left (usually none). A slam asked for again while one runs
/// plays once more after it, as an animator keeps a trigger until its state machine takes it.
/// </summary>
public sealed class BonusScore : Component
{
    public const string BUMP_PARAM = "bump";
    public const string SLAM_PARAM = "slam";

    /// <summary>Seconds of the bump, and of the slam up to its end event.</summary>
    public const float BUMP_TIME = 0.25f, SLAM_TIME = 0.55f;

    public UIText? scoreText;

    /// <summary>Parameters of the counter's animation: triggers "bump" and "slam".</summary>
    public readonly ToyAnimParams animator = new();

    public Color inGameColor = Color.White, finalBonusColor = Color.White;

    /// <summary>Shown behind the text while there is a bonus to show (optional).</summary>
    public GameObject? panel;

    /// <summary>What the animation scales and moves (the counter itself when not set).</summary>
    public Transform? body;

    /// <summary>Where the slam drives the counter (the score display), optional.</summary>
    public Transform? slamTarget;

    public bool isSlamming;

    /// <summary>The value shown last.</summary>
    public int curScore;

    private float _bumpTime = -1f, _slamTime = -1f;
    private Vector3 _rest;
    private bool _restKnown;

    /// <summary>Shows a new bonus total (empty for 0 or less); ignored while slamming.</summary>
    public void ShowScore(int score)
    {
        if (isSlamming) return;
        if (scoreText is not null)
        {
            // Written into the label's own characters (no string per call; the same bonus changes nothing).
            if (score <= 0) scoreText.Text = "";
            else scoreText.SetNumber(score, "D", CultureInfo.InvariantCulture, "+");
        }
        if (panel is not null && panel.ActiveSelf != score > 0) panel.SetActive(score > 0);
        if (score > curScore) animator.SetTrigger(BUMP_PARAM);
        curScore = score;
        if (scoreText is not null)
        {
            var gm = GameManager.Instance;
            var color = gm is not null && gm.Phase == GameManager.RoundPhase.InGame ? inGameColor : finalBonusColor;
            if (scoreText.Color != color) scoreText.Color = color;
        }
    }

    /// <summary>Triggers the bump (nothing in the round calls it: a rising total bumps by itself).</summary>
    public void BumpScore() => animator.SetTrigger(BUMP_PARAM);

    /// <summary>Locks the bonus in: the counter slams and, at the slam's end, the runner moves the bonus into the score.
    /// A counter that cannot play its slam (hidden or disabled) lands it at once, so no lock-in is ever lost.</summary>
    public void Slam()
    {
        isSlamming = true;
        animator.SetTrigger(SLAM_PARAM);
        if (!IsActiveAndEnabled)
        {
            animator.ResetTrigger(SLAM_PARAM);
            OnScoreSlamComplete();
        }
    }

    /// <summary>Animation event at the end of the slam: the bonus is locked into the score.</summary>
    public void OnScoreSlamComplete()
    {
        isSlamming = false;
        _slamTime = -1f;
        SetScale(1f);
        SetOffset(0f);
        GameManager.Instance?.OnLockInBonusScoreComplete();
    }

    private Action? _release;

    protected override void Awake()
    {
        // A counter with nothing running is passed by on the walk; a bump or a slam asked for lets it go again.
        animator.Changed = _release ??= ReleaseUpdate;
    }

    protected override void OnDisable()
    {
        // A slam cut short still lands.
        if (_slamTime >= 0f || animator.ConsumeTrigger(SLAM_PARAM)) OnScoreSlamComplete();
        _bumpTime = -1f;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_slamTime < 0f && animator.ConsumeTrigger(SLAM_PARAM))
        {
            isSlamming = true;
            _slamTime = 0f;
            _bumpTime = -1f;
        }
        if (_slamTime >= 0f)
        {
            _slamTime += dt;
            var p = Math.Min(1f, _slamTime / SLAM_TIME);
            // Swell, then drive hard into the score, shrinking as it lands.
            const float swell = 0.4f;
            var drive = p < swell ? 0f : Easing.EaseInQuad(0f, 1f, (p - swell) / (1f - swell));
            SetScale(p < swell ? 1f + 0.2f * Easing.EaseOutBack(0f, 1f, p / swell) : 1.2f - 0.75f * drive);
            SetOffset(drive);
            if (p >= 1f) OnScoreSlamComplete();
            return;
        }
        if (animator.ConsumeTrigger(BUMP_PARAM)) _bumpTime = 0f;
        if (_bumpTime >= 0f)
        {
            _bumpTime += dt;
            var p = Math.Min(1f, _bumpTime / BUMP_TIME);
            SetScale(1f + 0.3f * MathF.Sin(p * MathF.PI));
            if (p >= 1f) _bumpTime = -1f;
        }
        if (_bumpTime < 0f && _slamTime < 0f && !animator.AnySet) HoldUpdate();
    }

    /// <summary>Moves the counter the fraction <paramref name="f"/> of the way to <see cref="slamTarget"/>.</summary>
    private void SetOffset(float f)
    {
        var t = body ?? Transform;
        if (!_restKnown)
        {
            if (f == 0f) return;
            _rest = t.LocalPosition;
            _restKnown = true;
        }
        var to = _rest;
        if (f > 0f && slamTarget.Exists() && t.Parent is { } parent)
        {
            var target = parent.InverseTransformPoint(slamTarget!.Position);
            to = Vector3.Lerp(_rest, new Vector3(target.X, target.Y, _rest.Z), f);
        }
        if (t.LocalPosition != to) t.LocalPosition = to;
    }

    /// <summary>The smallest and largest scales the counter's slam and bump draw it at.</summary>
    public const float MinDrawnScale = 0.45f, MaxDrawnScale = 1.3f;

    private void SetScale(float s)
    {
        var t = body ?? Transform;
        var v = new Vector3(s, s, 1f);
        if (t.LocalScale != v) t.LocalScale = v;
    }
}
