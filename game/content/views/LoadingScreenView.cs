using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Round;

namespace Rattlejar.Content.Views;

/// <summary>
/// The loading screen of the first scene: it covers everything (above the popups) with the game's sky and name, shows
/// a bomb tip on a card (the connection size "x7=" and the bomb's picture, with a caption) and a big "Loading..." label
/// that pops in letter by letter. It fades in and out through its <see cref="AnimateInOut"/>; its root is inactive
/// until shown.
/// </summary>
public static class LoadingScreenView
{
    public const string LOADING_TERM = "LOADING/LABEL", TIP_TITLE_TERM = "LOADING/TIP_TITLE", TIP_CAPTION_TERM = "LOADING/TIP_CAPTION";

    /// <summary>Draw slot above the screens and popups.</summary>
    public const int SORTING_ORDER = 500;

    public static readonly Vector2 CardSize = new(800f, 560f);

    public static LoadingScreen Build(Transform? parent)
    {
        var canvas = UiKit.RootCanvas("LoadingScreen", SORTING_ORDER, parent);
        var root = canvas.GameObject;
        root.AddComponent<CanvasGroup>().Alpha = 0f; // the hidden pose, until the animator samples

        // The sky, the same gradient as the world behind the title screen, with a soft light behind the card.
        var sky = UiKit.Stretch(root.Transform, "Sky").GameObject.AddComponent<Image>();
        UiKit.Dress(sky, UiAtlas.White);
        sky.GameObject.AddComponent<UIGradient>().gradient = Gradient.TwoColor(Color.Hex("#F47CA8"), Color.Hex("#5B3FA8"));
        sky.GameObject.GetComponent<UIGradient>()!.angleDegrees = 90f;
        var glow = UiKit.Image(root.Transform, "Glow", UiAtlas.Glow, new Vector2(0f, 120f), new Vector2(1300f, 1300f), new Color(1f, 0.9f, 1f, 0.35f));
        glow.RaycastTarget = false;

        UiKit.Headline(root.Transform, "Logo", Scenes.HomeScene.GAME_NAME, new Vector2(0f, 640f), new Vector2(1000f, 220f), 150f,
            Color.White, Palette.Ink, 10f, new Color(0.1f, 0.03f, 0.25f, 0.4f), new Vector2(0f, -14f));

        // The tip card.
        var card = UiKit.Rect(root.Transform, "TipCard", new Vector2(0f, 120f), CardSize);
        UiKit.Image(card, "Shadow", UiAtlas.PanelDark, new Vector2(0f, -26f), CardSize + new Vector2(10f, 6f), new Color(0.08f, 0.02f, 0.2f, 0.3f), 1.5f).RaycastTarget = false;
        UiKit.Image(card, "Frame", UiAtlas.Panel, Vector2.Zero, CardSize, null, 1.5f).RaycastTarget = false;
        var ribbon = UiKit.Image(card, "Ribbon", UiAtlas.ButtonPink, new Vector2(0f, CardSize.Y * 0.5f - 6f), new Vector2(420f, 130f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.LocText(ribbon.Transform, "Title", TIP_TITLE_TERM, new Vector2(0f, 8f), new Vector2(380f, 100f), 60f, Color.White, bold: true);

        // "x7=" ends just left of the middle and the bomb stands right of it, so the two read as one line.
        var tip = UiKit.Text(card, "TipText", "", new Vector2(-215f, 30f), new Vector2(470f, 220f), 140f, Palette.Ink, bold: true, TextAnchor.MiddleRight);
        tip.WordWrap = false;
        var bombGlow = UiKit.Image(card, "BombGlow", UiAtlas.Glow, new Vector2(175f, 30f), new Vector2(400f, 400f), Palette.Gold.WithAlpha(0.55f));
        bombGlow.RaycastTarget = false;
        var bomb = UiKit.Image(card, "Bomb", null, new Vector2(175f, 40f), new Vector2(270f, 270f));
        bomb.Sprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Normal));
        bomb.PreserveAspect = true;
        bomb.RaycastTarget = false;
        var caption = UiKit.LocText(card, "Caption", TIP_CAPTION_TERM, new Vector2(0f, -185f), new Vector2(740f, 110f), 42f, Palette.Ink);
        caption.text!.Color = Palette.Ink.WithAlpha(0.8f);

        // The loading label.
        var label = UiKit.LocText(root.Transform, "Loading", LOADING_TERM, new Vector2(0f, -400f), new Vector2(900f, 200f), 118f, Color.White, bold: true);
        var reveal = label.GameObject.AddComponent<TextBumpReveal>();
        reveal.text = label.text;

        var animator = root.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var inOut = root.AddComponent<AnimateInOut>();
        inOut.animator = animator;

        var screen = root.AddComponent<LoadingScreen>();
        screen.tipText = tip;
        screen.bombImage = bomb;
        screen.loadingText = reveal;
        screen.normalBombSprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Normal));
        screen.scoreBombSprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Score));
        screen.timeBombSprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Time));
        screen.moneyBombSprite = ToyData.GetSprite(ToyAtlas.BombSprite(Powerup.BombType.Money));
        screen.animator = inOut;
        root.SetActive(false); // shown once, by the scene flow
        return screen;
    }
}
