using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Powers;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The tutorial's parts of the game scene: the pointing arrow ("Templates/Tutorial/Arrow"), the arrow cluster, the
/// prompt bubble on a canvas of its own (over the HUD, under the pause menu, at the top of the screen where the
/// tutorial hides the score and the clock), and the step texts. Terms live in Localization/en/tutorial.json.
/// </summary>
public static class TutorialTemplates
{
    public const string ArrowPath = "Templates/Tutorial/Arrow";

    /// <summary>Draw slot of the prompt's canvas: over the HUD (10), under the pause menu (100).</summary>
    public const int PROMPT_SORTING_ORDER = 20;

    /// <summary>World units per local unit of the arrow cluster: its 80-unit free circle is 3.3 world units, about
    /// the heap of a step's toys.</summary>
    public const float ArrowClusterScale = 1f / 24f;

    /// <summary>The eleven steps' texts: prompt, and the failure text of the steps that show one.</summary>
    public static TutorialRound.TutorialStep[] Steps() => new[]
    {
        new TutorialRound.TutorialStep("TUTORIAL/STEP_0"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_1"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_2", "TUTORIAL/STEP_2_FAIL"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_3", "TUTORIAL/STEP_3_FAIL"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_4"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_5"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_6"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_7"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_8"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_9"),
        new TutorialRound.TutorialStep("TUTORIAL/STEP_10"),
    };

    public static void Register()
    {
        App.Media.AtlasLibrary.Register(TutorialArt.Path, TutorialArt.Build);
        Templates.Register(ArrowPath, BuildArrow);
    }

    private static Sprite Art(string name) =>
        Resources.Load<SpriteAtlas>(TutorialArt.Path)?.GetSprite(name) ?? throw new ArgumentException("The tutorial atlas has no sprite " + name, nameof(name));

    /// <summary>One pointing arrow: the picture points along +x, over the board and the jar's front.</summary>
    public static GameObject BuildArrow()
    {
        var go = new GameObject("TutorialArrow");
        go.AddComponent<TutorialArrow>().scaleRange = new FloatRange(0.9f, 1.1f);
        WorldKit.Sprite("Picture", go.Transform, Art(TutorialArt.Arrow), "Foreground", 80);
        return go;
    }

    /// <summary>Fills in the scene's tutorial component: its HUD parts, bubble, arrows, arrow point, texts and material.</summary>
    public static void Wire(TutorialRound tutorial, GameUIController hud, FanButton fanButton, Vector3 connectionArrowPoint)
    {
        tutorial.countdownClock = hud.stopwatch?.GameObject;
        tutorial.score = hud.nonEventUIRoot;
        tutorial.pauseButton = hud.pauseButton;
        tutorial.fanButton = fanButton;
        tutorial.promptText = BuildPromptBubble();
        tutorial.arrows = BuildArrowCluster();
        var point = new GameObject("ConnectionArrowPos", tutorial.Transform);
        point.Transform.Position = connectionArrowPoint;
        tutorial.connectionArrowPos = point.Transform;
        tutorial.steps = Steps();
        tutorial.toyMat = RoundTemplates.ToyMaterial;
    }

    private static TutorialArrows BuildArrowCluster()
    {
        var go = new GameObject("TutorialArrows");
        go.Transform.LocalScale = new Vector3(ArrowClusterScale, ArrowClusterScale, 1f);
        var arrows = go.AddComponent<TutorialArrows>();
        arrows.arrowTemplate = Templates.Find(ArrowPath);
        arrows.defaultArrowClearRadius = 40f;
        arrows.firstArrowDelay = 0.25f;
        arrows.timeBetweenArrowsRange = new FloatRange(0.12f, 0.22f);
        arrows.arrowScaleRange = new FloatRange(0.85f, 1.15f);
        arrows.noArrowRadius = TutorialRound.NO_ARROW_RADIUS_FOR_TOYS;
        go.SetActive(false);
        return arrows;
    }

    /// <summary>The prompt bubble: a white card with the instruction in ink and, bottom right, the continue arrow.</summary>
    private static FtueTextBubble BuildPromptBubble()
    {
        var canvas = UiKit.RootCanvas("TutorialPrompt", PROMPT_SORTING_ORDER);
        var size = new Vector2(940f, 250f);
        var bubble = UiKit.Rect(canvas.Transform, "Bubble", new Vector2(0f, -160f), size, new Vector2(0.5f, 1f));
        UiKit.Image(bubble, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -14f), size + new Vector2(10f, 6f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.2f).RaycastTarget = false;
        UiKit.Image(bubble, "Rim", UiAtlas.Panel, Vector2.Zero, size, null, 1.2f).RaycastTarget = false;
        UiKit.Image(bubble, "Face", UiAtlas.Card, Vector2.Zero, size - new Vector2(28f, 28f), null, 1.2f).RaycastTarget = false;
        var text = UiKit.LocText(bubble, "Text", "TUTORIAL/STEP_0", new Vector2(-20f, 4f), size - new Vector2(120f, 50f), 48f, Palette.Ink, bold: true);
        if (text.text is { } t) t.WordWrap = true;
        var arrow = UiKit.Rect(bubble, "ContinueArrow", new Vector2(size.X * 0.5f - 40f, -size.Y * 0.5f + 30f), new Vector2(96f, 96f)).GameObject.AddComponent<Image>();
        arrow.RaycastTarget = false;
        // The continue arrow nudges to the right and back, inviting the tap.
        var bob = arrow.GameObject.AddComponent<OscillatePosition>();
        bob.period = 0.9f;
        bob.min = -7f;
        bob.max = 7f;
        bob.axis = OscillatePosition.Axis.X;
        bob.addLocalPositionOffsetFromStart = true;
        var prompt = bubble.GameObject.AddComponent<FtueTextBubble>();
        prompt.text = text;
        prompt.continueArrow = arrow;
        prompt.showTime = 0.3f;
        prompt.showEase = Easing.Ease.EaseOutBack;
        prompt.hideTime = 0.2f;
        prompt.hideEase = Easing.Ease.EaseInBack;
        // Hidden until the bubble asks for it (as the bubble itself does once it is wired); every round's scene holds
        // the bubble, and the tutorial atlas is loaded when the arrow is first shown.
        arrow.GameObject.SetActive(false);
        App.Media.AtlasSpriteOnShow.Attach(arrow, TutorialArt.Path, TutorialArt.Continue);
        return prompt;
    }
}
