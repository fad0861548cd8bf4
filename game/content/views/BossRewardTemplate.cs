/*
 * Assembles the boss reward popup in code and wires its parts into a BossReward component, which
 * takes the button presses and the animation events. Build creates the tree, then Controller
 * supplies the state machine, made once and shared by later builds. Control runs Intro, Wait,
 * Bump, Reveal, Complete, with Close reachable from any state. Only Intro moves on by itself; the
 * other steps wait for triggers, so clip events and triggers together carry the sequence. Clips
 * find their targets by object name, so renaming "Capsule" or "Burst" means changing the tracks
 * too.
 */
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Economy;

namespace Rattlejar.Content.Views;

/// <summary>
/// The boss reward popup ("Templates/BossReward/PopupBossReward"): a canvas of its own that outlives the game scene.
/// Over a dark backdrop: the title, the boss figure (handed in) caught in the reward capsule, the OK button, and the reveal
/// card with Select and Close. Its animator drops the capsule in, bumps it three times when OK is pressed (each bump an
/// event of the popup's <see cref="BossReward.Shake"/>, the last one its <see cref="BossReward.Reveal"/>), bursts it
/// open, and fades the popup out on close (whose end is <see cref="BossReward.OnAnimatedOut"/>).
/// </summary>
public static class BossRewardTemplate
{
    /// <summary>
    /// Localisation terms, not display text. The win and lose pairs are handed to the popup, while
    /// T_SELECT and T_CLOSE are set on their buttons directly.
    /// </summary>
    public const string T_WIN = "BOSS/WIN_TITLE", T_LOSE = "BOSS/LOSE_TITLE", T_WIN_OK = "BOSS/WIN_OK", T_LOSE_OK = "BOSS/LOSE_OK",
        T_SELECT = "BOSS/SELECT", T_CLOSE = "BOSS/CLOSE";

    /// <summary>Paths inside the popup (the window smoke presses them).</summary>
    public const string OK_BUTTON = "OkButton", SELECT_BUTTON = "Buttons/SelectButton", CLOSE_BUTTON = "Buttons/CloseButton";

    /// <summary>Above the end of the round, below the level-up popup a duplicate's reveal may open.</summary>
    public const int SORTING_ORDER = EndRoundTemplates.LEVEL_UP_SORTING_ORDER - 50;

    /// <summary>
    /// Clip lengths in seconds. Some keys inside the clips have fixed times, so INTRO must stay
    /// above 0.32, BUMP above 1.0 and OPEN above 0.2 to keep those keys in order.
    /// </summary>
    public const float INTRO = 0.5f, BUMP = 1.2f, OPEN = 0.5f, CLOSE = 0.3f;

    public static void Register() => Templates.Register(BossReward.RESOURCES_PATH, Build);

    /// <summary>
    /// Returns the finished popup switched off. Creation order matters: later siblings draw over
    /// earlier ones, so the backdrop comes first, then the burst, the capsule, the card and the
    /// buttons.
    /// </summary>
    public static GameObject Build()
    {
        var canvas = UiKit.RootCanvas("PopupBossReward", SORTING_ORDER);
        var root = canvas.GameObject;
        var group = root.AddComponent<CanvasGroup>();
        // Starts invisible; the Intro clip fades the whole group in over its first 0.2 s.
        group.Alpha = 0f;
        var backdrop = UiKit.Stretch(root.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Palette.Ink.WithAlpha(0.82f);
        var popup = root.AddComponent<BossReward>();

        var burst = UiKit.Rect(root.Transform, "Burst", new Vector2(0f, 180f), new Vector2(1000f, 1000f)).GameObject.AddComponent<Image>();
        burst.Sprite = BossArt.Sprite(BossArt.Burst);
        burst.Color = Palette.Gold.WithAlpha(0f);
        // Decorative images here give up raycasts so that they don't take presses meant for the
        // buttons.
        burst.RaycastTarget = false;

        // The win term is only the starting text; both terms go to the popup below.
        var title = UiKit.LocText(root.Transform, "Title", T_WIN, new Vector2(0f, 760f), new Vector2(1000f, 140f), 84f, Color.White, bold: true);
        title.text!.OutlineColor = Palette.PanelEdge;
        title.text.OutlineWidth = 6f;
        popup.titleText = title;
        popup.winTextTerm = T_WIN;
        popup.loseTextTerm = T_LOSE;

        // The capsule with the boss caught inside it (on a loss the boss stands there free: no ball).
        var capsule = UiKit.Rect(root.Transform, "Capsule", new Vector2(0f, 160f), new Vector2(560f, 560f));
        var ball = UiKit.Rect(capsule, "Ball", Vector2.Zero, new Vector2(560f, 560f));
        var ballImage = ball.GameObject.AddComponent<Image>();
        ballImage.Sprite = BossArt.Sprite(BossArt.Capsule);
        ballImage.RaycastTarget = false;
        // Only the ball is tied to a win. The figure's slot is its sibling under the capsule, so
        // hiding the ball leaves the boss standing.
        popup.winOnlyRoot = ball.GameObject;
        popup.capsule = capsule;
        var slot = UiKit.Rect(capsule, "Figure", new Vector2(0f, 10f), BossViews.FigureSize);
        // Shrinks the 420 by 440 figure box to 357 by 374, which fits inside the 560 capsule.
        slot.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        popup.figureSlot = slot;
        // A child of the ball rather than of the capsule, so it disappears with the ball.
        var shine = UiKit.Rect(ball, "Shine", new Vector2(-120f, 150f), new Vector2(170f, 106f)).GameObject.AddComponent<Image>();
        shine.Sprite = BossArt.Sprite(BossArt.CapsuleShine);
        shine.RaycastTarget = false;

        var card = CharacterTemplates.BuildRevealCard(root.Transform, new Vector2(0f, 60f));
        // The card, like the button row further down, starts hidden. No clip turns either on, so
        // that is left to the popup, which holds references to both.
        card.GameObject.SetActive(false);
        popup.characterReward = card;

        var ok = UiKit.Button(root.Transform, OK_BUTTON, UiAtlas.ButtonGreen, new Vector2(0f, -560f), new Vector2(460f, 170f), borderScale: 1.2f);
        var okLabel = UiKit.LocText(ok.Transform, "Label", T_WIN_OK, new Vector2(0f, 8f), new Vector2(420f, 120f), 62f, Color.White, bold: true);
        ok.OnClick.AddListener(popup.OnOKButtonPressed);
        popup.buttonText = okLabel;
        popup.winButtonTextTerm = T_WIN_OK;
        popup.loseButtonTextTerm = T_LOSE_OK;
        popup.bumpButton = ok.GameObject;

        // This name and the two button names below are written out again in SELECT_BUTTON and
        // CLOSE_BUTTON; keep them matching or those paths stop resolving.
        var buttons = UiKit.Rect(root.Transform, "Buttons", new Vector2(0f, -700f), new Vector2(1000f, 200f));
        var select = UiKit.Button(buttons, "SelectButton", UiAtlas.ButtonGreen, new Vector2(-220f, 0f), new Vector2(400f, 160f), T_SELECT, labelSize: 56f, borderScale: 1.2f);
        select.OnClick.AddListener(popup.OnSelectButtonPressed);
        var close = UiKit.Button(buttons, "CloseButton", UiAtlas.ButtonOrange, new Vector2(220f, 0f), new Vector2(400f, 160f), T_CLOSE, labelSize: 56f, borderScale: 1.2f);
        close.OnClick.AddListener(popup.OnCloseButtonPressed);
        buttons.GameObject.SetActive(false);
        popup.buttonsRoot = buttons.GameObject;

        var animator = root.AddComponent<Animator>();
        // Unscaled time keeps the popup moving even when the game's time scale is zero.
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        animator.Controller = Controller();
        popup.animator = animator;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Track setter used with the empty path, which is the popup's root. An object without a
    /// CanvasGroup is left alone.
    /// </summary>
    private static void SetGroupAlpha(GameObject go, float a)
    {
        if (go.GetComponent<CanvasGroup>() is { } g) g.Alpha = a;
    }

    /// <summary>
    /// Null until the first build, then shared by every popup built, so nothing belonging to a
    /// single popup may be stored in it.
    /// </summary>
    private static AnimatorController? _controller;

    private static AnimatorController Controller()
    {
        if (_controller is not null) return _controller;
        var c = new AnimatorController("BossReward")
            .AddTrigger(BossReward.BUMP_ANIM_TRIGGER).AddTrigger(BossReward.REVEAL_ANIM_TRIGGER)
            .AddTrigger(BossReward.COMPLETE_ANIM_TRIGGER).AddTrigger(BossReward.CLOSE_ANIM_TRIGGER);
        var layer = c.BaseLayer;
        // Pops the capsule from 0.2 past full size to 1.1, then settles at 1. It also switches the
        // capsule on and clears the burst, since Reveal and Complete leave them the other way
        // round.
        var intro = layer.AddState("Intro", new AnimationClip("Intro", INTRO)
            .AddTrack("", SetGroupAlpha, AnimationCurve.EaseInOut(0f, 0f, 0.2f, 1f))
            .AddTrack("Capsule", ClipProperty.Active, AnimationCurve.Constant(1f))
            .AddTrack("Capsule", ClipProperty.LocalScaleXY, Back((0f, 0.2f), (0.32f, 1.1f), (INTRO, 1f)))
            .AddTrack("Burst", ClipProperty.ColorA, AnimationCurve.Constant(0f)));
        // Loops a slow breath of the capsule, 1 to 1.04 and back, until a trigger arrives.
        var wait = layer.AddState("Wait", new AnimationClip("Wait", 1.4f, true)
            .AddTrack("", SetGroupAlpha, AnimationCurve.Constant(1f))
            .AddTrack("Capsule", ClipProperty.LocalScaleXY, Back((0f, 1f), (0.7f, 1.04f), (1.4f, 1f)))
            .AddTrack("Burst", ClipProperty.ColorA, AnimationCurve.Constant(0f)));
        // Each Shake falls on a peak of the capsule's scale (1.12, 1.14, 1.18), so moving a peak
        // means moving its event. Reveal fires at 1.18 s, just inside the clip's end and after the
        // last shake at 0.85; a much shorter BUMP would upset that order.
        var bumpClip = new AnimationClip("Bump", BUMP)
            .AddTrack("", SetGroupAlpha, AnimationCurve.Constant(1f))
            .AddTrack("Capsule", ClipProperty.LocalScaleXY, Back((0f, 1f), (0.15f, 1.12f), (0.3f, 0.96f), (0.5f, 1.14f), (0.65f, 0.96f), (0.85f, 1.18f), (1.0f, 0.95f), (BUMP, 1.05f)))
            .AddTrack("Burst", ClipProperty.ColorA, Back((0f, 0f), (BUMP, 0.4f)))
            .AddEvent(0.15f, nameof(BossReward.Shake)).AddEvent(0.5f, nameof(BossReward.Shake)).AddEvent(0.85f, nameof(BossReward.Shake))
            .AddEvent(BUMP - 0.02f, nameof(BossReward.Reveal));
        var bump = layer.AddState("Bump", bumpClip);
        // Carries on from Bump's final scale of 1.05 and swells to 1.5 until the capsule is
        // switched off at 0.2 s. The stepped keys make that a clean on and off. The burst flashes
        // at full alpha and ends at 0.55, the value Complete holds.
        var open = layer.AddState("Reveal", new AnimationClip("Reveal", OPEN)
            .AddTrack("", SetGroupAlpha, AnimationCurve.Constant(1f))
            .AddTrack("Capsule", ClipProperty.Active, new AnimationCurve(new Keyframe(0f, 1f, KeyInterpolation.Step), new Keyframe(0.2f, 0f, KeyInterpolation.Step)))
            .AddTrack("Capsule", ClipProperty.LocalScaleXY, Back((0f, 1.05f), (0.2f, 1.5f)))
            .AddTrack("Burst", ClipProperty.ColorA, Back((0f, 1f), (OPEN, 0.55f)))
            .AddTrack("Burst", ClipProperty.LocalScaleXY, Back((0f, 0.5f), (OPEN, 1.2f))));
        // One full turn of the burst in 8 s, 45 degrees a second; 360 and 0 look the same, so the
        // loop has no seam.
        var complete = layer.AddState("Complete", new AnimationClip("Complete", 8f, true)
            .AddTrack("", SetGroupAlpha, AnimationCurve.Constant(1f))
            .AddTrack("Capsule", ClipProperty.Active, AnimationCurve.Constant(0f))
            .AddTrack("Burst", ClipProperty.ColorA, AnimationCurve.Constant(0.55f))
            .AddTrack("Burst", ClipProperty.LocalRotation, AnimationCurve.Linear(0f, 0f, 8f, 360f)));
        // OnAnimatedOut fires at 0.28 s, when the fade is all but done.
        var closing = layer.AddState("Close", new AnimationClip("Close", CLOSE)
            .AddTrack("", SetGroupAlpha, AnimationCurve.EaseInOut(0f, 1f, CLOSE, 0f))
            .AddEvent(CLOSE - 0.02f, nameof(BossReward.OnAnimatedOut)));
        layer.DefaultState = intro;
        // Declared on any state, so closing works at every stage, even in the middle of a bump.
        layer.AddAnyStateTransition(closing).WhenTrigger(BossReward.CLOSE_ANIM_TRIGGER).Instant();
        // Leaves once the intro has played through; every other transition here waits for a
        // trigger.
        intro.AddTransition(wait).ExitAt(1f).Instant();
        // Lets an early press of OK cut the intro short rather than wait for it to end.
        intro.AddTransition(bump).WhenTrigger(BossReward.BUMP_ANIM_TRIGGER).Instant();
        wait.AddTransition(bump).WhenTrigger(BossReward.BUMP_ANIM_TRIGGER).Instant();
        // Bump and Reveal have no timed exit: without the reveal trigger, and then the complete
        // trigger, the popup stays where it is until closed.
        bump.AddTransition(open).WhenTrigger(BossReward.REVEAL_ANIM_TRIGGER).Instant();
        open.AddTransition(complete).WhenTrigger(BossReward.COMPLETE_ANIM_TRIGGER).Instant();
        return _controller = c;
    }

    /// <summary>
    /// Smooths the tangents after all the keys are in, because each one depends on its neighbours.
    /// The overshoot comes from the values passed in, such as 1.1 before 1.
    /// </summary>
    private static AnimationCurve Back(params (float t, float v)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(new Keyframe(t, v));
        c.SmoothTangents();
        return c;
    }
}
