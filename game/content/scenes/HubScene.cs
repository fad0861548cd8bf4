using Rattlejar.App.Hub;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Animation;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Round;

namespace Rattlejar.Content.Scenes;

/// <summary>
/// The hub scene, seen through the first scene's camera: the round's backdrop, the top bar with the lives and the
/// coins, and the couch screen (the hub's first screen): the player's character on its pedestal under a name ribbon,
/// and the Play button. Canvas units: 1080 × 1920.
/// </summary>
public static class HubScene
{
    public const string Name = AppManager.HUB_SCENE_NAME;
    public const string PLAY_TERM = "HUB/PLAY";

    /// <summary>The couch screen under the hub canvas, and its Play button under the couch screen.</summary>
    public const string COUCH_SCREEN = "CouchScreen", PLAY_BUTTON = "PlayButton";

    public static readonly Vector2 CharacterPosition = new(0f, -1.9f);
    public const float CharacterScale = 1.5f;

    public static void Build(Scene scene)
    {
        GameScene.BuildBackdrop();
        var player = RoundData.CurrentPlayerCharacter();

        var pedestal = new GameObject("Pedestal");
        pedestal.Transform.Position = new Vector3(CharacterPosition, 0f);
        pedestal.Transform.LocalScale = new Vector3(CharacterScale, CharacterScale, 1f);
        var pr = pedestal.AddComponent<SpriteRenderer>();
        pr.Sprite = BoardArt.Sprite(BoardArt.Pedestal);
        pr.SortingLayerName = "Foreground";
        var figure = Templates.Find(RoundTemplates.AnimatedToyPath)!.Instantiate(pedestal.Transform);
        figure.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        figure.GetComponent<AnimatedToy>()!.ShowToy(player);

        var canvas = UiKit.RootCanvas("HubCanvas", 0);
        var root = canvas.Transform;

        // The top bar: lives on the left, coins on the right.
        var bar = UiKit.Rect(root, "TopBar", new Vector2(0f, -110f), new Vector2(1040f, 150f), new Vector2(0.5f, 1f));
        var lives = UiKit.Image(bar, "Lives", UiAtlas.Pill, new Vector2(-290f, 0f), new Vector2(400f, 120f));
        lives.RaycastTarget = false;
        var heart = UiKit.Image(lives.Transform, "Heart", UiAtlas.Heart, new Vector2(-140f, 4f), new Vector2(130f, 130f));
        heart.RaycastTarget = false;
        var livesText = UiKit.Text(lives.Transform, "Count", "", new Vector2(40f, 2f), new Vector2(240f, 100f), 70f, Color.White, bold: true);
        var coins = UiKit.Image(bar, "Coins", UiAtlas.Pill, new Vector2(290f, 0f), new Vector2(400f, 120f));
        coins.RaycastTarget = false;
        UiKit.Image(coins.Transform, "Coin", UiAtlas.Coin, new Vector2(-140f, 2f), new Vector2(120f, 120f)).RaycastTarget = false;
        var coinsText = UiKit.Text(coins.Transform, "Count", "", new Vector2(40f, 2f), new Vector2(260f, 100f), 62f, Color.White, bold: true);

        // The couch screen.
        var couch = UiKit.Stretch(root, COUCH_SCREEN).GameObject;
        couch.AddComponent<CanvasGroup>().Alpha = 0f;
        var info = ToyData.GetToyInfo(player);
        var ribbon = UiKit.Image(couch.Transform, "NameRibbon", UiAtlas.ButtonPink, new Vector2(0f, 420f), new Vector2(720f, 160f), null, 1.2f);
        ribbon.RaycastTarget = false;
        UiKit.Text(ribbon.Transform, "Name", info?.displayName ?? player, new Vector2(0f, 8f), new Vector2(660f, 120f), 64f, Color.White, bold: true);
        var play = UiKit.Button(couch.Transform, PLAY_BUTTON, UiAtlas.ButtonGreen, new Vector2(0f, -640f), new Vector2(640f, 230f), PLAY_TERM,
            labelSize: 104f, borderScale: 1.5f);
        Tweens.Scale(play.Transform, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);
        var animator = couch.AddComponent<Animator>();
        animator.Controller = ShowHideAnimations.Fade();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        var screen = couch.AddComponent<AnimateInOut>();
        screen.animator = animator;
        couch.SetActive(false); // opened by ShowHub

        var hub = new GameObject("HubManager").AddComponent<HubManager>();
        hub.couchScreen = screen;
        hub.livesText = livesText;
        hub.livesHeart = heart.Transform;
        hub.coinsText = coinsText;
        play.OnClick.AddListener(hub.OnPlayButtonPressed);
    }
}
