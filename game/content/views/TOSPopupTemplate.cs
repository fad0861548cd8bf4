using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;

namespace Rattlejar.Content.Views;

/// <summary>
/// The terms popup of the title screen: a dimmed backdrop that takes every press behind it, and a panel with a title
/// ribbon, a short text, the accept row (a tick box with its label; the whole row toggles and shakes), the continue
/// button (dimmed until the box is ticked) and a smaller quit button. It pops in and fades out through its
/// <see cref="AnimateInOut"/>; the title screen shows it through an <see cref="AnimateInOutAnchor"/>.
/// </summary>
public static class TOSPopupTemplate
{
    public const string PATH = "Templates/Home/PopupTOS";
    public const string PANEL = "Panel";
    public const string ACCEPT_ROW = "Panel/AcceptRow", CONTINUE_BUTTON = "Panel/ContinueButton", QUIT_BUTTON = "Panel/QuitButton";

    public const string TITLE_TERM = "TOS/TITLE", BODY_TERM = "TOS/BODY", ACCEPT_TERM = "TOS/ACCEPT", CONTINUE_TERM = "TOS/CONTINUE", QUIT_TERM = "TOS/QUIT";

    /// <summary>Draw slot above the title screen.</summary>
    public const int SORTING_ORDER = 100;

    public static readonly Vector2 PanelSize = new(900f, 1080f);

    public static void Register() => Templates.Register(PATH, Build);

    public static GameObject Build()
    {
        var root = new GameObject("PopupTOS", rectTransform: true);
        root.RectTransform!.FillParent();
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SORTING_ORDER;
        root.AddComponent<CanvasGroup>().Alpha = 0f; // the hidden pose, until the animator samples

        var backdrop = UiKit.Stretch(root.Transform, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = Palette.Ink.WithAlpha(0.62f);

        var panel = UiKit.Rect(root.Transform, PANEL, new Vector2(0f, 10f), PanelSize);
        panel.LocalScale = new Vector3(0.6f, 0.6f, 1f);
        UiKit.Image(panel, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -30f), PanelSize + new Vector2(12f, 8f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(panel, "Frame", UiAtlas.Panel, Vector2.Zero, PanelSize, null, 1.5f);

        var ribbon = UiKit.Image(panel, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, PanelSize.Y * 0.5f - 8f), new Vector2(680f, 150f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", TITLE_TERM, new Vector2(0f, 8f), new Vector2(620f, 110f), 62f, Color.White, bold: true);

        var body = UiKit.LocText(panel, "Body", BODY_TERM, new Vector2(0f, 245f), new Vector2(760f, 340f), 46f, Palette.Ink);
        body.text!.LineSpacing = 1.15f;

        // The accept row: a light card holding the tick box and its label; a press anywhere on it toggles.
        var row = UiKit.Image(panel, "AcceptRow", UiAtlas.Card, new Vector2(0f, -70f), new Vector2(780f, 190f), Color.Hex("#EFE6FF"));
        var box = UiKit.Image(row.Transform, "Box", UiAtlas.Card, new Vector2(-300f, 0f), new Vector2(124f, 124f), Palette.PanelEdge);
        box.RaycastTarget = false;
        UiKit.Image(box.Transform, "Inside", UiAtlas.Card, new Vector2(0f, 3f), new Vector2(100f, 100f), Color.White).RaycastTarget = false;
        var tick = UiKit.Image(box.Transform, "Tick", UiAtlas.Check, new Vector2(6f, 10f), new Vector2(118f, 118f), Palette.Green);
        tick.RaycastTarget = false;
        var accept = UiKit.LocText(row.Transform, "Label", ACCEPT_TERM, new Vector2(70f, 0f), new Vector2(560f, 160f), 40f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        accept.text!.WordWrap = true;
        var toggle = row.GameObject.AddComponent<Toggle>();
        toggle.Graphic = tick;
        toggle.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);

        var popup = root.AddComponent<TOSPopup>();
        var cont = UiKit.Button(panel, "ContinueButton", UiAtlas.ButtonGreen, new Vector2(0f, -280f), new Vector2(540f, 170f), CONTINUE_TERM, labelSize: 64f, borderScale: 1.2f);
        var group = cont.GameObject.AddComponent<CanvasGroup>();
        cont.OnClick.AddListener(popup.TryContinue);
        var quit = UiKit.Button(panel, "QuitButton", UiAtlas.ButtonGrey, new Vector2(0f, -445f), new Vector2(320f, 116f), QUIT_TERM, labelSize: 46f, borderScale: 0.9f);
        quit.OnClick.AddListener(popup.QuitGame);
        popup.acceptBox = toggle;
        popup.continueGroup = group;
        popup.quitButton = quit.GameObject;

        var animator = root.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Popup(PANEL);
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;

        root.SetActive(false); // a view is hidden until it is shown
        return root;
    }
}
