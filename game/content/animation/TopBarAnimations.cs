using Rattlejar.App.Hub;

namespace Rattlejar.Content.Animation;

/// <summary>
/// The hub top bar's state machine: one layer per part (the currencies, the hearts), each following its bool
/// (<see cref="HubScreens.SHOW_CURRENCIES_ANIM_KEY"/>, <see cref="HubScreens.SHOW_HEARTS_SETTINGS_ANIM_KEY"/>): the
/// part's canvas group fades and slides in from above, and fades out the same way.
/// </summary>
public static class TopBarAnimations
{
    public const string HIDDEN = "Hidden", SHOWING = "Showing", SHOWN = "Shown", HIDING = "Hiding";
    public const float FADE_TIME = 0.22f;

    /// <summary>How far above its place a hidden part waits (canvas units).</summary>
    public const float SLIDE = 60f;

    private static AnimatorController? _controller;
    private static readonly object Gate = new();

    /// <summary>The controller for a bar whose parts are the children named <paramref name="currencies"/> and
    /// <paramref name="hearts"/> at rest height <paramref name="restY"/>.</summary>
    public static AnimatorController Controller(string currencies, string hearts, float restY)
    {
        lock (Gate)
        {
            if (_controller is not null) return _controller;
            var c = new AnimatorController("TopBar")
                .AddBool(HubScreens.SHOW_CURRENCIES_ANIM_KEY)
                .AddBool(HubScreens.SHOW_HEARTS_SETTINGS_ANIM_KEY);
            AddLayer(c, c.BaseLayer, currencies, HubScreens.SHOW_CURRENCIES_ANIM_KEY, restY);
            AddLayer(c, c.AddLayer("Hearts"), hearts, HubScreens.SHOW_HEARTS_SETTINGS_ANIM_KEY, restY);
            return _controller = c;
        }
    }

    private static readonly Action<GameObject, float> SetGroupAlpha = static (go, v) =>
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g is null) return;
        g.Alpha = v;
        g.BlocksRaycasts = v > 0.5f;
        g.Interactable = v > 0.5f;
    };

    private static readonly Action<GameObject, float> SetSlide = static (go, v) =>
    {
        if (go.RectTransform is { } rt) rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, v);
    };

    private static void AddLayer(AnimatorController c, AnimatorLayer layer, string path, string key, float restY)
    {
        var up = restY + SLIDE;
        var hidden = new AnimationClip(path + "Hidden").AddTrack(path, SetGroupAlpha, AnimationCurve.Constant(0f)).AddTrack(path, SetSlide, AnimationCurve.Constant(up));
        var showing = new AnimationClip(path + "In", FADE_TIME)
            .AddTrack(path, SetGroupAlpha, AnimationCurve.EaseInOut(0f, 0f, FADE_TIME, 1f))
            .AddTrack(path, SetSlide, AnimationCurve.EaseInOut(0f, up, FADE_TIME, restY));
        var shown = new AnimationClip(path + "Shown").AddTrack(path, SetGroupAlpha, AnimationCurve.Constant(1f)).AddTrack(path, SetSlide, AnimationCurve.Constant(restY));
        var hiding = new AnimationClip(path + "Out", FADE_TIME)
            .AddTrack(path, SetGroupAlpha, AnimationCurve.EaseInOut(0f, 1f, FADE_TIME, 0f))
            .AddTrack(path, SetSlide, AnimationCurve.EaseInOut(0f, restY, FADE_TIME, up));
        var h = layer.AddState(HIDDEN, hidden);
        var sg = layer.AddState(SHOWING, showing);
        var s = layer.AddState(SHOWN, shown);
        var hg = layer.AddState(HIDING, hiding);
        layer.DefaultState = h;
        h.AddTransition(sg).WhenTrue(key).Instant();
        sg.AddTransition(hg).WhenFalse(key).Instant();
        sg.AddTransition(s).ExitAt(1f).Instant();
        s.AddTransition(hg).WhenFalse(key).Instant();
        hg.AddTransition(sg).WhenTrue(key).Instant();
        hg.AddTransition(h).ExitAt(1f).Instant();
    }
}
