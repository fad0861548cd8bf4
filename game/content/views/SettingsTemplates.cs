/*
 * Assembles the settings, language and rate-us popups in code and registers a builder for each,
 * plus one for a single language row. Each popup builder starts from UiKit.PopupFrame, adds the
 * popup component to the root, creates the controls under the panel, stores them in the
 * component's fields and attaches its handlers to the buttons. The builders only wire things up;
 * what the controls show and do is left to the components. Child names matter, because the path
 * constants spell out the same names that the builders give to the objects.
 */
using Rattlejar.App.Media;
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Content.Scenes;

namespace Rattlejar.Content.Views;

/// <summary>
/// The settings popup, the language popup with its row, and the rate-us popup. Each pops in above the hub through its
/// <see cref="AnimateInOut"/>; the language popup is its own root canvas, since it lives in the first scene.
/// </summary>
public static class SettingsTemplates
{
    /// <summary>
    /// PopupFrame creates the panel under this name and PopupAnimator is given the same one. The
    /// path constants below spell "Panel" out themselves, so a change here has to be made there
    /// too.
    /// </summary>
    public const string PANEL = "Panel";
    /// <summary>
    /// Used twice: Register stores the row builder under it, and the language popup's option
    /// template refers to it.
    /// </summary>
    public const string LANGUAGE_OPTION_PATH = "Templates/LanguageSelect/LanguageOption";

    /// <summary>Paths of the settings popup's parts, under its root.</summary>
    public const string MUSIC = "Panel/Music/Toggle", SFX = "Panel/Sfx/Toggle", NOTIFS = "Panel/Notifs/Toggle", HAPTICS = "Panel/Haptics/Toggle",
        LANGUAGE_BUTTON = "Panel/Language/Button", TUTORIAL_BUTTON = "Panel/Buttons/TutorialButton", CLOSE_BUTTON = "Panel/CloseButton";

    /// <summary>Paths of the rate-us popup's buttons.</summary>
    public const string YES_BUTTON = "Panel/YesButton", NO_BUTTON = "Panel/NoButton";

    /// <summary>The feedback form's address.</summary>
    public const string FEEDBACK_URL = "https://rattlejar.example.com/feedback";

    public const int LANGUAGE_SORTING_ORDER = 200;

    /// <summary>
    /// Hands over the builders without running them. The popup paths come from the hub scene and
    /// the language popup class, so whoever opens a popup uses the same constant.
    /// </summary>
    public static void Register()
    {
        Templates.Register(HubScene.SETTINGS_POPUP_PATH, BuildSettingsPopup);
        Templates.Register(LanguageSelectPopup.RESOURCES_PATH, BuildLanguagePopup);
        Templates.Register(LANGUAGE_OPTION_PATH, BuildLanguageOption);
        Templates.Register(HubScene.RATE_US_POPUP_PATH, BuildRateUsPopup);
    }

    public static GameObject BuildSettingsPopup()
    {
        var size = new Vector2(900f, 1560f);
        var (root, panel) = UiKit.PopupFrame("PopupSettings", PANEL, HubTemplates.POPUP_SORTING_ORDER, new Vector2(0f, -10f), size, HubTerms.SETTINGS_TITLE, 560f, 66f);
        var popup = root.AddComponent<SettingsPopup>();

        // Height of the first row from the panel's centre; everything below is placed relative to
        // it. Rows are 150 apart and 130 tall, which leaves gaps of 20, and the last line lands at
        // 560 - 1240 = -680, inside the panel's lower edge at -780.
        var top = 560f;
        // The row names given here are the middle part of paths such as "Panel/Music/Toggle", so
        // renaming a row breaks its constant.
        popup.musicToggle = SwitchRow(panel, "Music", HubTerms.SETTINGS_MUSIC, top);
        popup.sfxToggle = SwitchRow(panel, "Sfx", HubTerms.SETTINGS_SFX, top - 150f);
        popup.notifToggle = SwitchRow(panel, "Notifs", HubTerms.SETTINGS_NOTIFS, top - 300f);
        popup.hapticsToggle = SwitchRow(panel, "Haptics", HubTerms.SETTINGS_HAPTICS, top - 450f);

        // The language: its own name on a button that opens the language popup.
        var lang = Row(panel, "Language", HubTerms.SETTINGS_LANGUAGE, top - 600f);
        var langButton = UiKit.Button(lang, "Button", UiAtlas.ButtonBlue, new Vector2(210f, 0f), new Vector2(300f, 110f), borderScale: 1f);
        // Plain text rather than a localized term, since it shows the name of a language; the
        // button component receives it to fill in.
        var langText = HubTemplates.PlainDisplay(langButton.Transform, "Label", new Vector2(0f, 4f), new Vector2(270f, 80f), 44f, Color.White, bold: true);
        langButton.GameObject.AddComponent<LanguageSelectionButton>().languageText = langText;

        // The background colour: one swatch per colour, the chosen one ticked.
        UiKit.LocText(panel, "BackgroundLabel", HubTerms.SETTINGS_BACKGROUND, new Vector2(0f, top - 730f), new Vector2(760f, 56f), 40f, Palette.Ink, bold: true);
        var swatches = UiKit.Rect(panel, "Backgrounds", new Vector2(0f, top - 830f), new Vector2(800f, 120f));
        var group = swatches.GameObject.AddComponent<ToggleGroup>();
        var colours = DisplayData.Instance.bgColours;
        // Toggle i stands for colour i, so the popup can go from a toggle's index to a colour. An
        // empty colour list gives an empty array and no swatches.
        var toggles = new Toggle[colours.Length];
        for (var i = 0; i < colours.Length; i++)
        {
            // Centres the swatches around zero for odd and even counts alike: four colours land at
            // -162, -54, 54 and 162, five at -216 to 216 with one in the middle. Swatches are 96
            // wide, so 12 stays free between them. Seven take 744 of the 800 available; eight
            // would need 852.
            var x = (i - (colours.Length - 1) * 0.5f) * 108f;
            var swatch = UiKit.Image(swatches, "Colour" + i, UiAtlas.Circle, new Vector2(x, 0f), new Vector2(96f, 96f), colours[i]);
            var tick = UiKit.Image(swatch.Transform, "Tick", UiAtlas.Check, new Vector2(2f, 4f), new Vector2(76f, 76f), Color.White);
            // The tick lies over the swatch, so it must not catch the press meant for the swatch.
            tick.RaycastTarget = false;
            var t = swatch.GameObject.AddComponent<Toggle>();
            // The toggle shows this graphic while it is on and hides it while off, so no other
            // code has to move the tick.
            t.Graphic = tick;
            t.Group = group;
            toggles[i] = t;
        }
        // Pressing the ticked swatch again leaves it ticked, so a background colour stays chosen.
        group.AllowSwitchOff = false;
        popup.bgColourToggles = toggles;

        // The tutorial and restore buttons side by side, centred together (restore hides without a store).
        var buttons = UiKit.Rect(panel, "Buttons", new Vector2(0f, top - 990f), new Vector2(780f, 130f));
        // The layout group places the buttons, which is why both are created at zero. It skips
        // inactive children, so the tutorial button moves to the middle when restore is hidden.
        // With both shown they take 360 + 40 + 360 = 760 of the 780 units.
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 40f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // With control and expansion off, the buttons keep the sizes they are created with instead
        // of being stretched over the row.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var tutorial = UiKit.Button(buttons, "TutorialButton", UiAtlas.ButtonGreen, Vector2.Zero, new Vector2(360f, 130f), HubTerms.SETTINGS_TUTORIAL, labelSize: 42f);
        tutorial.OnClick.AddListener(popup.ReplayTutorial);
        var restore = UiKit.Button(buttons, "RestoreButton", UiAtlas.ButtonBlue, Vector2.Zero, new Vector2(360f, 130f), HubTerms.SETTINGS_RESTORE, labelSize: 40f);
        restore.OnClick.AddListener(popup.RestorePurchases);
        popup.restorePurchasesButton = restore;

        UiKit.LocText(panel, "RecoveryLabel", HubTerms.SETTINGS_RECOVERY, new Vector2(0f, top - 1120f), new Vector2(760f, 50f), 34f, Palette.Ink.WithAlpha(0.75f));
        // Created empty, like the version line below; the popup holds both texts and supplies
        // their content.
        popup.recoveryNumber = UiKit.Text(panel, "RecoveryId", "", new Vector2(0f, top - 1170f), new Vector2(760f, 60f), 44f, Palette.Ink, bold: true);
        popup.versionText = UiKit.Text(panel, "Version", "", new Vector2(0f, top - 1240f), new Vector2(760f, 50f), 30f, Palette.Ink.WithAlpha(0.6f));

        // Half the size is the panel's top right corner, so the centre lies at (406, 736). At 128
        // wide the button reaches 20 units past both edges.
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        close.OnClick.AddListener(popup.Close);
        popup.screen = UiKit.PopupAnimator(root, PANEL);
        return root;
    }

    /// <summary>
    /// Lays out the card and its label and returns the card, so that the caller can add a control
    /// on the right. The label covers x from -360 to 20; the switch begins at 140 and the language
    /// button at 60, so neither runs into it.
    /// </summary>
    private static RectTransform Row(RectTransform panel, string name, string term, float y)
    {
        var card = UiKit.Image(panel, name, UiAtlas.Card, new Vector2(0f, y), new Vector2(780f, 130f), Color.Hex("#EFE6FF"), 1.2f);
        card.RaycastTarget = false;
        UiKit.LocText(card.Transform, "Label", term, new Vector2(-170f, 0f), new Vector2(380f, 100f), 44f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        return card.RectTransform!;
    }

    /// <summary>A row with a label and an on/off switch (the switch picture and its ON/OFF word).</summary>
    private static SettingsToggle SwitchRow(RectTransform panel, string name, string term, float y)
    {
        var row = Row(panel, name, term, y);
        // The name "Toggle" closes the paths of all four switches, such as "Panel/Sfx/Toggle".
        var button = UiKit.Rect(row, "Toggle", new Vector2(250f, 0f), new Vector2(220f, 110f)).GameObject;
        var hit = button.AddComponent<Image>();
        hit.Color = Color.White.WithAlpha(0f); // takes the press over the whole switch
        var b = button.AddComponent<Button>();
        // The button's own image is fully transparent, so a colour change on press would not be
        // seen.
        b.Transition = SelectableTransition.None;
        // The on and off pictures lie on the same spot and both are left active here. The toggle
        // component receives both objects, and one of them has to be hidden for the switch to read
        // properly.
        var on = UiKit.Image(button.Transform, "On", UiAtlas.ToggleOn, Vector2.Zero, new Vector2(200f, 100f));
        on.RaycastTarget = false;
        UiKit.LocText(on.Transform, "Label", HubTerms.SETTINGS_ON, new Vector2(-40f, 2f), new Vector2(100f, 60f), 34f, Color.White, bold: true);
        var off = UiKit.Image(button.Transform, "Off", UiAtlas.ToggleOff, Vector2.Zero, new Vector2(200f, 100f));
        off.RaycastTarget = false;
        UiKit.LocText(off.Transform, "Label", HubTerms.SETTINGS_OFF, new Vector2(40f, 2f), new Vector2(100f, 60f), 34f, Color.White, bold: true);
        var toggle = button.AddComponent<SettingsToggle>();
        toggle.onObject = on.GameObject;
        toggle.offObject = off.GameObject;
        // Sits on the switch and not on the row, so dimming or blocking it leaves the row's label
        // as it is.
        toggle._canvasGroup = button.AddComponent<CanvasGroup>();
        return toggle;
    }

    /// <summary>The language popup: a root canvas of its own above everything, the rows in a column, a close button.</summary>
    public static GameObject BuildLanguagePopup()
    {
        // As tall as its rows need, up to a screen's worth.
        var rowsHeight = Math.Min(1200f, Math.Max(1, Localization.AllLanguages.Count) * 160f);
        // Each language counts 160 units, a row of 140 plus the spacing of 20. Three languages
        // give 480 and a panel 700 high; from eight on the rows stop at 1200 and the panel at
        // 1420. An empty list still counts as one row, so the panel never drops below 380. The
        // extra 220 leaves space for the title and the margins.
        var size = new Vector2(820f, rowsHeight + 220f);
        var (root, panel) = UiKit.PopupFrame("PopupLanguageSelect", PANEL, LANGUAGE_SORTING_ORDER, new Vector2(0f, 10f), size, HubTerms.LANGUAGE_TITLE, 520f, 66f);
        // As a root canvas it inherits no scaling from a parent, so it needs a scaler of its own
        // to make the sizes here fit other screens.
        root.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080f, 1920f);
        var popup = root.AddComponent<LanguageSelectPopup>();
        var rows = UiKit.Rect(panel, "Options", new Vector2(0f, -40f), new Vector2(720f, rowsHeight));
        var layout = rows.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // Rows keep the 700 by 140 that BuildLanguageOption gives them; letting the layout control
        // them would override that size.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        // No rows are created here. The popup gets the parent, the shared toggle group and the row
        // template, which is all it needs to add one row per language.
        popup.optionRoot = rows;
        popup.toggleGroup = rows.GameObject.AddComponent<ToggleGroup>();
        popup.optionTemplate = new ResourcesTemplate(LANGUAGE_OPTION_PATH);
        var close = UiKit.Button(panel, "CloseButton", UiAtlas.ButtonOrange, size * 0.5f - new Vector2(44f, 44f), new Vector2(128f, 128f), icon: UiAtlas.Close);
        // This Close is a static method, so the listener is not tied to the component made above,
        // unlike in the other two popups.
        close.OnClick.AddListener(LanguageSelectPopup.Close);
        popup.animator = UiKit.PopupAnimator(root, PANEL);
        return root;
    }

    /// <summary>One language row: a card that ticks when chosen, with the language's own name.</summary>
    public static GameObject BuildLanguageOption()
    {
        var row = new GameObject("LanguageOption", rectTransform: true);
        row.RectTransform!.SizeDelta = new Vector2(700f, 140f);
        var card = row.AddComponent<Image>();
        // The card covers the whole row and is the graphic that takes presses; the box, its inside
        // and the tick are switched off for that, so a press on them counts for the row.
        UiKit.Dress(card, UiAtlas.Card, Color.Hex("#EFE6FF"), 1.2f);
        var box = UiKit.Image(row.Transform, "Box", UiAtlas.Card, new Vector2(-270f, 0f), new Vector2(100f, 100f), Palette.PanelEdge);
        box.RaycastTarget = false;
        UiKit.Image(box.Transform, "Inside", UiAtlas.Card, new Vector2(0f, 3f), new Vector2(80f, 80f), Color.White).RaycastTarget = false;
        // Created after the white inside, because later siblings are drawn over earlier ones.
        var tick = UiKit.Image(box.Transform, "Tick", UiAtlas.Check, new Vector2(4f, 8f), new Vector2(96f, 96f), Palette.Green);
        tick.RaycastTarget = false;
        var name = HubTemplates.PlainDisplay(row.Transform, "Name", new Vector2(60f, 0f), new Vector2(500f, 100f), 52f, Palette.Ink, bold: true, alignment: TextAnchor.MiddleLeft);
        // The toggle's group is left unset, since the group lives on the popup and the row is
        // built apart from it.
        var toggle = row.AddComponent<Toggle>();
        toggle.Graphic = tick;
        toggle.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        var option = row.AddComponent<LanguageOption>();
        option.toggle = toggle;
        option.langText = name;
        return row;
    }

    /// <summary>The rate-us popup: three pages of text (one shown at a time), the two buttons whose labels follow the
    /// page, and the don't-ask-again box.</summary>
    public static GameObject BuildRateUsPopup()
    {
        var size = new Vector2(860f, 820f);
        var (root, panel) = UiKit.PopupFrame("PopupRateUs", PANEL, HubTemplates.POPUP_SORTING_ORDER, new Vector2(0f, 30f), size, HubTerms.RATE_TITLE, 520f, 66f);
        var popup = root.AddComponent<RateUsPopup>();
        // The three pages sit on the same spot and all start active. Page returns the object, not
        // the text, so that the popup can switch a page on or off as a whole.
        GameObject Page(string name, string term)
        {
            var t = UiKit.LocText(panel, name, term, new Vector2(0f, 150f), new Vector2(720f, 280f), 52f, Palette.Ink, bold: true);
            t.text!.WordWrap = true;
            t.text.LineSpacing = 1.15f;
            return t.GameObject;
        }
        popup.questionRoot = Page("Question", HubTerms.RATE_QUESTION);
        popup.rateRoot = Page("Rate", HubTerms.RATE_RATE);
        popup.feedbackRoot = Page("Feedback", HubTerms.RATE_FEEDBACK);

        // This card keeps taking presses, so the whole strip with its label works the checkbox and
        // not just the small box.
        var rowCard = UiKit.Image(panel, "DontAsk", UiAtlas.Card, new Vector2(0f, -70f), new Vector2(560f, 110f), Color.Hex("#EFE6FF"));
        var box = UiKit.Image(rowCard.Transform, "Box", UiAtlas.Card, new Vector2(-215f, 0f), new Vector2(80f, 80f), Palette.PanelEdge);
        box.RaycastTarget = false;
        UiKit.Image(box.Transform, "Inside", UiAtlas.Card, new Vector2(0f, 2f), new Vector2(64f, 64f), Color.White).RaycastTarget = false;
        var tick = UiKit.Image(box.Transform, "Tick", UiAtlas.Check, new Vector2(4f, 6f), new Vector2(78f, 78f), Palette.Green);
        tick.RaycastTarget = false;
        UiKit.LocText(rowCard.Transform, "Label", HubTerms.RATE_DONT_ASK, new Vector2(50f, 0f), new Vector2(420f, 80f), 40f, Palette.Ink, alignment: TextAnchor.MiddleLeft);
        var dontAsk = rowCard.GameObject.AddComponent<Toggle>();
        dontAsk.Graphic = tick;
        popup.doNotShowAgainToggle = dontAsk;

        var no = UiKit.Button(panel, "NoButton", UiAtlas.ButtonGrey, new Vector2(-200f, -260f), new Vector2(360f, 150f), borderScale: 1.1f);
        // The button is made without a label so that this text can be kept: the popup needs it to
        // change the wording with the page.
        popup.noButtonText = UiKit.LocText(no.Transform, "Label", HubTerms.RATE_QUESTION_NO, new Vector2(0f, 6f), new Vector2(320f, 110f), 50f, Color.White, bold: true);
        no.OnClick.AddListener(popup.HandleNoButton);
        var yes = UiKit.Button(panel, "YesButton", UiAtlas.ButtonGreen, new Vector2(200f, -260f), new Vector2(360f, 150f), borderScale: 1.1f);
        popup.yesButtonText = UiKit.LocText(yes.Transform, "Label", HubTerms.RATE_QUESTION_YES, new Vector2(0f, 6f), new Vector2(320f, 110f), 50f, Color.White, bold: true);
        yes.OnClick.AddListener(popup.HandleYesButton);

        // One yes and no pair for each page. The question pair repeats the terms the buttons were
        // just created with, so the labels already fit the first page before anything is switched.
        popup.questionYesButtonTerm = new LocTerm(HubTerms.RATE_QUESTION_YES);
        popup.questionNoButtonTerm = new LocTerm(HubTerms.RATE_QUESTION_NO);
        popup.rateUsYesButtonTerm = new LocTerm(HubTerms.RATE_RATE_YES);
        popup.rateUsNoButtonTerm = new LocTerm(HubTerms.RATE_RATE_NO);
        popup.feedbackYesButtonTerm = new LocTerm(HubTerms.RATE_FEEDBACK_YES);
        popup.feedbackNoButtonTerm = new LocTerm(HubTerms.RATE_FEEDBACK_NO);
        popup.feedbackURL = FEEDBACK_URL;
        popup.animator = UiKit.PopupAnimator(root, PANEL);
        return root;
    }
}
