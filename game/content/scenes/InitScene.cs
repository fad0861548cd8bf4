using Rattlejar.App.Media;
using Rattlejar.App.Shell;
using Rattlejar.App.UI;
using Rattlejar.Content.Views;

using Rattlejar.Economy;

namespace Rattlejar.Content.Scenes;

/// <summary>
/// The first scene, kept loaded for the whole run: the camera and the sky behind the content scenes, the app manager
/// (which loads the title screen), the loading screen, hidden until the way from the title screen to the hub, and the
/// services that live for the run: the notification scheduler, the fallback-font loader and the attribution starter.
/// </summary>
public static class InitScene
{
    public static readonly Color SkyTop = Color.Hex("#5B3FA8");
    public static readonly Color SkyBottom = Color.Hex("#F47CA8");

    /// <summary>The sky's shading over the camera's background colour (the player's chosen one): deeper at the top,
    /// lighter at the bottom, the colour's own hue kept.</summary>
    public static readonly Color SkyShadeTop = new(0.06f, 0.03f, 0.16f, 0.42f), SkyShadeBottom = new(1f, 0.97f, 1f, 0.32f);

    public static void Build(Scene scene)
    {
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 9.6f;
        cam.BackgroundColor = SkyBottom;
        camGo.AddComponent<BGCam>().cam = cam;
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);

        var bg = new GameObject("Backdrop");
        var sr = bg.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Whole(MakeGradient(8, 256, SkyShadeTop, SkyShadeBottom), "Backdrop");
        sr.SortingLayerName = "Background";
        // The gradient is 0.08 x 2.56 units; stretch it over the whole 10.8 x 19.2 portrait view with some margin.
        bg.Transform.LocalScale = new Vector3(150f, 8f, 1f);

        var app = new GameObject("AppManager").AddComponent<AppManager>();
        app.renderCam = cam;
        app.screenShake = camGo.AddComponent<ScreenShake>();
        app.loadingScreen = LoadingScreenView.Build(null);

        var notifs = new GameObject("NotificationsController").AddComponent<NotificationsController>();
        notifs.livesFullNotifTitle = new LocTerm("NOTIFS/LIVES_FULL_TITLE");
        notifs.livesFullNotifBody = new LocTerm("NOTIFS/LIVES_FULL_BODY");
        notifs.dailyReadyNotifTitle = new LocTerm("NOTIFS/DAILY_READY_TITLE");
        notifs.dailyReadyNotifBody = new LocTerm("NOTIFS/DAILY_READY_BODY");

        var fonts = new GameObject("FallbackFontLoader").AddComponent<FallbackFontLoader>();
        if (FontLibrary.Available)
        {
            fonts.baseFont = FontLibrary.Regular;
            fonts.baseBoldFont = FontLibrary.Bold;
        }

        new GameObject("AttributionHandler").AddComponent<AttributionHandler>();

        // The store: the desktop's test store is told its catalogue first; the payout handler is in place before
        // any purchase can be delivered.
        StandInStoreSettings.Install();
        new GameObject("RattlejarPurchaseHandler").AddComponent<RattlejarPurchaseHandler>();

        // The sound players, kept for the run.
        new GameObject("SFXController").AddComponent<SFXController>();
        new GameObject("MusicController").AddComponent<MusicController>();
    }

    /// <summary>A vertical gradient, top colour at the top row.</summary>
    public static Texture MakeGradient(int width, int height, Color top, Color bottom)
    {
        var t = new Texture(width, height, "Gradient");
        for (var y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }
}
