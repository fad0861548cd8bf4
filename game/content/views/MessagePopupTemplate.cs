using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;

namespace Rattlejar.Content.Views;

/// <summary>
/// The game's message popup: a dimmed backdrop that takes every press behind the popup, and a panel with a drop
/// shadow, a title ribbon, a message, an OK button and a close button (both send it out, as the back key does). It
/// pops in and fades out through its <see cref="AnimateInOut"/>, above the rest of the interface. Callers show it
/// through an <see cref="AnimateInOutAnchor"/> and set its texts through the <see cref="LocTextDisplay"/>s named
/// <see cref="TITLE"/> and <see cref="BODY"/>.
/// </summary>
public static class MessagePopupTemplate
{
    public const string PATH = "Templates/Common/PopupMessage";
    public const string PANEL = "Panel";
    public const string TITLE = "Panel/Ribbon/Title", BODY = "Panel/Body", OK_BUTTON = "Panel/OkButton", CLOSE_BUTTON = "Panel/CloseButton";

    /// <summary>Terms the popup shows until its caller sets others.</summary>
    public const string TITLE_TERM = "POPUP_MESSAGE/TITLE", BODY_TERM = "POPUP_MESSAGE/BODY", OK_TERM = "COMMON/OK";

    /// <summary>Draw slot above the screens' canvases.</summary>
    public const int SORTING_ORDER = 100;

    public static readonly Vector2 PanelSize = new(860f, 720f);

    public static void Register() => Templates.Register(PATH, Build);

    public static GameObject Build()
    {
        var (root, panel) = UiKit.PopupFrame("PopupMessage", PANEL, SORTING_ORDER, new Vector2(0f, 30f), PanelSize, TITLE_TERM, 600f, 66f);

        var body = UiKit.LocText(panel, "Body", BODY_TERM, new Vector2(0f, 50f), new Vector2(700f, 300f), 50f, Palette.Ink);
        body.text!.LineSpacing = 1.15f;

        var popup = root.AddComponent<Popup>();
        var ok = UiKit.Button(panel, "OkButton", UiAtlas.ButtonGreen, new Vector2(0f, -PanelSize.Y * 0.5f + 125f), new Vector2(440f, 160f), OK_TERM, labelSize: 60f, borderScale: 1.2f);
        ok.OnClick.AddListener(popup.Hide);
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, PanelSize * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Hide);

        popup.animator = UiKit.PopupAnimator(root, PANEL);
        return root;
    }
}
