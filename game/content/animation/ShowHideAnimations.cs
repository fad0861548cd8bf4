using Rattlejar.App.UI;

namespace Rattlejar.Content.Animation;

/// <summary>
/// The animation state machines of the game's screens and popups, as <see cref="AnimateInOut"/> drives them: bool
/// parameters "isShowing" and "snap"; on layer 0 the resting states "Out" (hidden; the default) and "In" (shown), and
/// between them "Showing" (the show clip) and "Hiding" (the hide clip), each ending in its resting state. A change of
/// "isShowing" midway turns round at once; with "snap" set the transitions jump straight to the resting state.
/// Clips fade the view's root <see cref="CanvasGroup"/>; the popup clips also scale its panel. Controllers are shared
/// data, made once per shape.
/// </summary>
public static class ShowHideAnimations
{
    public const string HIDDEN_STATE = AnimateInOut.ANIMATED_OUT_STATE_NAME;
    public const string SHOWN_STATE = AnimateInOut.ANIMATED_IN_STATE_NAME;
    public const string SHOWING_STATE = "Showing";
    public const string HIDING_STATE = "Hiding";

    /// <summary>Seconds of a popup's pop-in and of its fade-out.</summary>
    public const float POP_IN_TIME = 0.36f, POP_OUT_TIME = 0.18f;

    /// <summary>Seconds of a screen's fade in and out.</summary>
    public const float FADE_TIME = 0.2f;

    private static readonly Dictionary<string, AnimatorController> Popups = new(StringComparer.Ordinal);
    private static AnimatorController? _fade;
    private static readonly object Gate = new();

    private static readonly Action<GameObject, float> SetGroupAlpha = static (go, v) =>
    {
        var g = go.GetComponent<CanvasGroup>();
        if (g is not null) g.Alpha = v;
    };

    /// <summary>A popup: the root fades in quickly while the panel at <paramref name="panelPath"/> (relative to the
    /// animated object) pops up from 60 % with a slight overshoot; going out it fades and shrinks a little.</summary>
    public static AnimatorController Popup(string panelPath)
    {
        lock (Gate)
        {
            if (Popups.TryGetValue(panelPath, out var c)) return c;
            var hidden = new AnimationClip("PopupHidden")
                .AddTrack("", SetGroupAlpha, AnimationCurve.Constant(0f))
                .AddTrack(panelPath, ClipProperty.LocalScaleXY, AnimationCurve.Constant(0.6f));
            var popScale = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.22f, 1.06f), new Keyframe(POP_IN_TIME, 1f));
            popScale.SmoothTangents();
            var showing = new AnimationClip("PopupIn", POP_IN_TIME)
                .AddTrack("", SetGroupAlpha, AnimationCurve.EaseInOut(0f, 0f, 0.14f, 1f))
                .AddTrack(panelPath, ClipProperty.LocalScaleXY, popScale);
            var shown = new AnimationClip("PopupShown")
                .AddTrack("", SetGroupAlpha, AnimationCurve.Constant(1f))
                .AddTrack(panelPath, ClipProperty.LocalScaleXY, AnimationCurve.Constant(1f));
            var hiding = new AnimationClip("PopupOut", POP_OUT_TIME)
                .AddTrack("", SetGroupAlpha, AnimationCurve.EaseInOut(0f, 1f, POP_OUT_TIME, 0f))
                .AddTrack(panelPath, ClipProperty.LocalScaleXY, AnimationCurve.EaseInOut(0f, 1f, POP_OUT_TIME, 0.9f));
            c = Build("Popup " + panelPath, hidden, showing, shown, hiding);
            Popups[panelPath] = c;
            return c;
        }
    }

    /// <summary>A screen: the root fades in and out.</summary>
    public static AnimatorController Fade()
    {
        lock (Gate)
        {
            return _fade ??= Build("Fade",
                new AnimationClip("FadeHidden").AddTrack("", SetGroupAlpha, AnimationCurve.Constant(0f)),
                new AnimationClip("FadeIn", FADE_TIME).AddTrack("", SetGroupAlpha, AnimationCurve.Linear(0f, 0f, FADE_TIME, 1f)),
                new AnimationClip("FadeShown").AddTrack("", SetGroupAlpha, AnimationCurve.Constant(1f)),
                new AnimationClip("FadeOut", FADE_TIME).AddTrack("", SetGroupAlpha, AnimationCurve.Linear(0f, 1f, FADE_TIME, 0f)));
        }
    }

    private static AnimatorController Build(string name, AnimationClip hidden, AnimationClip showing, AnimationClip shown, AnimationClip hiding)
    {
        const string show = AnimateInOut.IS_SHOWING_KEY, snap = AnimateInOut.SNAP_KEY;
        var c = new AnimatorController(name).AddBool(show).AddBool(snap);
        var layer = c.BaseLayer;
        var outState = layer.AddState(HIDDEN_STATE, hidden);
        var showingState = layer.AddState(SHOWING_STATE, showing);
        var inState = layer.AddState(SHOWN_STATE, shown);
        var hidingState = layer.AddState(HIDING_STATE, hiding);
        layer.DefaultState = outState;

        outState.AddTransition(inState).WhenTrue(show).WhenTrue(snap).Instant();
        outState.AddTransition(showingState).WhenTrue(show).Instant();

        showingState.AddTransition(outState).WhenFalse(show).WhenTrue(snap).Instant();
        showingState.AddTransition(hidingState).WhenFalse(show).Instant();
        showingState.AddTransition(inState).WhenTrue(snap).Instant();
        showingState.AddTransition(inState).ExitAt(1f).Instant();

        inState.AddTransition(outState).WhenFalse(show).WhenTrue(snap).Instant();
        inState.AddTransition(hidingState).WhenFalse(show).Instant();

        hidingState.AddTransition(inState).WhenTrue(show).WhenTrue(snap).Instant();
        hidingState.AddTransition(showingState).WhenTrue(show).Instant();
        hidingState.AddTransition(outState).WhenTrue(snap).Instant();
        hidingState.AddTransition(outState).ExitAt(1f).Instant();
        return c;
    }
}
