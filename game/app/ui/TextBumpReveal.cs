namespace Rattlejar.App.UI;

/// <summary>
/// A per-character pop-in of a text: each character starts hidden, tilted by a small random angle, and grows to full
/// size one after another (<see cref="perCharDelay"/> apart, each over <see cref="animInTime"/>, on unscaled time so
/// it also plays while the game is paused). It plays when the component becomes enabled and again at each
/// <see cref="AnimateIn"/>; a revealed character keeps its tilt. A reveal whose tweens are stopped early (as every
/// tween is when a scene loads) leaves its characters whole, never hidden.
/// </summary>
public sealed class TextBumpReveal : Component
{
    /// <summary>One character's scale as a tween target.</summary>
    public sealed class RichTextCharScaleTarget
    {
        public TextBumpReveal bumpReveal = null!;
        public int charIdx;
        public float scale;

        /// <summary>The tween's setter and its end (shows the character whole), made once per character.</summary>
        internal Action<float>? Setter;
        internal Action? Show;
    }

    /// <summary>The text revealed.</summary>
    public UIText? text;

    /// <summary>Seconds between the starts of neighbouring characters.</summary>
    public float perCharDelay = 0.033f;

    /// <summary>Seconds each character takes to grow.</summary>
    public float animInTime = 0.2f;

    /// <summary>The growth's easing (back-out: a small overshoot).</summary>
    public EaseFunction animInEase = Easing.Ease.EaseOutBack.ToTweenEase();

    /// <summary>Largest tilt of a character, in degrees either way.</summary>
    public float maxJauntAngle = 6f;

    /// <summary>The characters' quads as laid out when the reveal started.</summary>
    private readonly List<UIText.CharQuad> _meshCache = new();
    private float[] angles = Array.Empty<float>();
    private readonly List<RichTextCharScaleTarget> _targets = new();
    private readonly List<Tween> _running = new();
    private bool _needVertexUpdate;

    protected override void OnEnable()
    {
        Initialize();
        AnimateIn();
    }

    protected override void OnDisable() => StopTweens();

    /// <summary>Localises the text now (when a localiser is on this object), so the revealed text is final.</summary>
    public void Initialize() => GetComponent<Localize>()?.OnLocalize(true);

    /// <summary>Starts the reveal again from hidden characters.</summary>
    public void AnimateIn()
    {
        if (text is null) return;
        StopTweens();
        text.ForceMeshUpdate(rebuild: true); // untouched quads, whatever the last reveal did to them
        var quads = text.CharacterQuads;
        _meshCache.Clear();
        _meshCache.AddRange(quads);
        var n = quads.Count;
        if (angles.Length < n) angles = new float[n];
        while (_targets.Count < n) _targets.Add(new RichTextCharScaleTarget { bumpReveal = this, charIdx = _targets.Count });
        for (var i = 0; i < n; i++)
        {
            angles[i] = GameRandom.Range(-maxJauntAngle, maxJauntAngle);
            var target = _targets[i];
            SetCharScale(i, 0f);
            target.Setter ??= v => target.bumpReveal.SetCharScale(target.charIdx, v);
            target.Show ??= () => target.bumpReveal.SetCharScale(target.charIdx, 1f);
            _running.Add(Tweens.To(target.Setter, 0f, 1f, animInTime)
                .SetEase(animInEase)
                .SetDelay(perCharDelay * i)
                .SetUnscaledTime()
                .SetTarget(target)
                .OnKill(target.Show));
        }
        PushVertices();
    }

    /// <summary>Characters of the last reveal are still growing.</summary>
    public bool IsRevealing
    {
        get
        {
            for (var i = 0; i < _running.Count; i++)
                if (_running[i].IsActive && !_running[i].IsComplete) return true;
            return false;
        }
    }

    /// <summary>Scales one character about its centre with its tilt; ignored for an index the text no longer has.</summary>
    public void SetCharScale(int charIdx, float scale)
    {
        if (text is null || charIdx < 0 || charIdx >= _meshCache.Count || charIdx >= angles.Length) return;
        var quads = text.CharacterQuads;
        if (charIdx >= quads.Count) return;
        if (charIdx < _targets.Count) _targets[charIdx].scale = scale;
        var src = _meshCache[charIdx];
        var centre = (src.TopLeft + src.BottomRight) * 0.5f;
        var rad = angles[charIdx] * Mathf.Deg2Rad;
        var cos = MathF.Cos(rad) * scale;
        var sin = MathF.Sin(rad) * scale;
        Vector2 Map(Vector2 p)
        {
            var d = p - centre;
            return centre + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        }
        var q = quads[charIdx];
        q.BottomLeft = Map(src.BottomLeft);
        q.TopLeft = Map(src.TopLeft);
        q.TopRight = Map(src.TopRight);
        q.BottomRight = Map(src.BottomRight);
        quads[charIdx] = q;
        _needVertexUpdate = true;
    }

    protected override void LateUpdate()
    {
        if (_needVertexUpdate) PushVertices();
    }

    private void PushVertices()
    {
        _needVertexUpdate = false;
        text?.MarkCharacterQuadsChanged();
    }

    private void StopTweens()
    {
        for (var i = 0; i < _running.Count; i++) _running[i].Kill();
        _running.Clear();
    }
}
