using Rattlejar.App.UI;
using Rattlejar.Content.Art;
using Rattlejar.Content.Views;

namespace Rattlejar.Economy;

/// <summary>
/// The stand-in ad service's "video": a full-window overlay above everything, with a little looping animation, a
/// bar that fills over the video's length and a close button. Played to the end it reports the reward once; the
/// close button or the back key closes it at any time (before the end: no reward). It runs on the unscaled clock
/// and stands still while the app is paused. Made by <see cref="Create"/> and destroyed when it closes.
/// </summary>
public sealed class AdVideoOverlay : Component
{
    public const string CLOSE_BUTTON = "CloseButton";
    public const string TITLE_TERM = "ADS/VIDEO_TITLE", WATCHING_TERM = "ADS/REWARD_IN", EARNED_TERM = "ADS/REWARD_EARNED";

    /// <summary>The overlay's canvas order: above the hub's and the round's popups.</summary>
    public const int SORTING_ORDER = 900;

    public Image? progressFill;
    public LocTextDisplayRichText? statusText;
    public RectTransform? dancer;
    public Button? closeButton;

    private float _length, _played;
    private bool _finished, _closed;
    private Action? _onFinished, _onClosed;
    private BackButtonHandler.HandleBackDelegate? _back;

    /// <summary>The clock stands still while true.</summary>
    public bool Paused { get; set; }

    /// <summary>Seconds played so far, and whether the video reached its end.</summary>
    public float Played => _played;
    public bool Finished => _finished;

    public static AdVideoOverlay Create(float seconds, Action onFinished, Action onClosed)
    {
        var canvas = UiKit.RootCanvas("AdVideoOverlay", SORTING_ORDER);
        DontDestroyOnLoad(canvas.GameObject);
        var root = canvas.Transform;
        var backdrop = UiKit.Stretch(root, "Backdrop").GameObject.AddComponent<Image>();
        backdrop.Color = new Color(0.07f, 0.04f, 0.16f, 0.97f);

        var screen = UiKit.Image(root, "Screen", UiAtlas.Card, new Vector2(0f, 80f), new Vector2(900f, 900f), Palette.Blue, 1.4f);
        screen.RaycastTarget = false;
        UiKit.LocText(screen.Transform, "Title", TITLE_TERM, new Vector2(0f, 360f), new Vector2(820f, 110f), 64f, Color.White, bold: true);
        var dancer = UiKit.Rect(screen.Transform, "Dancer", new Vector2(0f, -20f), new Vector2(360f, 360f));
        UiKit.Image(dancer, "Glow", UiAtlas.Glow, Vector2.Zero, new Vector2(360f, 360f), Palette.Gold.WithAlpha(0.6f)).RaycastTarget = false;
        var star = UiKit.Image(dancer, "Star", UiAtlas.Star, Vector2.Zero, new Vector2(260f, 260f));
        star.RaycastTarget = false;
        star.PreserveAspect = true;
        string[] icons = { UiAtlas.Coin, UiAtlas.Gem, UiAtlas.Heart, UiAtlas.Donut };
        for (var i = 0; i < icons.Length; i++)
        {
            var a = i * MathF.Tau / icons.Length;
            var icon = UiKit.Image(dancer, "Orbit" + i, icons[i], new Vector2(MathF.Cos(a), MathF.Sin(a)) * 250f, new Vector2(110f, 110f));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
        }

        var bar = UiKit.Image(root, "Bar", UiAtlas.BarBack, new Vector2(0f, -520f), new Vector2(820f, 70f), null, 1.2f);
        bar.RaycastTarget = false;
        var fill = UiKit.Image(bar.Transform, "Fill", UiAtlas.White, Vector2.Zero, new Vector2(790f, 44f), Palette.Green);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var status = UiKit.LocText(root, "Status", WATCHING_TERM, new Vector2(0f, -640f), new Vector2(900f, 90f), 52f, Color.White, bold: true);

        var close = UiKit.Button(root, CLOSE_BUTTON, UiAtlas.ButtonGrey, new Vector2(-110f, -110f), new Vector2(140f, 140f), icon: UiAtlas.Close);
        var closeRect = close.GameObject.RectTransform!;
        closeRect.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        closeRect.AnchoredPosition = new Vector2(-110f, -110f);

        var overlay = canvas.GameObject.AddComponent<AdVideoOverlay>();
        overlay._length = seconds;
        overlay._onFinished = onFinished;
        overlay._onClosed = onClosed;
        overlay.progressFill = fill;
        overlay.statusText = status;
        overlay.dancer = dancer;
        overlay.closeButton = close;
        close.OnClick.AddListener(overlay.Close);
        overlay.ShowStatus();
        return overlay;
    }

    protected override void OnEnable()
    {
        BackButtonHandler.AddHandler(_back ??= HandleBack);
    }

    protected override void OnDisable()
    {
        if (_back is not null) BackButtonHandler.RemoveHandler(_back);
    }

    /// <summary>The back key closes the video (and is always taken while it is up).</summary>
    private bool HandleBack()
    {
        Close();
        return true;
    }

    protected override void Update()
    {
        if (_closed || Paused) return;
        var dt = Time.UnscaledDeltaTime;
        if (dancer is not null) dancer.LocalRotation = (float)(Time.UnscaledTime * 45.0 % 360.0);
        if (_finished) return;
        _played = MathF.Min(_length, _played + dt);
        if (progressFill is not null) progressFill.FillAmount = _played / _length;
        ShowStatus();
        if (_played < _length) return;
        _finished = true;
        ShowStatus();
        _onFinished?.Invoke();
    }

    private int _shownSeconds = -1;

    private void ShowStatus()
    {
        if (statusText is null) return;
        if (_finished)
        {
            if (_shownSeconds == 0) return;
            _shownSeconds = 0;
            statusText.LocTerm = EARNED_TERM;
            return;
        }
        var left = (int)MathF.Ceiling(_length - _played);
        if (left == _shownSeconds) return;
        _shownSeconds = left;
        statusText.SetParameterValue("SECONDS", left, true);
    }

    /// <summary>Closes the video: before its end it earns nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        var onClosed = _onClosed;
        _onClosed = null;
        EngineObject.Destroy(GameObject);
        onClosed?.Invoke();
    }

    /// <summary>Given up by the service: closes without reporting anything.</summary>
    public void Abandon()
    {
        _closed = true;
        _onClosed = null;
        _onFinished = null;
    }
}
