using Rattlejar.App.Media;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;
using Rattlejar.Round;

namespace Rattlejar.Content.Scenes;

/// <summary>
/// The title screen (the Home scene), seen through the first scene's camera over its sky: the game's name as a logo
/// with a tagline, a small rattler half full of toys with two more dropping in and bombs floating beside it, the big
/// Play button and the version at the bottom. The terms popup opens above it. Canvas units: 1080 × 1920; world
/// units: 100 canvas units each (the view is 10.8 × 19.2).
/// </summary>
public static class HomeScene
{
    public const string Name = AppManager.HOME_SCENE_NAME;
    public const string PLAY_TERM = "HOME/PLAY", TAGLINE_TERM = "HOME/TAGLINE";
    public const string GAME_NAME = "Rattlejar";

    /// <summary>The Play button's path under the title canvas.</summary>
    public const string PLAY_BUTTON = "PlayButton";

    public static readonly Vector2 PlayButtonPosition = new(0f, -560f);
    public static readonly Vector2 PlayButtonSize = new(640f, 230f);

    /// <summary>Centre and scale of the title rattler (of the round's 5-unit jar).</summary>
    public static readonly Vector2 JarCentre = new(0f, 0.35f);
    public const float JarScale = 0.6f;

    public static void Build(Scene scene)
    {
        BuildRattler();

        var canvas = UiKit.RootCanvas("TitleCanvas", 0);
        var root = canvas.Transform;

        var halo = UiKit.Image(root, "Halo", UiAtlas.Glow, new Vector2(0f, 660f), new Vector2(1200f, 560f), new Color(1f, 0.92f, 1f, 0.45f));
        halo.RaycastTarget = false;
        UiKit.Headline(root, "Logo", GAME_NAME, new Vector2(0f, 690f), new Vector2(1040f, 260f), 196f,
            Color.White, Palette.Ink, 12f, new Color(0.1f, 0.03f, 0.25f, 0.45f), new Vector2(0f, -18f));
        var tagline = UiKit.LocText(root, "Tagline", TAGLINE_TERM, new Vector2(0f, 530f), new Vector2(900f, 80f), 46f, Palette.Cream, bold: true);
        tagline.text!.CharacterSpacing = 2f;

        var play = UiKit.Button(root, PLAY_BUTTON, UiAtlas.ButtonGreen, PlayButtonPosition, PlayButtonSize, PLAY_TERM, labelSize: 104f, borderScale: 1.5f);
        Tweens.Scale(play.Transform, new Vector3(1.05f, 1.05f, 1f), 0.7f).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);

        var version = UiKit.Text(root, "Version", "", new Vector2(0f, 50f), new Vector2(900f, 60f), 34f, Color.White.WithAlpha(0.75f),
            anchor: new Vector2(0.5f, 0f));

        var tos = UiKit.Stretch(root, "TOSAnchor");
        tos.GameObject.AddComponent<ResourcesTemplateAnchor>().template = new ResourcesTemplate(TOSPopupTemplate.PATH);
        var tosAnchor = tos.GameObject.AddComponent<AnimateInOutAnchor>();

        var home = new GameObject("HomeManager").AddComponent<HomeManager>();
        home.versionText = version;
        home.tosAnchor = tosAnchor;
        play.OnClick.AddListener(home.OnPlayButtonPressed);
    }

    /// <summary>The title rattler: the round's jar at a smaller scale, a pile of toys in it, two falling in, and two
    /// bombs floating beside it.</summary>
    private static void BuildRattler()
    {
        var jar = new GameObject("TitleRattler");
        jar.Transform.Position = new Vector3(JarCentre, 0f);
        jar.Transform.LocalScale = new Vector3(JarScale, JarScale, 1f);
        var radius = RoundTuning.Instance.containerRadius;
        var shadow = Sprite("JarShadow", jar.Transform, BoardArt.Sprite(BoardArt.JarShadow), "Default", -1);
        shadow.Transform.LocalPosition = new Vector3(0f, -radius - BoardArt.WallThickness - 0.1f, 0f);
        Sprite("JarBack", jar.Transform, BoardArt.Sprite(BoardArt.JarBack), "Default", 0);
        Sprite("JarFront", jar.Transform, BoardArt.Sprite(BoardArt.JarFront), "Board", 32700);

        // The pile, in jar units (radius 5, toys of radius 0.8): rows packed from the bottom, each a little jittered.
        var toys = PileToys();
        var rows = new (float y, float[] xs)[]
        {
            (-3.35f, new[] { -1.6f, 0f, 1.6f }),
            (-1.95f, new[] { -2.4f, -0.8f, 0.8f, 2.4f }),
            (-0.56f, new[] { -3.2f, -1.6f, 0f, 1.6f, 3.2f }),
            (0.82f, new[] { -2.4f, -0.8f, 0.8f }),
        };
        var n = 0;
        foreach (var (y, xs) in rows)
            foreach (var x in xs)
            {
                var jitter = new Vector2(((n * 37) % 7 - 3) * 0.04f, ((n * 53) % 5 - 2) * 0.03f);
                var eyes = n % 4 == 1 ? ToyEyes.Match : ToyEyes.Idle;
                Toy(jar.Transform, toys[n % toys.Count], new Vector2(x, y) + jitter, ((n * 29) % 41 - 20) * 1.2f, 20 + n * 6, eyes);
                n++;
            }
        // A bomb in the pile where the fourth row ends.
        Bomb(jar.Transform, Powerup.BombType.Normal, new Vector2(2.35f, 0.95f), 14f, RoundTuning.Instance.toyScale, 20 + n * 6);

        // Two toys dropping in through the opening, tilted as they fall, bobbing gently.
        var a = Toy(jar.Transform, toys[(n + 1) % toys.Count], new Vector2(-0.9f, 4.3f), -24f, 400, ToyEyes.Match);
        var b = Toy(jar.Transform, toys[(n + 2) % toys.Count], new Vector2(1.0f, 6.0f), 31f, 410, ToyEyes.Idle);
        Bob(a.Transform, 0.25f, 1.3f);
        Bob(b.Transform, 0.3f, 1.7f);

        // Bombs floating either side of the jar.
        var left = Bomb(null, Powerup.BombType.Score, new Vector2(-4.05f, 2.9f), 16f, 0.62f, 500);
        var right = Bomb(null, Powerup.BombType.Time, new Vector2(4.1f, -2.35f), -18f, 0.62f, 510);
        var money = Bomb(null, Powerup.BombType.Money, new Vector2(-3.95f, -3.2f), -8f, 0.5f, 520);
        Bob(left.Transform, 0.22f, 1.9f);
        Bob(right.Transform, 0.2f, 2.3f);
        Bob(money.Transform, 0.18f, 2.1f);
    }

    /// <summary>The catalogue's in-round characters, a varied handful for the pile.</summary>
    private static List<ToyInfo> PileToys()
    {
        var list = new List<ToyInfo>();
        foreach (var id in RoundData.FtueToys)
            if (ToyData.GetToyInfo(id) is { } info) list.Add(info);
        foreach (var info in ToyData.Instance.toys)
        {
            if (list.Count >= 8) break;
            if (info is not null && !list.Contains(info) && !string.IsNullOrEmpty(info.gameToy)) list.Add(info);
        }
        return list;
    }

    /// <summary>A still toy of a catalogue character: its parts and eyes, drawn from <paramref name="order"/> on.</summary>
    private static GameObject Toy(Transform parent, ToyInfo info, Vector2 position, float degrees, int order, ToyEyes eyes)
    {
        var scale = RoundTuning.Instance.toyScale;
        var go = new GameObject("Toy " + info.id, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.Transform.LocalRotation = degrees;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        var set = ToyAtlas.PartSet(info);
        Sprite("Back", go.Transform, ToyData.GetSprite(ToyAtlas.BackSprite(set)), "Board", order + 1);
        Sprite("Body", go.Transform, ToyData.GetSprite(ToyAtlas.BodySprite(set)), "Board", order + 2);
        Sprite("Front", go.Transform, ToyData.GetSprite(ToyAtlas.FrontSprite(set)), "Board", order + 3);
        var e = Sprite("Eyes", go.Transform, ToyData.GetEyeSprite(info, eyes), "Board", order + 4);
        e.Transform.LocalPosition = new Vector3(0f, ToyArt.EyesRaise / ToyAtlas.PixelsPerUnit, 0f);
        return go;
    }

    private static GameObject Bomb(Transform? parent, Powerup.BombType type, Vector2 position, float degrees, float scale, int order)
    {
        var go = new GameObject("Bomb " + type, parent);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        go.Transform.LocalRotation = degrees;
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Sprite("Picture", go.Transform, ToyData.GetSprite(ToyAtlas.BombSprite(type)), "Board", order);
        return go;
    }

    /// <summary>A slow up-and-down float, for ever (the tween stops with the scene).</summary>
    private static void Bob(Transform t, float height, float seconds) =>
        Tweens.MoveLocalY(t, t.LocalPosition.Y + height, seconds).SetEase(Easing.Ease.EaseInOutSine).SetLoops(-1, TweenLoopType.Yoyo);

    private static SpriteRenderer Sprite(string name, Transform? parent, Sprite? sprite, string layer, int order) =>
        WorldKit.Sprite(name, parent, sprite, layer, order);
}
