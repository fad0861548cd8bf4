using Rattlejar.App.UI;

namespace Rattlejar.Powers;

/// <summary>
/// The tutorial's prompt bubble: it pops up with one localised instruction and, for a step that waits for a tap, a
/// continue arrow that fades in once the bubble stands. Hidden it has scale 0. Its animations and waits run on the
/// wall clock, so the bubble keeps animating over a paused round. Main thread only.
/// </summary>
public sealed class FtueTextBubble : Component
{
    /// <summary>The instruction.</summary>
    public LocTextDisplay? text;

    /// <summary>The tap-to-continue arrow.</summary>
    public Image? continueArrow;

    /// <summary>Seconds the bubble takes to grow in.</summary>
    public float showTime = 0.3f;
    public Easing.Ease showEase = Easing.Ease.EaseOutBack;

    /// <summary>Seconds the bubble takes to shrink away.</summary>
    public float hideTime = 0.2f;
    public Easing.Ease hideEase = Easing.Ease.EaseInBack;

    /// <summary>Seconds the continue arrow takes to fade in.</summary>
    public const float CONTINUE_FADE_TIME = 0.25f;

    /// <summary>Shown, or on its way in.</summary>
    public bool isShowing;

    // Bumped by every show, so that a hide that a show overtook does not mark the new prompt hidden.
    private int _generation;
    // Bumped by every show and hide, so that a show overtaken by a hide or another show brings no continue arrow.
    private int _changes;
    private Tween? _arrowFade;

    /// <summary>The term shown last.</summary>
    public string ShownTerm { get; private set; } = "";

    /// <summary>The continue arrow is up.</summary>
    public bool IsContinueArrowShown => continueArrow is not null && continueArrow.GameObject.ActiveSelf;

    protected override void Awake()
    {
        if (isShowing) return;
        Transform.LocalScale = Vector3.Zero;
        continueArrow?.GameObject.SetActive(false);
    }

    /// <summary>Shows the term (after a full hide when a prompt is up); completes once the bubble is fully shown.</summary>
    public async Task ShowAsync(string term, bool showContinueArrow)
    {
        if (isShowing) await HideAsync();
        ShownTerm = term ?? "";
        if (text is not null) text.LocTerm = ShownTerm;
        _arrowFade?.Kill();
        _arrowFade = null;
        continueArrow?.GameObject.SetActive(false);
        isShowing = true;
        _generation++;
        var change = ++_changes;
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, Vector3.One, showTime).SetEase(showEase).SetUnscaledTime();
        await WallClock.Delay(showTime);
        if (!showContinueArrow || continueArrow is null || !this.Exists() || change != _changes) return;
        var arrow = continueArrow;
        arrow.GameObject.SetActive(true);
        arrow.Color = arrow.Color.WithAlpha(0f);
        _arrowFade = Tweens.To(a => { if (arrow.Exists()) arrow.Color = arrow.Color.WithAlpha(a); }, 0f, 1f, CONTINUE_FADE_TIME)
            .SetEase(Easing.Ease.EaseInSine).SetUnscaledTime();
    }

    /// <summary>Shrinks the bubble away; completes once it is fully hidden.</summary>
    public async Task HideAsync()
    {
        var generation = _generation;
        _changes++;
        _arrowFade?.Kill();
        Tweens.Kill(Transform);
        Tweens.Scale(Transform, Vector3.Zero, hideTime).SetEase(hideEase).SetUnscaledTime();
        await WallClock.Delay(hideTime);
        if (generation == _generation) isShowing = false;
    }

    /// <summary>Starts hiding without waiting.</summary>
    public async void Hide()
    {
        try { await HideAsync(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
