using System.Globalization;
using Rattlejar.App.UI;

namespace Rattlejar.Round;

/// <summary>
/// The floating label of a connection (pooled): the member count while the connection is held, then, once it
/// clears, a fixed clear animation that pops the label (with the praise message), turns it into "+score"
/// (<see cref="SwitchToScore"/>), flies it to the score display (<see cref="FlyToScore"/>) and credits the score when
/// it ends (<see cref="OnAnimateOutCompleted"/>). The animation is driven here on game time with fixed durations, so
/// its three events always come, in order. A label taken away before its end (despawned with its pool or destroyed
/// with the scene) still credits its score and closes its bonus span, once.
/// </summary>
public sealed class ConnectionCount : Component
{
    /// <summary>Seconds from the start of the clear animation to each of its events.</summary>
    public const float SWITCH_TO_SCORE_TIME = 0.35f, FLY_TO_SCORE_TIME = 0.75f, FLY_TIME = 1f / 3f, END_TIME = FLY_TO_SCORE_TIME + FLY_TIME + 0.05f;

    public TextRenderer countText = null!;
    public LocTextDisplay? msgText;
    public ParticleSystem? goodParticles;

    /// <summary>The part that pops and fades (the texts); the label's own transform is what flies.</summary>
    public Transform? body;

    /// <summary>The preview this label belongs to.</summary>
    public PreviewConnection? connection { get; set; }

    public int scoreToAdd { get; private set; }
    public bool isAddingBonusScore { get; private set; }
    public bool hasFlownToScore { get; private set; }

    /// <summary>The clear animation has started and its score is still to be credited.</summary>
    public bool IsClearing => _clearTime >= 0f;

    private float _clearTime = -1f;
    private bool _switched, _flyStarted, _scored;
    private Vector3 _flyFrom, _flyTo;

    private static readonly string[] Digits = MakeDigits(100);

    private static string[] MakeDigits(int n)
    {
        var a = new string[n];
        for (var i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Characters of the count and of "+score".</summary>
    private const string CountCharacters = "0123456789+,";

    protected override void Start() => PrewarmGlyphs(connection);

    /// <summary>Longest "+score" shown without making a string ("+" and up to nine digits).</summary>
    private const int ScoreTextLength = 10;

    // The label's texts of each length of "+score", made with the label (a pool's copies are made as the round
    // loads), so a score first met in play makes nothing.
    protected override void Awake() => countText?.ReserveText(ScoreTextLength);

    /// <summary>
    /// The label pops between about 0.7 and 1.5 times its size (and a bit past it, easing): its glyphs at each size
    /// of the pop, and at rest, are rasterised ahead rather than in the frames of the first clears, a few a frame; the
    /// praise message pops with it, so its letters too, for every message <paramref name="owner"/> can show. The round
    /// asks at its start, on a pooled label (see <see cref="RoundEffectPools"/>); a label asks again when it starts,
    /// which asks for nothing already baked.
    /// </summary>
    public void PrewarmGlyphs(PreviewConnection? owner)
    {
        if (countText is null || !FontLibrary.Available || Camera.Main is not { } cam || cam.OrthographicSize <= 0f) return;
        var ppu = Screen.Height / (cam.OrthographicSize * 2f);
        Prewarm(countText, CountCharacters, ppu);
        if (msgText is LocTextDisplayWorldText { text: { } msg } && owner is not null) Prewarm(msg, PraiseCharacters(owner), ppu);
    }

    private static void Prewarm(TextRenderer text, string characters, float ppu)
    {
        if (characters.Length == 0) return;
        var px = text.FontSize * ppu;
        var font = text.Bold ? FontLibrary.Bold : FontLibrary.Regular;
        var outline = text.FontSize > 0f ? text.OutlineWidth / text.FontSize : 0f;
        font.Prewarm(characters, px * 0.65f, px * 1.55f, outline);
        font.PrewarmAt(characters, px, outline);
    }

    // The distinct characters of every praise message in the language they were last gathered in.
    private static string _praiseCharacters = "";
    private static string? _praiseLanguage;

    [ProcessReset]
    private static void ResetPraise() => (_praiseCharacters, _praiseLanguage) = ("", null);

    private static string PraiseCharacters(PreviewConnection preview)
    {
        var language = Localization.CurrentLanguageCode;
        if (_praiseLanguage == language) return _praiseCharacters;
        var seen = new HashSet<char>();
        var chars = new System.Text.StringBuilder();
        foreach (var m in preview.connectionMessageThresholds)
        {
            if (m.messageTerm is null || string.IsNullOrEmpty(m.messageTerm.Term)) continue;
            foreach (var ch in Localization.Translate(m.messageTerm.Term))
                // Spaces too: a message of two words is kerned across its space (the glyph queue skips them).
                if (seen.Add(ch)) chars.Append(ch);
        }
        _praiseLanguage = language;
        return _praiseCharacters = chars.ToString();
    }

    protected override void OnEnable()
    {
        isAddingBonusScore = false;
        hasFlownToScore = false;
        _clearTime = -1f;
        _switched = _flyStarted = false;
        _scored = false;
        // A label is shown while its connection is held, so it shows at full size at once.
        SetBody(1f, 1f);
        // The praise and its sparkle belong to a clear: a pooled label that cleared with them shows the count alone.
        if (msgText is not null && msgText.GameObject.ActiveSelf) msgText.GameObject.SetActive(false);
        if (goodParticles is not null && goodParticles.GameObject.ActiveSelf) goodParticles.GameObject.SetActive(false);
    }

    protected override void OnDisable() => RescueScore();

    protected override void OnDestroy() => RescueScore();

    /// <summary>Shows the member count.</summary>
    public void ShowCount(int count)
    {
        var text = count >= 0 && count < Digits.Length ? Digits[count] : count.ToString(CultureInfo.InvariantCulture);
        if (countText.Text != text) countText.Text = text;
    }

    /// <summary>Starts the clear animation with the score to credit at its end and the praise message (none: no message).</summary>
    public void Clear(int score, bool isBonusScore, LocTerm? messageTerm)
    {
        WriteScoreLine(Name, "Clearing with score: ", score, isBonusScore);
        scoreToAdd = score;
        isAddingBonusScore = isBonusScore;
        _scored = false;
        _switched = _flyStarted = false;
        _clearTime = 0f;
        var hasMessage = messageTerm is not null && !string.IsNullOrEmpty(messageTerm.Term);
        if (msgText is not null)
        {
            msgText.GameObject.SetActive(hasMessage);
            if (hasMessage) msgText.LocTerm = messageTerm!.Term;
        }
        if (goodParticles is not null)
        {
            goodParticles.GameObject.SetActive(hasMessage);
            if (hasMessage) goodParticles.Play();
        }
    }

    /// <summary>Animation event: the count becomes "+score".</summary>
    public void SwitchToScore()
    {
        Span<char> text = stackalloc char[12];
        text[0] = '+';
        scoreToAdd.TryFormat(text[1..], out var n, default, CultureInfo.InvariantCulture);
        countText.SetText(text[..(n + 1)]);
    }

    /// <summary>Logs a label's line: its name, then <paramref name="what"/>, the score, a blank and "True" or "False"
    /// (written from the pieces: a clear's new score makes no string).</summary>
    private static void WriteScoreLine(string name, string what, int score, bool bonus)
    {
        var line = new LogLine(stackalloc char[LogLine.StackSize]);
        line.Add(name);
        line.Add(what);
        line.Add(score);
        line.Add(" ");
        line.Add(bonus);
        line.WriteInfo();
    }

    /// <summary>Animation event: the label flies to the bonus display (bonus score) or the score display over 1/3 s, circular ease-in.</summary>
    public void FlyToScore()
    {
        if (hasFlownToScore)
        {
            Log.Exception(new InvalidProgramException("Score has already flown to score, ignoring"));
            return;
        }
        hasFlownToScore = true;
        var target = GameManager.Instance?.uiController?.ScoreFlyTarget(isAddingBonusScore);
        _flyFrom = Transform.Position;
        _flyTo = target is not null && target.IsAlive ? new Vector3(GameUIController.WorldPointOf(target).XY(), _flyFrom.Z) : _flyFrom;
        _flyStarted = true;
    }

    /// <summary>Animation event at the end of the clear animation: credits the score, closes a bonus span, and returns
    /// the label and its preview to their pools.</summary>
    public void OnAnimateOutCompleted()
    {
        _clearTime = -1f;
        CreditScore();
        PreviewNode.Despawn(this);
        EndConnection();
    }

    private void CreditScore()
    {
        if (_scored) return;
        _scored = true;
        WriteScoreLine(Name, "Adding score: ", scoreToAdd, isAddingBonusScore);
        var gm = GameManager.Instance;
        if (gm is null) return;
        gm.ScoreExtra(scoreToAdd, isAddingBonusScore);
        if (isAddingBonusScore) gm.EndBonusScoring();
    }

    /// <summary>A label leaving play mid-animation still credits its score, once.</summary>
    private void RescueScore()
    {
        if (_clearTime < 0f || _scored) return;
        _clearTime = -1f;
        CreditScore();
        EndConnection();
    }

    private void EndConnection()
    {
        var c = connection;
        connection = null;
        if (c is not null && c.IsAlive) c.OnCountAnimatedOut();
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (_clearTime < 0f) return;
        _clearTime += dt;
        var t = _clearTime;
        // Pop up big, settle, then shrink a little and fade while flying.
        if (t < SWITCH_TO_SCORE_TIME) SetBody(1f + 0.45f * MathF.Sin(MathF.PI * 0.5f * Math.Min(1f, t / 0.15f)), 1f);
        else if (t < FLY_TO_SCORE_TIME) SetBody(Easing.EaseOutBack(1.45f, 1.15f, Math.Min(1f, (t - SWITCH_TO_SCORE_TIME) / 0.15f)), 1f);
        else
        {
            var f = Math.Min(1f, (t - FLY_TO_SCORE_TIME) / FLY_TIME);
            SetBody(1.15f - 0.45f * f, 1f - 0.6f * f);
        }
        if (!_switched && t >= SWITCH_TO_SCORE_TIME)
        {
            _switched = true;
            SwitchToScore();
        }
        if (!hasFlownToScore && t >= FLY_TO_SCORE_TIME) FlyToScore();
        if (_flyStarted)
        {
            var f = Math.Min(1f, (t - FLY_TO_SCORE_TIME) / FLY_TIME);
            Transform.Position = Vector3.Lerp(_flyFrom, _flyTo, Easing.EaseInCirc(0f, 1f, f));
        }
        if (t >= END_TIME) OnAnimateOutCompleted();
    }

    private void SetBody(float scale, float alpha)
    {
        var b = body ?? Transform;
        if (body is not null) b.LocalScale = new Vector3(scale, scale, 1f);
        var c = countText.Color;
        if (c.a == alpha) return;
        countText.Color = c.WithAlpha(alpha);
        countText.OutlineColor = countText.OutlineColor.WithAlpha(alpha);
    }
}
