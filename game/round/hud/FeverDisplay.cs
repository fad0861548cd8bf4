namespace Rattlejar.Round;

/// <summary>
/// The fever banner: its letters pop in one after another when fever starts (<see cref="AnimateIn"/>) and then wave
/// gently while it shows. Shown and hidden by the HUD as fever starts and ends.
/// </summary>
public sealed class FeverDisplay : Component
{
    /// <summary>The banner's letters, in order.</summary>
    public Transform[] toJaunt = Array.Empty<Transform>();

    /// <summary>Seconds between two letters' pop-ins.</summary>
    public float perCharDelay = 0.06f;

    /// <summary>Seconds one letter takes to pop in.</summary>
    public float animInTime = 0.35f;

    public Easing.Ease animInEase = Easing.Ease.EaseOutBack;

    /// <summary>Height of the letters' wave, in their parent's units (0: still).</summary>
    public float waveHeight = 10f;

    private Vector3[] _rest = Array.Empty<Vector3>();

    protected override void Awake()
    {
        _rest = new Vector3[toJaunt.Length];
        for (var i = 0; i < toJaunt.Length; i++) _rest[i] = toJaunt[i].LocalPosition;
    }

    /// <summary>Activates the banner and pops its letters in.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        AnimateIn();
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The largest scale a letter is drawn at: easing in overshoots 1 a little.</summary>
    public const float MaxDrawnScale = 1.15f;

    // Seconds of game time since the letters began popping in; -1 once all stand at full size.
    private float _popTime = -1f;
    private Easing.Function _popEase = Easing.Linear;

    /// <summary>Each letter i grows from 0 to 1 over <see cref="animInTime"/> after <see cref="perCharDelay"/> × i, on
    /// game time (a paused round holds it). Driven here rather than by tweens, so fever starting makes nothing new.</summary>
    public void AnimateIn()
    {
        for (var i = 0; i < toJaunt.Length; i++)
            if (toJaunt[i].Exists()) toJaunt[i].LocalScale = Vector3.Zero;
        _popEase = Easing.GetEasingFunction(animInEase) ?? Easing.Linear;
        _popTime = 0f;
    }

    private void StepPop(float dt)
    {
        _popTime += dt;
        var done = true;
        for (var i = 0; i < toJaunt.Length; i++)
        {
            var letter = toJaunt[i];
            var since = _popTime - perCharDelay * i;
            if (since < 0f) { done = false; continue; }
            var p = animInTime > 0f ? Math.Min(1f, since / animInTime) : 1f;
            if (p < 1f) done = false;
            var s = p >= 1f ? 1f : _popEase(0f, 1f, p);
            if (letter.Exists()) letter.LocalScale = new Vector3(s, s, s);
        }
        if (done) _popTime = -1f;
    }

    protected override void Update()
    {
        if (_popTime >= 0f) StepPop(Time.DeltaTime);
        if (waveHeight == 0f || _rest.Length != toJaunt.Length) return;
        var t = (float)Time.UnscaledTime;
        for (var i = 0; i < toJaunt.Length; i++)
            toJaunt[i].LocalPosition = _rest[i] + new Vector3(0f, waveHeight * MathF.Sin(t * 6f - i * 0.7f), 0f);
    }
}
