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
        var (root, panel) = UiKit.PopupFrame("PopupTOS", PANEL, SORTING_ORDER, new Vector2(0f, 10f), PanelSize, TITLE_TERM, 680f, 62f);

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

        UiKit.PopupAnimator(root, PANEL);
        return root;
    }
}
